namespace IronRails.Engine;

/// <summary>
/// The fixed step: poll moved colliders, integrate bodies (gravity, forces, drag), find
/// contacts through the broadphase, solve them with sequential impulses (friction, and a
/// separate position pass so pushing out of overlaps adds no bounce), write the poses back,
/// put still bodies to sleep, then report trigger enters and exits.
/// </summary>
internal sealed class PhysicsSystem : IFixedStepSystem
{
    public static readonly PhysicsSystem instance = new();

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

    private static readonly List<CharacterJoint> joints = new();
    private static readonly List<CharacterJoint> activeJoints = new();

    public static void Register(CharacterJoint j)
    {
        if (!j.isRegistered)
        {
            j.isRegistered = true;
            joints.Add(j);
        }
    }

    public static void Unregister(CharacterJoint j)
    {
        if (j.isRegistered)
        {
            j.isRegistered = false;
            joints.Remove(j);
            j.a?.WakeUp();
            j.b?.WakeUp();
        }
    }

    private static bool AreJoined(Rigidbody x, Rigidbody y) => JoinsWithoutContact(x, y) || JoinsWithoutContact(y, x);

    // A joint lives beside its own body, so only that object's few components need looking at,
    // not every joint in the world (a crowd of ragdolls has hundreds).
    private static bool JoinsWithoutContact(Rigidbody from, Rigidbody to)
    {
        var components = from.gameObjectRef?.components;
        if (components is null)
        {
            return false;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CharacterJoint { isRegistered: true, enableCollision: false } j && ReferenceEquals(j.connectedBody, to))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A body came or went: colliders re-find their body, and only the two bodies whose collider
    /// sets can change (this one and the nearest body above it) collect theirs again. Marking
    /// every body made a crowd of ragdolls coming up at once quadratic.
    /// </summary>
    private static void OnBodiesChanged(Rigidbody changed)
    {
        PhysicsWorld.bodyGeneration++;
        PhysicsWorld.MarkSleepSetDirty();
        changed.isCollidersDirty = true;
        for (var t = changed.gameObjectRef?.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Rigidbody>() is { } above)
            {
                above.isCollidersDirty = true;
                break;
            }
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
        foreach (var b in bodies)
        {
            b.isActiveThisStep = false;
            b.EnsureMassProperties();
            var t = b.transform;
            if (b.isKinematic)
            {
                ApplyPendingMove(b, t);
                var p = t.position;
                b.kinematicVelocity = b.hasLastPosition ? (p - b.lastPosition) / dt : Vector3.zero;
                b.lastPosition = p;
                b.hasLastPosition = true;
                PrepareStatic(b, t, b.kinematicVelocity);
                continue;
            }
            ApplyPendingMove(b, t);
            if (b.isSleepingFlag)
            {
                PrepareStatic(b, t, Vector3.zero);
                continue;
            }
            b.x = t.position;
            b.q = t.rotation;
            b.com = b.x + b.q * b.localCom;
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

    private static void ApplyPendingMove(Rigidbody b, Transform t)
    {
        if (b.hasPendingRotation)
        {
            t.rotation = b.pendingRotation;
            b.hasPendingRotation = false;
        }
        if (b.hasPendingMove)
        {
            t.position = b.pendingPosition;
            b.hasPendingMove = false;
        }
        foreach (var c in b.solids)
        {
            c.Refresh();
        }
    }

    private static void PrepareStatic(Rigidbody b, Transform t, Vector3 v)
    {
        b.x = t.position;
        b.q = t.rotation;
        b.com = b.x + b.q * b.localCom;
        b.invMass = 0f;
        b.invInertiaWorld = default;
        b.sv = v;
        b.sw = Vector3.zero;
        b.pseudoV = Vector3.zero;
        b.pseudoW = Vector3.zero;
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

    private static void FindContacts(Rigidbody b, float dt)
    {
        var reach = b.sv.magnitude * dt + SpeculativeMargin;
        var pad = new Vector3(reach, reach, reach);
        foreach (var a in b.solids)
        {
            if (!a.isRegistered)
            {
                continue;
            }
            Physics.QueryAabb(a.aabbMin - pad, a.aabbMax + pad, candidates);
            var layerA = a.gameObject.layer;
            foreach (var c in candidates)
            {
                if (ReferenceEquals(c, a) || c.isTrigger)
                {
                    continue;
                }
                var o = c.attachedRigidbody;
                if (ReferenceEquals(o, b))
                {
                    continue;
                }
                if (layerIgnore[layerA * 32 + c.gameObject.layer] || a.IsIgnoring(c))
                {
                    continue;
                }
                if (o is not null && (!o.detectCollisions || (o.isActiveThisStep && o.solverIndex < b.solverIndex) || (joints.Count > 0 && AreJoined(b, o))))
                {
                    continue;
                }
                var other = o ?? staticBody;
                if (o is not null && !o.isRegistered)
                {
                    other = staticBody;
                }
                // Each pair is met once, from the body first in the list: its reach must cover the
                // other's motion too, or a fast body passed through a slow one met first.
                var pairReach = o is { isActiveThisStep: true } ? reach + o.sv.magnitude * dt : reach;
                var before = contactCount;
                Probe(a, b, c, other, pairReach, false);
                Probe(c, other, a, b, pairReach, true);
                // The speed it came with, not this step's: one step of gravity alone is over the bar,
                // so a body lying on a sleeping one woke it every step and a pile never slept.
                if (contactCount > before && o is not null && o.isSleepingFlag && b.linearVelocityRaw.sqrMagnitude > 4f * Physics.sleepThreshold * Physics.sleepThreshold)
                {
                    o.WakeUp();
                }
            }
        }
    }

    private static void Probe(Collider from, Rigidbody fromBody, Collider against, Rigidbody againstBody, float reach, bool isReversed)
    {
        Span<Vector3> points = stackalloc Vector3[8];
        var count = from.ContactProbes(points, out var radius);
        // Probes beyond the other's box cannot touch it: most of a ground slab's corners, say.
        var pad = reach + radius;
        var min = against.aabbMin - new Vector3(pad, pad, pad);
        var max = against.aabbMax + new Vector3(pad, pad, pad);
        for (var i = 0; i < count; i++)
        {
            var p = points[i];
            if (p.x < min.x || p.y < min.y || p.z < min.z || p.x > max.x || p.y > max.y || p.z > max.z)
            {
                continue;
            }
            var sd = against.SignedDistance(p, out var n) - radius;
            if (sd > reach)
            {
                continue;
            }
            var point = points[i] - n * (radius + MathF.Min(sd, 0f) * 0.5f);
            if (isReversed)
            {
                // A probe of the other shape inside ours: the normal points at us.
                AddContact(againstBody, fromBody, point, -n, -sd);
            }
            else
            {
                AddContact(fromBody, againstBody, point, n, -sd);
            }
        }
    }

    private static void AddContact(Rigidbody a, Rigidbody b, Vector3 point, Vector3 normal, float depth)
    {
        if (contactCount == contacts.Length)
        {
            Array.Resize(ref contacts, contacts.Length * 2);
        }
        ref var c = ref contacts[contactCount++];
        // Keep body a dynamic: the solver treats b as the other side.
        if (a.invMass == 0f && !a.isActiveThisStep)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        c.a = a;
        c.b = b;
        c.point = point;
        c.normal = normal;
        c.depth = depth;
    }

    /// <summary>Anchors in world space, the 3x3 effective mass and the drift to correct, for joints with a moving side.</summary>
    private static void PrepareJoints(float dt)
    {
        activeJoints.Clear();
        foreach (var j in joints)
        {
            var own = j.gameObject.GetComponent<Rigidbody>();
            j.a = own;
            var other = j.connectedBody == null ? null : j.connectedBody;
            if (own is null || !own.isRegistered || (other is not null && !other.isRegistered))
            {
                continue;
            }
            var pa = j.transform.TransformPoint(j.anchor);
            if (!j.isConfigured)
            {
                j.isConfigured = true;
                if (j.autoConfigureConnectedAnchor)
                {
                    j.connectedAnchor = other is null ? pa : other.transform.InverseTransformPoint(pa);
                }
            }
            if (!own.isActiveThisStep && !(other?.isActiveThisStep ?? false))
            {
                continue;
            }
            // A moving side pulls a sleeping one along.
            if (own.isSleepingFlag && !own.isKinematic)
            {
                own.WakeUp();
            }
            if (other is not null && other.isSleepingFlag && !other.isKinematic)
            {
                other.WakeUp();
            }
            var bodyB = other is not null && other.isActiveThisStep || (other is not null && other.isKinematic) ? other : null;
            var pb = other is null ? j.connectedAnchor : other.transform.TransformPoint(j.connectedAnchor);
            j.b = bodyB ?? staticBody;
            j.ra = pa - own.com;
            j.rb = bodyB is null ? Vector3.zero : pb - bodyB.com;
            if (bodyB is null && other is not null)
            {
                // The other side does not move this step: hold to where its anchor is.
                j.b = staticBody;
                j.rb = Vector3.zero;
                staticBody.com = Vector3.zero;
            }
            var k = Mat3.Diagonal(new Vector3(1f, 1f, 1f)) * (own.invMass + j.b.invMass);
            k = k + SkewInertia(own.invInertiaWorld, j.ra) + SkewInertia(j.b.invInertiaWorld, j.rb);
            j.mass = k.Inverse();
            // Drift along the joint, pushed out by the position pass.
            j.bias = (pb - pa) * (PositionFactor / dt);
            activeJoints.Add(j);
        }
    }

    // -[r]x I [r]x: the angular part of a point constraint's effective mass.
    private static Mat3 SkewInertia(Mat3 invI, Vector3 r)
    {
        var s = new Mat3 { m01 = -r.z, m02 = r.y, m10 = r.z, m12 = -r.x, m20 = -r.y, m21 = r.x };
        return (s * invI * s) * -1f;
    }

    private static void SolveJointVelocity(CharacterJoint j, ref Velocity va, ref Velocity vb)
    {
        var a = j.a!;
        var b = j.b!;
        var rel = va.v + Vector3.Cross(va.w, j.ra) - vb.v - Vector3.Cross(vb.w, j.rb);
        var impulse = j.mass * -rel;
        va.v += impulse * a.invMass;
        va.w += a.invInertiaWorld * Vector3.Cross(j.ra, impulse);
        vb.v -= impulse * b.invMass;
        vb.w -= b.invInertiaWorld * Vector3.Cross(j.rb, impulse);
    }

    private static void SolveJointPosition(CharacterJoint j, ref Velocity va, ref Velocity vb)
    {
        var a = j.a!;
        var b = j.b!;
        var rel = va.pv + Vector3.Cross(va.pw, j.ra) - vb.pv - Vector3.Cross(vb.pw, j.rb);
        var impulse = j.mass * (j.bias - rel);
        va.pv += impulse * a.invMass;
        va.pw += a.invInertiaWorld * Vector3.Cross(j.ra, impulse);
        vb.pv -= impulse * b.invMass;
        vb.pw -= b.invInertiaWorld * Vector3.Cross(j.rb, impulse);
    }

    /// <summary>The body's place in the velocity array for this solve, given on first use.</summary>
    private static int Slot(Rigidbody b)
    {
        if (b.solverSlot >= 0)
        {
            return b.solverSlot;
        }
        var slot = slotted.Count;
        slotted.Add(b);
        b.solverSlot = slot;
        if (velocities.Length <= slot)
        {
            Array.Resize(ref velocities, velocities.Length * 2);
        }
        velocities[slot] = new Velocity { v = b.sv, w = b.sw, pv = b.pseudoV, pw = b.pseudoW };
        return slot;
    }

    private static Row MakeRow(Rigidbody a, Rigidbody b, Vector3 ra, Vector3 rb, Vector3 dir)
    {
        var row = new Row { dir = dir, angA = Vector3.Cross(ra, dir), angB = Vector3.Cross(rb, dir) };
        row.dwA = a.invInertiaWorld * row.angA;
        row.dwB = b.invInertiaWorld * row.angB;
        var k = a.invMass + b.invMass + Vector3.Dot(row.angA, row.dwA) + Vector3.Dot(row.angB, row.dwB);
        row.mass = k > 1e-12f ? 1f / k : 0f;
        return row;
    }

    /// <summary>Relative velocity of the two bodies along a row.</summary>
    private static float Along(ref Row r, ref Velocity a, ref Velocity b) =>
        Vector3.Dot(a.v - b.v, r.dir) + Vector3.Dot(a.w, r.angA) - Vector3.Dot(b.w, r.angB);

    private static void Push(ref ContactRows c, ref Row r, ref Velocity a, ref Velocity b, float impulse)
    {
        var linear = r.dir * impulse;
        a.v += linear * c.invMassA;
        a.w += r.dwA * impulse;
        b.v -= linear * c.invMassB;
        b.w -= r.dwB * impulse;
    }

    private static void Solve(float dt)
    {
        if (rows.Length < contactCount)
        {
            rows = new ContactRows[Math.Max(contactCount, rows.Length * 2)];
        }
        for (var i = 0; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            ref var r = ref rows[i];
            r.a = Slot(c.a);
            r.b = Slot(c.b);
            r.invMassA = c.a.invMass;
            r.invMassB = c.b.invMass;
            var ra = c.point - c.a.com;
            var rb = c.point - c.b.com;
            var n = c.normal;
            var t1 = MathF.Abs(n.x) > 0.57f ? Vector3.Cross(n, Vector3.up).normalized : Vector3.Cross(n, Vector3.right).normalized;
            r.n = MakeRow(c.a, c.b, ra, rb, n);
            r.t1 = MakeRow(c.a, c.b, ra, rb, t1);
            r.t2 = MakeRow(c.a, c.b, ra, rb, Vector3.Cross(n, t1));
            // A gap may close this step, no more; an overlap is pushed out by the position pass.
            r.target = c.depth < 0f ? c.depth / dt : 0f;
            r.pushBias = c.depth > Slop ? MathF.Min(PositionFactor * (c.depth - Slop) / dt, MaxPushSpeed) : 0f;
            r.lambdaP = 0f;
            c.a.hasContact = false;
            c.b.hasContact = false;
        }
        foreach (var j in activeJoints)
        {
            j.slotA = Slot(j.a!);
            j.slotB = Slot(j.b!);
        }
        var vel = velocities;
        var iterations = Math.Max(1, Physics.defaultSolverIterations);
        for (var it = 0; it < iterations; it++)
        {
            foreach (var j in activeJoints)
            {
                SolveJointVelocity(j, ref vel[j.slotA], ref vel[j.slotB]);
            }
            for (var i = 0; i < contactCount; i++)
            {
                ref var c = ref rows[i];
                ref var a = ref vel[c.a];
                ref var b = ref vel[c.b];
                var limit = Friction * c.n.lambda;
                // A contact not pressing (a gap that may close) has no friction to solve.
                if (limit > 0f || c.t1.lambda != 0f || c.t2.lambda != 0f)
                {
                    var nt1 = Mathf.Clamp(c.t1.lambda - Along(ref c.t1, ref a, ref b) * c.t1.mass, -limit, limit);
                    Push(ref c, ref c.t1, ref a, ref b, nt1 - c.t1.lambda);
                    c.t1.lambda = nt1;
                    var nt2 = Mathf.Clamp(c.t2.lambda - Along(ref c.t2, ref a, ref b) * c.t2.mass, -limit, limit);
                    Push(ref c, ref c.t2, ref a, ref b, nt2 - c.t2.lambda);
                    c.t2.lambda = nt2;
                }
                var nn = MathF.Max(c.n.lambda + (c.target - Along(ref c.n, ref a, ref b)) * c.n.mass, 0f);
                Push(ref c, ref c.n, ref a, ref b, nn - c.n.lambda);
                c.n.lambda = nn;
            }
        }
        for (var i = 0; i < contactCount; i++)
        {
            if (rows[i].n.lambda > 0f)
            {
                contacts[i].a.hasContact = true;
                contacts[i].b.hasContact = true;
            }
        }
        for (var it = 0; it < PositionIterations; it++)
        {
            foreach (var j in activeJoints)
            {
                SolveJointPosition(j, ref vel[j.slotA], ref vel[j.slotB]);
            }
            for (var i = 0; i < contactCount; i++)
            {
                ref var c = ref rows[i];
                if (c.pushBias <= 0f)
                {
                    continue;
                }
                ref var a = ref vel[c.a];
                ref var b = ref vel[c.b];
                ref var n = ref c.n;
                var vn = Vector3.Dot(a.pv - b.pv, n.dir) + Vector3.Dot(a.pw, n.angA) - Vector3.Dot(b.pw, n.angB);
                var np = MathF.Max(c.lambdaP + (c.pushBias - vn) * n.mass, 0f);
                var impulse = np - c.lambdaP;
                c.lambdaP = np;
                var linear = n.dir * impulse;
                a.pv += linear * c.invMassA;
                a.pw += n.dwA * impulse;
                b.pv -= linear * c.invMassB;
                b.pw -= n.dwB * impulse;
            }
        }
        // Back into the bodies; the static stand-in and the sleeping or kinematic sides took no impulse.
        for (var i = 0; i < slotted.Count; i++)
        {
            var body = slotted[i];
            ref var v = ref vel[i];
            body.sv = v.v;
            body.sw = v.w;
            body.pseudoV = v.pv;
            body.pseudoW = v.pw;
            body.solverSlot = -1;
        }
        slotted.Clear();
    }

    private static void Integrate(Rigidbody b, float dt)
    {
        var v = Freeze(b.sv, b.constraints, 2);
        var w = Freeze(b.sw, b.constraints, 16);
        if (b.hasContact)
        {
            w *= 1f / (1f + dt * ContactSpinDamping);
            b.hasContact = false;
        }
        var pv = Freeze(b.pseudoV, b.constraints, 2);
        var pw = Freeze(b.pseudoW, b.constraints, 16);
        if (!float.IsFinite(v.x + v.y + v.z + w.x + w.y + w.z + pv.x + pv.y + pv.z + pw.x + pw.y + pw.z))
        {
            // Never let a bad force or a degenerate shape throw the body into space.
            b.linearVelocityRaw = Vector3.zero;
            b.spinRaw = Vector3.zero;
            return;
        }
        b.linearVelocityRaw = v;
        b.spinRaw = w;
        var com = b.com + (v + pv) * dt;
        var spin = w + pw;
        var q = b.q;
        var dq = new Quaternion(spin.x, spin.y, spin.z, 0f) * q;
        var h = 0.5f * dt;
        q = new Quaternion(q.x + dq.x * h, q.y + dq.y * h, q.z + dq.z * h, q.w + dq.w * h).normalized;
        var x = com - q * b.localCom;
        var t = b.transform;
        t.SetPositionAndRotation(x, q);
        foreach (var c in b.solids)
        {
            c.Refresh();
        }
        var th = Physics.sleepThreshold;
        b.sleepTimer = v.sqrMagnitude < th * th && w.sqrMagnitude < th * th ? b.sleepTimer + dt : 0f;
    }

    private static int[] islandOf = new int[64];
    private static float[] islandRest = new float[64];

    /// <summary>
    /// Bodies held together by joints sleep together, once every one of them has rested long
    /// enough. Alone, each limb of a ragdoll fell asleep only to be woken by its joint the next
    /// step, so a lying ragdoll never slept.
    /// </summary>
    private static void SleepRestingIslands()
    {
        if (activeJoints.Count == 0)
        {
            // No joints moving this step: every body is an island of its own.
            foreach (var b in active)
            {
                if (b.sleepTimer >= SleepDelay)
                {
                    b.Sleep();
                }
            }
            return;
        }
        var n = PhysicsWorld.bodies.Count;
        if (islandOf.Length < n)
        {
            islandOf = new int[Math.Max(n, islandOf.Length * 2)];
            islandRest = new float[islandOf.Length];
        }
        foreach (var b in active)
        {
            islandOf[b.solverIndex] = b.solverIndex;
        }
        foreach (var j in activeJoints)
        {
            if (j.a!.isActiveThisStep && j.b!.isActiveThisStep)
            {
                var x = IslandRoot(j.a.solverIndex);
                var y = IslandRoot(j.b.solverIndex);
                islandOf[Math.Max(x, y)] = Math.Min(x, y);
            }
        }
        foreach (var b in active)
        {
            islandRest[IslandRoot(b.solverIndex)] = float.MaxValue;
        }
        foreach (var b in active)
        {
            ref var rest = ref islandRest[islandOf[b.solverIndex]];
            rest = MathF.Min(rest, b.sleepTimer);
        }
        foreach (var b in active)
        {
            if (islandRest[islandOf[b.solverIndex]] >= SleepDelay)
            {
                b.Sleep();
            }
        }
    }

    // Also points every body on the way straight at the root, so later look-ups are one step.
    private static int IslandRoot(int i)
    {
        var root = i;
        while (islandOf[root] != root)
        {
            root = islandOf[root];
        }
        while (islandOf[i] != root)
        {
            var next = islandOf[i];
            islandOf[i] = root;
            i = next;
        }
        return root;
    }
}
