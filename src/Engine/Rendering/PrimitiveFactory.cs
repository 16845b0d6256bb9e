namespace IronRails.Engine;

/// <summary>Game objects showing a primitive mesh: the quick way to build a low-poly scene.</summary>
public static class PrimitiveFactory
{
    /// <summary>A new object in the active scene with a renderer of the primitive in its own material of that colour.</summary>
    public static GameObject Create(PrimitiveType type, string name, Color color)
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.Primitive(type);
        renderer.sharedMaterial = new Material(color, name);
        return go;
    }

    /// <summary>Same, sharing one material (renderers with the same mesh and material draw together).</summary>
    public static GameObject Create(PrimitiveType type, string name, Material material)
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.Primitive(type);
        renderer.sharedMaterial = material;
        return go;
    }
}
