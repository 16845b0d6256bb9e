namespace IronRails.Game;

/// <summary>A rocket on a fixed curve from its launcher to its target; it can be shot down on the way.</summary>
public class BallisticRocket : Explosive
{
    /// <summary>Curve progress before the rocket can be hit, so it is safe near its launcher.</summary>
    public const float ColliderDelay = 0.3f;

    public Collider? col;
    public Transform? fromPoint;
    public Transform? middlePoint;
    public Transform? toPoint;

    /// <summary>Curve progress per second: 0.1 makes a 10 s flight.</summary>
    public float moveSpeed = 0.1f;
    private float moveTimer;
    private bool isActiveCollider;
    private bool isEndFly;
    private Vector3 fromPosition;
    private Quaternion fromRotation = Quaternion.identity;

    public bool IsColliderActive() => isActiveCollider;

    public bool IsEndFly() => isEndFly;

    protected override void OnAwake()
    {
        if (col == null)
        {
            col = GetComponent<Collider>();
        }
        if (col != null)
        {
            col!.enabled = false;
        }
    }

    public void SetStartPoint(Transform from, Transform mid, Transform to)
    {
        fromPoint = from;
        middlePoint = mid;
        toPoint = to;
        fromPosition = from.position;
        fromRotation = from.rotation;
        moveTimer = 0f;
        isEndFly = false;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (isEndFly || middlePoint == null || toPoint == null)
        {
            return;
        }
        moveTimer += Time.fixedDeltaTime * moveSpeed;
        transform.SetPositionAndRotation(
            GameUtility.BezierCurve(fromPosition, middlePoint!.position, toPoint!.position, moveTimer),
            Quaternion.Slerp(fromRotation, toPoint.rotation, moveTimer));
        if (!isActiveCollider && moveTimer > ColliderDelay)
        {
            isActiveCollider = true;
            if (col != null)
            {
                col!.enabled = true;
            }
        }
        if (moveTimer > 1f)
        {
            isEndFly = true;
            Explosion();
        }
    }
}
