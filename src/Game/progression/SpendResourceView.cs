/*
 * Flies an icon along a quadratic curve between two UI rectangles, then destroys it. Init stores
 * the ends, works out the control point and starts the move; FixedUpdate then advances moveTimer
 * from 0 to 1 and Place turns it into a position. Awake has to run before Init for the icon to be
 * placed at the start, as Place does nothing without the cached rect.
 */
namespace IronRails.Game;

/// <summary>A resource icon flying on a curve from the vault display to a price while a tree item is paid.</summary>
public sealed class SpendResourceView : Component
{
    /// <summary>
    /// Sideways shift of the control point from the midpoint. The curve itself bows out by half of
    /// it, 100, at its middle.
    /// </summary>
    public const float ControlOffsetX = 200f;

    public Image? resourceImage;
    public RectTransform? startRect;
    public RectTransform? endRect;
    public Vector3 controlPoint;
    public float moveSpeed = 1f;
    public bool isMove;
    public float moveTimer;

    private RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    public void Init(Sprite? resSprite, RectTransform? start, RectTransform? finish, float speed)
    {
        // Without both ends there is no path, so the icon removes itself instead of staying on
        // screen.
        if (start == null || finish == null)
        {
            Log.Warning("Null rect in SpendView!");
            Destroy(gameObject);
            return;
        }
        if (resourceImage != null)
        {
            resourceImage!.sprite = resSprite;
        }
        startRect = start;
        endRect = finish;
        moveTimer = 0f;
        moveSpeed = speed;
        var a = start!.position;
        var b = finish!.position;
        // Computed once, while Place reads both ends anew each step; if they move, the ends of the
        // curve follow but its bend stays put.
        controlPoint = new Vector3((a.x + b.x) * 0.5f + ControlOffsetX, (a.y + b.y) * 0.5f, 0f);
        isMove = true;
        // Puts the icon at the start at once, rather than leaving it at its spawn position until
        // the next fixed step.
        Place(0f);
    }

    protected override void FixedUpdate()
    {
        if (!isMove)
        {
            return;
        }
        // Also ends the flight early when either rectangle is gone.
        if (moveTimer >= 1f || startRect == null || endRect == null)
        {
            isMove = false;
            Destroy(gameObject);
            return;
        }
        Place(moveTimer);
        // The flight lasts about 1 / moveSpeed seconds, so speed 2 takes half a second; the speed
        // must be above 0 for it to end.
        moveTimer += moveSpeed * Time.fixedDeltaTime;
    }

    private void Place(float t)
    {
        if (rect is null || startRect == null || endRect == null)
        {
            return;
        }
        var a = startRect!.position;
        var b = endRect!.position;
        var p = BezierCurve(new Vector3(a.x, a.y, 0f), controlPoint, new Vector3(b.x, b.y, 0f), t);
        rect.position = new Vector2(p.x, p.y);
    }

    /// <summary>The quadratic curve by repeated interpolation; t is clamped to [0, 1].</summary>
    public static Vector3 BezierCurve(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Mathf.Clamp01(t);
        // For p0 (0, 0), p1 (200, 200), p2 (0, 400) and t 0.5, a is (100, 100), b is (100, 300)
        // and the result is (100, 200).
        var a = Vector3.Lerp(p0, p1, t);
        var b = Vector3.Lerp(p1, p2, t);
        return Vector3.Lerp(a, b, t);
    }
}
