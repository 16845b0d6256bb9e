namespace IronRails.Engine;

/// <summary>
/// The fixed step: poll moved colliders, integrate bodies (gravity, forces, drag), find
/// contacts through the broadphase, solve them with sequential impulses (friction, and a
/// separate position pass so pushing out of overlaps adds no bounce), write the poses back,
/// put still bodies to sleep, then report trigger enters and exits.
/// </summary>
internal sealed partial class PhysicsSystem : IFixedStepSystem
{
    public static readonly PhysicsSystem instance = new();

    private PhysicsSystem() => SceneScratch.OnUnload(ForgetScene);

    // The buffers of the last step name its bodies and colliders, and a step with no bodies
    // never refills them: a finished level must not stay behind in them.
    private static void ForgetScene()
    {
        Array.Clear(contacts);
        active.Clear();
        candidates.Clear();
        TriggerPass.ForgetScratch();
        PhysicsWorld.ForgetSleepers();
        Physics.ForgetScratch();
    }

    private const float Friction = 0.6f;
    private const float Slop = 0.005f;
    private const float PositionFactor = 0.2f;
    private const float MaxPushSpeed = 3f;
    private const float SpeculativeMargin = 0.02f;
    /// <summary>Seconds a body must rest before it sleeps.</summary>
    internal const float SleepDelay = 0.5f;
    private const int PositionIterations = 4;

    /// <summary>Rolling resistance: spin lost per second while touching something, so balls and limbs stop rolling.</summary>
    private const float ContactSpinDamping = 3f;

    private struct Contact
    {
        public Rigidbody a;
        public Rigidbody b;
        public Vector3 point;
        public Vector3 normal;
        public float depth;
    }

    /// <summary>One direction of a contact, ready for the solver: what it reads and what an impulse of 1 turns.</summary>
    private struct Row
    {
        public Vector3 dir;
        public Vector3 angA;
        public Vector3 angB;
        public Vector3 dwA;
        public Vector3 dwB;
        public float mass;
        public float lambda;
    }

    /// <summary>A contact as the solver iterates it: its bodies' slots and its normal, friction and push rows.</summary>
    private struct ContactRows
    {
        public int a;
        public int b;
        public float invMassA;
        public float invMassB;
        public Row n;
        public Row t1;
        public Row t2;
        public float target;
        public float pushBias;
        public float lambdaP;
        public bool isStaticB;
    }

    /// <summary>A body's velocities during the solve, packed so the iterations read memory in a row.</summary>
    private struct Velocity
    {
        public Vector3 v;
        public Vector3 w;
        public Vector3 pv;
        public Vector3 pw;
    }

    private static readonly Rigidbody staticBody = new();
    // Sized for the busiest step of a crowded fight (a blast among ragdolls and debris passes
    // 2000 contacts), about a megabyte, so a fight never regrows them; they only ever grow.
    private static Contact[] contacts = new Contact[4096];
    private static ContactRows[] rows = new ContactRows[4096];
    private static Velocity[] velocities = new Velocity[64];
    private static readonly List<Rigidbody> slotted = new(64);
    private static int contactCount;

    /// <summary>Awake dynamic bodies and contacts of the last step, for the benchmarks.</summary>
    internal static int LastActiveCount => active.Count;

    internal static int LastContactCount => contactCount;
    private static readonly List<Rigidbody> active = new(64);
    private static readonly List<Collider> candidates = new(64);
    private static bool isOrderDirty;
    private static readonly bool[] layerIgnore = new bool[32 * 32];

    public int Order => 0;

    public void FixedStep(float dt)
    {
        PhysicsWorld.FullSync();
        if (PhysicsWorld.bodies.Count > 0)
        {
            Simulate(dt);
        }
        TriggerPass.Run();
    }

    public void Reset()
    {
        PhysicsWorld.Reset();
        TriggerPass.Reset();
        active.Clear();
        candidates.Clear();
        contactCount = 0;
        Array.Clear(contacts);
        Array.Clear(layerIgnore);
        joints.Clear();
        activeJoints.Clear();
        isOrderDirty = false;
    }

    // ---- Registration ----

    public static void Register(Rigidbody rb)
    {
        if (rb.isRegistered)
        {
            return;
        }
        var bodies = PhysicsWorld.bodies;
        rb.isRegistered = true;
        rb.solverIndex = bodies.Count;
        bodies.Add(rb);
        if (rb.isSleepingFlag)
        {
            PhysicsWorld.sleepingCount++;
        }
        rb.hasLastPosition = false;
        OnBodiesChanged(rb);
    }

    public static void Unregister(Rigidbody rb)
    {
        if (!rb.isRegistered)
        {
            return;
        }
        var bodies = PhysicsWorld.bodies;
        var last = bodies.Count - 1;
        var index = rb.solverIndex;
        if (index != last)
        {
            bodies[index] = bodies[last];
            bodies[index].solverIndex = index;
        }
        bodies.RemoveAt(last);
        if (rb.isSleepingFlag)
        {
            PhysicsWorld.sleepingCount--;
        }
        rb.isRegistered = false;
        rb.solverIndex = -1;
        OnBodiesChanged(rb);
        foreach (var c in rb.solids)
        {
            if (c.isRegistered)
            {
                PhysicsWorld.WakeBodiesIn(c.aabbMin, c.aabbMax, rb);
            }
        }
    }

    /// <summary>
    /// A body came or went: colliders re-find their body, and only the two bodies whose collider
    /// sets can change (this one and the nearest body above it) collect theirs again. Marking
    /// every body made a crowd of ragdolls coming up at once quadratic.
    /// </summary>
    private static void OnBodiesChanged(Rigidbody changed)
    {
        PhysicsWorld.bodyGeneration++;
        changed.isCollidersDirty = true;
        // Only colliders between this body and the one above change hands, so the sleepers' set
        // changes only when one of the two sleeps: projectiles coming and going rebuilt it nearly every frame.
        var isSleepSetChanged = changed.isSleepingFlag;
        for (var t = changed.gameObjectRef?.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Rigidbody>() is { } above)
            {
                above.isCollidersDirty = true;
                isSleepSetChanged |= above.isSleepingFlag;
                break;
            }
        }
        if (isSleepSetChanged)
        {
            PhysicsWorld.MarkSleepSetDirty();
        }
        isOrderDirty = true;
    }

    public static void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        layerIgnore[a * 32 + b] = ignore;
        layerIgnore[b * 32 + a] = ignore;
    }

    public static bool GetIgnoreLayerCollision(int a, int b) => layerIgnore[a * 32 + b];

    public static void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (ReferenceEquals(a, b))
        {
            return;
        }
        if (ignore)
        {
            a.Ignore(b);
            b.Ignore(a);
        }
        else
        {
            a.ignoring?.Remove(b);
            b.ignoring?.Remove(a);
        }
    }

    // ---- Simulation ----

    private static void Simulate(float dt)
    {
        var bodies = PhysicsWorld.bodies;
        if (isOrderDirty)
        {
            // Parents first, so writing a child's pose after its parent's sticks.
            foreach (var b in bodies)
            {
                var d = 0;
                for (var t = b.transform.parent; t is not null; t = t.parent)
                {
                    d++;
                }
                b.depth = d;
            }
            bodies.Sort(static (x, y) => x.depth.CompareTo(y.depth));
            for (var i = 0; i < bodies.Count; i++)
            {
                bodies[i].solverIndex = i;
            }
            isOrderDirty = false;
        }
        active.Clear();
        var g = Physics.gravity;
        // The sync above left every collider where its transform is: until a pending move
        // shifts something, refreshing a body's colliders would only read them to find so.
        var isPoseChanged = false;
        foreach (var b in bodies)
        {
            b.isActiveThisStep = false;
            b.EnsureMassProperties();
            var t = b.transform;
            if (b.isKinematic)
            {
                isPoseChanged |= ApplyPendingMove(b, t, isPoseChanged);
                var p = t.position;
                b.kinematicVelocity = b.hasLastPosition ? (p - b.lastPosition) / dt : Vector3.zero;
                b.lastPosition = p;
                b.hasLastPosition = true;
                PrepareStatic(b, t, b.kinematicVelocity);
                continue;
            }
            isPoseChanged |= ApplyPendingMove(b, t, isPoseChanged);
            if (b.isSleepingFlag)
            {
                PrepareStatic(b, t, Vector3.zero);
                continue;
            }
            b.x = t.position;
            b.q = t.rotation;
            b.com = b.x + b.q * b.localCom;
            b.isComStale = false;
            var r = Mat3.FromRotation(b.q);
            b.invInertiaWorld = r * b.invInertiaLocal * r.Transposed;
            b.invMass = 1f / b.mass;
            var v = b.linearVelocityRaw + (b.forceAccum + (b.useGravity ? g : Vector3.zero)) * dt;
            var w = b.spinRaw + b.torqueAccum * dt;
            b.forceAccum = Vector3.zero;
            b.torqueAccum = Vector3.zero;
            v *= 1f / (1f + dt * MathF.Max(0f, b.drag));
            w *= 1f / (1f + dt * MathF.Max(0f, b.angularDrag));
            var wm = w.magnitude;
            if (wm > b.maxAngularVelocity && wm > 0f)
            {
                w *= b.maxAngularVelocity / wm;
            }
            b.sv = Freeze(v, b.constraints, 2);
            b.sw = Freeze(w, b.constraints, 16);
            b.pseudoV = Vector3.zero;
            b.pseudoW = Vector3.zero;
            b.isActiveThisStep = true;
            active.Add(b);
        }
        contactCount = 0;
        foreach (var b in active)
        {
            if (b.detectCollisions)
            {
                FindContacts(b, dt);
            }
        }
        PrepareJoints(dt);
        Solve(dt);
        foreach (var b in active)
        {
            Integrate(b, dt);
        }
        SleepRestingIslands();
    }

    /// <summary>Applies a swept move; true when it moved the body. Colliders are refreshed once anything moved this step.</summary>
    private static bool ApplyPendingMove(Rigidbody b, Transform t, bool isPoseChanged)
    {
        var isMoved = false;
        if (b.hasPendingRotation)
        {
            t.rotation = b.pendingRotation;
            b.hasPendingRotation = false;
            isMoved = true;
        }
        if (b.hasPendingMove)
        {
            t.position = b.pendingPosition;
            b.hasPendingMove = false;
            isMoved = true;
        }
        // A move shifts the colliders of the bodies below it too, so from the first move on every later body looks.
        if (isMoved || isPoseChanged)
        {
            foreach (var c in b.solids)
            {
                c.Refresh();
            }
        }
        return isMoved;
    }

    /// <summary>
    /// A body that takes no impulse this step. Its centre of mass waits for a contact or joint to
    /// ask (<see cref="ComOf"/>): most of a crowd's hit-box bodies touch nothing, and turning each
    /// one's rotation out of its bone chain every step was a good share of the step.
    /// </summary>
    private static void PrepareStatic(Rigidbody b, Transform t, Vector3 v)
    {
        b.isComStale = true;
        b.invMass = 0f;
        b.invInertiaWorld = default;
        b.sv = v;
        b.sw = Vector3.zero;
        b.pseudoV = Vector3.zero;
        b.pseudoW = Vector3.zero;
    }

    /// <summary>The body's centre of mass this step; made on first use for a body that takes no impulse.</summary>
    private static Vector3 ComOf(Rigidbody b)
    {
        if (b.isComStale)
        {
            var t = b.transform;
            b.x = t.position;
            b.q = t.rotation;
            b.com = b.x + b.q * b.localCom;
            b.isComStale = false;
        }
        return b.com;
    }

    private static Vector3 Freeze(Vector3 v, RigidbodyConstraints c, int firstBit)
    {
        var bits = (int)c;
        if ((bits & firstBit) != 0)
        {
            v.x = 0f;
        }
        if ((bits & (firstBit << 1)) != 0)
        {
            v.y = 0f;
        }
        if ((bits & (firstBit << 2)) != 0)
        {
            v.z = 0f;
        }
        return v;
    }
}
