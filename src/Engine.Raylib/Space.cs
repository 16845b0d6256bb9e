using NMatrix = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;
using RlColor = Raylib_cs.Color;

namespace IronRails.Engine.Raylib;

/// <summary>
/// From the engine's left-handed space (+z away from the viewer) to Raylib's right-handed
/// one: z is negated. A mirror flips triangle winding, so uploads reverse it, and the view
/// is built from the mirrored camera so the picture comes out the right way round.
/// </summary>
internal static class Space
{
    public static NVector3 ToRl(Vector3 v) => new(v.x, v.y, -v.z);

    /// <summary>S M S with S = diag(1, 1, -1), in Raylib's matrix layout.</summary>
    public static NMatrix ToRl(in Matrix4x4 m) => new(
        m.m00, m.m01, -m.m02, m.m03,
        m.m10, m.m11, -m.m12, m.m13,
        -m.m20, -m.m21, m.m22, -m.m23,
        m.m30, m.m31, -m.m32, m.m33);

    public static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static NVector3 Rgb(Color c) => new(c.r, c.g, c.b);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
