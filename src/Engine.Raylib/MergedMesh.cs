using RlMesh = Raylib_cs.Mesh;

namespace IronRails.Engine.Raylib;

/// <summary>
/// Many copies of one small mesh moved into world space on the CPU and drawn as one mesh.
/// The software rasteriser pays a fixed price per instance, far more than moving a few dozen
/// vertices costs here, so for small meshes this beats instancing.
/// </summary>
internal sealed unsafe class MergedMesh
{
    private RlMesh gpu;
    private bool isLoaded;
    private int capacity;
    private Mesh? source;
    private int sourceVersion;
    private int subMesh;

    /// <summary>How many copies of the mesh fit in one draw (indices are 16-bit).</summary>
    public static int CopiesPerDraw(Mesh mesh) => Math.Max(1, ushort.MaxValue / Math.Max(1, mesh.vertexCount));

    /// <summary>Fills the mesh with the given copies and returns it, ready for DrawMesh with an identity transform.</summary>
    public RlMesh Build(Mesh mesh, int part, ReadOnlySpan<Matrix4x4> worlds)
    {
        var count = worlds.Length;
        if (!isLoaded || !ReferenceEquals(source, mesh) || sourceVersion != mesh.version || subMesh != part || count > capacity)
        {
            Allocate(mesh, part, count);
        }
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var n = vertices.Length;
        var pos = gpu.VerticesAs<float>();
        var nor = gpu.NormalsAs<float>();
        for (var k = 0; k < count; k++)
        {
            ref readonly var m = ref worlds[k];
            // Normals go through the inverse transpose: cofactor columns over the determinant.
            var a = new Vector3(m.m00, m.m10, m.m20);
            var b = new Vector3(m.m01, m.m11, m.m21);
            var c = new Vector3(m.m02, m.m12, m.m22);
            var bc = Vector3.Cross(b, c);
            var det = Vector3.Dot(a, bc);
            var inv = MathF.Abs(det) > 1E-12f ? 1f / det : 0f;
            bc *= inv;
            var ca = Vector3.Cross(c, a) * inv;
            var ab = Vector3.Cross(a, b) * inv;
            var o = k * n * 3;
            for (var i = 0; i < n; i++)
            {
                var v = vertices[i];
                pos[o] = m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03;
                pos[o + 1] = m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13;
                pos[o + 2] = -(m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23);
                var s = i < normals.Length ? normals[i] : Vector3.up;
                nor[o] = bc.x * s.x + ca.x * s.y + ab.x * s.z;
                nor[o + 1] = bc.y * s.x + ca.y * s.y + ab.y * s.z;
                nor[o + 2] = -(bc.z * s.x + ca.z * s.y + ab.z * s.z);
                o += 3;
            }
        }
        var bytes = count * n * 3 * sizeof(float);
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, bytes, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, bytes, 0);
        var draw = gpu;
        draw.VertexCount = count * n;
        draw.TriangleCount = count * (mesh.GetTriangles(part).Length / 3);
        return draw;
    }

    private void Allocate(Mesh mesh, int part, int count)
    {
        Unload();
        var perDraw = CopiesPerDraw(mesh);
        capacity = Math.Min(perDraw, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(count, 8)));
        source = mesh;
        sourceVersion = mesh.version;
        subMesh = part;
        var vertices = mesh.vertices;
        var uv = mesh.uv;
        var colors = mesh.colors;
        var tris = mesh.GetTriangles(part);
        var n = vertices.Length;
        gpu = new RlMesh(capacity * n, capacity * (tris.Length / 3));
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var tex = gpu.TexCoordsAs<float>();
        var col = gpu.ColorsAs<byte>();
        var idx = gpu.IndicesAs<ushort>();
        for (var k = 0; k < capacity; k++)
        {
            for (var i = 0; i < n; i++)
            {
                var o = k * n + i;
                var t = i < uv.Length ? uv[i] : Vector2.zero;
                tex[o * 2] = t.x;
                tex[o * 2 + 1] = t.y;
                var c = colors is not null && i < colors.Length ? Space.ToRl(colors[i]) : new Raylib_cs.Color(255, 255, 255, 255);
                col[o * 4] = c.R;
                col[o * 4 + 1] = c.G;
                col[o * 4 + 2] = c.B;
                col[o * 4 + 3] = c.A;
            }
            var baseIndex = k * tris.Length;
            var baseVertex = k * n;
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                // The same winding swap as a normal upload: z is mirrored.
                idx[baseIndex + i] = (ushort)(baseVertex + tris[i]);
                idx[baseIndex + i + 1] = (ushort)(baseVertex + tris[i + 2]);
                idx[baseIndex + i + 2] = (ushort)(baseVertex + tris[i + 1]);
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref gpu, true);
        isLoaded = true;
    }

    public void Unload()
    {
        if (isLoaded)
        {
            Raylib_cs.Raylib.UnloadMesh(gpu);
            isLoaded = false;
        }
    }
}
