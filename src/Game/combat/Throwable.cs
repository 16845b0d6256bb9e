/*
 * Flies an object along a quadratic curve and fires OnAction once it arrives or touches something.
 * Throw sets the three curve points and starts the flight, FixedUpdate advances it, and Act stops
 * it, informs the listeners and destroys the object. Contact comes either from a sphere query
 * along the path or from a trigger event.
 */
namespace IronRails.Game;

/// <summary>A thrown object (grenade, barrel, ball): one arc to its target, acting on arrival or contact.</summary>
public class Throwable : Component
{
    public Explosive? explosive;

    /// <summary>How far the arc's control point is lifted above the midpoint.</summary>
    public float heightOffset = 5f;
    public GameEvent OnAction = new();
    public SphereCollider? sphereCollider;
    public Rigidbody? body;
    public bool isActionOnCollision;
    /// <summary>
    /// Share of the arc covered per second, not a distance: 2 ends any throw in about half a
    /// second, however long it is.
    /// </summary>
    private float moveSpeed = 1f;
    private Vector3 startPosition;
    private Vector3 targetPosition;
    private Vector3 middlePosition;
    private float timer;
    private bool isWork;

    public bool IsFlying() => isWork;

    protected override void Awake()
    {
        // The contact query needs the sphere's radius, so without a collider the object acts on
        // arrival or a trigger event only.
        if (sphereCollider == null)
        {
            isActionOnCollision = false;
        }
        else if (isActionOnCollision)
        {
            // Contact is tested by a query along the arc instead.
            sphereCollider!.enabled = false;
        }
    }

    public void Throw(Vector3 startPoint, Vector3 endPoint, float speed)
    {
        startPosition = startPoint;
        targetPosition = endPoint;
        moveSpeed = speed;
        // The curve is only pulled towards this point: it passes half of heightOffset above the
        // midpoint, 2.5 for the default 5.
        middlePosition = (startPoint + endPoint) * 0.5f + new Vector3(0f, heightOffset, 0f);
        timer = 0f;
        isWork = true;
    }

    protected override void FixedUpdate()
    {
        if (!isWork)
        {
            return;
        }
        if (timer >= 1f)
        {
            Act();
            return;
        }
        transform.position = GameUtility.BezierCurve(startPosition, middlePosition, targetPosition, timer);
        timer += moveSpeed * Time.fixedDeltaTime;
        // CheckSphere takes a world radius, so the collider's local radius is scaled; only the x
        // scale is read, which presumes a uniform scale.
        if (isActionOnCollision && sphereCollider != null &&
            Physics.CheckSphere(transform.position, sphereCollider!.radius * sphereCollider.transform.lossyScale.x))
        {
            Act();
        }
    }

    protected override void OnTriggerEnter(Collider other) => Act();

    private void Act()
    {
        if (this == null || gameObject == null)
        {
            return;
        }
        isWork = false;
        // Listeners run before Destroy, so they can still read the object's position.
        OnAction.Invoke();
        Destroy(gameObject);
    }
}
