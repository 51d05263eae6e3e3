/*
 * Exercises the coin panel, which counts its full label frame by frame towards a new balance and
 * shows the abbreviated form in a second label. Panel builds a bare panel with both labels, and
 * Count starts a count and records the full label after each frame until counting turns false. The
 * last test reads the same labels in a whole ArenaWorld.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Content;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Tests.Progression;

[Collection("Statics")]
public class PanelMoneyTests
{
    private static (World world, PanelMoney panel) Panel(string shown)
    {
        var world = new World();
        var canvas = UiKit.Canvas("hud");
        var go = new GameObject("panel", canvas.transform);
        // Held inactive until both labels are assigned, so the component is not active without
        // them.
        go.SetActive(false);
        var panel = go.AddComponent<PanelMoney>();
        panel.txtCoin = UiKit.Label("full", go.transform, shown, 30, Engine.Rendering.Color.white);
        panel.txtCoinFake = UiKit.Label("short", go.transform, shown, 30, Engine.Rendering.Color.white);
        go.SetActive(true);
        return (world, panel);
    }

    /// <summary>Every distinct value the full label shows, frame by frame, until the count is over.</summary>
    private static List<long> Count(World world, PanelMoney panel, long target)
    {
        var seen = new List<long>();
        // Adds one entry per frame, repeats included, so the list's length is the number of
        // frames. The cap of 2000 ends a count that would not finish.
        panel.CountCoin(target);
        for (var i = 0; i < 2000 && panel.counting; i++)
        {
            world.Step(1f / 60f);
            seen.Add(long.Parse(panel.txtCoin!.text, System.Globalization.CultureInfo.InvariantCulture));
        }
        return seen;
    }

    /// <summary>
    /// The rows fit a step that grows with the gap: 0 to 7 moves by 1, while 1000 to 2500 fits 200,
    /// where seven frames reach 2400 and the eighth covers the last 100.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 7)]
    [InlineData(5000, 4000, 5)]
    [InlineData(100, 0, 1)]
    [InlineData(0, 150, 2)]
    [InlineData(1000, 2500, 8)]
    [InlineData(1000, 3000, 10)]
    [InlineData(0, 45000000, 45)]
    public void A_count_steps_one_frame_at_a_time_and_ends_exactly_on_the_balance(long from, long to, int steps)
    {
        var (world, panel) = Panel(from.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var _ = world;
        var seen = Count(world, panel, to);
        Assert.Equal(steps, seen.Count);
        Assert.Equal(to, seen[^1]);
        Assert.Equal(Utils.GetNumberAroundString(to), panel.txtCoinFake!.text);
        // A sorted sequence that ends on the target cannot have overshot it on the way.
        Assert.True(from < to ? seen.SequenceEqual(seen.Order()) : seen.SequenceEqual(seen.OrderDescending()));
    }

    [Fact]
    public void A_count_to_the_shown_value_writes_once_and_a_new_count_takes_over_from_the_shown_number()
    {
        var (world, panel) = Panel("500");
        using var _ = world;
        panel.CountCoin(500);
        Assert.False(panel.counting);
        Assert.Equal("500", panel.txtCoin!.text);
        panel.CountCoin(10500); // step 1000
        world.Step(3, 1f / 60f);
        panel.CountCoin(10600); // from 3500, gap 7100, step 200
        var seen = Count(world, panel, 10600);
        Assert.Equal(10600, seen[^1]);
        // Half a second more would let a surviving first count towards 10500 overwrite the label.
        world.Step(30, 1f / 60f);
        Assert.Equal("10600", panel.txtCoin.text);
    }

    [Fact]
    public void A_label_without_a_whole_number_is_left_alone()
    {
        var (world, panel) = Panel("12K");
        using var _ = world;
        panel.CountCoin(20000);
        world.Step(5, 1f / 60f);
        Assert.Equal("12K", panel.txtCoin!.text);
    }

    [Fact]
    public void The_home_scene_panel_shows_the_balance_on_its_second_frame()
    {
        using var w = new Combat.ArenaWorld(coins: 12345);
        Assert.Equal("12345", w.ui.PanelMoney!.txtCoin!.text);
        Assert.Equal("12K", w.ui.PanelMoney.txtCoinFake!.text);
    }
}
