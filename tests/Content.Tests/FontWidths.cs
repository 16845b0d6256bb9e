/*
 * Turns a TrueType file into a table from character to advance width and installs it as the text
 * measure for layouts. Install picks a regular and a bold file through Load, which passes the
 * bytes to the private constructor. All parsing happens there, so Measure only looks widths up and
 * adds them. The file's numbers are big-endian and are read with U16 and U32. Install has to run
 * before the layouts that depend on it.
 */
using System.Buffers.Binary;

namespace IronRails.Content.Tests;

/// <summary>
/// Advance widths read from the TrueType fonts the window draws with, so a headless layout
/// measures text as the window does. Only the tables needed for widths are read.
/// </summary>
public sealed class FontWidths
{
    /// <summary>
    /// Keyed by Unicode code point; the widths are fractions of the font size.
    /// </summary>
    private readonly Dictionary<int, float> advances = new();
    /// <summary>
    /// The width of glyph 0, the font's sign for a missing character, used for whatever the table
    /// lacks.
    /// </summary>
    private readonly float fallback;

    private FontWidths(byte[] font)
    {
        var tables = new Dictionary<string, int>();
        var count = U16(font, 4);
        for (var i = 0; i < count; i++)
        {
            // The table directory follows a 12-byte header in records of 16 bytes, so the second
            // starts at 28. A record opens with the four-letter tag and holds the table's offset
            // at byte 8.
            var at = 12 + i * 16;
            tables[System.Text.Encoding.ASCII.GetString(font, at, 4)] = (int)U32(font, at + 8);
        }
        var unitsPerEm = (float)U16(font, tables["head"] + 18);
        var metricCount = U16(font, tables["hhea"] + 34);
        var hmtx = tables["hmtx"];
        // Each full entry is four bytes with the advance first. Glyphs past the last entry share
        // its advance, hence the Min. An advance of 1229 in a font of 2048 units comes out as
        // about 0.6.
        float Advance(int glyph) => U16(font, hmtx + Math.Min(glyph, metricCount - 1) * 4) / unitsPerEm;
        var cmap = tables["cmap"];
        var subtable = -1;
        for (var i = 0; i < U16(font, cmap + 2); i++)
        {
            var platform = U16(font, cmap + 4 + i * 8);
            var encoding = U16(font, cmap + 6 + i * 8);
            var offset = cmap + (int)U32(font, cmap + 8 + i * 8);
            // Only format 4 is parsed below, so a subtable in another format is passed over even
            // when it is a Unicode one. The first match wins.
            if (U16(font, offset) == 4 && (platform == 3 && encoding == 1 || platform == 0))
            {
                subtable = offset;
                break;
            }
        }
        if (subtable < 0)
        {
            throw new InvalidDataException("no Unicode character map");
        }
        // The file stores twice the number of segments.
        var segments = U16(font, subtable + 6) / 2;
        var ends = subtable + 14;
        // The extra 2 steps over a padding word between the end codes and the start codes.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var ranges = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            var delta = (short)U16(font, deltas + s * 2);
            var range = U16(font, ranges + s * 2);
            // Characters above 0x2FFF are left to the fallback width, which keeps the table small.
            for (var c = start; c <= Math.Min(end, 0x2FFF); c++)
            {
                int glyph;
                if (range == 0)
                {
                    // The sum wraps at 65536, as the format requires: character 65 with a delta of
                    // -29 is glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts in bytes from its own position in the file, so that
                    // position is part of the sum. A stored 0 means no glyph and must not have the
                    // delta added.
                    var g = U16(font, ranges + s * 2 + range + (c - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0)
                {
                    advances[c] = Advance(glyph);
                }
            }
        }
        fallback = Advance(0);
    }

    /// <summary>The width of a text in units of its size.</summary>
    public float Measure(string text)
    {
        var width = 0f;
        // Goes by code point, so a surrogate pair counts as one character. Empty text measures 0.
        foreach (var rune in text.EnumerateRunes())
        {
            width += advances.TryGetValue(rune.Value, out var a) ? a : fallback;
        }
        return width;
    }

    private static readonly string[] regular = ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf"];
    private static readonly string[] bold = ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"];

    /// <summary>
    /// Installs the window's font widths as the text measure, or a pessimistic stand-in when
    /// the fonts are not installed (wider than either font, so a layout that passes still fits).
    /// </summary>
    public static void Install()
    {
        var r = Load(regular);
        var b = Load(bold);
        // Both faces are needed; with one missing, the estimate serves for both rather than mixing
        // it with real widths.
        if (r is null || b is null)
        {
            // Ten bold characters at size 20 come to 10 * 20 * 0.72 = 144, whatever the letters
            // are.
            TextMetrics.SetMeasure(static (text, size, isBold) => text.Length * size * (isBold ? 0.72f : 0.66f));
            return;
        }
        TextMetrics.SetMeasure((text, size, isBold) => (isBold ? b : r).Measure(text) * size);
    }

    /// <summary>
    /// Returns the first candidate that exists, or null when none does. A file that is found but
    /// cannot be parsed throws instead of moving on to the next.
    /// </summary>
    private static FontWidths? Load(string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (File.Exists(path))
            {
                return new FontWidths(File.ReadAllBytes(path));
            }
        }
        return null;
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
}
