namespace IronRails.Game;

/// <summary>One curve-driven screen effect of a feedback preset.</summary>
[Serializable]
public sealed class PostProcessFeedbackEffect
{
    public POSTPROCESSEFFECT effectType;
    public AnimationCurve? curve;

    // The stored assets spell the second curve with a Cyrillic capital Es.
    public AnimationCurve? additionalСurve;
    public float timeMultiplier = 1f;
    public float minValue;
    public float maxValue = 1f;
}

/// <summary>A feedback preset: the effects one event would drive.</summary>
public sealed class PostEffectFeedbackPreset
{
    public PostProcessFeedbackEffect[] effects = [];
}

/// <summary>The clock of one effect kind: 0 to 1 over its life.</summary>
public sealed class EffectTimer
{
    public float timer;
    public bool isDone;
}
