namespace IronRails.Game;

/// <summary>
/// The see-through copies of a fading body's materials. A copy per part and death made new
/// materials all through a fight (and, in the window, new draw groups for them); here the
/// copies of a body that has gone are handed to the next body that fades, reset to its source.
/// Bodies seldom share materials, so any spare copy serves any source.
/// </summary>
internal sealed class FadeSet
{
    static FadeSet() => SceneScratch.OnUnload(ForgetScene);

    private static readonly Stack<FadeSet> spare = new();
    private static readonly Stack<Material> copies = new();
    private static readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
    private static readonly List<Renderer> found = new();

    private readonly List<Material> faded = new();
    private readonly List<float> start = new();

    /// <summary>Puts a fresh copy in every slot of the body's mesh renderers.</summary>
    public static FadeSet Take(GameObject body)
    {
        var set = spare.Count > 0 ? spare.Pop() : new FadeSet();
        found.Clear();
        body.GetComponentsInChildren(false, found);
        foreach (var r in found)
        {
            if (r is not MeshRenderer)
            {
                continue;
            }
            for (var i = 0; i < r.materialCount; i++)
            {
                var source = r.GetSharedMaterial(i);
                var copy = CopyOf(source);
                r.SetSharedMaterial(i, copy);
                set.faded.Add(copy);
                set.start.Add(copy.color.a);
            }
        }
        found.Clear();
        return set;
    }

    /// <summary>Every copy at this share of its starting opacity.</summary>
    public void Fade(float k)
    {
        for (var i = 0; i < faded.Count; i++)
        {
            var c = faded[i].color;
            c.a = start[i] * k;
            faded[i].color = c;
        }
    }

    /// <summary>The body is going: its copies are free for the next one.</summary>
    public void Release()
    {
        for (var i = 0; i < faded.Count; i++)
        {
            copies.Push(faded[i]);
        }
        faded.Clear();
        start.Clear();
        spare.Push(this);
    }

    private static Material CopyOf(Material source)
    {
        if (!names.TryGetValue(source.name, out var name))
        {
            names[source.name] = name = source.name + " (Instance)";
        }
        if (copies.Count > 0)
        {
            var copy = copies.Pop();
            copy.CopyPropertiesFromMaterial(source);
            copy.name = name;
            return copy;
        }
        return new Material(source) { name = name };
    }

    private static void ForgetScene()
    {
        copies.Clear();
        names.Clear();
        found.Clear();
    }

    public static void ResetStatics()
    {
        spare.Clear();
        ForgetScene();
    }
}
