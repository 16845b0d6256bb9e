namespace IronRails.Game;

/// <summary>One step of an animation sequence: which state to play on which animator, for how long.</summary>
public sealed class AnimationPlayerElement
{
    public float startDelay;

    /// <summary>Seconds; 0 takes the state's own length.</summary>
    public float duration;
    public bool isNextImmediately;
    public Animator? animator;
    public string stateName = "";

    /// <summary>0 leaves the animator's speed alone.</summary>
    public float playSpeed = 1f;
    public bool isCrossPlay;
    public float crossPlayDuration = 0.5f;
    public GameEvent OnFinishEvent = new();
}
