namespace RallyMerge.Engine.Rendering;

/// <summary>
/// A texture's mipmaps made on the CPU: each level the average of 2×2 texels of the one above, as a
/// driver's own generation gives, laid out level after level the way a texture upload reads them.
/// </summary>
public static class MipChain
{
    /// <summary>Levels down to 1×1, each half the size of the one before (rounded down, at least 1).</summary>
    public static int LevelCount(int width, int height)
    {
        var n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>
    /// The whole chain, level after level, from <paramref name="top"/> (rows of
    /// <paramref name="width"/> texels of <paramref name="bytesPerTexel"/> channels of one byte each).
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> top, int width, int height, int bytesPerTexel)
    {
        var total = 0;
        for (int w = width, h = height, i = 0; i < LevelCount(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * bytesPerTexel;
        var chain = new byte[total];
        top[..(width * height * bytesPerTexel)].CopyTo(chain);
        var from = 0;
        var to = width * height * bytesPerTexel;
        int sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1);
                var y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < bytesPerTexel; c++)
                    {
                        var sum = chain[from + (y0 * sw + x0) * bytesPerTexel + c] + chain[from + (y0 * sw + x1) * bytesPerTexel + c]
                            + chain[from + (y1 * sw + x0) * bytesPerTexel + c] + chain[from + (y1 * sw + x1) * bytesPerTexel + c];
                        chain[to + (y * dw + x) * bytesPerTexel + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            from = to;
            to += dw * dh * bytesPerTexel;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
