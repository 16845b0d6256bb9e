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
    // When each hit's hide is due, oldest first: a timed routine a hit made two objects a hit.
    private double[] hidesAt = new double[8];
    private int firstHide;
    private int hideCount;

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
                QueueHide(Time.timeAsDouble + HideDelay);
            }
        }
    }

    private void QueueHide(double at)
    {
        if (hideCount == hidesAt.Length)
        {
            var grown = new double[hidesAt.Length * 2];
            for (var i = 0; i < hideCount; i++)
            {
                grown[i] = hidesAt[(firstHide + i) % hidesAt.Length];
            }
            hidesAt = grown;
            firstHide = 0;
        }
        hidesAt[(firstHide + hideCount) % hidesAt.Length] = at;
        hideCount++;
    }

    // After the frame's routines, where a timed hide used to land.
    protected override void LateUpdate()
    {
        while (hideCount > 0 && Time.timeAsDouble >= hidesAt[firstHide] - Routine.ResumeTolerance)
        {
            firstHide = (firstHide + 1) % hidesAt.Length;
            hideCount--;
            if (isVisible)
            {
                SetVisible(false);
            }
        }
    }

    // A hide pending when the bar goes away is dropped, as its routine was.
    protected override void OnDisable() => hideCount = 0;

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
