namespace IronRails.Engine;

/// <summary>How a force call changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next fixed step (mass counts).</summary>
    Force = 0,
    /// <summary>An instant push in newton-seconds (mass counts).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange = 2,
    /// <summary>Metres per second squared over the next fixed step (mass ignored).</summary>
    Acceleration = 5,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = 14,
    FreezeRotation = 112,
    FreezeAll = 126,
}

/// <summary>
/// A body moved by the physics step: gravity, forces, drag and contacts with solid colliders.
/// Its colliders are those on its object and below it that have no nearer body. A kinematic
/// body moves only when the game moves it (transform or <see cref="MovePosition"/>) and then
/// pushes dynamic bodies it meets. Pose lives in the transform; velocity lives here.
/// </summary>
public sealed class Rigidbody : Component
{
    private float bodyMass = 1f;
    private bool kinematicFlag;
    private Vector3 linearVelocity;
    private Vector3 spin;

    public bool useGravity = true;
    public float drag;
    public float angularDrag = 0.05f;
    public float maxAngularVelocity = 7f;
    public RigidbodyConstraints constraints;

    /// <summary>When false the body passes through everything (its colliders still answer queries).</summary>
    public bool detectCollisions = true;

    // Step state; reset when cloned.
    internal int solverIndex = -1;
    internal bool isRegistered;
    internal bool isSleepingFlag;
    internal float sleepTimer;
    internal Vector3 forceAccum;
    internal Vector3 torqueAccum;
    internal bool hasPendingMove;
    internal Vector3 pendingPosition;
    internal bool hasPendingRotation;
    internal Quaternion pendingRotation = Quaternion.identity;
    internal Vector3 lastPosition;
    internal bool hasLastPosition;
    internal Vector3 kinematicVelocity;
    internal bool isCollidersDirty = true;
    internal List<Collider> solids = new(2);
    internal Vector3 localCom;
    internal Mat3 invInertiaLocal;
    internal int depth;

    // Solver scratch, valid during a step.
    internal Vector3 x;
    internal Quaternion q;
    internal Vector3 com;

    /// <summary>True while <see cref="com"/> is stale: the body takes no impulse this step and nothing asked yet.</summary>
    internal bool isComStale;
    internal Mat3 invInertiaWorld;
    internal Vector3 pseudoV;
    internal Vector3 pseudoW;
    internal float invMass;
    internal Vector3 sv;
    internal Vector3 sw;
    internal bool isActiveThisStep;
    internal bool hasContact;
    internal int solverSlot = -1;

    public float mass
    {
        get => bodyMass;
        set
        {
            bodyMass = MathF.Max(1e-7f, value);
            isCollidersDirty = true;
        }
    }

    public bool isKinematic
    {
        get => kinematicFlag;
        set
        {
            if (kinematicFlag == value)
            {
                return;
            }
            kinematicFlag = value;
            hasLastPosition = false;
            WakeUp();
        }
    }

    public Vector3 velocity
    {
        get => kinematicFlag ? kinematicVelocity : linearVelocity;
        set
        {
            linearVelocity = value;
            WakeUp();
        }
    }

    public Vector3 angularVelocity
    {
        get => spin;
        set
        {
            spin = value;
            WakeUp();
        }
    }

    /// <summary>The body's pose; setting it teleports the body (use <see cref="MovePosition"/> to sweep a kinematic one).</summary>
    public Vector3 position
    {
        get => transform.position;
        set
        {
            transform.position = value;
            WakeUp();
        }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set
        {
            transform.rotation = value;
            WakeUp();
        }
    }

    /// <summary>The centre of mass in the body's local (unscaled) frame, from its colliders' volumes.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            EnsureMassProperties();
            return localCom;
        }
    }

    public Vector3 worldCenterOfMass => transform.position + transform.rotation * centerOfMass;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematicFlag || !IsFinite(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                forceAccum += force / bodyMass;
                break;
            case ForceMode.Acceleration:
                forceAccum += force;
                break;
            case ForceMode.Impulse:
                linearVelocity += force / bodyMass;
                break;
            default:
                linearVelocity += force;
                break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.rotation * force, mode);

    /// <summary>A force applied at a world point: pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (kinematicFlag || !IsFinite(force) || !IsFinite(position))
        {
            return;
        }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematicFlag || !IsFinite(torque))
        {
            return;
        }
        EnsureMassProperties();
        var r = Mat3.FromRotation(transform.rotation);
        var invI = r * invInertiaLocal * r.Transposed;
        switch (mode)
        {
            case ForceMode.Force:
                torqueAccum += invI * torque;
                break;
            case ForceMode.Acceleration:
                torqueAccum += torque;
                break;
            case ForceMode.Impulse:
                spin += invI * torque;
                break;
            default:
                spin += torque;
                break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.rotation * torque, mode);

    /// <summary>
    /// A blast: a force along the line from the blast to the body, falling off linearly to zero at the radius
    /// (a radius of 0 means no fall-off); upwardsModifier lowers the blast point so debris lifts.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (kinematicFlag)
        {
            return;
        }
        var center = worldCenterOfMass;
        var origin = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = center - origin;
        var dist = Vector3.Distance(center, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius)
        {
            return;
        }
        var falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var n = dir.sqrMagnitude > 1e-10f ? dir.normalized : Vector3.up;
        AddForceAtPosition(n * (explosionForce * falloff), ClosestSurfacePoint(origin), mode);
    }

    private Vector3 ClosestSurfacePoint(Vector3 p)
    {
        EnsureMassProperties();
        var best = worldCenterOfMass;
        var bestD = float.PositiveInfinity;
        foreach (var c in solids)
        {
            var cp = c.ClosestPoint(p);
            var d = (cp - p).sqrMagnitude;
            if (d < bestD)
            {
                bestD = d;
                best = cp;
            }
        }
        return best;
    }

    /// <summary>Moves the body to a position at the next fixed step; a kinematic body pushes what it meets on the way.</summary>
    public void MovePosition(Vector3 position)
    {
        pendingPosition = position;
        hasPendingMove = true;
        WakeUp();
    }

    public void MoveRotation(Quaternion rot)
    {
        pendingRotation = rot.normalized;
        hasPendingRotation = true;
        WakeUp();
    }

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(spin, worldPoint - worldCenterOfMass);

    public bool IsSleeping() => isSleepingFlag;

    public void Sleep()
    {
        if (isSleepingFlag)
        {
            return;
        }
        isSleepingFlag = true;
        linearVelocity = Vector3.zero;
        spin = Vector3.zero;
        forceAccum = Vector3.zero;
        torqueAccum = Vector3.zero;
        if (isRegistered)
        {
            PhysicsWorld.sleepingCount++;
            PhysicsWorld.MarkSleepSetDirty();
        }
    }

    /// <summary>Stops the body without waking it: its rest keeps counting towards sleep.</summary>
    internal void Still()
    {
        linearVelocity = Vector3.zero;
        spin = Vector3.zero;
    }

    public void WakeUp()
    {
        sleepTimer = 0f;
        if (!isSleepingFlag)
        {
            return;
        }
        isSleepingFlag = false;
        if (isRegistered)
        {
            PhysicsWorld.sleepingCount--;
        }
    }

    protected internal override void OnEnable()
    {
        PhysicsWorld.EnsureSystem();
        PhysicsSystem.Register(this);
    }

    protected internal override void OnDisable() => PhysicsSystem.Unregister(this);

    internal override void ResetAfterClone()
    {
        solverIndex = -1;
        solverSlot = -1;
        isRegistered = false;
        isSleepingFlag = false;
        sleepTimer = 0f;
        forceAccum = Vector3.zero;
        torqueAccum = Vector3.zero;
        hasPendingMove = false;
        hasPendingRotation = false;
        hasLastPosition = false;
        kinematicVelocity = Vector3.zero;
        isCollidersDirty = true;
        // The shallow copy shares the template's list.
        solids = new List<Collider>(2);
    }

    internal void MarkCollidersDirty() => isCollidersDirty = true;

    internal Vector3 linearVelocityRaw
    {
        get => linearVelocity;
        set => linearVelocity = value;
    }

    internal Vector3 spinRaw
    {
        get => spin;
        set => spin = value;
    }

    /// <summary>Collects the solid colliders and derives centre of mass and inertia from their volumes.</summary>
    internal void EnsureMassProperties()
    {
        if (!isCollidersDirty)
        {
            return;
        }
        isCollidersDirty = false;
        solids.Clear();
        CollectSolids(transform);
        var pos = transform.position;
        var rot = transform.rotation;
        var invRot = Quaternion.Inverse(rot);
        if (solids.Count == 0)
        {
            localCom = Vector3.zero;
            var unit = 0.4f * 0.25f * bodyMass;
            invInertiaLocal = Mat3.Diagonal(new Vector3(1f / unit, 1f / unit, 1f / unit));
            return;
        }
        var totalVolume = 0f;
        var weighted = Vector3.zero;
        foreach (var c in solids)
        {
            c.Refresh();
            var v = MathF.Max(c.Volume, 1e-9f);
            totalVolume += v;
            weighted += c.WorldCenter * v;
        }
        var comWorld = weighted / totalVolume;
        localCom = invRot * (comWorld - pos);
        var inertia = default(Mat3);
        foreach (var c in solids)
        {
            var share = bodyMass * MathF.Max(c.Volume, 1e-9f) / totalVolume;
            var principal = c.UnitInertiaLocal(out var axes);
            var r = Mat3.FromRotation(axes);
            var own = r * Mat3.Diagonal(principal * share) * r.Transposed;
            inertia = inertia + own + Mat3.Offset(c.WorldCenter - comWorld) * share;
        }
        var toLocal = Mat3.FromRotation(invRot);
        var local = toLocal * inertia * toLocal.Transposed;
        // Guard against degenerate (flat or tiny) shapes.
        var floor = bodyMass * 1e-4f;
        local.m00 = MathF.Max(local.m00, floor);
        local.m11 = MathF.Max(local.m11, floor);
        local.m22 = MathF.Max(local.m22, floor);
        invInertiaLocal = local.Inverse();
    }

    private void CollectSolids(Transform t)
    {
        foreach (var comp in t.gameObject.components)
        {
            if (comp is Collider c && c.isRegistered && !c.isTrigger)
            {
                solids.Add(c);
            }
        }
        foreach (var child in t.children)
        {
            if (child.gameObject.GetComponent<Rigidbody>() is null)
            {
                CollectSolids(child);
            }
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}
