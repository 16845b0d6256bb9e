namespace IronRails.Content;

/// <summary>
/// The merge table's tank templates: one per level, each a model with its level label, its
/// painted parts and decal spots listed for the cosmetics, and a burst of sparks when it appears.
/// </summary>
public static class GarageTowers
{
    /// <summary>How the models stand on the table: turned towards the camera, a little to the side.</summary>
    public const float ShowYaw = 205f;

    /// <summary>Table tanks are drawn a little larger than the ridden ones so they read well on the cells.</summary>
    public const float ModelScale = 1.35f;

    [KeptAcrossRuns]
    private static Tower[]? templates;
    [KeptAcrossRuns]
    private static GameObject? appearFx;

    /// <summary>Built once per process; templates live outside the scenes.</summary>
    public static Tower[] Templates => templates ??= Create();

    private static Tower[] Create()
    {
        var result = new Tower[TankModels.Count];
        for (var id = 0; id < result.Length; id++)
        {
            result[id] = CreateTemplate(id);
        }
        return result;
    }

    private static Tower CreateTemplate(int id)
    {
        var root = GameObject.CreateTemplate($"Tower {id + 1}");
        var parts = TankModels.Build(id, root.transform, "Model");
        parts.root.transform.localRotation = Quaternion.Euler(0f, ShowYaw, 0f);
        parts.root.transform.localScale = Vector3.one * ModelScale;
        // The big levels would hang over the neighbouring cells (and hide their tanks): each
        // model is kept within a cell, the levels telling apart by shape and colour.
        var footprint = Footprint(parts.root);
        if (footprint > MaxFootprint)
        {
            parts.root.transform.localScale = Vector3.one * (ModelScale * MaxFootprint / footprint);
        }
        var tower = root.AddComponent<Tower>();
        tower.ID = id;
        tower.meshRenderers = parts.painted;
        tower.decalRenderers = parts.decals;
        tower.createFX = AppearFx();
        tower.height = new Vector3(0f, 0.5f, 0f);

        var label = new GameObject("Level label");
        label.transform.SetParent(root.transform, false);
        // On the front corner of the cell, low: above the tank it would stand in front of the tank behind.
        label.transform.localPosition = new Vector3(0.58f, 0.2f, -0.5f);
        var badge = PrimitiveFactory.Create(PrimitiveType.Cylinder, "Badge", BadgeMaterial());
        badge.transform.SetParent(label.transform, false);
        badge.transform.localPosition = new Vector3(0f, 0f, 0.03f);
        badge.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        badge.transform.localScale = new Vector3(0.46f, 0.01f, 0.46f);
        var textObject = new GameObject("Level");
        textObject.transform.SetParent(label.transform, false);
        var text = textObject.AddComponent<TextMesh>();
        text.characterSize = 0.32f;
        text.color = Color.white;
        text.text = (id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var view = root.AddComponent<TowerLevelView>();
        view.root = label;
        view.levelText = text;
        tower.towerLevelView = view;
        return tower;
    }

    /// <summary>The widest a table tank may stand, in cell units (a cell is 1.42 across).</summary>
    public const float MaxFootprint = 1.3f;

    /// <summary>The larger of the model's width and depth as it stands.</summary>
    private static float Footprint(GameObject model)
    {
        var first = true;
        var box = default(Bounds);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (first)
            {
                box = r.bounds;
                first = false;
            }
            else
            {
                box.Encapsulate(r.bounds);
            }
        }
        return first ? 0f : MathF.Max(box.size.x, box.size.z);
    }

    [KeptAcrossRuns]
    private static Material? badgeMaterial;

    private static Material BadgeMaterial() => badgeMaterial ??= new Material(new Color(0.12f, 0.14f, 0.2f), "Level badge");

    /// <summary>A short burst of gold sparks that removes itself.</summary>
    private static GameObject AppearFx()
    {
        if (appearFx is not null)
        {
            return appearFx;
        }
        var fx = GameObject.CreateTemplate("Merge sparks");
        var ps = fx.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.5f;
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 40));
        ps.startLifetime = new MinMax(0.35f, 0.7f);
        ps.startSpeed = new MinMax(1.5f, 3.5f);
        ps.startSize = new MinMax(0.06f, 0.14f);
        ps.startColor = new Color(1f, 0.85f, 0.3f);
        ps.startColorAlt = new Color(1f, 0.55f, 0.15f);
        ps.gravityModifier = 0.6f;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.3f;
        ps.material = new Material(new Color(1f, 0.8f, 0.3f), "Sparks") { isUnlit = true };
        fx.AddComponent<SelfDestruct>().lifetime = 1.2f;
        appearFx = fx;
        return fx;
    }
}

/// <summary>Removes its object a while after it appeared (one-shot effects).</summary>
public sealed class SelfDestruct : Component
{
    public float lifetime = 1f;

    protected override void Start() => Destroy(gameObject, lifetime);
}
