namespace IronRails.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// RGBA pixels made in code, row 0 at the bottom. Edits reach the screen after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] rgba;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width} x {height} must be positive");
        }
        this.width = width;
        this.height = height;
        rgba = new byte[width * height * 4];
    }

    public string name = "Texture";
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    public int width { get; }

    public int height { get; }

    /// <summary>Rises on each Apply so the backend uploads the pixels again.</summary>
    public int version { get; private set; }

    /// <summary>The raw pixels, 4 bytes per pixel, bottom row first.</summary>
    public byte[] GetRawData() => rgba;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            return;
        }
        var i = (y * width + x) * 4;
        rgba[i] = ToByte(c.r);
        rgba[i + 1] = ToByte(c.g);
        rgba[i + 2] = ToByte(c.b);
        rgba[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        var i = (y * width + x) * 4;
        return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
    }

    /// <summary>Every pixel at once, row by row from the bottom; the length must be width x height.</summary>
    public void SetPixels(Color[] colors)
    {
        if (colors.Length != width * height)
        {
            Log.Error($"Texture {name}: SetPixels needs {width * height} colours, got {colors.Length}");
            return;
        }
        for (var i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            rgba[i * 4] = ToByte(c.r);
            rgba[i * 4 + 1] = ToByte(c.g);
            rgba[i * 4 + 2] = ToByte(c.b);
            rgba[i * 4 + 3] = ToByte(c.a);
        }
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                SetPixel(x, y, c);
            }
        }
    }

    public void Apply() => version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Texture2D? whiteTexture;

    /// <summary>A shared 4 x 4 white texture.</summary>
    public static Texture2D white
    {
        get
        {
            if (whiteTexture is null)
            {
                var t = new Texture2D(4, 4) { name = "White" };
                t.Fill(Color.white);
                t.Apply();
                whiteTexture = t;
            }
            return whiteTexture;
        }
    }
}

/// <summary>A rectangle of a texture (pixels, from the bottom-left) shown in the world or the UI.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        name = texture.name;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(texture, rect, pivot, pixelsPerUnit);

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string name;

    public Texture2D texture { get; }

    public Rect rect { get; }

    /// <summary>0..1 within the rect; (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
