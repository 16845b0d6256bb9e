namespace IronRails.Engine;

/// <summary>A label. Sizes are in canvas units, so text scales with the canvas.</summary>
public sealed class Text : Graphic
{
    private string value = "";
    private TextLayout? cachedLayout;

    public Text()
    {
        raycastTarget = false;
    }

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    public float fontSize = 64f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool isBold;

    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool isWrapping = true;

    /// <summary>Shrinks the font (down to <see cref="minFontSize"/>) until the text fits the rectangle.</summary>
    public bool isAutoSize;
    public float minFontSize = 24f;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float lineSpacing = 1.15f;

    /// <summary>A dark edge around the letters (0 = none), canvas units.</summary>
    public float outlineWidth;
    public Color outlineColor = new(0f, 0f, 0f, 0.85f);

    /// <summary>Lays the text out in a box of the given size (canvas units).</summary>
    public TextLayout Layout(Vector2 box)
    {
        var c = cachedLayout;
        if (c is not null && c.source == value && c.box == box && c.requestedSize == fontSize && c.isBold == isBold
            && c.isWrapping == isWrapping && c.isAutoSize == isAutoSize && c.minSize == minFontSize && c.spacing == lineSpacing
            && c.measureVersion == TextMetrics.version)
        {
            return c;
        }
        cachedLayout = TextLayout.Build(this, box);
        return cachedLayout;
    }

    /// <summary>The height the text needs at its rectangle's width.</summary>
    public float preferredHeight => Layout(new Vector2(rectTransform.rect.width, float.MaxValue)).size.y;

    /// <summary>The width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var widest = 0f;
            foreach (var line in value.Split('\n'))
            {
                widest = MathF.Max(widest, TextMetrics.Measure(line, fontSize, isBold));
            }
            return widest;
        }
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        cachedLayout = null;
    }
}

/// <summary>Measures text. Headless, an average glyph width stands in; the backend installs the real font's metrics.</summary>
public static class TextMetrics
{
    private static Func<string, float, bool, float>? measure;

    /// <summary>Bumped when the measuring function changes, so cached layouts are redone.</summary>
    public static int version { get; private set; }

    /// <summary>Installs a function (text, font size, bold) to width, all in the same units.</summary>
    public static void SetMeasure(Func<string, float, bool, float>? function)
    {
        measure = function;
        version++;
    }

    public static float Measure(string text, float fontSize, bool isBold)
    {
        if (text.Length == 0)
        {
            return 0f;
        }
        return measure?.Invoke(text, fontSize, isBold) ?? text.Length * fontSize * (isBold ? 0.6f : 0.55f);
    }
}

/// <summary>Text broken into lines for a box, with the font size that was used.</summary>
public sealed class TextLayout
{
    internal string source = "";
    internal Vector2 box;
    internal float requestedSize;
    internal bool isBold;
    internal bool isWrapping;
    internal bool isAutoSize;
    internal float minSize;
    internal float spacing;
    internal int measureVersion;

    public IReadOnlyList<string> lines { get; private set; } = [];

    /// <summary>Width of each line, canvas units.</summary>
    public IReadOnlyList<float> lineWidths { get; private set; } = [];

    public float fontSize { get; private set; }

    public float lineHeight { get; private set; }

    /// <summary>The size of the laid-out block.</summary>
    public Vector2 size { get; private set; }

    internal static TextLayout Build(Text t, Vector2 box)
    {
        var layout = new TextLayout
        {
            source = t.text,
            box = box,
            requestedSize = t.fontSize,
            isBold = t.isBold,
            isWrapping = t.isWrapping,
            isAutoSize = t.isAutoSize,
            minSize = t.minFontSize,
            spacing = t.lineSpacing,
            measureVersion = TextMetrics.version,
        };
        var size = MathF.Max(1f, t.fontSize);
        var minSize = MathF.Min(size, MathF.Max(1f, t.minFontSize));
        while (true)
        {
            var lines = Break(t.text, size, t.isBold, t.isWrapping ? box.x : float.MaxValue);
            var lineHeight = size * t.lineSpacing;
            var widths = new List<float>(lines.Count);
            var blockWidth = 0f;
            foreach (var l in lines)
            {
                var w = TextMetrics.Measure(l, size, t.isBold);
                widths.Add(w);
                blockWidth = widths.Count == 1 ? w : MathF.Max(blockWidth, w);
            }
            var blockHeight = lines.Count == 0 ? 0f : size + (lines.Count - 1) * lineHeight;
            var fits = blockHeight <= box.y + 0.01f && blockWidth <= box.x + 0.01f;
            if (!t.isAutoSize || fits || size <= minSize)
            {
                layout.lines = lines;
                layout.lineWidths = widths;
                layout.fontSize = size;
                layout.lineHeight = lineHeight;
                layout.size = new Vector2(blockWidth, blockHeight);
                return layout;
            }
            size = MathF.Max(minSize, size * 0.9f);
        }
    }

    private static List<string> Break(string text, float size, bool bold, float width)
    {
        var result = new List<string>(1);
        if (text.Length == 0)
        {
            return result;
        }
        // Most texts (counts, prices, names) are one line that fits: no splitting for those.
        if (!text.Contains('\n') && TextMetrics.Measure(text, size, bold) <= width)
        {
            result.Add(text);
            return result;
        }
        foreach (var paragraph in text.Split('\n'))
        {
            if (TextMetrics.Measure(paragraph, size, bold) <= width)
            {
                result.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && TextMetrics.Measure(candidate, size, bold) > width)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            result.Add(line);
        }
        return result;
    }
}
