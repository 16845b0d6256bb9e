using System.Collections;

namespace IronRails.Game;

/// <summary>A small bar above an enemy that shows on a hit, pops, and hides after 2 s without one.</summary>
public class EnemyHealthbar : Component
{
    public const float HideDelay = 2f;

    public SpriteRenderer? bgSprite;
    public SpriteRenderer? fillSprite;
    public AnimationCurve hitCurve = new(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.35f), new Keyframe(1f, 1f));
    public float hitSpeed = 1f;
    private Vector2 baseSize;
    private Vector2 size;
    private bool isVisible;
    private bool isHit;
    private float timer;
    private Vector3 baseScale = Vector3.one;

    public bool IsVisible() => isVisible;

    public Vector2 GetFillSize() => size;

    protected override void Start()
    {
        baseScale = transform.localScale;
        if (fillSprite != null)
        {
            var s = fillSprite!.transform.localScale;
            baseSize = size = new Vector2(s.x, s.y);
        }
        SetVisible(false);
    }

    public void SetVisible(bool mode)
    {
        isVisible = mode;
        if (bgSprite != null)
        {
            bgSprite!.enabled = mode;
        }
        if (fillSprite != null)
        {
            fillSprite!.enabled = mode;
        }
    }

    public void SetPercent(float percent, bool withHit)
    {
        if (!isVisible)
        {
            SetVisible(true);
        }
        size = new Vector2(baseSize.x * Mathf.Clamp01(percent), baseSize.y);
        if (fillSprite != null)
        {
            // The fill sprite's pivot is its left edge, so it shrinks towards the left.
            var s = fillSprite!.transform.localScale;
            fillSprite.transform.localScale = new Vector3(size.x, size.y, s.z);
        }
        if (withHit)
        {
            isHit = true;
            timer = 0f;
            if (isActiveAndEnabled)
            {
                StartRoutine(HideLater());
            }
        }
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(HideDelay);
        if (isVisible)
        {
            SetVisible(false);
        }
    }

    protected override void FixedUpdate()
    {
        if (!isVisible)
        {
            return;
        }
        var cam = CombatLinks.GetCamera();
        if (cam != null)
        {
            transform.rotation = cam!.transform.rotation;
        }
        if (isHit)
        {
            timer = Mathf.Min(1f, timer + Time.fixedDeltaTime * hitSpeed);
            transform.localScale = baseScale * hitCurve.Evaluate(timer);
            if (timer >= 1f)
            {
                isHit = false;
            }
        }
    }
}
