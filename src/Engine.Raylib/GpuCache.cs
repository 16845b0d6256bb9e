/*
 * Maps engine meshes and textures to raylib handles and owns those handles until they are freed.
 * BeginFrame advances the frame counter that ages entries and should run once per frame, before
 * the Get calls that draw. Get compares the stored version with the object's own, and uploads
 * again only when they differ. Upload also converts geometry to raylib's layout, with z mirrored
 * and one raylib mesh per sub-mesh. The calls reach the GPU through raylib, so they need its
 * window and GL context to be alive, Unload included.
 */
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace IronRails.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes and textures: uploaded on first use, again after the engine
/// object changed, and freed when unused for a while (so meshes built at run time don't pile up).
/// </summary>
internal sealed unsafe class GpuCache
{
    /// <summary>
    /// Measured in BeginFrame calls, not time. Sweeps run every 120 frames, so an entry goes
    /// between 601 and 720 frames after its last use: one last used at frame 10 survives the sweep
    /// at 600 and is freed at 720.
    /// </summary>
    private const int EvictAfterFrames = 600;

    private sealed class GpuMesh
    {
        public int version;
        public RlMesh[] parts = Array.Empty<RlMesh>();
        public int lastUsed;
    }

    private sealed class GpuTexture
    {
        public int version;
        public RlTexture texture;
        public int lastUsed;
    }

    /// <summary>
    /// Keyed by object identity: two meshes with equal contents get separate entries, and a change
    /// to a mesh's contents cannot lose its entry.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Meshes already reported as too large, so the warning is logged once per mesh object even if
    /// it changes and is refused again.
    /// </summary>
    private readonly HashSet<Mesh> refused = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> evictBuffer = new();
    private int frame;

    /// <summary>
    /// Also counts meshes that were empty or refused, since they keep an entry with no parts.
    /// </summary>
    public int meshCount => meshes.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0)
        {
            return;
        }
        // Keys are gathered first and removed afterwards, so neither dictionary changes while it
        // is being walked.
        evictBuffer.Clear();
        foreach (var (mesh, gpu) in meshes)
        {
            if (frame - gpu.lastUsed > EvictAfterFrames)
            {
                evictBuffer.Add(mesh);
            }
        }
        foreach (var (texture, gpu) in textures)
        {
            if (frame - gpu.lastUsed > EvictAfterFrames)
            {
                evictBuffer.Add(texture);
            }
        }
        foreach (var o in evictBuffer)
        {
            if (o is Mesh m)
            {
                Free(meshes[m]);
                meshes.Remove(m);
            }
            else if (o is Texture2D t)
            {
                Raylib_cs.Raylib.UnloadTexture(textures[t].texture);
                textures.Remove(t);
            }
        }
    }

    /// <summary>The uploaded sub-meshes, or an empty span when the mesh cannot be drawn.</summary>
    public ReadOnlySpan<RlMesh> Get(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            gpu.lastUsed = frame;
            if (gpu.version == mesh.version)
            {
                return gpu.parts;
            }
            // The old buffers must go before parts is overwritten, or their handles would be lost
            // and the GPU memory leaked.
            Free(gpu);
        }
        else
        {
            gpu = new GpuMesh();
            meshes[mesh] = gpu;
            gpu.lastUsed = frame;
        }
        // Stored even when Upload returns nothing, so an empty or refused mesh is not tried again
        // until its version changes.
        gpu.version = mesh.version;
        gpu.parts = Upload(mesh);
        return gpu.parts;
    }

    public RlTexture Get(Texture2D texture)
    {
        if (textures.TryGetValue(texture, out var gpu))
        {
            gpu.lastUsed = frame;
            if (gpu.version == texture.version)
            {
                return gpu.texture;
            }
            Raylib_cs.Raylib.UnloadTexture(gpu.texture);
        }
        else
        {
            gpu = new GpuTexture();
            textures[texture] = gpu;
            gpu.lastUsed = frame;
        }
        gpu.version = texture.version;
        gpu.texture = UploadTexture(texture);
        return gpu.texture;
    }

    private static RlTexture UploadTexture(Texture2D texture)
    {
        // The pixels are only borrowed: they stay pinned while raylib copies them to the GPU, and
        // the image must not be passed to UnloadImage, because raylib did not allocate that
        // memory.
        fixed (byte* pixels = texture.GetRawData())
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            var t = Raylib_cs.Raylib.LoadTextureFromImage(image);
            // Filter and wrap are read only during an upload, so changing them on the engine
            // texture has no effect here until the next one.
            Raylib_cs.Raylib.SetTextureFilter(t, texture.filterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(t, texture.wrapMode == TextureWrapMode.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
            return t;
        }
    }

    private RlMesh[] Upload(Mesh mesh)
    {
        var vertices = mesh.vertices;
        if (vertices.Length == 0)
        {
            return Array.Empty<RlMesh>();
        }
        // Indices are written as 16-bit values below, so larger vertex numbers would wrap around
        // and join the wrong corners.
        if (vertices.Length > ushort.MaxValue)
        {
            if (refused.Add(mesh))
            {
                Log.Warning($"Mesh {mesh.name} has {vertices.Length} vertices; at most {ushort.MaxValue} can be drawn, so it is skipped");
            }
            return Array.Empty<RlMesh>();
        }
        var normals = mesh.normals;
        var uv = mesh.uv;
        var colors = mesh.colors;
        var parts = new List<RlMesh>(mesh.subMeshCount);
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            // Each sub-mesh receives a full copy of the vertices, which lets its triangle indices
            // be used without renumbering, at the cost of memory for meshes with many sub-meshes.
            var m = new RlMesh(vertices.Length, tris.Length / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocColors();
            m.AllocIndices();
            var pos = m.VerticesAs<float>();
            var nor = m.NormalsAs<float>();
            var tex = m.TexCoordsAs<float>();
            var col = m.ColorsAs<byte>();
            for (var i = 0; i < vertices.Length; i++)
            {
                var v = vertices[i];
                pos[i * 3] = v.x;
                pos[i * 3 + 1] = v.y;
                pos[i * 3 + 2] = -v.z;
                // Normals, texture coordinates and colours may be missing or shorter than the
                // vertices. The gaps get an upward normal, zero coordinates and white, which
                // leaves the material's colour unchanged.
                var n = i < normals.Length ? normals[i] : Vector3.up;
                nor[i * 3] = n.x;
                nor[i * 3 + 1] = n.y;
                nor[i * 3 + 2] = -n.z;
                var t = i < uv.Length ? uv[i] : Vector2.zero;
                tex[i * 2] = t.x;
                tex[i * 2 + 1] = t.y;
                var c = colors is not null && i < colors.Length ? Space.ToRl(colors[i]) : new Raylib_cs.Color(255, 255, 255, 255);
                col[i * 4] = c.R;
                col[i * 4 + 1] = c.G;
                col[i * 4 + 2] = c.B;
                col[i * 4 + 3] = c.A;
            }
            var idx = m.IndicesAs<ushort>();
            // Leftover indices that do not form a triangle are skipped, matching the rounded-down
            // count given to the mesh: 7 indices give 2 triangles and 6 written entries.
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                // Mirroring z turns clockwise into counter-clockwise: swap two corners back.
                idx[i] = (ushort)tris[i];
                idx[i + 1] = (ushort)tris[i + 2];
                idx[i + 2] = (ushort)tris[i + 1];
            }
            // Fills in the GPU buffer ids on m, so it has to come before the struct is copied into
            // the list. False marks the buffers as static.
            Raylib_cs.Raylib.UploadMesh(ref m, false);
            parts.Add(m);
        }
        return parts.ToArray();
    }

    private static void Free(GpuMesh gpu)
    {
        foreach (var part in gpu.parts)
        {
            // Releases the vertex arrays allocated in Upload as well as the GPU buffers.
            Raylib_cs.Raylib.UnloadMesh(part);
        }
        // Emptying the array makes a second Free of the same entry harmless.
        gpu.parts = Array.Empty<RlMesh>();
    }

    /// <summary>
    /// Call it before the window closes. The maps end up empty, so a later Get would simply upload
    /// again.
    /// </summary>
    public void Unload()
    {
        foreach (var gpu in meshes.Values)
        {
            Free(gpu);
        }
        meshes.Clear();
        foreach (var gpu in textures.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(gpu.texture);
        }
        textures.Clear();
    }
}
