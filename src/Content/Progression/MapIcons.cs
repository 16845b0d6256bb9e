namespace IronRails.Content;

/// <summary>The map's marks: levels done, the level to play, levels ahead, and the places either side of the stretch.</summary>
public static class MapIcons
{
    // Painted once per process; the pictures never change.
    [KeptAcrossRuns]
    private static readonly Dictionary<string, Sprite> made = new();

    private static Color Rgb(float r, float g, float b) => new(r, g, b, 1f);

    private static Sprite Make(string name, Action<ResourceIcons.IconCanvas> paint)
    {
        if (made.TryGetValue(name, out var sprite))
        {
            return sprite;
        }
        var c = new ResourceIcons.IconCanvas(ResourceIcons.Size);
        paint(c);
        return made[name] = Sprite.Create(c.ToTexture(name), ResourceIcons.Size);
    }

    public static Sprite Done => Make("Map Done", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.46f, Rgb(0.16f, 0.45f, 0.22f));
        c.Circle(0.5f, 0.5f, 0.4f, Rgb(0.3f, 0.72f, 0.36f));
        c.Capsule(0.3f, 0.52f, 0.45f, 0.36f, 0.07f, Color.white);
        c.Capsule(0.45f, 0.36f, 0.72f, 0.68f, 0.07f, Color.white);
    });

    public static Sprite Current => Make("Map Current", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.47f, Rgb(0.55f, 0.38f, 0.05f));
        c.Circle(0.5f, 0.5f, 0.42f, Rgb(1f, 0.8f, 0.22f));
        c.Ring(0.5f, 0.5f, 0.25f, 0.05f, Color.white);
        c.Circle(0.5f, 0.5f, 0.1f, Color.white);
    });

    public static Sprite Ahead => Make("Map Ahead", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.44f, Rgb(0.25f, 0.27f, 0.32f));
        c.Ring(0.5f, 0.5f, 0.36f, 0.04f, Rgb(0.5f, 0.53f, 0.6f));
    });

    /// <summary>The place behind: the camp's flag.</summary>
    public static Sprite PlaceBehind => Make("Map Behind", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.47f, Rgb(0.2f, 0.36f, 0.6f));
        c.Capsule(0.36f, 0.2f, 0.36f, 0.8f, 0.035f, Rgb(0.85f, 0.86f, 0.9f));
        c.Box(0.55f, 0.66f, 0.18f, 0.12f, 0.02f, Rgb(0.9f, 0.3f, 0.25f));
    });

    /// <summary>The place ahead: crossed guns, a fight at the end of the stretch.</summary>
    public static Sprite NextPlace => Make("Map Next", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.47f, Rgb(0.6f, 0.16f, 0.14f));
        c.Capsule(0.24f, 0.24f, 0.76f, 0.76f, 0.06f, Rgb(0.92f, 0.92f, 0.95f));
        c.Capsule(0.24f, 0.76f, 0.76f, 0.24f, 0.06f, Rgb(0.92f, 0.92f, 0.95f));
        c.Circle(0.5f, 0.5f, 0.09f, Rgb(1f, 0.8f, 0.22f));
    });

    /// <summary>A dot of the trail between level labels.</summary>
    public static Sprite Dot => Make("Map Dot", static c => c.Circle(0.5f, 0.5f, 0.45f, Color.white));
}
