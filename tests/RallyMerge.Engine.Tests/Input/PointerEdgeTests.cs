using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tests.UI;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.Input;

/// <summary>Presses and releases fed faster than the frames: each one still reaches the game, in order.</summary>
public class PointerEdgeTests
{
    private static readonly Vector2 At = new(540, 960);

    // What each frame reports, as a letter: P pressed, R released, H held, - nothing.
    private static string Frames(World world, int count)
    {
        var s = "";
        for (var i = 0; i < count; i++)
        {
            world.Step(UiFixture.Frame);
            var p = world.pointer;
            s += p.pressedThisFrame ? (p.releasedThisFrame ? "?" : "P") : p.releasedThisFrame ? "R" : p.held ? "H" : "-";
        }
        return s;
    }

    public static TheoryData<string, bool[], string> Cases() => new()
    {
        // name, what is fed before the first frame (true = down), the frames that follow
        { "a tap within one frame", [true, false], "PR--" },
        { "a press held on", [true], "PHHH" },
        { "two taps within one frame", [true, false, true, false], "PRPR-" },
        { "the same state fed again is no edge", [true, true, false, false], "PR--" },
        { "a tap and a press left down", [true, false, true], "PRPH" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_edge_fed_between_frames_shows_on_a_frame_of_its_own(string name, bool[] fed, string expected)
    {
        using var world = new World();
        foreach (var down in fed)
            world.pointer.Feed(At, down);
        Assert.True(expected == Frames(world, expected.Length), name);
    }

    [Fact]
    public void A_release_and_a_new_press_within_one_frame_come_out_in_their_order_and_the_finger_stays_down()
    {
        using var world = new World();
        world.pointer.Press(At);
        Assert.Equal("PH", Frames(world, 2));
        world.pointer.Release(At);
        world.pointer.Press(At);
        // The old code reported the press first, then a release while the finger was down.
        Assert.Equal("RPHH", Frames(world, 4));
    }

    [Fact]
    public void A_flood_of_taps_keeps_the_newest_and_ends_on_the_state_fed_last()
    {
        using var world = new World();
        for (var i = 0; i < 50; i++)
        {
            world.pointer.Feed(At, true);
            world.pointer.Feed(At, false);
        }
        world.pointer.Feed(At, true);
        var frames = Frames(world, 12);
        Assert.StartsWith("PRPRPRP", frames);
        Assert.EndsWith("HHH", frames);
        Assert.True(world.pointer.held);
    }

    [Fact]
    public void A_tap_within_one_frame_clicks_a_button_once()
    {
        using var f = new UiFixture();
        var image = UiFixture.Panel(f.canvas.transform, "buy", new Vector2(400, 200), Vector2.Zero);
        var button = image.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.world.pointer.Feed(At, true);
        f.world.pointer.Feed(At, false);
        f.world.Step(UiFixture.Frame);
        Assert.Equal(0, clicks); // down on this frame
        Assert.Equal(button.pressedColor, image.tint);
        f.world.Step(UiFixture.Frame);
        Assert.Equal(1, clicks); // up and the click on the next
        for (var i = 0; i < 5; i++)
            f.world.Step(UiFixture.Frame);
        Assert.Equal(1, clicks);
    }
}
