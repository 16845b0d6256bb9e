namespace IronRails.Engine;

/// <summary>
/// A picture for UI images: RGBA pixels made in code (icons, patterns). Rows run bottom to
/// top. The backend uploads it once and keeps the texture until <see cref="version"/> changes.
/// </summary>
public sealed class UiSprite
{
    public UiSprite(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"sprite '{name}' needs {width * height * 4} bytes of RGBA, got {rgba.Length}");
        }
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = rgba;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>RGBA bytes, row by row from the bottom.</summary>
    public byte[] pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> after the pixels were edited.</summary>
    public int version { get; private set; }

    public void MarkChanged() => version++;

    /// <summary>A sprite drawn by a function from (u, v) in [0, 1] to a colour.</summary>
    public static UiSprite FromFunction(string name, int width, int height, Func<float, float, Color> paint)
    {
        var data = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = paint((x + 0.5f) / width, (y + 0.5f) / height);
                var i = (y * width + x) * 4;
                data[i] = ToByte(c.r);
                data[i + 1] = ToByte(c.g);
                data[i + 2] = ToByte(c.b);
                data[i + 3] = ToByte(c.a);
            }
        }
        return new UiSprite(name, width, height, data);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
