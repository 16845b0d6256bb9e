/*
 * Does the small matrix algebra that rigid-body inertia needs, in single precision. Values are
 * built from a diagonal, a rotation or a point offset, then combined with the operators and
 * inverted. An inertia known along a shape's own axes becomes a world-axis one as R * Diagonal(d)
 * * R.Transposed, with R from FromRotation. Results are new values and no method changes its
 * operands.
 */
namespace IronRails.Engine;

/// <summary>A 3x3 matrix for inertia tensors.</summary>
internal struct Mat3
{
    /// <summary>
    /// The first digit is the row and the second the column; a default value is the zero matrix,
    /// not the identity.
    /// </summary>
    public float m00, m01, m02;
    public float m10, m11, m12;
    public float m20, m21, m22;

    public static Mat3 Diagonal(Vector3 d) => new() { m00 = d.x, m11 = d.y, m22 = d.z };

    /// <summary>
    /// Expects a unit quaternion, since nothing is normalized here; another length gives a matrix
    /// that is no pure rotation. A quarter turn about z (z = w = 0.7071) gives m00 = 0 and m10 = 1,
    /// so x turns into y.
    /// </summary>
    public static Mat3 FromRotation(Quaternion q)
    {
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        return new Mat3
        {
            m00 = 1f - 2f * (yy + zz),
            m01 = 2f * (xy - wz),
            m02 = 2f * (xz + wy),
            m10 = 2f * (xy + wz),
            m11 = 1f - 2f * (xx + zz),
            m12 = 2f * (yz - wx),
            m20 = 2f * (xz - wy),
            m21 = 2f * (yz + wx),
            m22 = 1f - 2f * (xx + yy),
        };
    }

    /// <summary>
    /// For a rotation matrix this is also the inverse, without the division Inverse needs.
    /// </summary>
    public readonly Mat3 Transposed => new()
    {
        m00 = m00,
        m01 = m10,
        m02 = m20,
        m10 = m01,
        m11 = m11,
        m12 = m21,
        m20 = m02,
        m21 = m12,
        m22 = m22,
    };

    public static Vector3 operator *(Mat3 a, Vector3 v) => new(
        a.m00 * v.x + a.m01 * v.y + a.m02 * v.z,
        a.m10 * v.x + a.m11 * v.y + a.m12 * v.z,
        a.m20 * v.x + a.m21 * v.y + a.m22 * v.z);

    /// <summary>
    /// Order matters: (a * b) * v applies b first, then a.
    /// </summary>
    public static Mat3 operator *(Mat3 a, Mat3 b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20,
        m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22,
        m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20,
        m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22,
        m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20,
        m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21,
        m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22,
    };

    public static Mat3 operator +(Mat3 a, Mat3 b) => new()
    {
        m00 = a.m00 + b.m00,
        m01 = a.m01 + b.m01,
        m02 = a.m02 + b.m02,
        m10 = a.m10 + b.m10,
        m11 = a.m11 + b.m11,
        m12 = a.m12 + b.m12,
        m20 = a.m20 + b.m20,
        m21 = a.m21 + b.m21,
        m22 = a.m22 + b.m22,
    };

    public static Mat3 operator *(Mat3 a, float s) => new()
    {
        m00 = a.m00 * s,
        m01 = a.m01 * s,
        m02 = a.m02 * s,
        m10 = a.m10 * s,
        m11 = a.m11 * s,
        m12 = a.m12 * s,
        m20 = a.m20 * s,
        m21 = a.m21 * s,
        m22 = a.m22 * s,
    };

    /// <summary>Inertia of a point mass offset by r: |r|^2 E - r r^T.</summary>
    public static Mat3 Offset(Vector3 r)
    {
        // This is per unit mass, so scale it by the mass. For r = (0, 2, 0) the diagonal is 4, 0,
        // 4: a point on the y axis adds nothing about y.
        var r2 = Vector3.Dot(r, r);
        return new Mat3
        {
            m00 = r2 - r.x * r.x,
            m01 = -r.x * r.y,
            m02 = -r.x * r.z,
            m10 = -r.y * r.x,
            m11 = r2 - r.y * r.y,
            m12 = -r.y * r.z,
            m20 = -r.z * r.x,
            m21 = -r.z * r.y,
            m22 = r2 - r.z * r.z,
        };
    }

    public readonly Mat3 Inverse()
    {
        // These cofactors form the inverse's first row before scaling, and the determinant reuses
        // them down the first column.
        var c00 = m11 * m22 - m12 * m21;
        var c01 = m02 * m21 - m01 * m22;
        var c02 = m01 * m12 - m02 * m11;
        var det = m00 * c00 + m10 * c01 + m20 * c02;
        // A near-singular matrix yields the zero matrix instead of infinities, so products with it
        // are zero. The limit is absolute: Diagonal of three 1e-11 values has determinant 1e-33
        // and counts as singular.
        if (MathF.Abs(det) < 1e-30f)
        {
            return default;
        }
        var inv = 1f / det;
        return new Mat3
        {
            m00 = c00 * inv,
            m01 = c01 * inv,
            m02 = c02 * inv,
            m10 = (m12 * m20 - m10 * m22) * inv,
            m11 = (m00 * m22 - m02 * m20) * inv,
            m12 = (m02 * m10 - m00 * m12) * inv,
            m20 = (m10 * m21 - m11 * m20) * inv,
            m21 = (m01 * m20 - m00 * m21) * inv,
            m22 = (m00 * m11 - m01 * m10) * inv,
        };
    }
}
