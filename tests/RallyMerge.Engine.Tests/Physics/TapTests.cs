/*
 * Plays pointer presses and releases against colliders seen by a camera and checks which callbacks
 * arrive. A scene holds one button at the point the camera looks at; world points are turned into
 * screen points, fed to the world's pointer and worked through by stepping. The collider that
 * takes the press is remembered until the release, which decides whether the gesture ends as a
 * tap.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Input;
using RallyMerge.Engine.Physics;
using static RallyMerge.Engine.Tests.Physics.PhysicsTestKit;

namespace RallyMerge.Engine.Tests.Physics;

public class TapTests
{
    private sealed class Scene : IDisposable
    {
        public readonly World world = NewWorld();
        public readonly Rendering.Camera camera;
        public readonly BoxCollider button;
        public readonly Recorder log;

        public Scene()
        {
            camera = RaycastTests.NewCamera(new Vector3(0, 10, -8), Vector3.Zero);
            button = Box("button", Vector3.Zero, Vector3.One);
            log = button.Record();
        }

        public Vector2 OnScreen(Vector3 worldPoint)
        {
            var p = camera.WorldToScreenPoint(worldPoint);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// Each pointer change gets its own step, so press, move and release are handled on
        /// separate frames.
        /// </summary>
        public void Tap(Vector2 down, Vector2 up)
        {
            world.pointer.Press(down);
            world.Step(1, Dt);
            world.pointer.MoveTo(up);
            world.Step(1, Dt);
            world.pointer.Release(up);
            world.Step(1, Dt);
        }

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void A_tap_on_the_collider_sends_down_up_and_tap()
    {
        using var s = new Scene();
        var on = s.OnScreen(Vector3.Zero);

        s.Tap(on, on);

        Assert.Equal(["MouseDown", "MouseUp", "Tap"], s.log.events);
    }

    [Fact]
    public void A_press_that_slides_off_before_release_is_not_a_tap()
    {
        using var s = new Scene();

        // The release is far from the button, whose edge is at x = 0.5. The pressed collider still
        // gets its up, and only the tap is held back.
        s.Tap(s.OnScreen(Vector3.Zero), s.OnScreen(new Vector3(4, 0, 0)));

        Assert.Equal(["MouseDown", "MouseUp"], s.log.events);
    }

    [Fact]
    public void A_tap_beside_the_collider_sends_nothing()
    {
        using var s = new Scene();
        var beside = s.OnScreen(new Vector3(3, 0, 0));

        s.Tap(beside, beside);
        // Releasing over a collider that did not take the press sends it neither an up nor a tap.
        s.Tap(beside, s.OnScreen(Vector3.Zero)); // down beside, up on it

        Assert.Empty(s.log.events);
    }

    [Fact]
    public void The_down_arrives_on_the_frame_of_the_press()
    {
        using var s = new Scene();
        s.world.pointer.Press(s.OnScreen(Vector3.Zero));

        s.world.Step(1, Dt);

        Assert.Equal(["MouseDown"], s.log.events);
        // The pressed collider stays on record after the step, ready for the release.
        Assert.Same(s.button, s.world.GetSystem<ColliderTapSystem>().pressed);
    }

    [Fact]
    public void The_nearest_collider_under_the_pointer_takes_the_tap()
    {
        using var s = new Scene();
        // The camera is at (0, 10, -8), so (0, 2, -1.6) lies exactly on its line to the origin, a
        // fifth of the way up from the button.
        var cover = Box("cover", new Vector3(0, 2, -1.6f), Vector3.One); // between camera and button
        var coverLog = cover.Record();
        var on = s.OnScreen(Vector3.Zero);

        s.Tap(on, on);

        Assert.Empty(s.log.events);
        Assert.Equal(["MouseDown", "MouseUp", "Tap"], coverLog.events);
    }

    [Fact]
    public void A_pointer_over_the_interface_reaches_no_collider()
    {
        using var s = new Scene();
        var overInterface = true;
        // The function reads the local variable each time it is asked, so changing the variable
        // later changes the answer.
        s.world.GetSystem<ColliderTapSystem>().pointerOverInterface = () => overInterface;
        var on = s.OnScreen(Vector3.Zero);

        s.Tap(on, on);
        Assert.Empty(s.log.events);

        // Down on the object, up over a panel: no tap.
        s.world.pointer.Press(on);
        // Press has already been called, but the pointer is judged during the step, so clearing
        // the flag now still lets the down through.
        overInterface = false;
        s.world.Step(1, Dt);
        overInterface = true;
        s.world.pointer.Release(on);
        s.world.Step(1, Dt);
        // The pressed collider gets its up even with the interface in the way, but no tap.
        Assert.Equal(["MouseDown", "MouseUp"], s.log.events);
    }

    [Fact]
    public void A_collider_under_a_body_sends_the_tap_to_the_body_too()
    {
        using var s = new Scene();
        var unit = new GameObject("unit");
        // Kinematic, so the unit and the button under it are not pulled away by gravity while the
        // steps run.
        unit.AddComponent<Rigidbody>().isKinematic = true;
        var unitLog = unit.AddComponent<Recorder>();
        s.button.transform.SetParent(unit.transform);
        var on = s.OnScreen(Vector3.Zero);

        s.Tap(on, on);

        Assert.Equal(["MouseDown", "MouseUp", "Tap"], unitLog.events);
        Assert.Equal(["MouseDown", "MouseUp", "Tap"], s.log.events);
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_tapped()
    {
        using var s = new Scene();
        // OnScreen uses the camera object directly and still gives a point on the button, so only
        // the missing tag can stop the tap.
        s.camera.gameObject.tag = "Untagged";
        var on = s.OnScreen(Vector3.Zero);

        s.Tap(on, on);

        Assert.Empty(s.log.events);
    }
}
