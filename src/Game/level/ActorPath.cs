/*
 * Moves its object along a chain of waypoints, either the authored array or a random chain built
 * in Start. FixedUpdate works the current point until it is done, then GoToNextPoint picks the
 * target and speeds, Move steps toward it, and on arrival TeleportToNextPoint advances the index,
 * snaps to the point and activates it. The index starts at -1, where there is no current point, so
 * the first GoToNextPoint or TeleportToNextPoint has to come from a caller other than FixedUpdate.
 */
namespace IronRails.Game;

/// <summary>A vehicle's (or an ally's) own chain of waypoints, run like the play path's but without its holds.</summary>
public sealed class ActorPath : Component
{
    public const float ArriveDistance = 0.1f;

    public Transport? transport;
    public bool isRandomPath;
    public bool isRotateToPoint;
    public float moveSpeed = 10f;

    /// <summary>Share of the turn blend added per second.</summary>
    public float rotationSpeed = 1f;
    public WayPoint?[] startWayPoints = [];
    public WayPoint[] wayPoints = [];

    public int currentPointID = -1;
    public bool isMove;
    public bool isWalkFinish;
    public bool isRotationFinish;
    public Transform? target;
    public float rotationTimer;
    public float finalMoveSpeed;
    public float finalRotateSpeed;
    public bool isPathCreated;
    public Quaternion targetRotation = Quaternion.identity;

    protected override void Start()
    {
        if (isRandomPath)
        {
            CreateRandomPath();
        }
    }

    public void CreateRandomPath()
    {
        // The array still holds the candidate points here; switching them off first leaves active
        // only those the walk below picks.
        foreach (var point in wayPoints)
        {
            if (point != null)
            {
                point.gameObject.SetActive(false);
            }
        }
        var list = new List<WayPoint>();
        var current = startWayPoints.Length > 0 ? startWayPoints[Random.Range(0, startWayPoints.Length)] : null;
        // The walk ends at a null link, at a point without successors, or by chance at a possible
        // end, so a chain that loops back needs a possible end on it.
        while (current != null)
        {
            list.Add(current!);
            current.gameObject.SetActive(true);
            if (current.nextWayPoints.Length == 0)
            {
                break;
            }
            // The draw is 0 to 9, so 5 to 9 stop here: an even chance.
            if (current.isPossiblePathEnd && Random.Range(0, 10) > 4)
            {
                break;
            }
            current = current.nextWayPoints[Random.Range(0, current.nextWayPoints.Length)];
        }
        wayPoints = list.ToArray();
        foreach (var point in wayPoints)
        {
            point.InitSpawners();
        }
        isPathCreated = true;
    }

    public void TeleportToNextPoint()
    {
        // The index moves before the range check, so a call on the last point leaves it past the
        // end and GetCurrentWayPoint returns null.
        currentPointID++;
        if (currentPointID >= wayPoints.Length)
        {
            return;
        }
        var point = wayPoints[currentPointID];
        transform.position = point.transform.position;
        if (!isRotateToPoint)
        {
            transform.rotation = point.transform.rotation;
        }
        point.OnPointActive();
        point.DoActions();
    }

    public void GoToNextPoint()
    {
        // With four points, index 2 still moves on to 3, and index 3 reports the end. An empty
        // path ends at once, as -1 is not below -1.
        if (currentPointID >= wayPoints.Length - 1)
        {
            if (transport != null)
            {
                transport!.OnEndPath();
            }
            return;
        }
        var next = wayPoints[currentPointID + 1];
        target = next.transform;
        isMove = true;
        isWalkFinish = false;
        isRotationFinish = false;
        rotationTimer = 0f;
        finalMoveSpeed = moveSpeed * next.moveSpeedMultiplier;
        finalRotateSpeed = rotationSpeed;
        var direction = next.transform.position - transform.position;
        // A point closer than 0.0001 units gives no usable heading, so the present rotation is
        // kept.
        targetRotation = direction.sqrMagnitude > 1E-8f ? Quaternion.LookRotation(direction) : transform.rotation;
    }

    public Transform? GetCurrentPoint()
    {
        var point = GetCurrentWayPoint();
        return point != null ? point!.transform : null;
    }

    public WayPoint? GetCurrentWayPoint() =>
        currentPointID >= 0 && currentPointID < wayPoints.Length ? wayPoints[currentPointID] : null;

    public void OnEndPath()
    {
        if (transport != null)
        {
            transport!.OnEndPath();
        }
    }

    protected override void FixedUpdate()
    {
        var point = GetCurrentWayPoint();
        if (point != null)
        {
            if (point!.isDone)
            {
                // While travelling, the index still names the point just left, so without the
                // isMove test each step would restart the move and reset its rotation timer. A
                // stop point holds the actor until something else calls GoToNextPoint.
                if (!point.isStopPoint && !isMove)
                {
                    GoToNextPoint();
                }
            }
            else if (!point.CheckState())
            {
                point.DoActions();
            }
        }
        if (isMove && target != null)
        {
            Move(target!);
        }
    }

    private void Move(Transform goal)
    {
        var dt = Time.fixedDeltaTime;
        if (Vector3.Distance(transform.position, goal.position) > ArriveDistance)
        {
            transform.position = Vector3.MoveTowards(transform.position, goal.position, finalMoveSpeed * dt);
        }
        else
        {
            isWalkFinish = true;
        }
        rotationTimer += dt * finalRotateSpeed;
        if (rotationTimer >= 1f)
        {
            rotationTimer = 1f;
            isRotationFinish = true;
        }
        // The blend starts from the present rotation each step, not from a fixed start, so the
        // turn closes faster than the timer suggests: weights 0.1 then 0.2 leave 0.9 × 0.8 = 0.72
        // of the angle to a fixed goal.
        transform.rotation = Quaternion.Slerp(transform.rotation, isRotateToPoint ? targetRotation : goal.rotation, rotationTimer);
        if (transport != null && !transport!.isRotatePlayer && LevelRun.player != null && LevelRun.player!.IsInTransport())
        {
            // This follows the position step above so that the player rides at the new place, not
            // one step behind.
            LevelRun.player.transform.position = transform.position + transport.GetDeltaPosition();
        }
        if (isWalkFinish)
        {
            // Cleared before the point is activated, so a move started by the point's own actions
            // would not be cancelled.
            isMove = false;
            TeleportToNextPoint();
        }
    }
}
