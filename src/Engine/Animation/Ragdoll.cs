namespace IronRails.Engine;

/// <summary>
/// Rigid bodies with box colliders on the parts of a humanoid. Switched off (alive), the bodies
/// are kinematic and simply follow the animated joints, so they serve as hit boxes and push
/// what they walk into. Switched on, the animator stops and the bodies fall freely; after each
/// physics step every part is held to its parent's joint like a ball joint with a swing limit,
/// so the body crumples instead of falling apart. Parts of one ragdoll never collide with each other.
/// </summary>
public sealed class Ragdoll : Component
{
    /// <summary>Parent first: each body's parent body comes before it.</summary>
    public Rigidbody[] bodies = [];

    /// <summary>Index of the body each body hangs from, -1 for the root part.</summary>
    public int[] parentBody = [];

    /// <summary>Where each body's joint sits in its transform parent's space (its rest local position).</summary>
    public Vector3[] jointOffsets = [];

    public Quaternion[] restRotations = [];

    /// <summary>Degrees a part may swing away from its rest turn relative to its parent.</summary>
    public float[] swingLimits = [];

    /// <summary>Switches the animator under which the ragdoll hangs off while the ragdoll is on, and back.</summary>
    public bool controlsAnimator = true;

    /// <summary>Radians per second the root part is tipped by when the ragdoll comes on.</summary>
    public float toppleSpin = 1.5f;

    internal int systemIndex = -1;

    // Per body, how long it has lain still under a sleeping parent.
    private float[] restTimes = [];
    private bool isOn;
    private bool isGravityOn = true;

    public bool isRagdollActive => isOn;

    /// <summary>False while floating: the bodies drift without gravity.</summary>
    public bool isGravityEnabled => isGravityOn;

    private static float LimitFor(string part) => part switch
    {
        HumanoidRig.Head => 50f,
        HumanoidRig.Torso => 60f,
        HumanoidRig.LowerLegL or HumanoidRig.LowerLegR => 120f,
        HumanoidRig.LowerArmL or HumanoidRig.LowerArmR => 130f,
        _ => 100f,
    };

    /// <summary>
    /// Puts a box collider on every part of the rig and a body on each limb; the ragdoll starts
    /// off (kinematic). With a stiff trunk the torso and head ride on the hips' body, so the
    /// heavy middle topples and lands as one piece and only the limbs swing from it.
    /// </summary>
    public static Ragdoll Build(HumanoidRig rig, float totalMass = 70f, bool isStiffTrunk = true)
    {
        var parts = rig.parts;
        var n = parts.Length;
        var ragdoll = rig.GetComponent<Ragdoll>() ?? rig.gameObject.AddComponent<Ragdoll>();
        var shareSum = 0f;
        foreach (var p in parts)
        {
            shareSum += p.mass;
        }
        bool Carries(HumanoidPart p) => !isStiffTrunk || (p.name != HumanoidRig.Torso && p.name != HumanoidRig.Head);
        var bodyOfPart = new int[n];
        var bodies = new List<Rigidbody>();
        var parents = new List<int>();
        var offsets = new List<Vector3>();
        var rests = new List<Quaternion>();
        var limits = new List<float>();
        var masses = new List<float>();
        for (var i = 0; i < n; i++)
        {
            var p = parts[i];
            var go = p.transform!.gameObject;
            var box = go.GetComponent<BoxCollider>() ?? go.AddComponent<BoxCollider>();
            box.center = p.boxCenter;
            box.size = p.boxSize;
            var share = p.mass / MathF.Max(1e-4f, shareSum);
            if (!Carries(p))
            {
                // Rides on the nearest body above it and adds its weight there.
                bodyOfPart[i] = p.parent >= 0 ? bodyOfPart[p.parent] : -1;
                if (bodyOfPart[i] >= 0)
                {
                    masses[bodyOfPart[i]] += share;
                }
                continue;
            }
            var body = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            body.angularDrag = 1.5f;
            bodyOfPart[i] = bodies.Count;
            bodies.Add(body);
            masses.Add(share);
            parents.Add(p.parent >= 0 ? bodyOfPart[p.parent] : -1);
            offsets.Add(p.transform.localPosition);
            rests.Add(p.transform.localRotation);
            limits.Add(LimitFor(p.name));
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].mass = totalMass * masses[i];
        }
        ragdoll.bodies = bodies.ToArray();
        ragdoll.parentBody = parents.ToArray();
        ragdoll.jointOffsets = offsets.ToArray();
        ragdoll.restRotations = rests.ToArray();
        ragdoll.swingLimits = limits.ToArray();
        ragdoll.IgnoreOwnContacts();
        return ragdoll;
    }

    protected internal override void Awake() => IgnoreOwnContacts();

    protected internal override void OnEnable()
    {
        if (isOn)
        {
            RagdollSystem.Register(this);
        }
    }

    protected internal override void OnDisable() => RagdollSystem.Unregister(this);

    internal override void ResetAfterClone() => systemIndex = -1;

    /// <summary>Colliders of the same character overlap at every joint: they must not push each other.</summary>
    private void IgnoreOwnContacts()
    {
        var own = gameObject.GetComponentsInChildren<Collider>(true);
        for (var i = 0; i < own.Length; i++)
        {
            for (var j = i + 1; j < own.Length; j++)
            {
                Physics.IgnoreCollision(own[i], own[j]);
            }
        }
    }

    /// <summary>On: the bodies fall, keeping the speed the animation gave them. Off: they follow the animation again.</summary>
    public void SetActive(bool enable)
    {
        if (enable == isOn)
        {
            return;
        }
        isOn = enable;
        for (var i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            if (b == null)
            {
                continue;
            }
            if (enable)
            {
                var carried = Vector3.ClampMagnitude(b.velocity, 12f);
                b.isKinematic = false;
                b.useGravity = isGravityOn;
                b.velocity = carried;
                b.angularVelocity = Vector3.zero;
                if (parentBody[i] < 0)
                {
                    // The parts do not push back on what they hang from, so the root would land
                    // upright with the rest balanced on it: tip it over the way it was going.
                    var flat = new Vector3(carried.x, 0f, carried.z);
                    var way = flat.sqrMagnitude > 0.01f ? flat.normalized : -b.transform.forward;
                    b.angularVelocity = Vector3.Cross(Vector3.up, way) * toppleSpin;
                }
            }
            else
            {
                if (!b.isKinematic)
                {
                    b.velocity = Vector3.zero;
                    b.angularVelocity = Vector3.zero;
                }
                b.isKinematic = true;
                b.useGravity = false;
                var t = b.transform;
                if (parentBody[i] >= 0)
                {
                    t.localPosition = jointOffsets[i];
                }
            }
        }
        if (controlsAnimator)
        {
            var animator = GetComponentInParent<Animator>(true);
            if (animator != null)
            {
                animator!.enabled = !enable;
            }
        }
        if (enable && isActiveAndEnabled)
        {
            RagdollSystem.Register(this);
        }
        else if (!enable)
        {
            RagdollSystem.Unregister(this);
        }
    }

    /// <summary>Gravity on or off for every body (off: a floating corpse).</summary>
    public void EnableGravity(bool mode)
    {
        isGravityOn = mode;
        foreach (var b in bodies)
        {
            if (b != null)
            {
                b.useGravity = mode && isOn;
                b.WakeUp();
            }
        }
    }

    /// <summary>Pushes every body by the same impulse (only while the ragdoll is on).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!isOn)
        {
            return;
        }
        foreach (var b in bodies)
        {
            if (b != null)
            {
                b.AddForce(impulse, ForceMode.Impulse);
            }
        }
    }

    /// <summary>
    /// A hit at a point of one body (only while the ragdoll is on). The parts it hangs from take
    /// a share of the push at their joints, a third at each step up, so a shot in the chest
    /// knocks the whole body over rather than only bending the torso.
    /// </summary>
    public void AddImpulseAt(Rigidbody body, Vector3 impulse, Vector3 point)
    {
        if (!isOn || body == null)
        {
            return;
        }
        body.AddForceAtPosition(impulse, point, ForceMode.Impulse);
        var i = Array.IndexOf(bodies, body);
        var share = impulse;
        while (i >= 0 && parentBody[i] >= 0)
        {
            var parent = bodies[parentBody[i]];
            share *= 0.35f;
            if (parent != null)
            {
                parent.AddForceAtPosition(share, bodies[i].transform.parent!.TransformPoint(jointOffsets[i]), ForceMode.Impulse);
            }
            i = parentBody[i];
        }
    }

    /// <summary>The body whose centre is nearest a point, for hits that know only where they landed.</summary>
    public Rigidbody? ClosestBody(Vector3 point)
    {
        Rigidbody? best = null;
        var bestD = float.MaxValue;
        foreach (var b in bodies)
        {
            if (b == null)
            {
                continue;
            }
            var d = (b.worldCenterOfMass - point).sqrMagnitude;
            if (d < bestD)
            {
                bestD = d;
                best = b;
            }
        }
        return best;
    }

    /// <summary>Writes only real changes: setting a velocity wakes the body, and a resting ragdoll should sleep.</summary>
    private static void SetMotion(Rigidbody b, Vector3 velocity, Vector3 angularVelocity)
    {
        if ((b.velocity - velocity).sqrMagnitude > 1e-6f)
        {
            b.velocity = velocity;
        }
        if ((b.angularVelocity - angularVelocity).sqrMagnitude > 1e-6f)
        {
            b.angularVelocity = angularVelocity;
        }
    }

    /// <summary>After the physics step: each part back on its joint, its velocity made to agree with it.</summary>
    internal void HoldJoints(float dt)
    {
        if (restTimes.Length != bodies.Length)
        {
            restTimes = new float[bodies.Length];
        }
        for (var i = 0; i < bodies.Length; i++)
        {
            var pi = parentBody[i];
            if (pi < 0)
            {
                continue;
            }
            var b = bodies[i];
            var p = bodies[pi];
            if (b == null || p == null)
            {
                continue;
            }
            if (b.IsSleeping() && !p.IsSleeping())
            {
                // What it hangs from was knocked awake: swing with it again.
                b.WakeUp();
            }
            if (b.IsSleeping())
            {
                // At rest the contacts are no longer solved: turning it now would push it into
                // whatever it lies on. Keep it on its joint only.
                if ((b.transform.localPosition - jointOffsets[i]).sqrMagnitude > 1e-8f)
                {
                    b.transform.localPosition = jointOffsets[i];
                }
                continue;
            }
            var t = b.transform;
            // The joint sits in the part's own parent, which may ride on the parent body.
            var anchor = t.parent!.TransformPoint(jointOffsets[i]);
            var com = b.worldCenterOfMass;
            var lever = t.rotation * b.centerOfMass;
            var toCom = com - anchor;
            // Swing about the joint to where the free body drifted, then put the joint back.
            if (lever.sqrMagnitude > 1e-8f && toCom.sqrMagnitude > 1e-8f)
            {
                t.rotation = Quaternion.FromToRotation(lever, toCom) * t.rotation;
            }
            var relative = Quaternion.Inverse(restRotations[i]) * t.localRotation;
            var angle = Quaternion.Angle(Quaternion.identity, relative);
            var limited = angle > swingLimits[i];
            if (limited)
            {
                // A soft limit: part of the way back each step, so a part pressed against the
                // ground by its limit is not forced through it.
                var back = Mathf.Lerp(1f, swingLimits[i] / angle, 0.25f);
                t.localRotation = restRotations[i] * Quaternion.Slerp(Quaternion.identity, relative, back);
            }
            t.localPosition = jointOffsets[i];

            // Velocity: whatever the joint allows (swinging round it), none that pulls away from it.
            var r = t.rotation * b.centerOfMass;
            var anchorVelocity = p.GetPointVelocity(anchor);
            var rel = b.velocity - anchorVelocity;
            var r2 = r.sqrMagnitude;
            if (r2 > 1e-8f)
            {
                // Joints lose a little swing each step (much more at a limit, or once the part they
                // hang from has come to rest), so a fallen body settles and sleeps.
                var damping = p.IsSleeping() ? 0.8f : limited ? 0.5f : 0.98f;
                var radial = Vector3.Dot(rel, r) / r2;
                var tangential = (rel - r * radial) * damping;
                var spinAlong = r * (Vector3.Dot(b.angularVelocity, r) / r2) * MathF.Min(damping, 0.9f);
                var velocity = anchorVelocity + tangential;
                var spin = spinAlong + Vector3.Cross(r, tangential) / r2;
                if (p.IsSleeping() && velocity.sqrMagnitude < 0.25f && spin.sqrMagnitude < 4f)
                {
                    // Its parent lies still and it barely moves: let it lie still too, and sleep
                    // once its contacts have had a moment to push it out of the ground. Only
                    // zeroing its motion woke it every step, so no limb ever slept.
                    b.Still();
                    restTimes[i] += dt;
                    if (restTimes[i] >= PhysicsSystem.SleepDelay)
                    {
                        b.Sleep();
                    }
                    continue;
                }
                restTimes[i] = 0f;
                SetMotion(b, velocity, spin);
            }
            else
            {
                SetMotion(b, anchorVelocity, b.angularVelocity);
            }
        }
    }
}

/// <summary>Holds the joints of the ragdolls that are on, right after the physics step.</summary>
internal sealed class RagdollSystem : IFixedStepSystem
{
    private static RagdollSystem? instance;
    private readonly List<Ragdoll> ragdolls = new();

    public int Order => 10;

    public static void Register(Ragdoll r)
    {
        if (instance is null)
        {
            instance = new RagdollSystem();
            EngineLoop.AddSystem(instance);
        }
        SwapList.Add(instance.ragdolls, r, ref r.systemIndex);
    }

    public static void Unregister(Ragdoll r)
    {
        if (instance is not null)
        {
            SwapList.Remove(instance.ragdolls, r, ref r.systemIndex, static (x, i) => x.systemIndex = i);
        }
    }

    public void FixedStep(float dt)
    {
        for (var i = 0; i < ragdolls.Count; i++)
        {
            ragdolls[i].HoldJoints(dt);
        }
    }

    public void Reset()
    {
        foreach (var r in ragdolls)
        {
            r.systemIndex = -1;
        }
        ragdolls.Clear();
    }
}
