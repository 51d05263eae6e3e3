using Raylib_cs;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// Uploads a texture with mipmaps made on the CPU (<see cref="MipChain"/>). Under software GL the
/// driver builds its own with a shader it compiles on first use for each pixel format: 80–100 ms each
/// at start-up, where the CPU chain of a 256-texel texture takes about a millisecond.
/// </summary>
internal static class MipTexture
{
    /// <summary>A texture of <paramref name="top"/> with its whole mip chain, filtered trilinearly.</summary>
    public static unsafe Texture2D Upload(ReadOnlySpan<byte> top, int width, int height, PixelFormat format)
    {
        var bytesPerTexel = format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedGrayscale => 1,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "only 8-bit channel formats"),
        };
        var chain = MipChain.Build(top, width, height, bytesPerTexel);
        fixed (byte* data = chain)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = MipChain.LevelCount(width, height), Format = format };
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            return t;
        }
    }
}
