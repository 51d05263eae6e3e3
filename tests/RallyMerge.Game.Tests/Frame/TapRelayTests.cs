/*
 * Sends pointer presses to a screen where a UI button covers part of a clickable 3D box, to show
 * which of the two gets the tap. TableWithButton builds the scene and returns a list to which both
 * click handlers add their name; Tap drives the pointer, and the tests read the list afterwards.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Content;
using RallyMerge.Game.Frame;

namespace RallyMerge.Game.Tests.Frame;

[Collection("Statics")]
public class TapRelayTests
{
    /// <summary>
    /// Middle of a 1080 x 1920 screen, where the button anchored at 0.5, 0.5 lies; it has to match
    /// the screen size of a default World.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>A camera looking down at a 2x2 box, and a 200x200 button in the middle of the screen.</summary>
    private static (World world, List<string> taps) TableWithButton()
    {
        var world = new World();
        var taps = new List<string>();
        var cam = new GameObject("cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // Ten units up and pitched 90 degrees, the camera looks straight down on the box, which
        // was left at its default position.
        cam.transform.position = new Vector3(0, 10, 0);
        cam.transform.eulerAngles = new Vector3(90, 0, 0);

        var box = new GameObject("gift box");
        box.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var relay = box.AddComponent<ButtonCollider>();
        relay.onClick = new UIEvent();
        relay.onClick.AddListener(() => taps.Add("box"));

        var canvas = UiKit.Canvas("hud");
        var img = UiKit.Panel("button", canvas.transform, Color.white, raycast: true).At(0.5f, 0.5f, 200, 200);
        var button = img.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => taps.Add("button"));
        world.Step(1 / 60f);
        return (world, taps);
    }

    private static void Tap(World world, Vector2 at)
    {
        // Press and release each get two steps, so the list is ready to read when this returns.
        world.pointer.Press(at);
        world.Step(2, 1 / 60f);
        world.pointer.Release(at);
        world.Step(2, 1 / 60f);
    }

    [Fact]
    public void A_tap_on_a_button_over_a_tappable_object_only_presses_the_button()
    {
        var (world, taps) = TableWithButton();
        using var _ = world;
        Tap(world, Centre);
        Assert.Equal(["button"], taps);
    }

    [Fact]
    public void A_tap_on_the_object_beside_the_button_reaches_the_relay()
    {
        var (world, taps) = TableWithButton();
        using var _ = world;
        // The button reaches 100 pixels from the centre, so 140 is past its edge but still over
        // the box.
        Tap(world, Centre + new Vector2(140, 0));
        Assert.Equal(["box"], taps);
        Tap(world, Centre + new Vector2(400, 0)); // off the box
        Assert.Equal(["box"], taps);
    }

    [Fact]
    public void The_pointer_over_interface_test_follows_the_UI_layer()
    {
        var (world, _) = TableWithButton();
        using var _w = world;
        world.pointer.MoveTo(Centre);
        world.Step(1 / 60f);
        Assert.True(Utils.IsPointerOverUIElement());
        // 300 pixels is outside the button; no press is made, so the position alone decides the
        // answer.
        world.pointer.MoveTo(Centre + new Vector2(300, 0));
        world.Step(1 / 60f);
        Assert.False(Utils.IsPointerOverUIElement());
    }
}
