using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace IronRails.Engine.Raylib;

/// <summary>
/// The fonts text is drawn with (UI and world-space text share them). A TrueType font from the
/// system is rasterised once at a large size with mipmaps and trilinear filtering, so text
/// stays crisp when drawn smaller; without one, raylib's built-in font stands in.
/// </summary>
internal static unsafe class RaylibFonts
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from here.</summary>
    public const int AtlasSize = 96;

    private static readonly string[] regularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private static readonly string[] boldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    /// <summary>Room around each glyph in the atlas, raylib's default for TrueType fonts.</summary>
    private const int GlyphPadding = 4;

    private static Font? regular;
    private static Font? boldFont;
    private static Task<Rasterised?>[]? preparing;

    public static Font main => regular ?? RL.GetFontDefault();

    public static Font bold => boldFont ?? main;

    /// <summary>True when a TrueType font was found (else text uses the built-in bitmap font).</summary>
    public static bool isTrueType => regular is not null;

    public static Font For(bool isBold) => isBold ? bold : main;

    /// <summary>
    /// Starts rasterising the fonts on worker threads. Nothing of it needs the window, so it runs
    /// while the window and its GL context open; <see cref="Load"/> then only uploads.
    /// </summary>
    public static void BeginLoad()
    {
        if (regular is not null || preparing is not null)
        {
            return;
        }
        var codepoints = Codepoints();
        preparing = [Task.Run(() => Rasterise(regularCandidates, codepoints)), Task.Run(() => Rasterise(boldCandidates, codepoints))];
    }

    public static void Load()
    {
        if (regular is not null)
        {
            return;
        }
        BeginLoad();
        var fonts = preparing!;
        preparing = null;
        regular = Upload(fonts[0].Result);
        boldFont = Upload(fonts[1].Result);
        if (regular is null)
        {
            Log.Warning("No TrueType font found; using the built-in font");
        }
        TextMetrics.SetMeasure(Measure);
    }

    /// <summary>Width of a string at a size, in the units of that size.</summary>
    public static float Measure(string text, float size, bool isBold)
    {
        var font = For(isBold);
        var v = RL.MeasureTextEx(font, text, size, Spacing(size, font));
        return v.X;
    }

    /// <summary>Extra room between letters: none for real fonts, a little for the bitmap one.</summary>
    public static float Spacing(float size, Font font) => font.Texture.Id == RL.GetFontDefault().Texture.Id ? size / 10f : 0f;

    /// <summary>The first candidate that rasterises: its glyphs and atlas, the atlas with its whole mipmap chain.</summary>
    private static Rasterised? Rasterise(string[] candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (IOException)
            {
                continue;
            }
            catch (UnauthorizedAccessException)
            {
                continue;
            }
            GlyphInfo* glyphs;
            fixed (byte* file = data)
            fixed (int* points = codepoints)
            {
                glyphs = RL.LoadFontData(file, data.Length, AtlasSize, points, codepoints.Length, FontType.Default);
            }
            if (glyphs is null)
            {
                continue;
            }
            // As raylib's own loader packs it, so text looks the same as from LoadFontEx.
            Rectangle* recs;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
            for (var i = 0; i < codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            var bytes = RL.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
            var chain = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, bytes), atlas.Width, atlas.Height, atlas.Format);
            var result = new Rasterised(path, (nint)glyphs, (nint)recs, codepoints.Length, chain, atlas.Width, atlas.Height, atlas.Format);
            RL.UnloadImage(atlas);
            return result;
        }
        return null;
    }

    private static Font? Upload(Rasterised? font)
    {
        if (font is null)
        {
            return null;
        }
        var texture = MipChain.UploadChain(font.chain, font.width, font.height, font.format);
        var loaded = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = font.count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = (Rectangle*)font.recs,
            Glyphs = (GlyphInfo*)font.glyphs,
        };
        if (texture.Id == 0)
        {
            RL.UnloadFont(loaded);
            return null;
        }
        Log.Info($"Font loaded: {font.path}");
        return loaded;
    }

    /// <summary>A font made on a worker thread, waiting for the GL context: native glyph data, and the atlas's mipmap chain.</summary>
    private sealed record Rasterised(string path, nint glyphs, nint recs, int count, byte[] chain, int width, int height, PixelFormat format);

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }
        // Symbols the game's texts use: dashes, ellipsis, bullet, arrows, check marks, stars, euro, infinity.
        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2717, 0x2605, 0x2606, 0x20AC, 0x221E, 0x25B6, 0x25C0, 0x2665, 0x2212]);
        return list.ToArray();
    }

    public static void Unload()
    {
        TextMetrics.SetMeasure(null);
        if (regular is { } r)
        {
            RL.UnloadFont(r);
        }
        if (boldFont is { } b)
        {
            RL.UnloadFont(b);
        }
        regular = null;
        boldFont = null;
    }
}
