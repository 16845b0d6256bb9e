namespace IronRails.Game;

/// <summary>A screen element the feedback service may shake.</summary>
public sealed class FeedbackActor : Component
{
    public POSTPROCESSEFFECT effect = POSTPROCESSEFFECT.SHAKE;
    public Vector3 basePosition;
    public float screenMultiply = 1f;
    public Vector3 offset;
    public RectTransform? rectTransform;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        if (rectTransform != null)
        {
            var at = rectTransform!.anchoredPosition;
            basePosition = new Vector3(at.x, at.y, 0f);
        }
    }

    // Registers only with a service that already exists; one made later never hears of this actor.
    protected override void Start()
    {
        if (GamePlay.postEffectFeedback.Present() is PostEffectFeedback feedback)
        {
            feedback.AddActor(this);
        }
    }

    public void SetValue(float x, float y)
    {
        if (effect != POSTPROCESSEFFECT.SHAKE)
        {
            return;
        }
        offset = new Vector3(x, y, 0f);
        if (rectTransform != null)
        {
            rectTransform!.anchoredPosition = new Vector2(basePosition.x + offset.x * screenMultiply, basePosition.y + offset.y * screenMultiply);
        }
    }
}
