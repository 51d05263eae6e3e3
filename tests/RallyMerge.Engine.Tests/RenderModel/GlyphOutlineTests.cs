using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tests.RenderModel;

public class GlyphOutlineTests
{
    public static TheoryData<byte, byte, byte> Colours => new()
    {
        { 0, 0, 0 },
        { 255, 255, 255 }, // the top of the range: 2^24 must still be exact in a float
        { 1, 0, 0 },
        { 0, 0, 1 },
        { 30, 34, 51 },    // the interface's ink
        { 254, 255, 255 },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Outline_colour_survives_the_float_depth_exactly(byte r, byte g, byte b)
    {
        var depth = GlyphOutline.Depth(r, g, b);
        Assert.True(depth >= GlyphOutline.TextDepth);
        var bits = (int)(depth - GlyphOutline.TextDepth);
        Assert.Equal(depth - GlyphOutline.TextDepth, bits); // a whole number, nothing rounded away
        Assert.Equal((r, g, b), ((byte)(bits & 255), (byte)((bits >> 8) & 255), (byte)(bits >> 16)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.37f)]
    [InlineData(1f)]
    public void A_carried_coordinate_keeps_its_texel_in_a_large_atlas(float coordinate)
    {
        // The widest code moves a coordinate furthest from 0, where a float is coarsest.
        const float atlasTexels = 2048f;
        var carried = GlyphOutline.Carry(coordinate, 255);
        var code = MathF.Floor(carried * 0.5f);
        Assert.Equal(255f, code);
        Assert.True(MathF.Abs(carried - 2f * code - coordinate) * atlasTexels <= 0.125f, $"{coordinate} came back as {carried - 2f * code}");
    }

    public static TheoryData<float, int, int> Widths => new()
    {
        { 2.5f, 8, 20 },
        { 2.5f, 16, 128 + 20 },
        { 0.01f, 8, 1 },        // an outline asked for never vanishes
        { 40f, 16, 128 + 127 }, // clamped, and still marked as sixteen copies
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void Width_codes_hold_steps_and_the_copies(float texels, int copies, int code) =>
        Assert.Equal(code, GlyphOutline.WidthCode(texels, copies));

    public static TheoryData<float, float, bool> Margins => new()
    {
        { 1f, 36f / 96f, true },      // the HUD's 1-pixel outline round 36-pixel text
        { 3f, 44f / 96f, true },      // a popup title
        { 1f, 10f / 96f, false },     // tiny text: a pixel is ten texels, its rim crosses the margin
        { 7f, 50f / 96f, false },     // 13.4 texels: wider than the margin
        { 6f, 200f / 96f, true },     // large text: a thick outline is few texels
        { 0f, 1f, false },
        { 1f, 0f, false },
        { 1f, float.NaN, false },
    };

    [Theory]
    [MemberData(nameof(Margins))]
    public void Only_outlines_inside_the_glyph_margin_go_into_the_glyph_quads(float outlinePixels, float scale, bool fits) =>
        Assert.Equal(fits, GlyphOutline.Fits(outlinePixels, scale, 12));
}
