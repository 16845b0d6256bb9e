/*
 * Builds, combines, applies and inverts 4x4 transforms. TRS packs a translation, rotation and
 * scale into one matrix, and products then chain such matrices, the right-hand one acting first.
 * Points go through the MultiplyPoint pair, which adds the translation, while directions go
 * through MultiplyVector, which leaves it out. MultiplyAffine and MultiplyPoint3x4 take the bottom
 * row as 0 0 0 1 without checking, so a projective matrix needs the full product and
 * MultiplyPoint.
 */
namespace IronRails.Engine;

/// <summary>Row-major 4x4 matrix acting on column vectors (p' = M p).</summary>
public struct Matrix4x4
{
    /// <summary>
    /// The first digit is the row, the second the column. Columns 0 to 2 hold the images of the x,
    /// y and z axes, and m03, m13, m23 hold the translation.
    /// </summary>
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    /// <summary>
    /// Not the same as default, whose sixteen zeros send each point to the origin.
    /// </summary>
    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    /// <summary>
    /// Scales first, then rotates, then translates: each rotation column is multiplied by one scale
    /// component. With no rotation, s = (2, 1, 1) and t = (5, 0, 0), the point (1, 0, 0) goes to
    /// (7, 0, 0). The quaternion must have unit length, because the formula does not divide by its
    /// length.
    /// </summary>
    public static Matrix4x4 TRS(Vector3 t, Quaternion q, Vector3 s)
    {
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        return new Matrix4x4
        {
            m00 = (1f - 2f * (yy + zz)) * s.x,
            m01 = 2f * (xy - wz) * s.y,
            m02 = 2f * (xz + wy) * s.z,
            m03 = t.x,
            m10 = 2f * (xy + wz) * s.x,
            m11 = (1f - 2f * (xx + zz)) * s.y,
            m12 = 2f * (yz - wx) * s.z,
            m13 = t.y,
            m20 = 2f * (xz - wy) * s.x,
            m21 = 2f * (yz + wx) * s.y,
            m22 = (1f - 2f * (xx + yy)) * s.z,
            m23 = t.z,
            m33 = 1f,
        };
    }

    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>
    /// Divides by the fourth coordinate, as a projection needs. For an affine matrix w is 1 and the
    /// result equals MultiplyPoint3x4; when w is almost zero the undivided point is returned
    /// instead of infinities.
    /// </summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        var w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        var r = MultiplyPoint3x4(p);
        return MathF.Abs(w) > 1E-12f ? r / w : r;
    }

    /// <summary>
    /// Scale still applies, so a unit direction can come back with another length.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>
    /// Columns 0 to 2 are the transformed axes, scale included; any other index, not only 3, yields
    /// the translation.
    /// </summary>
    public readonly Vector3 GetColumn3(int c) => c switch
    {
        0 => new Vector3(m00, m10, m20),
        1 => new Vector3(m01, m11, m21),
        2 => new Vector3(m02, m12, m22),
        _ => new Vector3(m03, m13, m23),
    };

    /// <summary>The product of two affine transforms (bottom rows 0 0 0 1): their 3x4 parts only, half the work of the full product.</summary>
    public static void MultiplyAffine(in Matrix4x4 a, in Matrix4x4 b, out Matrix4x4 r) => r = new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20,
        m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22,
        m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03,
        m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20,
        m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22,
        m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13,
        m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20,
        m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21,
        m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22,
        m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23,
        m33 = 1f,
    };

    /// <summary>
    /// Order matters: (a * b) applied to p equals a applied to (b applied to p), so a parent's
    /// matrix goes on the left of its child's.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30,
        m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32,
        m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33,
        m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30,
        m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32,
        m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33,
        m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30,
        m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31,
        m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32,
        m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33,
        m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30,
        m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31,
        m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32,
        m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33,
    };

    public readonly Matrix4x4 inverse
    {
        get
        {
            var a = this;
            // The 2x2 minors: b00 to b05 come from rows 0 and 1, b06 to b11 from rows 2 and 3. The
            // determinant and all sixteen entries below reuse them.
            var b00 = a.m00 * a.m11 - a.m01 * a.m10;
            var b01 = a.m00 * a.m12 - a.m02 * a.m10;
            var b02 = a.m00 * a.m13 - a.m03 * a.m10;
            var b03 = a.m01 * a.m12 - a.m02 * a.m11;
            var b04 = a.m01 * a.m13 - a.m03 * a.m11;
            var b05 = a.m02 * a.m13 - a.m03 * a.m12;
            var b06 = a.m20 * a.m31 - a.m21 * a.m30;
            var b07 = a.m20 * a.m32 - a.m22 * a.m30;
            var b08 = a.m20 * a.m33 - a.m23 * a.m30;
            var b09 = a.m21 * a.m32 - a.m22 * a.m31;
            var b10 = a.m21 * a.m33 - a.m23 * a.m31;
            var b11 = a.m22 * a.m33 - a.m23 * a.m32;
            var det = b00 * b11 - b01 * b10 + b02 * b09 + b03 * b08 - b04 * b07 + b05 * b06;
            // A matrix that flattens space has no inverse, and the caller gets all zeros rather
            // than an exception. The limit is absolute, so tiny scales reach it too: a uniform
            // scale of 1E-7 has a determinant of about 1E-21 and counts as singular, while 1E-6
            // gives 1E-18 and is inverted.
            if (MathF.Abs(det) < 1E-20f)
            {
                return default;
            }
            var inv = 1f / det;
            // Each entry is a cofactor taken from the transposed position and divided by the
            // determinant.
            return new Matrix4x4
            {
                m00 = (a.m11 * b11 - a.m12 * b10 + a.m13 * b09) * inv,
                m01 = (-a.m01 * b11 + a.m02 * b10 - a.m03 * b09) * inv,
                m02 = (a.m31 * b05 - a.m32 * b04 + a.m33 * b03) * inv,
                m03 = (-a.m21 * b05 + a.m22 * b04 - a.m23 * b03) * inv,
                m10 = (-a.m10 * b11 + a.m12 * b08 - a.m13 * b07) * inv,
                m11 = (a.m00 * b11 - a.m02 * b08 + a.m03 * b07) * inv,
                m12 = (-a.m30 * b05 + a.m32 * b02 - a.m33 * b01) * inv,
                m13 = (a.m20 * b05 - a.m22 * b02 + a.m23 * b01) * inv,
                m20 = (a.m10 * b10 - a.m11 * b08 + a.m13 * b06) * inv,
                m21 = (-a.m00 * b10 + a.m01 * b08 - a.m03 * b06) * inv,
                m22 = (a.m30 * b04 - a.m31 * b02 + a.m33 * b00) * inv,
                m23 = (-a.m20 * b04 + a.m21 * b02 - a.m23 * b00) * inv,
                m30 = (-a.m10 * b09 + a.m11 * b07 - a.m12 * b06) * inv,
                m31 = (a.m00 * b09 - a.m01 * b07 + a.m02 * b06) * inv,
                m32 = (-a.m30 * b03 + a.m31 * b01 - a.m32 * b00) * inv,
                m33 = (a.m20 * b03 - a.m21 * b01 + a.m22 * b00) * inv,
            };
        }
    }
}
