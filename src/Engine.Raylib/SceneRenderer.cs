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
internal sealed unsafe partial class SceneRenderer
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

        // The instance transforms' buffers, kept from frame to frame and taken in turn, so a
        // frame never writes the buffer the rasteriser may still be reading for the last one.
        public readonly uint[] instanceBuffers = new uint[3];
        public readonly int[] instanceBufferBytes = new int[3];
        public int nextInstanceBuffer;

        public void UnloadBuffers()
        {
            for (var i = 0; i < instanceBuffers.Length; i++)
            {
                if (instanceBuffers[i] != 0)
                {
                    Rlgl.UnloadVertexBuffer(instanceBuffers[i]);
                    instanceBuffers[i] = 0;
                    instanceBufferBytes[i] = 0;
                }
            }
        }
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
        var pattern = QualitySettings.DrawnPattern(m);
        var variant = new ShaderVariant(isInstanced, pattern, m.isUnlit ? 0 : fogMode, m.isUnlit, m.mainTexture is not null);
        var set = Shader(variant);
        if (set.frameStamp != frameCounter)
        {
            set.frameStamp = frameCounter;
            SetFrameUniforms(set);
        }
        return set;
    }

    /// <summary>Instance buffers made since start: flat once every group has its own.</summary>
    public int instanceBuffersMade { get; private set; }

    /// <summary>Instanced draws since start (each made and freed a buffer of its own before they were kept).</summary>
    public long instancedDraws { get; private set; }

    public void Unload()
    {
        foreach (var b in batches)
        {
            b.UnloadBuffers();
        }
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
        Rlgl.SetClipPlanes(Math.Max(0.01f, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 0.1f, camera.farClipPlane * QualitySettings.drawDistanceScale));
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
        SetVec3(s.shader, s.fogParams, new NVector3(RenderSettings.fogStartDistance * QualitySettings.drawDistanceScale, RenderSettings.fogEndDistance * QualitySettings.drawDistanceScale, RenderSettings.fogDensity / QualitySettings.drawDistanceScale));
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
}
