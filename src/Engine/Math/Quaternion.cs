/*
 * Represents rotations as four numbers and converts them to and from axis and angle, Euler angles,
 * direction pairs and basis vectors. Euler multiplies three AngleAxis turns, and LookRotation
 * builds perpendicular axes that FromBasis turns into a quaternion. A product applies its
 * right-hand rotation first. Rotating a vector, Slerp and Angle expect unit length, which the
 * constructor does not enforce. A quaternion and its negation describe the same rotation, so Angle
 * and the interpolations compare through the sign of Dot.
 */
namespace IronRails.Engine;

/// <summary>A unit rotation. Euler angles are degrees applied z, then x, then y.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>
    /// For a unit quaternion x, y, z are the axis times the sine of half the angle, and w is the
    /// cosine of that half. A default value is all zeros, which normalized turns into identity.
    /// </summary>
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public readonly Quaternion normalized
    {
        get
        {
            var m = MathF.Sqrt(x * x + y * y + z * z + w * w);
            if (m < 1E-12f)
            {
                return identity;
            }
            var inv = 1f / m;
            return new Quaternion(x * inv, y * inv, z * inv, w * inv);
        }
    }

    public readonly Vector3 eulerAngles => ToEuler(this);

    /// <summary>
    /// Takes degrees and an axis of any usable length. The angle is halved because rotating a
    /// vector applies the quaternion twice: 90 degrees about up gives (0, 0.7071, 0, 0.7071), which
    /// turns forward into right.
    /// </summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var n = axis.normalized;
        var half = angle * Mathf.Deg2Rad * 0.5f;
        var s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    public static Quaternion Euler(float x, float y, float z)
    {
        // y * x * z: z is applied first, then x, then y.
        return AngleAxis(y, Vector3.up) * AngleAxis(x, Vector3.right) * AngleAxis(z, Vector3.forward);
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>
    /// Negating x, y, z reverses the turn; dividing by the squared length keeps the result a true
    /// inverse when q is not of unit length.
    /// </summary>
    public static Quaternion Inverse(Quaternion q)
    {
        var n = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        if (n < 1E-12f)
        {
            return identity;
        }
        return new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value picks the shorter way round, and the cap at 1 stops rounding from
        // pushing Acos out of its domain. Above 0.999999, an angle below about 0.16 degrees, the
        // result is exactly 0, which RotateTowards tests for.
        var dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        var f = forward.normalized;
        // Vector3 normalizes very short vectors to zero, so a forward without direction ends here.
        if (f.sqrMagnitude < 1E-10f)
        {
            return identity;
        }
        var r = Vector3.Cross(upwards, f);
        if (r.sqrMagnitude < 1E-10f)
        {
            // Looking straight along the up vector: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.z) < 0.9f ? Vector3.forward : Vector3.right, f);
            // The helper axis switches at 0.9 so that it is never parallel to f. A forward of (0,
            // 1, 0) gives right (0, 0, 1) and then up (1, 0, 0).
            r = Vector3.Cross(f, r);
        }
        r = r.normalized;
        // Up is rebuilt from the other two axes, so upwards only steers the roll and need not be
        // perpendicular to forward.
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>The rotation whose local x, y and z axes are the given orthonormal directions.</summary>
    public static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float m00 = right.x, m10 = right.y, m20 = right.z;
        float m01 = up.x, m11 = up.y, m21 = up.z;
        float m02 = forward.x, m12 = forward.y, m22 = forward.z;
        var trace = m00 + m11 + m22;
        Quaternion q;
        // Each branch solves first for a component that is well away from zero, since s is four
        // times that component and divides the others. A half turn about y has trace -1 and m11 =
        // 1, so the third branch runs with s = 4 and gives (0, 1, 0, 0).
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.normalized;
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.normalized;
        var b = to.normalized;
        var dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
        {
            return identity;
        }
        // Opposite directions have a zero cross product and no single shortest arc, so a half turn
        // is made about some axis perpendicular to a. If a lies along x the first choice vanishes
        // and up is used.
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1E-6f)
            {
                axis = Vector3.Cross(Vector3.up, a);
            }
            return AngleAxis(180f, axis);
        }
        // The cross product has length sin(angle) and w is 1 + cos(angle); normalizing this pair
        // yields the half-angle sine and cosine without trigonometry.
        var c = Vector3.Cross(a, b);
        return new Quaternion(c.x, c.y, c.z, 1f + dot).normalized;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var dot = Dot(a, b);
        // Flipping b takes the shorter arc. At t = 1 the components may therefore be those of -b,
        // which is the same rotation.
        if (dot < 0f)
        {
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            dot = -dot;
        }
        // Nearly equal rotations make sinTheta too small to divide by, so a normalized straight
        // blend takes over.
        if (dot > 0.9995f)
        {
            return new Quaternion(
                a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t,
                a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).normalized;
        }
        var theta = MathF.Acos(dot);
        var sinTheta = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sinTheta;
        var wb = MathF.Sin(t * theta) / sinTheta;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    /// <summary>
    /// Follows the same arc as Slerp without trigonometry, but its turning speed varies along the
    /// way.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Dot(a, b) < 0f)
        {
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        }
        return new Quaternion(
            a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t,
            a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).normalized;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle == 0f)
        {
            return to;
        }
        // With 90 degrees to go and a limit of 30, t is 1/3. The cap at 1 prevents overshoot,
        // while a negative limit turns away from the target.
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v + 2w(u x v) + 2u x (u x v)
        float ux = q.x, uy = q.y, uz = q.z;
        // This is 2(u x v), shared by both terms of the formula, which holds for unit quaternions
        // only.
        var tx = 2f * (uy * v.z - uz * v.y);
        var ty = 2f * (uz * v.x - ux * v.z);
        var tz = 2f * (ux * v.y - uy * v.x);
        return new Vector3(
            v.x + q.w * tx + (uy * tz - uz * ty),
            v.y + q.w * ty + (uz * tx - ux * tz),
            v.z + q.w * tz + (ux * ty - uy * tx));
    }

    /// <summary>
    /// Tolerates small differences, unlike Equals, but tells q from -q, whose dot product is -1.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    private static Vector3 ToEuler(Quaternion q)
    {
        q = q.normalized;
        var m12 = 2f * (q.y * q.z - q.w * q.x);
        float ex, ey, ez;
        // m12 is minus the sine of the x angle. Within about 0.26 degrees of straight up or down,
        // y and z turn about the same line and cannot be told apart, so the other branch sets z to
        // 0 and puts the whole turn into y: Euler(90, 30, 10) reads back as about (90, 20, 0).
        if (MathF.Abs(m12) < 0.99999f)
        {
            ex = MathF.Asin(-m12);
            var m02 = 2f * (q.x * q.z + q.w * q.y);
            var m22 = 1f - 2f * (q.x * q.x + q.y * q.y);
            var m10 = 2f * (q.x * q.y + q.w * q.z);
            var m11 = 1f - 2f * (q.x * q.x + q.z * q.z);
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        else
        {
            ex = m12 < 0f ? MathF.PI / 2f : -MathF.PI / 2f;
            var m20 = 2f * (q.x * q.z - q.w * q.y);
            var m00 = 1f - 2f * (q.y * q.y + q.z * q.z);
            ey = MathF.Atan2(-m20, m00);
            ez = 0f;
        }
        return new Vector3(Wrap360(ex * Mathf.Rad2Deg), Wrap360(ey * Mathf.Rad2Deg), Wrap360(ez * Mathf.Rad2Deg));
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f)
        {
            a += 360f;
        }
        // Adding 360 to a tiny negative angle can round to 360 itself; this keeps the result below
        // 360.
        return a >= 359.9999f ? 0f : a;
    }

    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F3}, {y:F3}, {z:F3}, {w:F3})");
}
