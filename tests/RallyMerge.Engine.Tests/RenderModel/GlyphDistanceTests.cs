using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tests.RenderModel;

public class GlyphDistanceTests
{
    // Grey-and-alpha pixels: grey white as the font atlas makes it, alpha the given cover.
    private static byte[] Atlas(int width, int height, Func<int, int, byte> cover)
    {
        var data = new byte[width * height * 2];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                data[2 * (y * width + x)] = 255;
                data[2 * (y * width + x) + 1] = cover(x, y);
            }
        return data;
    }

    [Fact]
    public void Squared_distances_match_a_brute_force_search_over_scattered_glyph_texels()
    {
        // Wide enough that the right-hand end, with no glyph texel, lies past the distances the grey tells.
        const int w = 67, h = 23;
        var random = new Random(7);
        var inside = new bool[w * h];
        for (var i = 0; i < inside.Length; i++)
            inside[i] = i % w < 40 && random.Next(40) == 0;
        inside[0] = false;
        inside[w * h - 1] = true; // a corner texel: parabolas meeting at the image's edge
        var data = Atlas(w, h, (x, y) => inside[y * w + x] ? (byte)(128 + random.Next(128)) : (byte)random.Next(128));

        var d = GlyphDistance.SquaredDistances(data, w, h);

        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var best = int.MaxValue;
                for (var j = 0; j < h; j++)
                    for (var i = 0; i < w; i++)
                        if (inside[j * w + i])
                            best = Math.Min(best, (x - i) * (x - i) + (y - j) * (y - j));
                var expected = Math.Min(best, GlyphDistance.ExactUpTo);
                Assert.True(expected == d[y * w + x], $"texel ({x},{y}): {d[y * w + x]}, expected {expected}");
            }
    }

    [Fact]
    public void Half_cover_is_inside_and_just_under_half_is_not()
    {
        var data = Atlas(3, 1, (x, _) => x == 0 ? GlyphDistance.InsideCover : (byte)(GlyphDistance.InsideCover - 1));
        Assert.Equal(new[] { 0f, 1f, 4f }, GlyphDistance.SquaredDistances(data, 3, 1));
    }

    public static TheoryData<float, byte> Greys => new()
    {
        { 0f, 255 },        // in the glyph
        { 1f, 255 },        // its soft rim: plain drawing of the atlas still sees white there
        { 1.5f, 247 },
        { 2f, 239 },
        { GlyphDistance.MaxTexels, 0 },
        { 100f, 0 },        // far away: no wrap past black
        { float.NaN, 255 },
    };

    [Theory]
    [MemberData(nameof(Greys))]
    public void Grey_falls_with_distance_past_the_first_texel(float texels, byte grey) =>
        Assert.Equal(grey, GlyphDistance.Grey(texels));

    [Fact]
    public void Encoding_leaves_cover_alone_keeps_the_glyph_white_and_darkens_outwards()
    {
        // A 3×3 glyph in the middle of 31×9, with a soft rim texel of cover 100 on its right.
        const int w = 31, h = 9;
        var data = Atlas(w, h, (x, y) => x is >= 2 and <= 4 && y is >= 3 and <= 5 ? (byte)255 : x == 5 && y == 4 ? (byte)100 : (byte)0);
        var before = (byte[])data.Clone();

        GlyphDistance.Encode(data, w, h);

        for (var i = 0; i < w * h; i++)
            Assert.Equal(before[2 * i + 1], data[2 * i + 1]);
        byte Grey(int x, int y) => data[2 * (y * w + x)];
        Assert.Equal(255, Grey(3, 4));
        Assert.Equal(255, Grey(5, 4)); // the rim texel, one texel out
        for (var x = 6; x < w - 1; x++)
            Assert.True(Grey(x + 1, 4) <= Grey(x, 4), $"grey rises from x={x} to {x + 1}");
        Assert.Equal(GlyphDistance.Grey(GlyphDistance.EdgeDistance(10 * 10)), Grey(14, 4));
        Assert.Equal(0, Grey(w - 1, 4)); // 26 texels out: past what the grey tells
    }

    [Fact]
    public void An_atlas_without_any_glyph_is_all_far()
    {
        var data = Atlas(8, 4, (_, _) => 0);
        GlyphDistance.Encode(data, 8, 4);
        for (var i = 0; i < 32; i++)
            Assert.Equal(0, data[2 * i]);
    }

    [Theory]
    [InlineData(4, 4, 31)]
    [InlineData(0, 4, 0)]
    [InlineData(4, -1, 32)]
    public void A_buffer_that_does_not_fit_the_size_is_refused(int width, int height, int bytes) =>
        Assert.Throws<ArgumentException>(() => GlyphDistance.Encode(new byte[bytes], width, height));
}
