/*
 * Covers what lies between a renderer and the screen: material sharing, the list of renderers to
 * draw, world bounds, fog and quality settings. Renderers start out on a shared material and get a
 * private copy when their material property is read. RenderRegistry, RenderSettings and
 * QualitySettings hold static state, so the fog and quality tests reset theirs before and after
 * use.
 */
namespace IronRails.Engine.Tests.Rendering;

public class RendererTests : EngineTest
{
    [Fact]
    public void MaterialGivesThisRendererItsOwnCopyAndLeavesTheSharedOneAlone()
    {
        var shared = new Material(Color.red, "Paint");
        var a = PrimitiveFactory.Create(PrimitiveType.Cube, "A", shared).GetComponent<MeshRenderer>()!;
        var b = PrimitiveFactory.Create(PrimitiveType.Cube, "B", shared).GetComponent<MeshRenderer>()!;
        // Reading material swaps in a private copy for a, so the write lands there and
        // sharedMaterial on a then returns the copy.
        a.material.color = Color.blue;
        Assert.Equal(Color.blue, a.sharedMaterial.color);
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        // A second read must return the same copy; a new one per read would discard earlier
        // changes.
        Assert.Same(a.material, a.material);
    }

    [Fact]
    public void InstantiatedRendererSharesMaterialsUntilItAsksForItsOwn()
    {
        var template = GameObject.CreateTemplate("Tank");
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.Primitive(PrimitiveType.Cube);
        renderer.sharedMaterial = new Material(Color.green);
        var copy = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(renderer.sharedMaterial, copy.sharedMaterial);
        copy.material.color = Color.black;
        Assert.Equal(Color.green, renderer.sharedMaterial.color);
        // Gives the copy two material slots while the template stays at one, which shows that the
        // slot list is not shared between them.
        copy.sharedMaterials = new[] { new Material(Color.white), new Material(Color.red) };
        Assert.Equal(1, renderer.materialCount);
    }

    [Fact]
    public void OnlyEnabledRenderersInActiveObjectsAreListedForDrawing()
    {
        var a = PrimitiveFactory.Create(PrimitiveType.Sphere, "A", Color.white);
        var b = PrimitiveFactory.Create(PrimitiveType.Sphere, "B", Color.white);
        var c = PrimitiveFactory.Create(PrimitiveType.Sphere, "C", Color.white);
        Assert.Equal(3, RenderRegistry.meshRenderers.Count);
        // A disabled component and an inactive object both leave the list, by different routes, so
        // only the renderer of c remains, at index 0.
        a.GetComponent<MeshRenderer>()!.enabled = false;
        b.SetActive(false);
        Assert.Equal(1, RenderRegistry.meshRenderers.Count);
        Assert.Same(c.GetComponent<MeshRenderer>(), RenderRegistry.meshRenderers[0]);
        EngineObject.DestroyImmediate(c);
        Assert.Equal(0, RenderRegistry.meshRenderers.Count);
        // Reactivating b brings its renderer back. The one on a is still disabled, so the count is
        // 1 and not 2.
        b.SetActive(true);
        Assert.Equal(1, RenderRegistry.meshRenderers.Count);
    }

    [Fact]
    public void WorldBoundsFollowTheTransform()
    {
        var go = PrimitiveFactory.Create(PrimitiveType.Cube, "Box", Color.white);
        go.transform.position = new Vector3(10f, 0f, 0f);
        go.transform.localScale = new Vector3(2f, 4f, 1f);
        // A quarter turn about Y swaps the X and Z extents, so the cube scaled to 2 x 4 x 1 fills
        // a 1 x 4 x 2 box in the world.
        go.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var b = go.GetComponent<MeshRenderer>()!.bounds;
        Assert.True((b.center - new Vector3(10f, 0f, 0f)).magnitude < 1E-4f);
        Assert.True((b.size - new Vector3(1f, 4f, 2f)).magnitude < 1E-3f, b.ToString());
    }

    [Theory]
    [InlineData(FogMode.Linear, 10f, 1f)]
    [InlineData(FogMode.Linear, 35f, 0.5f)]
    [InlineData(FogMode.Linear, 80f, 0f)]
    [InlineData(FogMode.Exponential, 50f, 0.60653f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.77880f)]
    public void FogVisibilityFallsWithDistance(FogMode mode, float distance, float expected)
    {
        RenderSettings.ResetStatics();
        RenderSettings.fog = true;
        RenderSettings.fogMode = mode;
        RenderSettings.fogStartDistance = 10f;
        RenderSettings.fogEndDistance = 60f;
        RenderSettings.fogDensity = 0.01f;
        // Linear fog at 35 gives (60 - 35) / (60 - 10) = 0.5, and is held at 0 beyond the end
        // distance. With density times distance at 0.5, exponential gives e^-0.5 = 0.60653 and
        // squared gives e^-0.25 = 0.77880.
        Assert.Equal(expected, RenderSettings.FogVisibility(distance), 4);
        RenderSettings.ResetStatics();
    }

    [Fact]
    public void QualityLevelAndRenderScaleAreClamped()
    {
        QualitySettings.ResetStatics();
        // Levels run from 0 to 2, and a value outside that range lands on the nearest end.
        QualitySettings.SetQualityLevel(7);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(-3);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        QualitySettings.renderScale = 0f;
        Assert.Equal(0.1f, QualitySettings.renderScale);
        // NaN fails every ordered comparison, so it has an outcome of its own: the scale becomes
        // 1, not the lower limit of 0.1.
        QualitySettings.renderScale = float.NaN;
        Assert.Equal(1f, QualitySettings.renderScale);
        QualitySettings.ResetStatics();
    }

    [Theory]
    [InlineData(0, false, MaterialPattern.None)]
    [InlineData(0, true, MaterialPattern.Spots)]
    [InlineData(1, false, MaterialPattern.Spots)]
    [InlineData(2, true, MaterialPattern.Spots)]
    public void TheLowestLevelDropsPatternsButNotOnesAPlayerChose(int level, bool isKept, MaterialPattern drawn)
    {
        QualitySettings.ResetStatics();
        QualitySettings.SetQualityLevel(level);
        var m = new Material(Color.white) { pattern = MaterialPattern.Spots, isPatternKept = isKept };
        Assert.Equal(drawn, QualitySettings.DrawnPattern(m));
        // The copy constructor has to carry both the pattern and the kept flag. If the flag were
        // lost, the kept case at level 0 would give None instead of Spots.
        Assert.Equal(drawn, QualitySettings.DrawnPattern(new Material(m)));
        QualitySettings.ResetStatics();
    }
}
