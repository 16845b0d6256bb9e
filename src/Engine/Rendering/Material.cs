namespace IronRails.Engine;

/// <summary>A procedural surface pattern, painted in the object's own space so it moves with it.</summary>
public enum MaterialPattern
{
    None,
    Stripes,
    Spots,
    Digital,
    Tiger,
    Checker,
}

/// <summary>How a surface looks: colour, glow, an optional pattern in a second colour, an optional texture.</summary>
public sealed class Material
{
    public string name = "Material";

    /// <summary>The base colour; alpha below 1 draws the surface see-through.</summary>
    public Color color = Color.white;

    /// <summary>Light the surface gives off itself, added after lighting (fog still covers it).</summary>
    public Color emission = Color.black;

    public MaterialPattern pattern;
    public Color patternColor = Color.black;

    /// <summary>Pattern repeats per unit of object space.</summary>
    public float patternScale = 4f;

    /// <summary>The pattern is the player's own choice (a paint job): drawn at every quality level.</summary>
    public bool isPatternKept;

    public Texture2D? mainTexture;
    public Vector2 mainTextureScale = Vector2.one;
    public Vector2 mainTextureOffset = Vector2.zero;

    /// <summary>Ignores lights and fog (effects, markers).</summary>
    public bool isUnlit;

    /// <summary>Adds its colour to what is behind instead of covering it (sparks, flashes, glows).</summary>
    public bool isAdditive;

    public Material(string name = "Material")
    {
        this.name = name;
    }

    public Material(Color color, string name = "Material")
    {
        this.name = name;
        this.color = color;
    }

    public Material(Material source)
    {
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    public bool isTransparent => color.a < 0.999f || isAdditive;

    public void CopyPropertiesFromMaterial(Material source)
    {
        color = source.color;
        emission = source.emission;
        pattern = source.pattern;
        patternColor = source.patternColor;
        patternScale = source.patternScale;
        isPatternKept = source.isPatternKept;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        isUnlit = source.isUnlit;
        isAdditive = source.isAdditive;
    }

    private static Material? defaultMaterial;

    /// <summary>The light grey every renderer starts with (shared; assign your own to change it).</summary>
    public static Material defaultLit => defaultMaterial ??= new Material(new Color(0.8f, 0.8f, 0.8f), "Default");

    public override string ToString() => name;
}
