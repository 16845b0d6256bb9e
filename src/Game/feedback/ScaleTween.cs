namespace IronRails.Game;

/// <summary>
/// Pulses an element's scale: up to <see cref="maxScale"/> at half a pulse and back to 1. The
/// first start plays <see cref="tweenCount"/> pulses back to back; the count is used up, so each
/// later start plays one.
/// </summary>
public sealed class ScaleTween : Component
{
    public float maxScale = 1.15f;
    public float scaleDelay = 0.3f;
    public int tweenCount = 1;
    public float scale = 1f;
    public float scaleTime;
    public bool isActive;

    /// <summary>Steps on the real clock each frame, for screens that show while the game is paused.</summary>
    public bool isRealTime;

    public void StartTween()
    {
        isActive = true;
        scaleTime = 0f;
        tweenCount--;
    }

    protected override void FixedUpdate()
    {
        if (!isRealTime)
        {
            Step(Time.fixedDeltaTime);
        }
    }

    protected override void Update()
    {
        if (isRealTime)
        {
            Step(Time.unscaledDeltaTime);
        }
    }

    public void Step(float dt)
    {
        if (!isActive)
        {
            return;
        }
        if (scaleTime < scaleDelay)
        {
            scaleTime = MathF.Min(scaleDelay, scaleTime + dt);
            var length = maxScale - 1f;
            scale = length > 0f && scaleDelay > 0f ? 1f + Mathf.PingPong(scaleTime * 2f / scaleDelay * length, length) : 1f;
        }
        else if (tweenCount > 0)
        {
            tweenCount--;
            scaleTime = 0f;
        }
        else
        {
            isActive = false;
            scale = 1f;
        }
        transform.localScale = new Vector3(scale, scale, scale);
    }
}
