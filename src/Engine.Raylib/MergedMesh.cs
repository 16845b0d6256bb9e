using System.Runtime.CompilerServices;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlMesh = Raylib_cs.Mesh;

namespace IronRails.Engine.Raylib;

/// <summary>
/// Many small meshes, of any shape and colour, moved into world space on the CPU and drawn as
/// one mesh, the material colour baked into the vertex colours. The software rasteriser pays a
/// fixed price per draw call, far more than moving a few dozen vertices costs here. Each frame
/// the copies are appended in draw order; a copy that is the same as last frame's in the same
/// place is neither rebuilt nor uploaded again, so still scenery costs a comparison. Faces
/// turned away from the camera are left out of the index list before drawing: the rasteriser
/// would only throw them away after shading their corners.
/// </summary>
internal sealed unsafe class MergedMesh
{
    /// <summary>Indices are 16-bit.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private struct Copy
    {
        public Mesh mesh;
        public int version;
        public int part;
        public Matrix4x4 world;
        public uint colour;
        public int firstVertex;
        public int firstIndex;
    }

    private Copy[] copies = new Copy[64];
    private int count;
    private int previousCount;
    private int vertexCount;
    private int indexCount;
    private ushort[] allIndices = new ushort[3072];
    private ushort[] cullBuffer = new ushort[3072];
    private int drawnIndices;

    private RlMesh gpu;
    private bool isLoaded;
    private int vertexCapacity;
    private int indexCapacity;

    // What changed this frame, in vertices, to upload only that.
    private int dirtyVertexFrom, dirtyVertexTo;

    public int vertices => vertexCount;

    public void Begin()
    {
        previousCount = count;
        count = 0;
        vertexCount = 0;
        indexCount = 0;
        dirtyVertexFrom = int.MaxValue;
        dirtyVertexTo = 0;
    }

    /// <summary>Whether a copy of that many vertices still fits in this draw.</summary>
    public bool Fits(int vertices) => vertexCount + vertices <= MaxVertices;

    /// <summary>Adds one copy; the mesh must have at most <see cref="MaxVertices"/> vertices.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Mesh mesh, int part, in Matrix4x4 world, Color tint)
    {
        var n = mesh.vertexCount;
        var tris = mesh.GetTriangles(part);
        var c = Space.ToRl(tint);
        var colour = (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
        if (count == copies.Length)
        {
            Array.Resize(ref copies, count * 2);
        }
        EnsureCapacity(vertexCount + n, indexCount + tris.Length);
        ref var slot = ref copies[count];
        var isSameShape = count < previousCount && ReferenceEquals(slot.mesh, mesh) && slot.version == mesh.version &&
            slot.part == part && slot.firstVertex == vertexCount && slot.firstIndex == indexCount;
        var isMirrored = Determinant3(world) < 0f;
        if (!isSameShape || Determinant3(slot.world) < 0f != isMirrored)
        {
            WriteIndices(tris, vertexCount, indexCount, isMirrored);
        }
        if (!isSameShape || slot.colour != colour)
        {
            WriteColours(mesh, vertexCount, c);
            MarkVertices(vertexCount, vertexCount + n);
        }
        if (!isSameShape || !Same(slot.world, world))
        {
            WritePositions(mesh, world, vertexCount);
            MarkVertices(vertexCount, vertexCount + n);
        }
        slot.mesh = mesh;
        slot.version = mesh.version;
        slot.part = part;
        slot.world = world;
        slot.colour = colour;
        slot.firstVertex = vertexCount;
        slot.firstIndex = indexCount;
        count++;
        vertexCount += n;
        indexCount += tris.Length;
    }

    /// <summary>Uploads what changed and the faces seen from the eye (in raylib's space); returns the mesh to draw with an identity transform.</summary>
    public RlMesh End(System.Numerics.Vector3 eye)
    {
        if (count < previousCount)
        {
            // Slots past the end keep stale copies; forget them so they are rebuilt when reused.
            for (var i = count; i < previousCount; i++)
            {
                copies[i].mesh = null!;
            }
        }
        if (dirtyVertexTo > dirtyVertexFrom)
        {
            var offset = dirtyVertexFrom * 3 * sizeof(float);
            var size = (dirtyVertexTo - dirtyVertexFrom) * 3 * sizeof(float);
            Rl.UpdateMeshBuffer(gpu, 0, (byte*)gpu.Vertices + offset, size, offset);
            Rl.UpdateMeshBuffer(gpu, 2, (byte*)gpu.Normals + offset, size, offset);
            Rl.UpdateMeshBuffer(gpu, 3, gpu.Colors + dirtyVertexFrom * 4, (dirtyVertexTo - dirtyVertexFrom) * 4, dirtyVertexFrom * 4);
        }
        var kept = CullBackFaces(eye);
        if (kept > 0 && (kept != drawnIndices || !IsSameIndexList(kept)))
        {
            new ReadOnlySpan<ushort>(cullBuffer, 0, kept).CopyTo(new Span<ushort>(gpu.Indices, kept));
            Rlgl.UpdateVertexBufferElements(gpu.VboId[6], gpu.Indices, kept * sizeof(ushort), 0);
        }
        drawnIndices = kept;
        var draw = gpu;
        draw.VertexCount = vertexCount;
        draw.TriangleCount = kept / 3;
        return draw;
    }

    /// <summary>Copies the indices of the faces turned towards the eye to the cull buffer; returns their number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int CullBackFaces(System.Numerics.Vector3 eye)
    {
        var pos = (float*)gpu.Vertices;
        if (cullBuffer.Length < indexCount)
        {
            cullBuffer = new ushort[allIndices.Length];
        }
        var kept = 0;
        for (var i = 0; i + 2 < indexCount; i += 3)
        {
            int a = allIndices[i] * 3, b = allIndices[i + 1] * 3, c = allIndices[i + 2] * 3;
            float ax = pos[a], ay = pos[a + 1], az = pos[a + 2];
            float ux = pos[b] - ax, uy = pos[b + 1] - ay, uz = pos[b + 2] - az;
            float vx = pos[c] - ax, vy = pos[c + 1] - ay, vz = pos[c + 2] - az;
            // Counter-clockwise faces are the front ones: their normal points at the eye.
            var nx = uy * vz - uz * vy;
            var ny = uz * vx - ux * vz;
            var nz = ux * vy - uy * vx;
            if (nx * (eye.X - ax) + ny * (eye.Y - ay) + nz * (eye.Z - az) > 0f)
            {
                cullBuffer[kept] = allIndices[i];
                cullBuffer[kept + 1] = allIndices[i + 1];
                cullBuffer[kept + 2] = allIndices[i + 2];
                kept += 3;
            }
        }
        return kept;
    }

    /// <summary>Whether the culled list is the one the GPU holds already (a still camera over still things).</summary>
    private bool IsSameIndexList(int kept) => new ReadOnlySpan<ushort>(cullBuffer, 0, kept).SequenceEqual(new ReadOnlySpan<ushort>(gpu.Indices, kept));

    private void MarkVertices(int from, int to)
    {
        dirtyVertexFrom = Math.Min(dirtyVertexFrom, from);
        dirtyVertexTo = Math.Max(dirtyVertexTo, to);
    }

    private static bool Same(in Matrix4x4 a, in Matrix4x4 b) =>
        a.m00 == b.m00 && a.m01 == b.m01 && a.m02 == b.m02 && a.m03 == b.m03 &&
        a.m10 == b.m10 && a.m11 == b.m11 && a.m12 == b.m12 && a.m13 == b.m13 &&
        a.m20 == b.m20 && a.m21 == b.m21 && a.m22 == b.m22 && a.m23 == b.m23;

    private static float Determinant3(in Matrix4x4 m) =>
        m.m00 * (m.m11 * m.m22 - m.m12 * m.m21) - m.m01 * (m.m10 * m.m22 - m.m12 * m.m20) + m.m02 * (m.m10 * m.m21 - m.m11 * m.m20);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WritePositions(Mesh mesh, in Matrix4x4 m, int first)
    {
        var vertices = mesh.vertices;
        var normals = mesh.normals;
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
        var pos = (float*)gpu.Vertices + first * 3;
        var nor = (float*)gpu.Normals + first * 3;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            pos[0] = m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03;
            pos[1] = m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13;
            pos[2] = -(m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23);
            var s = i < normals.Length ? normals[i] : Vector3.up;
            nor[0] = bc.x * s.x + ca.x * s.y + ab.x * s.z;
            nor[1] = bc.y * s.x + ca.y * s.y + ab.y * s.z;
            nor[2] = -(bc.z * s.x + ca.z * s.y + ab.z * s.z);
            pos += 3;
            nor += 3;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteColours(Mesh mesh, int first, Raylib_cs.Color tint)
    {
        var colors = mesh.colors;
        var n = mesh.vertexCount;
        var col = gpu.Colors + first * 4;
        for (var i = 0; i < n; i++)
        {
            if (colors is not null && i < colors.Length)
            {
                // The same product the shader forms from the material and vertex colours.
                var v = Space.ToRl(colors[i]);
                col[0] = (byte)((v.R * tint.R + 127) / 255);
                col[1] = (byte)((v.G * tint.G + 127) / 255);
                col[2] = (byte)((v.B * tint.B + 127) / 255);
                col[3] = (byte)((v.A * tint.A + 127) / 255);
            }
            else
            {
                col[0] = tint.R;
                col[1] = tint.G;
                col[2] = tint.B;
                col[3] = tint.A;
            }
            col += 4;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteIndices(int[] tris, int firstVertex, int firstIndex, bool isMirrored)
    {
        var idx = allIndices.AsSpan(firstIndex);
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            // Mirroring z swaps the winding, as a normal upload does; a mirrored object swaps it back.
            var b = isMirrored ? tris[i + 1] : tris[i + 2];
            var c = isMirrored ? tris[i + 2] : tris[i + 1];
            idx[i] = (ushort)(firstVertex + tris[i]);
            idx[i + 1] = (ushort)(firstVertex + b);
            idx[i + 2] = (ushort)(firstVertex + c);
        }
    }

    /// <summary>Grows the buffers (rarely: by doubling), keeping what was written so far.</summary>
    private void EnsureCapacity(int vertices, int indices)
    {
        if (isLoaded && vertices <= vertexCapacity && indices <= indexCapacity)
        {
            return;
        }
        var newVertices = Math.Max(vertexCapacity, 1024);
        while (newVertices < vertices)
        {
            newVertices *= 2;
        }
        newVertices = Math.Min(newVertices, MaxVertices);
        var newIndices = Math.Max(indexCapacity, 3072);
        while (newIndices < indices)
        {
            newIndices *= 2;
        }
        var next = new RlMesh(newVertices, newIndices / 3);
        newIndices = next.TriangleCount * 3;
        next.AllocVertices();
        next.AllocNormals();
        next.AllocTexCoords();
        next.AllocColors();
        next.AllocIndices();
        new Span<float>(next.TexCoords, newVertices * 2).Clear();
        if (isLoaded)
        {
            // Keep this frame's copies written so far; the whole mesh is uploaded fresh below.
            Buffer.MemoryCopy(gpu.Vertices, next.Vertices, newVertices * 3 * sizeof(float), vertexCount * 3 * sizeof(float));
            Buffer.MemoryCopy(gpu.Normals, next.Normals, newVertices * 3 * sizeof(float), vertexCount * 3 * sizeof(float));
            Buffer.MemoryCopy(gpu.Colors, next.Colors, newVertices * 4, vertexCount * 4);
            Rl.UnloadMesh(gpu);
        }
        Rl.UploadMesh(ref next, true);
        gpu = next;
        isLoaded = true;
        vertexCapacity = newVertices;
        indexCapacity = newIndices;
        Array.Resize(ref allIndices, newIndices);
        drawnIndices = -1;
        // The earlier slots of this frame are in the new buffers already; the later ones are rebuilt.
        for (var i = count; i < previousCount; i++)
        {
            copies[i].mesh = null!;
        }
        MarkVertices(0, vertexCount);
    }

    public void Unload()
    {
        if (isLoaded)
        {
            Rl.UnloadMesh(gpu);
            isLoaded = false;
        }
        // The capacities stay: a chunk used again comes back at the size it had grown to.
        count = previousCount = 0;
    }
}
