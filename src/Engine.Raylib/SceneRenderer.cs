using System.Runtime.CompilerServices;
using Raylib_cs;
using NMatrix = System.Numerics.Matrix4x4;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace IronRails.Engine.Raylib;

/// <summary>
/// Draws the engine's 3D scene for each enabled camera: lit meshes, then see-through meshes
/// far to near, sprites, particles and world-space text. Small opaque meshes of plain
/// materials draw together whatever their shape and colour, merged into a few meshes on the
/// CPU (see <see cref="MergedMesh"/>); renderers sharing another mesh and material draw in one
/// instanced call.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    /// <summary>Groups at least this large are instanced; smaller ones are drawn one by one.</summary>
    private const int InstancingThreshold = 3;

    /// <summary>Meshes up to this size are merged on the CPU instead (see <see cref="MergedMesh"/>).</summary>
    private const int MergeMaxVertices = 600;

    private const int GlFloat = 0x1406;
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Primitives smaller on screen than this radius in pixels are drawn from their coarse copy.</summary>
    private const float LowDetailPixels = 28f;

    /// <summary>
    /// A particle covering more of the view's height than the first fraction fades, and is gone at
    /// the second: smoke around the camera would otherwise blank the picture, and blending dozens
    /// of screen-sized quads costs a software rasteriser tens of milliseconds.
    /// </summary>
    private const float ParticleFadeStart = 0.3f;
    private const float ParticleFadeEnd = 0.7f;

    /// <summary>Per instance: the model matrix (16 floats) and the normal matrix (9), column-major.</summary>
    private const int InstanceFloats = 25;

    private sealed class ShaderSet
    {
        public Shader shader;
        public RlMaterial material;
        public int lightDir, lightColor, ambient, emission, patternColor, patternScale;
        public int texTransform, viewPos, fogColor, fogParams, mvp, colDiffuse, texture0, instance, instanceNormal;
        public int frameStamp = -1;
    }

    /// <summary>Renderers of one sub-mesh with one material, gathered each frame.</summary>
    private sealed class Batch
    {
        public RlMesh mesh;
        public Mesh source = null!;
        public int part;
        public Material material = null!;
        public float[] columns = new float[InstanceFloats * 8];
        public NMatrix[] matrices = new NMatrix[8];
        public int count;
        public int idleFrames;
        public bool isMirrored;
    }

    /// <summary>What merged meshes cannot vary per vertex: they share these, and nothing else.</summary>
    private readonly record struct MergeKey(bool isUnlit, Color emission);

    /// <summary>The merged meshes of one key, filled in draw order each frame.</summary>
    private sealed class MergeGroup
    {
        public readonly List<MergedMesh> chunks = new();
        public Material material = null!;
        public int used;
        public int idleFrames;

        /// <summary>Chunks of groups gone idle, shared: effects come and go, and a fresh chunk grows its arrays again.</summary>
        public Stack<MergedMesh> spares = null!;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(Mesh mesh, int part, in Matrix4x4 world, Color tint)
        {
            if (used == 0 || !chunks[used - 1].Fits(mesh.vertexCount))
            {
                if (used == chunks.Count)
                {
                    chunks.Add(spares.Count > 0 ? spares.Pop() : new MergedMesh());
                }
                chunks[used].Begin();
                used++;
            }
            chunks[used - 1].Add(mesh, part, world, tint);
        }

        public void Unload()
        {
            foreach (var m in chunks)
            {
                m.Unload();
                spares.Push(m);
            }
            chunks.Clear();
        }
    }

    private struct TransparentItem
    {
        public RlMesh mesh;
        public Material material;
        public NMatrix matrix;
        public float distance;
        public int order;
    }

    private readonly GpuCache cache = new();
    private readonly Dictionary<(RlMeshKey, Material), Batch> batchIndex = new();
    private readonly List<Batch> batches = new();
    private readonly Dictionary<MergeKey, MergeGroup> mergeIndex = new();
    private readonly List<MergeGroup> mergeGroups = new();
    private readonly Stack<MergedMesh> spareChunks = new();
    private readonly List<TransparentItem> transparent = new();
    private readonly List<Camera> cameras = new();
    private readonly List<(float distance, int kind, int index)> billboards = new();
    private readonly Dictionary<ShaderVariant, ShaderSet> shaders = new();
    private int frameCounter;
    private int fogMode;
    private RlTexture softDisc;
    private RlTexture white;
    private Camera3D view;
    private Vector3 cameraPosition;
    private Vector3 cameraRight;
    private Vector3 cameraUp;
    private Vector3 cameraForward;
    private bool isInstancingEnabled = true;
    private bool isMergingEnabled = true;

    public int drawCalls { get; private set; }

    public int objectsDrawn { get; private set; }

    public bool instancing
    {
        get => isInstancingEnabled;
        set => isInstancingEnabled = value;
    }

    public bool merging
    {
        get => isMergingEnabled;
        set => isMergingEnabled = value;
    }

    /// <summary>A group: one uploaded mesh, and whether its objects are mirrored (negative scale turns their faces inside out).</summary>
    private readonly record struct RlMeshKey(uint vao, int triangles, bool isMirrored);

    public void Load()
    {
        var disc = Rl.GenImageGradientRadial(64, 64, 0.45f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        softDisc = Rl.LoadTextureFromImage(disc);
        Rl.UnloadImage(disc);
        Rl.SetTextureFilter(softDisc, TextureFilter.Bilinear);
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // The common variants up front, so the first frames don't stall compiling them.
        foreach (var instancedVariant in new[] { false, true })
        {
            Shader(new ShaderVariant(instancedVariant, MaterialPattern.None, 0, false, false));
            Shader(new ShaderVariant(instancedVariant, MaterialPattern.None, 1, false, false));
        }
    }

    /// <summary>The compiled variant, compiled on first use.</summary>
    private ShaderSet Shader(ShaderVariant variant)
    {
        if (shaders.TryGetValue(variant, out var set))
        {
            return set;
        }
        var shader = Rl.LoadShaderFromMemory(LitShader.Vertex(variant), LitShader.Fragment(variant));
        if (!Rl.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"the scene shader {variant} did not compile (see the raylib lines above)");
        }
        set = new ShaderSet
        {
            shader = shader,
            lightDir = Rl.GetShaderLocation(shader, "lightDir"),
            lightColor = Rl.GetShaderLocation(shader, "lightColor"),
            ambient = Rl.GetShaderLocation(shader, "ambient"),
            emission = Rl.GetShaderLocation(shader, "emission"),
            patternColor = Rl.GetShaderLocation(shader, "patternColor"),
            patternScale = Rl.GetShaderLocation(shader, "patternScale"),
            texTransform = Rl.GetShaderLocation(shader, "texTransform"),
            viewPos = Rl.GetShaderLocation(shader, "viewPos"),
            fogColor = Rl.GetShaderLocation(shader, "fogColor"),
            fogParams = Rl.GetShaderLocation(shader, "fogParams"),
            mvp = Rl.GetShaderLocation(shader, "mvp"),
            colDiffuse = Rl.GetShaderLocation(shader, "colDiffuse"),
            texture0 = Rl.GetShaderLocation(shader, "texture0"),
            instance = variant.isInstanced ? Rl.GetShaderLocationAttrib(shader, "instanceTransform") : -1,
            instanceNormal = variant.isInstanced ? Rl.GetShaderLocationAttrib(shader, "instanceNormal") : -1,
        };
        var material = Rl.LoadMaterialDefault();
        material.Shader = shader;
        set.material = material;
        shaders[variant] = set;
        return set;
    }

    /// <summary>The variant for a material, with this frame's scene uniforms set on it.</summary>
    private ShaderSet ShaderFor(Material m, bool isInstanced)
    {
        var pattern = QualitySettings.GetQualityLevel() == 0 ? MaterialPattern.None : m.pattern;
        var variant = new ShaderVariant(isInstanced, pattern, m.isUnlit ? 0 : fogMode, m.isUnlit, m.mainTexture is not null);
        var set = Shader(variant);
        if (set.frameStamp != frameCounter)
        {
            set.frameStamp = frameCounter;
            SetFrameUniforms(set);
        }
        return set;
    }

    public void Unload()
    {
        foreach (var g in mergeGroups)
        {
            g.Unload();
        }
        spareChunks.Clear();
        cache.Unload();
        Rl.UnloadTexture(softDisc);
        foreach (var set in shaders.Values)
        {
            Rl.UnloadShader(set.shader);
        }
        shaders.Clear();
    }

    /// <summary>Draws every enabled camera's view into the current target, in rising depth.</summary>
    public void Draw(int width, int height)
    {
        drawCalls = 0;
        objectsDrawn = 0;
        cache.BeginFrame();
        Camera.GetAllCameras(cameras);
        if (cameras.Count == 0)
        {
            Rl.ClearBackground(new RlColor(0, 0, 0, 255));
            return;
        }
        for (var i = 0; i < cameras.Count; i++)
        {
            DrawCamera(cameras[i], i == 0);
        }
        cameras.Clear();
    }

    private void DrawCamera(Camera camera, bool isFirst)
    {
        frameCounter++;
        if (isFirst || camera.clearFlags == CameraClearFlags.SolidColor)
        {
            var background = camera.clearFlags == CameraClearFlags.SolidColor ? camera.backgroundColor.WithAlpha(1f) : Color.black;
            Rl.ClearBackground(Space.ToRl(background));
        }
        else if (camera.clearFlags == CameraClearFlags.Depth)
        {
            // glClear honours the colour mask: with colour writes off it clears depth alone.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        var t = camera.transform;
        cameraPosition = t.position;
        cameraForward = t.forward;
        cameraUp = t.up;
        cameraRight = t.right;
        view = new Camera3D(Space.ToRl(cameraPosition), Space.ToRl(cameraPosition + cameraForward), Space.ToRl(cameraUp), camera.fieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.01f, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 0.1f, camera.farClipPlane));
        Rl.BeginMode3D(view);
        Rlgl.EnableBackfaceCulling();
        fogMode = !RenderSettings.fog ? 0 : RenderSettings.fogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        Gather(camera);
        DrawBatches();
        DrawTransparent();
        DrawBillboards(camera);
        Rl.EndMode3D();
    }

    private void SetFrameUniforms(ShaderSet s)
    {
        var sun = Light.sun;
        var dir = sun != null ? sun!.direction : new Vector3(0.3f, -1f, 0.4f).normalized;
        var light = sun != null ? sun!.color * sun.intensity : Color.black;
        SetVec3(s.shader, s.lightDir, Space.ToRl(dir.normalized));
        SetVec3(s.shader, s.lightColor, Space.Rgb(light));
        SetVec3(s.shader, s.ambient, Space.Rgb(RenderSettings.ambientLight));
        SetVec3(s.shader, s.viewPos, Space.ToRl(cameraPosition));
        SetVec3(s.shader, s.fogColor, Space.Rgb(RenderSettings.fogColor));
        SetVec3(s.shader, s.fogParams, new NVector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity));
    }

    private void SetMaterialUniforms(ShaderSet s, Material m, out RlTexture texture)
    {
        SetVec3(s.shader, s.emission, Space.Rgb(m.emission));
        if (s.patternColor >= 0)
        {
            SetVec3(s.shader, s.patternColor, Space.Rgb(m.patternColor));
            Rl.SetShaderValue(s.shader, s.patternScale, m.patternScale, ShaderUniformDataType.Float);
        }
        texture = m.mainTexture is null ? white : cache.Get(m.mainTexture);
        if (s.texTransform >= 0)
        {
            Rl.SetShaderValue(s.shader, s.texTransform, new NVector4(m.mainTextureScale.x, m.mainTextureScale.y, m.mainTextureOffset.x, m.mainTextureOffset.y), ShaderUniformDataType.Vec4);
        }
        s.material.Maps[(int)MaterialMapIndex.Albedo].Color = Space.ToRl(m.color);
        s.material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    private static void SetVec3(Shader shader, int loc, NVector3 v) => Rl.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    // The loops run over every renderer each frame: compiled optimised from the first call, they
    // don't crawl through the first seconds in quick code and then stall on recompiling.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gather(Camera camera)
    {
        foreach (var b in batches)
        {
            b.count = 0;
        }
        foreach (var g in mergeGroups)
        {
            g.used = 0;
        }
        transparent.Clear();
        var frustum = new ViewFrustum(camera);
        var list = DrawFeed.meshRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.mesh;
            if (mesh is null || (camera.cullingMask & (1 << r.gameObject.layer)) == 0)
            {
                continue;
            }
            var world = r.transform.localToWorldMatrix;
            var bounds = DrawFeed.WorldBounds(mesh.bounds, world);
            if (!frustum.IsVisible(bounds.center, bounds.extents.magnitude))
            {
                continue;
            }
            var detail = mesh.lowDetail is not null && frustum.PixelRadius(bounds.center, bounds.extents.magnitude, Screen.height) < LowDetailPixels ? mesh.lowDetail : mesh;
            var parts = cache.Get(detail);
            if (parts.Length == 0)
            {
                continue;
            }
            objectsDrawn++;
            for (var p = 0; p < parts.Length; p++)
            {
                var material = DrawFeed.MaterialOf(r, p);
                if (material.isTransparent)
                {
                    transparent.Add(new TransparentItem
                    {
                        mesh = parts[p],
                        material = material,
                        matrix = Space.ToRl(world),
                        distance = (bounds.center - cameraPosition).sqrMagnitude,
                        order = r.sortingOrder,
                    });
                }
                else if (IsMergeable(material, detail))
                {
                    MergeGroupFor(material).Add(detail, p, world, material.color);
                }
                else
                {
                    AddToBatch(parts[p], detail, p, material, world);
                }
            }
        }
        // Forget groups nobody drew for a while (destroyed materials, finished effects).
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            b.idleFrames = b.count == 0 ? b.idleFrames + 1 : 0;
            if (b.idleFrames > 300)
            {
                batchIndex.Remove((new RlMeshKey(b.mesh.VaoId, b.mesh.TriangleCount, b.isMirrored), b.material));
                batches.RemoveAt(i);
            }
        }
        for (var i = mergeGroups.Count - 1; i >= 0; i--)
        {
            var g = mergeGroups[i];
            g.idleFrames = g.used == 0 ? g.idleFrames + 1 : 0;
            if (g.idleFrames > 300)
            {
                g.Unload();
                mergeIndex.Remove(new MergeKey(g.material.isUnlit, g.material.emission));
                mergeGroups.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Small, opaque, plain and untextured: its colour can go into the vertices. Patterns are
    /// painted in object space, which a merged mesh no longer has.
    /// </summary>
    private bool IsMergeable(Material m, Mesh mesh) =>
        isMergingEnabled && mesh.vertexCount <= MergeMaxVertices && m.mainTexture is null &&
        (m.pattern == MaterialPattern.None || QualitySettings.GetQualityLevel() == 0);

    private MergeGroup MergeGroupFor(Material m)
    {
        var key = new MergeKey(m.isUnlit, m.emission);
        if (!mergeIndex.TryGetValue(key, out var group))
        {
            // The colour comes from the vertices: the material itself stays white.
            group = new MergeGroup { material = new Material(Color.white, "Merged") { isUnlit = m.isUnlit, emission = m.emission }, spares = spareChunks };
            mergeIndex[key] = group;
            mergeGroups.Add(group);
        }
        return group;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddToBatch(RlMesh mesh, Mesh source, int part, Material material, in Matrix4x4 world)
    {
        var isMirrored = Determinant3(world) < 0f;
        var key = (new RlMeshKey(mesh.VaoId, mesh.TriangleCount, isMirrored), material);
        if (!batchIndex.TryGetValue(key, out var batch))
        {
            batch = new Batch { mesh = mesh, material = material, isMirrored = isMirrored };
            batchIndex[key] = batch;
            batches.Add(batch);
        }
        batch.mesh = mesh;
        batch.source = source;
        batch.part = part;
        if (batch.count == batch.matrices.Length)
        {
            Array.Resize(ref batch.matrices, batch.count * 2);
            Array.Resize(ref batch.columns, batch.count * 2 * InstanceFloats);
        }
        var m = Space.ToRl(world);
        batch.matrices[batch.count] = m;
        // Column-major, as the shader's matrix attributes read them.
        var c = batch.columns.AsSpan(batch.count * InstanceFloats, InstanceFloats);
        c[0] = m.M11; c[1] = m.M21; c[2] = m.M31; c[3] = m.M41;
        c[4] = m.M12; c[5] = m.M22; c[6] = m.M32; c[7] = m.M42;
        c[8] = m.M13; c[9] = m.M23; c[10] = m.M33; c[11] = m.M43;
        c[12] = m.M14; c[13] = m.M24; c[14] = m.M34; c[15] = m.M44;
        // Normal matrix = inverse transpose of the 3 x 3 part = cofactors / determinant.
        var a = new NVector3(m.M11, m.M21, m.M31);
        var b = new NVector3(m.M12, m.M22, m.M32);
        var d = new NVector3(m.M13, m.M23, m.M33);
        var bc = NVector3.Cross(b, d);
        var det = NVector3.Dot(a, bc);
        var inv = MathF.Abs(det) > 1E-12f ? 1f / det : 0f;
        var ca = NVector3.Cross(d, a) * inv;
        var ab = NVector3.Cross(a, b) * inv;
        bc *= inv;
        c[16] = bc.X; c[17] = bc.Y; c[18] = bc.Z;
        c[19] = ca.X; c[20] = ca.Y; c[21] = ca.Z;
        c[22] = ab.X; c[23] = ab.Y; c[24] = ab.Z;
        batch.count++;
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.m00 * (m.m11 * m.m22 - m.m12 * m.m21) - m.m01 * (m.m10 * m.m22 - m.m12 * m.m20) + m.m02 * (m.m10 * m.m21 - m.m11 * m.m20);

    private void DrawBatches()
    {
        foreach (var g in mergeGroups)
        {
            if (g.used == 0)
            {
                continue;
            }
            var plain = ShaderFor(g.material, false);
            SetMaterialUniforms(plain, g.material, out _);
            for (var i = 0; i < g.used; i++)
            {
                var mesh = g.chunks[i].End(Space.ToRl(cameraPosition));
                if (mesh.TriangleCount == 0)
                {
                    continue;
                }
                Rl.DrawMesh(mesh, plain.material, NMatrix.Identity);
                drawCalls++;
            }
        }
        foreach (var b in batches)
        {
            if (b.count == 0)
            {
                continue;
            }
            if (b.isMirrored)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(CullFront);
            }
            DrawBatch(b);
            if (b.isMirrored)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(CullBack);
            }
        }
    }

    private void DrawBatch(Batch b)
    {
        if (isInstancingEnabled && b.count >= InstancingThreshold)
        {
            DrawInstanced(b);
        }
        else
        {
            var plain = ShaderFor(b.material, false);
            SetMaterialUniforms(plain, b.material, out _);
            for (var i = 0; i < b.count; i++)
            {
                Rl.DrawMesh(b.mesh, plain.material, b.matrices[i]);
                drawCalls++;
            }
        }
    }

    /// <summary>
    /// One draw call for a whole group: the transforms go to a per-instance attribute of our
    /// own shader (Raylib's DrawMeshInstanced is not used: it draws nothing with its default material here).
    /// </summary>
    private void DrawInstanced(Batch b)
    {
        var s = ShaderFor(b.material, true);
        if (s.instance < 0 || s.instanceNormal < 0)
        {
            return;
        }
        SetMaterialUniforms(s, b.material, out var texture);
        Rlgl.EnableShader(s.shader.Id);
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rl.SetShaderValueMatrix(s.shader, s.mvp, viewProjection);
        var c = Space.ToRl(b.material.color);
        Rl.SetShaderValue(s.shader, s.colDiffuse, new NVector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f), ShaderUniformDataType.Vec4);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        Rl.SetShaderValue(s.shader, s.texture0, 0, ShaderUniformDataType.Int);
        Rlgl.EnableVertexArray(b.mesh.VaoId);
        uint vbo;
        fixed (float* data = b.columns)
        {
            vbo = Rlgl.LoadVertexBuffer(data, b.count * InstanceFloats * sizeof(float), false);
        }
        Rlgl.EnableVertexBuffer(vbo);
        const int stride = InstanceFloats * sizeof(float);
        var loc = (uint)s.instance;
        var normalLoc = (uint)s.instanceNormal;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(loc + i);
            Rlgl.SetVertexAttribute(loc + i, 4, GlFloat, false, stride, (int)(i * 4 * sizeof(float)));
            Rlgl.SetVertexAttributeDivisor(loc + i, 1);
        }
        for (uint i = 0; i < 3; i++)
        {
            Rlgl.EnableVertexAttribute(normalLoc + i);
            Rlgl.SetVertexAttribute(normalLoc + i, 3, GlFloat, false, stride, (int)((16 + i * 3) * sizeof(float)));
            Rlgl.SetVertexAttributeDivisor(normalLoc + i, 1);
        }
        Rlgl.EnableVertexBufferElement(b.mesh.VboId[6]);
        Rlgl.DrawVertexArrayElementsInstanced(0, b.mesh.TriangleCount * 3, null, b.count);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttributeDivisor(loc + i, 0);
            Rlgl.DisableVertexAttribute(loc + i);
        }
        for (uint i = 0; i < 3; i++)
        {
            Rlgl.SetVertexAttributeDivisor(normalLoc + i, 0);
            Rlgl.DisableVertexAttribute(normalLoc + i);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        drawCalls++;
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0)
        {
            return;
        }
        transparent.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : b.distance.CompareTo(a.distance));
        Rlgl.DisableDepthMask();
        foreach (var item in transparent)
        {
            var plain = ShaderFor(item.material, false);
            SetMaterialUniforms(plain, item.material, out _);
            if (item.material.isAdditive)
            {
                Rl.BeginBlendMode(BlendMode.Additive);
            }
            Rl.DrawMesh(item.mesh, plain.material, item.matrix);
            if (item.material.isAdditive)
            {
                Rl.EndBlendMode();
            }
            drawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawBillboards(Camera camera)
    {
        billboards.Clear();
        var sprites = DrawFeed.spriteRenderers;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.sprite is not null && (camera.cullingMask & (1 << s.gameObject.layer)) != 0)
            {
                billboards.Add(((s.transform.position - cameraPosition).sqrMagnitude, 0, i));
            }
        }
        var texts = DrawFeed.textMeshes;
        for (var i = 0; i < texts.Count; i++)
        {
            var tm = texts[i];
            if (tm.text.Length > 0 && (camera.cullingMask & (1 << tm.gameObject.layer)) != 0)
            {
                billboards.Add(((tm.transform.position - cameraPosition).sqrMagnitude, 1, i));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawParticles(camera);
        billboards.Sort(static (a, b) => b.distance.CompareTo(a.distance));
        foreach (var (_, kind, index) in billboards)
        {
            if (kind == 0)
            {
                DrawSprite(sprites[index]);
            }
            else
            {
                DrawText(texts[index]);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private RlColor Fogged(Color c, Vector3 at)
    {
        var visible = RenderSettings.FogVisibility(Vector3.Distance(at, cameraPosition));
        var f = RenderSettings.fogColor;
        return Space.ToRl(new Color(
            f.r + (c.r - f.r) * visible,
            f.g + (c.g - f.g) * visible,
            f.b + (c.b - f.b) * visible,
            c.a));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawParticles(Camera camera)
    {
        var list = DrawFeed.particleSystems;
        var budget = QualitySettings.particleBudget;
        var up = Space.ToRl(cameraUp);
        var tanY = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        var near = camera.nearClipPlane;
        for (var i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (ps.particleCount == 0 || (camera.cullingMask & (1 << ps.gameObject.layer)) == 0)
            {
                continue;
            }
            var texture = ps.material?.mainTexture is { } tex ? cache.Get(tex) : softDisc;
            var isAdditive = ps.material?.isAdditive ?? false;
            if (isAdditive)
            {
                Rlgl.DrawRenderBatchActive();
                Rl.BeginBlendMode(BlendMode.Additive);
            }
            var tint = ps.material?.color ?? Color.white;
            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            var isLocal = ps.simulationSpace == ParticleSimulationSpace.Local;
            var local = isLocal ? ps.transform.localToWorldMatrix : Matrix4x4.identity;
            var buffer = DrawFeed.Particles(ps);
            var n = Math.Min(ps.particleCount, budget);
            for (var k = 0; k < n; k++)
            {
                ref readonly var p = ref buffer[k];
                var pos = isLocal ? local.MultiplyPoint3x4(p.position) : p.position;
                var depth = Vector3.Dot(pos - cameraPosition, cameraForward);
                if (depth + p.size < near)
                {
                    continue;
                }
                var cover = p.size / (2f * MathF.Max(depth, 1E-3f) * tanY);
                var fade = cover <= ParticleFadeStart ? 1f : (ParticleFadeEnd - cover) / (ParticleFadeEnd - ParticleFadeStart);
                if (fade <= 0.02f)
                {
                    continue;
                }
                var colour = p.color * tint;
                colour.a *= fade;
                var size = new NVector2(p.size, p.size);
                Rl.DrawBillboardPro(view, texture, source, Space.ToRl(pos), up, size, size * 0.5f, 0f, Fogged(colour, pos));
            }
            if (isAdditive)
            {
                Rl.EndBlendMode();
            }
        }
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var sprite = s.sprite!;
        var texture = cache.Get(sprite.texture);
        var t = s.transform;
        var size = s.size;
        var right = s.billboard ? cameraRight : t.right;
        var up = s.billboard ? cameraUp : t.up;
        var origin = t.position - right * (size.x * sprite.pivot.x) - up * (size.y * sprite.pivot.y);
        var r = sprite.rect;
        float u0 = r.x / sprite.texture.width, u1 = r.xMax / sprite.texture.width;
        float v0 = r.y / sprite.texture.height, v1 = r.yMax / sprite.texture.height;
        if (s.flipX)
        {
            (u0, u1) = (u1, u0);
        }
        if (s.flipY)
        {
            (v0, v1) = (v1, v0);
        }
        var colour = Fogged(s.color * s.sharedMaterial.color, t.position);
        Quad(texture.Id, origin, right * size.x, up * size.y, u0, v0, u1, v1, colour);
    }

    /// <summary>A textured quad from corner o along edges a (u) and b (v); v runs up the texture (rows stored bottom first).</summary>
    private static void Quad(uint textureId, Vector3 o, Vector3 a, Vector3 b, float u0, float v0, float u1, float v1, RlColor colour)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Vertex(o, u0, v0);
        Vertex(o + a, u1, v0);
        Vertex(o + a + b, u1, v1);
        Vertex(o + b, u0, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.x, p.y, -p.z);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawText(TextMesh tm)
    {
        var font = RaylibFonts.main;
        if (font.Texture.Id == 0 || font.BaseSize <= 0)
        {
            return;
        }
        var t = tm.transform;
        var scale = t.lossyScale;
        var unit = tm.characterSize * scale.y / font.BaseSize;
        var right = (tm.billboard ? cameraRight : t.right) * unit * (scale.x / MathF.Max(scale.y, 1E-6f));
        var up = (tm.billboard ? cameraUp : t.up) * unit;
        var text = tm.text;
        var lineCount = 1;
        var widest = 0f;
        var lineWidth = 0f;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lineCount++;
                widest = MathF.Max(widest, lineWidth);
                lineWidth = 0f;
                continue;
            }
            lineWidth += Advance(font, ch);
        }
        widest = MathF.Max(widest, lineWidth);
        var lineHeight = font.BaseSize;
        var blockHeight = lineCount * lineHeight;
        var anchor = (int)tm.anchor;
        var ax = (anchor % 3) * 0.5f;
        var ay = (anchor / 3) * 0.5f;
        // Block corner in font pixels: x to the right, y downwards from the top line.
        var left = -ax * widest;
        var top = -ay * blockHeight;
        var colour = Fogged(tm.color, t.position);
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        var start = 0;
        var line = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }
            var width = 0f;
            for (var k = start; k < i; k++)
            {
                width += Advance(font, text[k]);
            }
            var x = left + tm.alignment switch
            {
                TextAlignment.Center => (widest - width) * 0.5f,
                TextAlignment.Right => widest - width,
                _ => 0f,
            };
            var y = top + line * lineHeight;
            for (var k = start; k < i; k++)
            {
                var index = Rl.GetGlyphIndex(font, text[k]);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (text[k] != ' ' && rec.Width > 0)
                {
                    var gx = x + glyph.OffsetX - font.GlyphPadding;
                    var gy = y + glyph.OffsetY - font.GlyphPadding;
                    var w = rec.Width + 2 * font.GlyphPadding;
                    var h = rec.Height + 2 * font.GlyphPadding;
                    var corner = t.position + right * gx - up * (gy + h);
                    var u0 = (rec.X - font.GlyphPadding) / texW;
                    var u1 = (rec.X + rec.Width + font.GlyphPadding) / texW;
                    var vTop = (rec.Y - font.GlyphPadding) / texH;
                    var vBottom = (rec.Y + rec.Height + font.GlyphPadding) / texH;
                    Quad(font.Texture.Id, corner, right * w, up * h, u0, vBottom, u1, vTop, colour);
                }
                x += Advance(font, text[k]);
            }
            start = i + 1;
            line++;
        }
    }

    private static float Advance(Font font, char ch)
    {
        var index = Rl.GetGlyphIndex(font, ch);
        var advance = font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : font.Recs[index].Width;
    }
}
