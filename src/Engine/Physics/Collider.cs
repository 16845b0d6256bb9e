namespace IronRails.Engine;

/// <summary>
/// A solid or trigger shape on a game object, scaled and turned by its transform. While it is
/// enabled on an active object it sits in the broadphase; disabled, inactive or destroyed it
/// is never hit. Its world shape is cached and refreshed when the transform's change stamp moves.
/// </summary>
public abstract class Collider : Component
{
    private bool triggerFlag;
    private Rigidbody? bodyCache;
    private int bodyCacheGeneration = -1;

    // Broadphase bookkeeping; reset when cloned.
    internal Transform? tr;
    internal int proxy = -1;
    internal int allIndex = -1;
    internal int triggerIndex = -1;
    internal int id;
    internal int lastStamp;
    internal bool isShapeDirty = true;
    internal bool isRegistered;

    /// <summary>The sleepers' tree version at which this collider's broadphase box met no sleeper (-1: not since the box last changed).</summary>
    internal int sleepClearVersion = -1;

    /// <summary>Colliders this one makes no contacts with (the other limbs of its ragdoll); kept on both sides.</summary>
    internal List<Collider>? ignoring;

    // World shape, valid after Refresh.
    internal Vector3 aabbMin;
    internal Vector3 aabbMax;
    internal Vector3 lastCenter;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Exit) and is not solid.</summary>
    public bool isTrigger
    {
        get => triggerFlag;
        set
        {
            if (triggerFlag == value)
            {
                return;
            }
            triggerFlag = value;
            if (isRegistered)
            {
                PhysicsWorld.OnTriggerFlagChanged(this);
            }
        }
    }

    /// <summary>The rigid body on this object or the nearest one above it, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (bodyCacheGeneration != PhysicsWorld.bodyGeneration)
            {
                bodyCacheGeneration = PhysicsWorld.bodyGeneration;
                bodyCache = gameObjectRef is null ? null : FindBody();
            }
            return bodyCache == null ? null : bodyCache;
        }
    }

    private Rigidbody? FindBody()
    {
        for (var t = gameObjectRef!.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
            {
                if (c is Rigidbody rb && !rb.isDestroyed)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            Refresh();
            var b = default(Bounds);
            b.SetMinMax(aabbMin, aabbMax);
            return b;
        }
    }

    /// <summary>The point of the shape nearest to a world point; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Refresh();
        return ClosestPointWorld(position);
    }

    /// <summary>Like <see cref="Physics.Raycast(Ray, out RaycastHit, float, int, QueryTriggerInteraction)"/> against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        Refresh();
        hitInfo = default;
        if (!RaycastWorld(ray.origin, ray.direction, out var t, out var n) || t > maxDistance)
        {
            return false;
        }
        hitInfo = new RaycastHit { point = ray.GetPoint(t), normal = n, distance = t, collider = this };
        return true;
    }

    protected internal sealed override void OnEnable() => PhysicsWorld.Register(this);

    protected internal sealed override void OnDisable() => PhysicsWorld.Unregister(this);

    /// <summary>Gone for good: its partners forget it, so a long session does not pile up dead pairs.</summary>
    protected internal sealed override void OnDestroy()
    {
        if (ignoring is null)
        {
            return;
        }
        foreach (var other in ignoring)
        {
            other.ignoring?.Remove(this);
        }
        ignoring = null;
    }

    /// <summary>Whether contacts with the other collider are switched off (by reference: this runs per candidate pair).</summary>
    internal bool IsIgnoring(Collider other)
    {
        if (ignoring is not { } list)
        {
            return false;
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], other))
            {
                return true;
            }
        }
        return false;
    }

    internal void Ignore(Collider other)
    {
        ignoring ??= new List<Collider>(4);
        if (!ignoring.Contains(other))
        {
            ignoring.Add(other);
        }
    }

    internal override void ResetAfterClone()
    {
        tr = null;
        proxy = -1;
        allIndex = -1;
        triggerIndex = -1;
        id = 0;
        lastStamp = 0;
        isShapeDirty = true;
        isRegistered = false;
        sleepClearVersion = -1;
        bodyCache = null;
        bodyCacheGeneration = -1;
        // Ignored pairs belong to the original; a copy sets up its own.
        ignoring = null;
    }

    /// <summary>Shape parameters changed: the cached world shape is stale.</summary>
    protected void MarkShapeDirty()
    {
        isShapeDirty = true;
        if (isRegistered)
        {
            PhysicsWorld.QueueShapeChange(this);
        }
    }

    /// <summary>Recomputes the world shape when the transform or the parameters changed; true if it did.</summary>
    internal bool Refresh()
    {
        tr ??= gameObjectRef?.transform;
        if (tr is null)
        {
            return false;
        }
        var stamp = tr.changeStamp;
        if (!isShapeDirty && stamp == lastStamp)
        {
            return false;
        }
        lastStamp = stamp;
        isShapeDirty = false;
        UpdateWorldShape(tr);
        if (isRegistered)
        {
            PhysicsWorld.OnShapeMoved(this);
        }
        return true;
    }

    internal bool HitsLayer(int mask) => (mask & (1 << gameObjectRef!.layer)) != 0;

    internal abstract void UpdateWorldShape(Transform t);

    /// <summary>Ray entry from outside; false when the origin is inside or the ray misses.</summary>
    internal abstract bool RaycastWorld(Vector3 o, Vector3 d, out float t, out Vector3 normal);

    /// <summary>Swept sphere; t = 0 with the nearest surface point when it starts overlapping.</summary>
    internal abstract bool SphereCastWorld(Vector3 o, Vector3 d, float r, out float t, out Vector3 normal, out Vector3 point);

    internal abstract Vector3 ClosestPointWorld(Vector3 p);

    internal abstract bool OverlapSphereWorld(Vector3 c, float r);

    /// <summary>Signed distance from a point to the surface (negative inside) and the outward normal there.</summary>
    internal abstract float SignedDistance(Vector3 p, out Vector3 normal);

    /// <summary>The shape's world centre (for mass properties and trigger pairs).</summary>
    internal abstract Vector3 WorldCenter { get; }

    internal abstract float Volume { get; }

    /// <summary>Fills points (with a radius each) that stand for the shape in contacts; returns how many.</summary>
    internal abstract int ContactProbes(Span<Vector3> points, out float radius);

    /// <summary>The shape's solid inertia per unit mass about its own centre, in world axes.</summary>
    internal abstract Vector3 UnitInertiaLocal(out Quaternion axes);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.x), MathF.Max(MathF.Abs(v.y), MathF.Abs(v.z)));
}
