namespace IronRails.Content;

/// <summary>Small pictures painted once per process from soft-edged shapes and kept by name; they never change.</summary>
public static class PaintedIcons
{
    [KeptAcrossRuns]
    private static readonly Dictionary<string, Sprite> made = new();

    public static Color Rgb(float r, float g, float b) => new(r, g, b, 1f);

    internal static Sprite Make(string name, Action<ResourceIcons.IconCanvas> paint, int size = ResourceIcons.Size)
    {
        // The loading screen has some painted ahead, on several worker threads at once.
        lock (made)
        {
            if (made.TryGetValue(name, out var sprite))
            {
                return sprite;
            }
        }
        var c = new ResourceIcons.IconCanvas(size);
        paint(c);
        var painted = Sprite.Create(c.ToTexture(name), size);
        lock (made)
        {
            return made.TryAdd(name, painted) ? painted : made[name];
        }
    }
}
