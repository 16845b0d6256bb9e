using System.IO.Compression;
using static IronRails.App.Tests.WindowSmokeTest;

namespace IronRails.App.Tests;

/// <summary>How far a drawn picture may stray from its stored one, and the pictures that show where it did.</summary>
internal static class GoldenImages
{
    // A pixel has changed when one of its channels moves by more than this; a software rasteriser
    // elsewhere (other vector width, thread count) differs by a level or two, a changed colour by far more.
    public const int ChannelThreshold = 16;

    // A picture fails when more than this share of its pixels changed: about a 40 x 40 patch of a 540 x 1170 shot.
    public const double ChangedShareLimit = 0.0025;

    public readonly record struct Comparison(bool isSameSize, int changed, int total, Png.Image difference)
    {
        public double changedShare => total == 0 ? 1.0 : changed / (double)total;

        public bool isMatch => isSameSize && changedShare <= ChangedShareLimit;
    }

    /// <summary>
    /// Compares the drawn picture with the stored one. The difference picture is the stored one
    /// dimmed to grey with every changed pixel in magenta (a picture of another size is all magenta).
    /// </summary>
    public static Comparison Compare(Png.Image stored, Png.Image drawn)
    {
        var isSameSize = stored.width == drawn.width && stored.height == drawn.height;
        var width = Math.Max(stored.width, drawn.width);
        var height = Math.Max(stored.height, drawn.height);
        var rgba = new byte[width * height * 4];
        var changed = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var isChanged = !isSameSize;
                var grey = 0;
                if (isSameSize)
                {
                    var i = (y * stored.width + x) * 4;
                    for (var c = 0; c < 4; c++)
                    {
                        isChanged |= Math.Abs(stored.rgba[i + c] - drawn.rgba[i + c]) > ChannelThreshold;
                    }
                    grey = (stored.rgba[i] + stored.rgba[i + 1] + stored.rgba[i + 2]) / 3;
                }
                if (isChanged)
                {
                    changed++;
                    (rgba[o], rgba[o + 1], rgba[o + 2]) = ((byte)255, (byte)0, (byte)255);
                }
                else
                {
                    var dim = (byte)(grey * 2 / 5);
                    (rgba[o], rgba[o + 1], rgba[o + 2]) = (dim, dim, dim);
                }
                rgba[o + 3] = 255;
            }
        }
        return new Comparison(isSameSize, changed, width * height, new Png.Image(width, height, rgba));
    }

    /// <summary>Writes an RGBA picture as an 8-bit PNG.</summary>
    public static void Write(string path, Png.Image image)
    {
        using var pixels = new MemoryStream();
        using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = image.width * 4;
            for (var y = 0; y < image.height; y++)
            {
                z.WriteByte(0);
                z.Write(image.rgba, y * stride, stride);
            }
        }
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        WriteInt(header, 0, image.width);
        WriteInt(header, 4, image.height);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", pixels.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var head = new byte[8];
        WriteInt(head, 0, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        file.Write(head);
        file.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        WriteInt(tail, 0, (int)crc);
        file.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return crc;
    }

    private static void WriteInt(byte[] b, int at, int value)
    {
        b[at] = (byte)(value >> 24);
        b[at + 1] = (byte)(value >> 16);
        b[at + 2] = (byte)(value >> 8);
        b[at + 3] = (byte)value;
    }
}
