using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace IronRails.Engine.Raylib;

/// <summary>
/// Textures uploaded with their whole mipmap chain, made on the CPU (<see cref="MipLevels"/>).
/// The driver's own mipmap pass draws each level with a shader: llvmpipe compiles it first,
/// 100 ms and more for a handful of small UI sprites on a level's first frames.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Uploads the pixels with their chain, sampled trilinear.</summary>
    public static RlTexture Upload(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format) =>
        UploadChain(Build(pixels, width, height, format), width, height, format);

    /// <summary>The pixels followed by every smaller level: CPU work only, so any thread may make it.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format)
    {
        var channels = format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => throw new ArgumentException($"no mipmap chain for {format}", nameof(format)),
        };
        return MipLevels.Build(pixels, width, height, channels);
    }

    /// <summary>Uploads a chain made by <see cref="Build"/>, sampled trilinear.</summary>
    public static RlTexture UploadChain(byte[] chain, int width, int height, PixelFormat format)
    {
        RlTexture texture;
        fixed (byte* p = chain)
        {
            var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = MipLevels.Count(width, height), Format = format };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
