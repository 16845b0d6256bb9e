namespace IronRails.Engine;

/// <summary>Joints: which bodies they tie, and their rows in the solver.</summary>
internal sealed partial class PhysicsSystem
{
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
            j.ra = pa - ComOf(own);
            j.rb = bodyB is null ? Vector3.zero : pb - ComOf(bodyB);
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
}
