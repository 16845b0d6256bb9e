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
    private const float SleepDelay = 0.5f;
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
        public Vector3 ra;
        public Vector3 rb;
        public Vector3 t1;
        public Vector3 t2;
        public float normalMass;
        public float tangentMass1;
        public float tangentMass2;
        public float target;
        public float pushBias;
        public float lambdaN;
        public float lambdaT1;
        public float lambdaT2;
        public float lambdaP;
    }

    private static readonly Rigidbody staticBody = new();
    private static Contact[] contacts = new Contact[256];
    private static int contactCount;
    private static readonly List<Rigidbody> active = new(64);
    private static readonly List<Collider> candidates = new(64);
    private static bool isOrderDirty;
    private static readonly bool[] layerIgnore = new bool[32 * 32];
    private static readonly HashSet<(Collider, Collider)> ignoredPairs = new();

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
        ignoredPairs.Clear();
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
        OnBodiesChanged();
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
        OnBodiesChanged();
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

    private static bool AreJoined(Rigidbody x, Rigidbody y)
    {
        foreach (var j in joints)
        {
            if (!j.enableCollision && j.a is not null &&
                ((ReferenceEquals(j.a, x) && ReferenceEquals(j.connectedBody, y)) || (ReferenceEquals(j.a, y) && ReferenceEquals(j.connectedBody, x))))
            {
                return true;
            }
        }
        return false;
    }

    private static void OnBodiesChanged()
    {
        PhysicsWorld.bodyGeneration++;
        PhysicsWorld.MarkSleepSetDirty();
        foreach (var b in PhysicsWorld.bodies)
        {
            b.isCollidersDirty = true;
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
        if (ignore)
        {
            ignoredPairs.Add((a, b));
            ignoredPairs.Add((b, a));
        }
        else
        {
            ignoredPairs.Remove((a, b));
            ignoredPairs.Remove((b, a));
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
                if (o is not null && (!o.detectCollisions || (o.isActiveThisStep && o.solverIndex < b.solverIndex) || (joints.Count > 0 && AreJoined(b, o))))
                {
                    continue;
                }
                if (layerIgnore[layerA * 32 + c.gameObject.layer] || (ignoredPairs.Count > 0 && ignoredPairs.Contains((a, c))))
                {
                    continue;
                }
                var other = o ?? staticBody;
                if (o is not null && !o.isRegistered)
                {
                    other = staticBody;
                }
                var before = contactCount;
                Probe(a, b, c, other, reach, false);
                Probe(c, other, a, b, reach, true);
                if (contactCount > before && o is not null && o.isSleepingFlag && b.sv.sqrMagnitude > 4f * Physics.sleepThreshold * Physics.sleepThreshold)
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
        for (var i = 0; i < count; i++)
        {
            var sd = against.SignedDistance(points[i], out var n) - radius;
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
        c = default;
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

    private static void SolveJointVelocity(CharacterJoint j)
    {
        var a = j.a!;
        var b = j.b!;
        var rel = a.sv + Vector3.Cross(a.sw, j.ra) - b.sv - Vector3.Cross(b.sw, j.rb);
        var impulse = j.mass * -rel;
        a.sv += impulse * a.invMass;
        a.sw += a.invInertiaWorld * Vector3.Cross(j.ra, impulse);
        b.sv -= impulse * b.invMass;
        b.sw -= b.invInertiaWorld * Vector3.Cross(j.rb, impulse);
    }

    private static void SolveJointPosition(CharacterJoint j)
    {
        var a = j.a!;
        var b = j.b!;
        var rel = a.pseudoV + Vector3.Cross(a.pseudoW, j.ra) - b.pseudoV - Vector3.Cross(b.pseudoW, j.rb);
        var impulse = j.mass * (j.bias - rel);
        a.pseudoV += impulse * a.invMass;
        a.pseudoW += a.invInertiaWorld * Vector3.Cross(j.ra, impulse);
        b.pseudoV -= impulse * b.invMass;
        b.pseudoW -= b.invInertiaWorld * Vector3.Cross(j.rb, impulse);
    }

    private static Vector3 VelocityAt(Rigidbody body, Vector3 r) => body.sv + Vector3.Cross(body.sw, r);

    private static float EffectiveMass(Rigidbody a, Rigidbody b, Vector3 ra, Vector3 rb, Vector3 dir)
    {
        var k = a.invMass + b.invMass;
        var ca = Vector3.Cross(ra, dir);
        var cb = Vector3.Cross(rb, dir);
        k += Vector3.Dot(ca, a.invInertiaWorld * ca) + Vector3.Dot(cb, b.invInertiaWorld * cb);
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static void Solve(float dt)
    {
        for (var i = 0; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            c.ra = c.point - c.a.com;
            c.rb = c.point - c.b.com;
            var n = c.normal;
            c.t1 = MathF.Abs(n.x) > 0.57f ? Vector3.Cross(n, Vector3.up).normalized : Vector3.Cross(n, Vector3.right).normalized;
            c.t2 = Vector3.Cross(n, c.t1);
            c.normalMass = EffectiveMass(c.a, c.b, c.ra, c.rb, n);
            c.tangentMass1 = EffectiveMass(c.a, c.b, c.ra, c.rb, c.t1);
            c.tangentMass2 = EffectiveMass(c.a, c.b, c.ra, c.rb, c.t2);
            // A gap may close this step, no more; an overlap is pushed out by the position pass.
            c.target = c.depth < 0f ? c.depth / dt : 0f;
            c.pushBias = c.depth > Slop ? MathF.Min(PositionFactor * (c.depth - Slop) / dt, MaxPushSpeed) : 0f;
        }
        for (var i = 0; i < contactCount; i++)
        {
            contacts[i].a.hasContact = false;
            contacts[i].b.hasContact = false;
        }
        var iterations = Math.Max(1, Physics.defaultSolverIterations);
        for (var it = 0; it < iterations; it++)
        {
            foreach (var j in activeJoints)
            {
                SolveJointVelocity(j);
            }
            for (var i = 0; i < contactCount; i++)
            {
                ref var c = ref contacts[i];
                var rel = VelocityAt(c.a, c.ra) - VelocityAt(c.b, c.rb);
                var limit = Friction * c.lambdaN;
                var vt1 = Vector3.Dot(rel, c.t1);
                var nt1 = Mathf.Clamp(c.lambdaT1 - vt1 * c.tangentMass1, -limit, limit);
                Apply(ref c, c.t1 * (nt1 - c.lambdaT1));
                c.lambdaT1 = nt1;
                rel = VelocityAt(c.a, c.ra) - VelocityAt(c.b, c.rb);
                var vt2 = Vector3.Dot(rel, c.t2);
                var nt2 = Mathf.Clamp(c.lambdaT2 - vt2 * c.tangentMass2, -limit, limit);
                Apply(ref c, c.t2 * (nt2 - c.lambdaT2));
                c.lambdaT2 = nt2;
                rel = VelocityAt(c.a, c.ra) - VelocityAt(c.b, c.rb);
                var vn = Vector3.Dot(rel, c.normal);
                var nn = MathF.Max(c.lambdaN + (c.target - vn) * c.normalMass, 0f);
                Apply(ref c, c.normal * (nn - c.lambdaN));
                c.lambdaN = nn;
            }
        }
        for (var i = 0; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            if (c.lambdaN > 0f)
            {
                c.a.hasContact = true;
                c.b.hasContact = true;
            }
        }
        for (var it = 0; it < PositionIterations; it++)
        {
            foreach (var j in activeJoints)
            {
                SolveJointPosition(j);
            }
            for (var i = 0; i < contactCount; i++)
            {
                ref var c = ref contacts[i];
                if (c.pushBias <= 0f)
                {
                    continue;
                }
                var rel = c.a.pseudoV + Vector3.Cross(c.a.pseudoW, c.ra) - c.b.pseudoV - Vector3.Cross(c.b.pseudoW, c.rb);
                var vn = Vector3.Dot(rel, c.normal);
                var np = MathF.Max(c.lambdaP + (c.pushBias - vn) * c.normalMass, 0f);
                var impulse = c.normal * (np - c.lambdaP);
                c.lambdaP = np;
                c.a.pseudoV += impulse * c.a.invMass;
                c.a.pseudoW += c.a.invInertiaWorld * Vector3.Cross(c.ra, impulse);
                c.b.pseudoV -= impulse * c.b.invMass;
                c.b.pseudoW -= c.b.invInertiaWorld * Vector3.Cross(c.rb, impulse);
            }
        }
    }

    private static void Apply(ref Contact c, Vector3 impulse)
    {
        c.a.sv += impulse * c.a.invMass;
        c.a.sw += c.a.invInertiaWorld * Vector3.Cross(c.ra, impulse);
        c.b.sv -= impulse * c.b.invMass;
        c.b.sw -= c.b.invInertiaWorld * Vector3.Cross(c.rb, impulse);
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
        if (v.sqrMagnitude < th * th && w.sqrMagnitude < th * th)
        {
            b.sleepTimer += dt;
            if (b.sleepTimer >= SleepDelay)
            {
                b.Sleep();
            }
        }
        else
        {
            b.sleepTimer = 0f;
        }
    }
}
