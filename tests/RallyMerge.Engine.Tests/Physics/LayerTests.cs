/*
 * Checks the table that ties layer names to numbers, and the masks built from it. Lookups run from
 * name to number and back, masks gather one bit for each known name, and a new name takes a number
 * that later lookups and masks then use.
 */
using RallyMerge.Engine.Physics;

namespace RallyMerge.Engine.Tests.Physics;

public class LayerTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 5)]
    [InlineData("ground", Layers.Ground)]
    [InlineData("grid", Layers.Grid)]
    [InlineData("ally", Layers.Ally)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("no such layer", -1)]
    [InlineData("Ground", -1)] // names are case-sensitive
    public void Named_layers(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        // A missing name gives -1, which has no name to turn back into, so only found layers make
        // the round trip.
        if (layer >= 0)
            Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void Masks_hold_one_bit_per_named_layer_and_skip_unknown_names()
    {
        Assert.Equal(1 << Layers.Grid, LayerMask.GetMask("grid"));
        Assert.Equal((1 << Layers.Grid) | (1 << Layers.Ally), LayerMask.GetMask("grid", "ally"));
        Assert.Equal(1 << Layers.Ground, LayerMask.GetMask("ground", "nothing by that name"));
        Assert.Equal(0, LayerMask.GetMask());
        LayerMask mask = LayerMask.GetMask("ally", "UI");
        Assert.True(mask.Contains(Layers.UI));
        Assert.False(mask.Contains(Layers.Grid));
        // 40 lies beyond the 32 bits of the mask, where a plain C# shift would wrap 1 << 40 round
        // to 1 << 8.
        Assert.False(mask.Contains(40));
    }

    [Fact]
    public void New_layers_get_free_numbers_once()
    {
        var first = Layers.Define("test_defined_layer");
        Assert.InRange(first, 11, 31);
        Assert.Equal(first, Layers.Define("test_defined_layer"));
        Assert.Equal(first, Layers.NameToLayer("test_defined_layer"));
        Assert.Equal(1 << first, LayerMask.GetMask("test_defined_layer"));
        // A name that already has a number gets that number back and uses up no free one.
        Assert.Equal(Layers.Grid, Layers.Define("grid"));
        Assert.Equal("", Layers.LayerToName(32));
    }
}
