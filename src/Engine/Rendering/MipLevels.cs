namespace IronRails.Engine;

/// <summary>
/// A texture's mipmap chain made on the CPU: each level half the last (rounded down, at least
/// 1), as GL counts them, each pixel the rounded mean of a 2 x 2 block. A side of odd length
/// pairs its last row or column with itself.
/// </summary>
public static class MipLevels
{
    /// <summary>Levels down to 1 x 1, level 0 included.</summary>
    public static int Count(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size >>= 1)
        {
            levels++;
        }
        return levels;
    }

    /// <summary>The pixels of every level, level 0 first, in one block (8 bits a channel).</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        if (width < 1 || height < 1 || channels < 1 || pixels.Length < width * height * channels)
        {
            throw new ArgumentException($"{pixels.Length} bytes for {width} x {height} x {channels}");
        }
        var levels = Count(width, height);
        var total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
        {
            total += w * h * channels;
        }
        var chain = new byte[total];
        pixels[..(width * height * channels)].CopyTo(chain);
        var from = 0;
        var sw = width;
        var sh = height;
        for (var i = 1; i < levels; i++)
        {
            var dw = Math.Max(1, sw >> 1);
            var dh = Math.Max(1, sh >> 1);
            var to = from + sw * sh * channels;
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1);
                var y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = from + (y0 * sw + x0) * channels, b = from + (y0 * sw + x1) * channels;
                    int c = from + (y1 * sw + x0) * channels, d = from + (y1 * sw + x1) * channels;
                    var o = to + (y * dw + x) * channels;
                    for (var k = 0; k < channels; k++)
                    {
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                    }
                }
            }
            from = to;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
