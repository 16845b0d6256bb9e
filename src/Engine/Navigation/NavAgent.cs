namespace IronRails.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    PathComplete,

    /// <summary>The destination cannot be reached: the path ends at the nearest reachable point.</summary>
    PathPartial,

    /// <summary>No path (none asked for, or the agent is off).</summary>
    PathInvalid,
}

/// <summary>
/// Walks its object over the active <see cref="NavSurface"/>. A destination is planned at the
/// next fixed step (until then <see cref="pathPending"/> is true); the agent then follows the
/// path's corners at the fixed step, speeding up and braking by <see cref="acceleration"/>,
/// turning its object towards where it goes at <see cref="angularSpeed"/>, and keeping
/// <see cref="radius"/> away from other agents. Without any surface the ground is open and paths
/// are straight lines.
/// </summary>
public sealed class NavAgent : Component
{
    public float speed = 3.5f;

    /// <summary>Degrees per second; 0 holds the object's facing.</summary>
    public float angularSpeed = 120f;

    public float acceleration = 8f;

    /// <summary>The agent stops this close to its destination.</summary>
    public float stoppingDistance;

    /// <summary>Other agents are kept this far away (the sum of both radii).</summary>
    public float radius = 0.4f;

    public bool autoBraking = true;

    public bool updateRotation = true;

    internal int systemIndex = -1;
    internal readonly List<Vector3> corners = new(16);
    internal int cornerIndex;
    internal bool isPending;
    internal bool hasPathFlag;
    internal bool isArrived;
    internal bool isPartial;
    internal int pathSurfaceVersion;

    /// <summary>Changes with every new request for a path, so a search begun for an older one is not handed out.</summary>
    internal int pathRequest;
    internal float currentSpeed;
    private Vector3 destinationPoint;
    private Vector3 velocityValue;
    private bool isStoppedFlag;

    public Vector3 destination
    {
        get => destinationPoint;
        set => SetDestination(value);
    }

    public bool pathPending => isPending;

    public bool hasPath => hasPathFlag && !isPending;

    public NavMeshPathStatus pathStatus =>
        !hasPathFlag ? NavMeshPathStatus.PathInvalid : isPartial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;

    /// <summary>Holds the agent where it is, keeping its path.</summary>
    public bool isStopped
    {
        get => isStoppedFlag;
        set => isStoppedFlag = value;
    }

    public Vector3 velocity
    {
        get => velocityValue;
        set
        {
            velocityValue = value;
            currentSpeed = new Vector3(value.x, 0f, value.z).magnitude;
        }
    }

    public bool isOnNavMesh
    {
        get
        {
            var s = NavSurface.active;
            return isActiveAndEnabled && (s == null || s!.IsWalkable(transform.position));
        }
    }

    /// <summary>
    /// Distance left along the path; infinite while the path is being planned, 0 without a path.
    /// </summary>
    public float remainingDistance
    {
        get
        {
            if (isPending)
            {
                return float.PositiveInfinity;
            }
            if (!hasPathFlag || corners.Count == 0)
            {
                return 0f;
            }
            var p = transform.position;
            var total = 0f;
            var from = new Vector3(p.x, 0f, p.z);
            for (var i = Math.Min(cornerIndex, corners.Count - 1); i < corners.Count; i++)
            {
                var c = corners[i];
                var to = new Vector3(c.x, 0f, c.z);
                total += (to - from).magnitude;
                from = to;
            }
            return total;
        }
    }

    /// <summary>The corners of the current path, from the start to the end.</summary>
    public IReadOnlyList<Vector3> pathCorners => corners;

    /// <summary>Asks for a path; answers false when the agent cannot move now (disabled).</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled)
        {
            return false;
        }
        if (!isPending || target != destinationPoint)
        {
            pathRequest++;
        }
        destinationPoint = target;
        isPending = true;
        isArrived = false;
        NavSystem.Ensure();
        return true;
    }

    public void ResetPath()
    {
        corners.Clear();
        cornerIndex = 0;
        hasPathFlag = false;
        isPending = false;
        isArrived = false;
        pathRequest++;
    }

    /// <summary>Moves the agent to a point (the nearest walkable one) at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var s = NavSurface.active;
        var ok = true;
        if (s != null)
        {
            ok = s!.SamplePosition(position, out var snapped, 5f);
            if (ok)
            {
                position = new Vector3(snapped.x, position.y, snapped.z);
            }
        }
        transform.position = position;
        ResetPath();
        velocity = Vector3.zero;
        return ok;
    }

    protected internal override void OnEnable() => NavSystem.Register(this);

    protected internal override void OnDisable()
    {
        NavSystem.Unregister(this);
        ResetPath();
        velocity = Vector3.zero;
    }

    internal override void ResetAfterClone()
    {
        // The corner list is still the original's here (it gets its own copy afterwards): flags only.
        systemIndex = -1;
        cornerIndex = 0;
        hasPathFlag = false;
        isPending = false;
        isArrived = false;
        velocityValue = Vector3.zero;
        currentSpeed = 0f;
    }

    internal void OnPathFound(bool complete)
    {
        isPending = false;
        hasPathFlag = corners.Count > 0;
        cornerIndex = corners.Count > 1 ? 1 : 0;
        isPartial = !complete;
    }

    internal void SetVelocityRaw(Vector3 v) => velocityValue = v;
}
