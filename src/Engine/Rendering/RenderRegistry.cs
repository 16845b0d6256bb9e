namespace IronRails.Engine;

/// <summary>Something kept in a <see cref="RenderList{T}"/>; remembers its slot for constant-time removal.</summary>
internal interface IRenderListed
{
    int renderListIndex { get; set; }
}

/// <summary>
/// The enabled components of one kind, in no particular order. Components join on OnEnable
/// and leave on OnDisable, so the backend walks exactly what should be drawn.
/// </summary>
internal sealed class RenderList<T> where T : Component, IRenderListed
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    public FeedList<T> view => new(items);

    public void Add(T item)
    {
        if (item.renderListIndex >= 0)
        {
            return;
        }
        item.renderListIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        var i = item.renderListIndex;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item))
        {
            item.renderListIndex = -1;
            return;
        }
        var last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last];
            items[i] = moved;
            moved.renderListIndex = i;
        }
        items.RemoveAt(last);
        item.renderListIndex = -1;
    }

    public void Clear()
    {
        foreach (var item in items)
        {
            item.renderListIndex = -1;
        }
        items.Clear();
    }
}

/// <summary>Everything the backend draws this frame, collected as components enable and disable.</summary>
internal static class RenderRegistry
{
    public static readonly RenderList<Camera> cameras = new();
    public static readonly RenderList<MeshRenderer> meshRenderers = new();
    public static readonly RenderList<SpriteRenderer> spriteRenderers = new();
    public static readonly RenderList<TextMesh> textMeshes = new();
    public static readonly RenderList<Light> lights = new();
    public static readonly RenderList<ParticleSystem> particleSystems = new();
}
