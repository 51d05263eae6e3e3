namespace RallyMerge.Engine.Rendering;

/// <summary>
/// How far each texel of a glyph atlas lies outside its glyphs, so that an outline of any width is
/// one lookup per pixel instead of many offset copies of the text. The distance is written into the
/// grey channel of a grey-and-alpha atlas, whose grey is otherwise a constant white: texels within a
/// texel of a glyph (and the glyphs themselves) keep 255, so anything drawing the atlas the plain way
/// sees the same white it always did; further out the grey falls by <see cref="StepsPerTexel"/> a texel.
/// </summary>
public static class GlyphDistance
{
    /// <summary>Grey levels per texel of distance past the first texel.</summary>
    public const int StepsPerTexel = 16;

    /// <summary>The largest distance the grey can tell, in texels (grey 0).</summary>
    public const float MaxTexels = 1f + 255f / StepsPerTexel;

    /// <summary>Texels at least half covered are inside a glyph.</summary>
    public const byte InsideCover = 128;

    /// <summary>
    /// Writes the distance of each texel from its nearest glyph into the grey bytes of
    /// <paramref name="greyAlpha"/> (pairs of grey, alpha, rows of <paramref name="width"/>).
    /// </summary>
    public static void Encode(Span<byte> greyAlpha, int width, int height)
    {
        if (width <= 0 || height <= 0 || greyAlpha.Length < width * height * 2)
            throw new ArgumentException($"a {width}x{height} grey-and-alpha image needs {width * height * 2} bytes, got {greyAlpha.Length}");
        var squared = SquaredDistances(greyAlpha, width, height);
        for (var i = 0; i < width * height; i++)
            greyAlpha[2 * i] = Grey(EdgeDistance(squared[i]));
    }

    /// <summary>
    /// Distance from a texel to the nearest glyph's edge, in texels, from the squared distance to the
    /// nearest inside texel's centre: that edge lies about half a texel before the centre.
    /// </summary>
    public static float EdgeDistance(float squaredToInside) => MathF.Max(0f, MathF.Sqrt(squaredToInside) - 0.5f);

    /// <summary>The grey byte for <paramref name="texels"/> of distance (255 up to one texel, 0 past <see cref="MaxTexels"/>).</summary>
    public static byte Grey(float texels)
    {
        if (!(texels > 1f))
            return 255;
        var steps = MathF.Round((texels - 1f) * StepsPerTexel);
        return (byte)(255 - Math.Min(255f, steps));
    }

    /// <summary>
    /// Squared Euclidean distance of every texel to the nearest inside texel's centre (0 inside, and a
    /// large number when the image holds no glyph at all), by separable lower envelopes of parabolas:
    /// columns first, then rows, linear in the texels.
    /// </summary>
    public static float[] SquaredDistances(ReadOnlySpan<byte> greyAlpha, int width, int height)
    {
        // Past any real distance (so a texel with no glyph in its column still finds one along its
        // row) and past what the grey can tell (so an image without glyphs reads as far everywhere).
        var far = Math.Max((double)width * width + (double)height * height + 1.0, (MaxTexels + 1.0) * (MaxTexels + 1.0));
        var d = new double[width * height];
        for (var i = 0; i < d.Length; i++)
            d[i] = greyAlpha[2 * i + 1] >= InsideCover ? 0.0 : far;
        var n = Math.Max(width, height);
        var f = new double[n];
        var outLine = new double[n];
        var v = new int[n];
        var z = new double[n + 1];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
                f[y] = d[y * width + x];
            Envelope(f, height, outLine, v, z);
            for (var y = 0; y < height; y++)
                d[y * width + x] = outLine[y];
        }
        for (var y = 0; y < height; y++)
        {
            var row = d.AsSpan(y * width, width);
            row.CopyTo(f);
            Envelope(f, width, outLine, v, z);
            outLine.AsSpan(0, width).CopyTo(row);
        }
        var result = new float[d.Length];
        for (var i = 0; i < d.Length; i++)
            result[i] = (float)d[i];
        return result;
    }

    // Felzenszwalb and Huttenlocher's one-dimensional squared distance transform of f[0..n).
    private static void Envelope(double[] f, int n, double[] result, int[] v, double[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Meet(f, v[k], q);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, v[k], q);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
                k++;
            var p = v[k];
            result[q] = (double)(q - p) * (q - p) + f[p];
        }
    }

    // Where the parabolas rooted at p and q cross.
    private static double Meet(double[] f, int p, int q) => (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * (q - p));
}
