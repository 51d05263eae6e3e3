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

    /// <summary>Squared distances up to this are exact; further ones read as at least this.</summary>
    public const float ExactUpTo = (MaxTexels + 1f) * (MaxTexels + 1f);

    /// <summary>
    /// Squared Euclidean distance of every texel to the nearest inside texel's centre (0 inside; see
    /// <see cref="ExactUpTo"/> for far texels), by separable lower envelopes of parabolas: columns
    /// first, then rows, linear in the texels, the columns and rows spread over the cores (an atlas is
    /// a million texels, made at start-up).
    /// </summary>
    public static float[] SquaredDistances(ReadOnlySpan<byte> greyAlpha, int width, int height)
    {
        // Only distances the grey can tell matter: a cap keeps every sum a whole number a float holds.
        const float far = ExactUpTo;
        var d = new float[width * height];
        for (var i = 0; i < d.Length; i++)
            d[i] = greyAlpha[2 * i + 1] >= InsideCover ? 0f : far;
        var n = Math.Max(width, height);
        Parallel.For(0, width, () => new Scratch(n), (x, _, s) =>
        {
            for (var y = 0; y < height; y++)
                s.f[y] = d[y * width + x];
            Envelope(s.f, height, s.result, s.v, s.z);
            for (var y = 0; y < height; y++)
                d[y * width + x] = Math.Min(far, s.result[y]);
            return s;
        }, _ => { });
        Parallel.For(0, height, () => new Scratch(n), (y, _, s) =>
        {
            var row = d.AsSpan(y * width, width);
            row.CopyTo(s.f);
            Envelope(s.f, width, s.result, s.v, s.z);
            for (var x = 0; x < width; x++)
                row[x] = Math.Min(far, s.result[x]);
            return s;
        }, _ => { });
        return d;
    }

    private sealed class Scratch(int n)
    {
        public readonly float[] f = new float[n];
        public readonly float[] result = new float[n];
        public readonly int[] v = new int[n];
        public readonly float[] z = new float[n + 1];
    }

    // Felzenszwalb and Huttenlocher's one-dimensional squared distance transform of f[0..n).
    private static void Envelope(float[] f, int n, float[] result, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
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
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
                k++;
            var p = v[k];
            result[q] = (float)(q - p) * (q - p) + f[p];
        }
    }

    // Where the parabolas rooted at p and q cross.
    private static float Meet(float[] f, int p, int q) => (f[q] + (float)q * q - (f[p] + (float)p * p)) / (2f * (q - p));
}
