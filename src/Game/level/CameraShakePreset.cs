namespace IronRails.Game;

/// <summary>One camera motion: periodic sideways and vertical curves with amplitudes that vary per period.</summary>
public sealed class CameraShakePreset
{
    /// <summary>Seconds of one vertical period.</summary>
    public float time = 1f;
    public AnimationCurve moveCurveY = new(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(0.75f, -1f), new Keyframe(1f, 0f));
    public float moveAmplitudeY = 1f;
    public float minMovePercentY = 0.9f;
    public AnimationCurve moveCurveX = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public float moveAmplitudeX = 1f;
    public float minMovePercentX = 0.9f;

    /// <summary>Share of the vertical period at which the step event fires.</summary>
    public float stepPercentEvent = 0.75f;

    /// <summary>Speed of the sideways period against the vertical one.</summary>
    public float proportionXY = 0.5f;
    public AudioClip?[] stepSounds = [];
}
