using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tests.RenderModel;

public class MipChainTests
{
    public static TheoryData<int, int, int> Sizes => new()
    {
        { 256, 256, 9 },
        { 512, 128, 10 }, // the long side sets the count; the short one stays at 1
        { 3, 5, 3 },
        { 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Levels_halve_down_to_one_texel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        var chain = MipChain.Build(new byte[width * height * 2], width, height, 2);
        var expected = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            expected += w * h * 2;
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void Each_level_averages_two_by_two_texels_per_channel_rounded()
    {
        // 4×2, two channels: the left 2×2 block is (0,10,20,30 | 255 all), the right (1,2,2,2 | 0,0,0,1).
        byte[] top =
        [
            0, 255, 10, 255, 1, 0, 2, 0,
            20, 255, 30, 255, 2, 0, 2, 1,
        ];
        var chain = MipChain.Build(top, 4, 2, 2);
        Assert.Equal(top, chain[..16]);
        // 2×1: 15 | 255 and 7/4 → 2 | 1/4 → 0.
        Assert.Equal(new byte[] { 15, 255, 2, 0 }, chain[16..20]);
        // 1×1 from a 2×1 level: the lone row is used twice, so (15 + 2) / 2 rounded.
        Assert.Equal(new byte[] { 9, 128 }, chain[20..22]);
        Assert.Equal(22, chain.Length);
    }

    [Fact]
    public void An_odd_edge_repeats_its_last_texel_instead_of_reading_past_the_row()
    {
        // 3×1 grey: the 1×1 level averages texels 0 and 1 only (floor halving), never beyond the row.
        var chain = MipChain.Build([100, 200, 7], 3, 1, 1);
        Assert.Equal(new byte[] { 100, 200, 7, 150 }, chain);
    }
}
