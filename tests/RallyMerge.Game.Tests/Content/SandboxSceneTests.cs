/*
 * Runs the sandbox scene without a window and checks its motion, its press button, its tappable
 * cube and its ad controls. Each test opens its own world through OpenSandbox, steps it in frames
 * of a sixtieth of a second and reads the objects back by name. Input goes in through the world's
 * pointer at pixel positions taken from the objects themselves, and takes effect only when the
 * world is stepped. Each test also ends up requiring a log free of warnings.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Content;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Platform;

namespace RallyMerge.Game.Tests.Content;

/// <summary>
/// xUnit runs the test classes of one collection one after another, not in parallel.
/// </summary>
[Collection("Statics")]
public class SandboxSceneTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The caller owns the world and disposes it. The screen is fixed at 540 by 960 because the ad
    /// test works out its close control and a mid-screen press from that size.
    /// </summary>
    private static (World world, MemoryLogSink log) OpenSandbox()
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions
        {
            logger = new Logger(log),
            app = new AppServices { screenWidth = 540, screenHeight = 960 },
        });
        // Registering comes first, as the load below picks the scene by its index.
        GameScenes.Register(world);
        world.scenes.LoadScene(GameScenes.SandboxIndex);
        return (world, log);
    }

    /// <summary>
    /// Gives the pixel centre of the image as it lies now; callers step the world before asking. A
    /// missing object or image fails the test here.
    /// </summary>
    private static Vector2 CentreOf(World world, string name) => world.Find(name)!.GetComponent<Image>()!.screenQuad.center;

    /// <summary>
    /// Press and release each get a frame of their own, so the world sees the pointer go down and
    /// then come up at the same spot.
    /// </summary>
    private static void Click(World world, Vector2 at)
    {
        world.pointer.Press(at);
        world.Step(Frame);
        world.pointer.Release(at);
        world.Step(Frame);
    }

    /// <summary>
    /// Lines below Warning may appear; one at Warning or above fails the test.
    /// </summary>
    private static void AssertNoProblems(MemoryLogSink log) =>
        Assert.DoesNotContain(log.lines, l => l.level >= LogLevel.Warning);

    [Fact]
    public void The_sandbox_runs_300_frames_cleanly_and_everything_in_it_moves()
    {
        var (world, log) = OpenSandbox();
        using var _ = world;
        Assert.Equal(SandboxScene.Name, world.scenes.activeScene.name);

        var lanes = Enumerable.Range(0, SandboxScene.Lanes.Length).Select(i => world.Find(SandboxScene.LaneName(i))!.transform).ToArray();
        // Each range starts inside out, so the first frame's position sets both its ends.
        var laneZ = lanes.Select(_ => (min: float.MaxValue, max: float.MinValue)).ToArray();
        var jumper = world.Find("jumper")!.transform;
        var faller = world.Find("faller")!.transform;
        var pulser = world.Find("pulser")!.transform;
        var spinner = world.Find("spinner")!.transform;
        var bar = world.Find("bar fill")!.GetComponent<Image>()!;
        var pie = world.Find("pie")!.GetComponent<Image>()!;
        // The minimums start high and the maximums low for the same reason; the fill amounts run
        // from 0 to 1, so those are their starting bounds.
        float jumpMaxY = 0f, fallMaxY = 0f, fallMinY = float.MaxValue, pulseMax = 0f, barMin = 1f, barMax = 0f, pieMin = 1f, pieMax = 0f;
        var spins = new HashSet<int>();
        var midLanes = Array.Empty<float>();
        for (var frame = 1; frame <= 300; frame++)
        {
            world.Step(Frame);
            for (var i = 0; i < lanes.Length; i++)
            {
                var z = lanes[i].position.Z;
                laneZ[i] = (MathF.Min(laneZ[i].min, z), MathF.Max(laneZ[i].max, z));
            }
            if (frame == 24) // 0.4 s in: a quarter of the first run
                midLanes = lanes.Select(l => l.position.Z).ToArray();
            jumpMaxY = MathF.Max(jumpMaxY, jumper.position.Y);
            fallMaxY = MathF.Max(fallMaxY, faller.position.Y);
            fallMinY = MathF.Min(fallMinY, faller.position.Y);
            pulseMax = MathF.Max(pulseMax, pulser.localScale.X);
            // Cuts the turn into steps of 45 degrees, so 100 degrees counts as step 2; the set
            // keeps the different steps seen.
            spins.Add((int)(spinner.eulerAngles.Y / 45f));
            (barMin, barMax) = (MathF.Min(barMin, bar.fillAmount), MathF.Max(barMax, bar.fillAmount));
            (pieMin, pieMax) = (MathF.Min(pieMin, pie.fillAmount), MathF.Max(pieMax, pie.fillAmount));
        }

        AssertNoProblems(log);
        foreach (var (min, max) in laneZ)
        {
            // A lane must come within 0.05 of both its ends. The wider outer margins, 0.5 before
            // the start and 1.5 past the end, leave room for eases that overshoot.
            Assert.InRange(min, SandboxScene.LaneStartZ - 0.5f, SandboxScene.LaneStartZ + 0.05f);
            Assert.InRange(max, SandboxScene.LaneEndZ - 0.05f, SandboxScene.LaneEndZ + 1.5f);
        }
        // Side by side the eases part: linear lags the back-out curve a quarter of the way in.
        Assert.True(midLanes[2] - midLanes[0] > 0.5f, $"linear {midLanes[0]}, out-back {midLanes[2]}");
        Assert.True(laneZ[2].max > SandboxScene.LaneEndZ + 0.1f, "the back-out lane overshoots its end");
        Assert.True(jumpMaxY > 1.5f);
        Assert.True(fallMaxY > 5f && fallMinY < 0.5f, $"the faller went {fallMinY}..{fallMaxY}");
        Assert.True(pulseMax > 1.3f);
        Assert.True(spins.Count >= 6, "the spinner turns all the way round");
        Assert.True(barMin < 0.05f && barMax > 0.95f, $"the bar filled {barMin}..{barMax}");
        Assert.True(pieMin < 0.2f && pieMax > 0.8f);
        Assert.Contains("%", world.Find("bar label")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_press_button_shrinks_while_held_and_springs_back_when_let_go()
    {
        var (world, log) = OpenSandbox();
        using var _ = world;
        world.Step(2, Frame);
        var button = world.Find("press button")!.transform;
        // Read once before the press, so the release lands on the same point although the button
        // has shrunk by then.
        var at = CentreOf(world, "press button");

        world.pointer.Press(at);
        // Twelve frames are 0.2 s, by which time the held button must have shrunk to between 0.8
        // and 0.9 of its size.
        world.Step(12, Frame);
        Assert.InRange(button.localScale.X, 0.8f, 0.9f);

        world.pointer.Release(at);
        var peak = 0f;
        for (var i = 0; i < 60; i++)
        {
            world.Step(Frame);
            // The overshoot is over before the loop ends, so the largest scale has to be caught
            // frame by frame.
            peak = MathF.Max(peak, button.localScale.X);
        }
        Assert.True(peak > 1.02f, "the spring overshoots");
        // After a second the scale must be back at 1, compared to two decimals.
        Assert.Equal(1f, button.localScale.X, 2);
        Assert.Equal("Pressed 1 time", world.Find("press count")!.GetComponent<Text>()!.text);
        AssertNoProblems(log);
    }

    /// <summary>
    /// Projects the object's world position through the main camera and drops the depth, leaving
    /// the pixel to tap.
    /// </summary>
    private static Vector2 OnScreen(World world, string name)
    {
        var p = Camera.Main(world)!.WorldToScreenPoint(world.Find(name)!.transform.position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Each_tap_on_the_white_cube_gives_it_a_new_colour_and_its_hint_rides_above_it()
    {
        var (world, log) = OpenSandbox();
        using var _ = world;
        world.Step(2, Frame);
        var cube = world.Find("tap cube")!;
        var at = OnScreen(world, "tap cube");
        var hint = world.Find("tap hint")!.GetComponent<Text>()!.screenQuad.center;
        // The hint is expected over a point 0.9 units above the cube. Precision 0 compares whole
        // pixels, so 411.6 and 412.4 both round to 412 and agree.
        var above = Camera.Main(world)!.WorldToScreenPoint(cube.transform.position + new Vector3(0f, 0.9f, 0f));
        Assert.Equal(above.X, hint.X, 0);
        Assert.Equal(above.Y, hint.Y, 0);
        // Screen y grows downwards, so the smaller value is the higher one.
        Assert.True(hint.Y < at.Y, "the hint sits over the cube");

        // The starting colour goes in too: three taps make four entries only if no colour comes up
        // twice.
        var colours = new HashSet<Color> { cube.GetComponent<MeshRenderer>()!.color };
        for (var i = 0; i < 3; i++)
        {
            Click(world, at);
            colours.Add(cube.GetComponent<MeshRenderer>()!.color);
        }
        Assert.Equal(4, colours.Count);
        AssertNoProblems(log);
    }

    [Fact]
    public void A_video_covers_the_game_holds_its_pointer_and_closes_from_its_corner()
    {
        var (world, log) = OpenSandbox();
        using var _ = world;
        world.StepSeconds(3f, Frame); // the stand-in network starts and loads
        var network = (DesktopAdNetwork)world.GetSystem<PlatformServices>().adNetwork;
        var press = CentreOf(world, "press button");
        var count = world.Find("press count")!.GetComponent<Text>()!;

        Click(world, CentreOf(world, "video button"));
        Assert.Equal(AdFormat.Rewarded, network.overlay?.kind);

        // Under the ad the game's button hears nothing, and the pointer counts as over the interface.
        world.pointer.MoveTo(press);
        // The pointer has only been moved, not pressed; the frame lets the interface take in its
        // new place.
        world.Step(Frame);
        Assert.True(world.GetSystem<InterfaceSystem>().IsPointerOverUI());
        Click(world, press);
        Assert.Equal("Pressed 0 times", count.text);
        var tapCube = world.Find("tap cube")!.GetComponent<TapRecolour>()!;
        Click(world, OnScreen(world, "tap cube"));
        Assert.Equal(0, tapCube.taps);
        // Neither of the two clicks may have dismissed the ad, or the zero counts would prove
        // nothing.
        Assert.NotNull(network.overlay);

        // A press that starts off the close control and ends on it closes nothing.
        var close = AdOverlayLayout.For(540, 960).close.center;
        // The press lands in the middle of the 540 by 960 screen, away from the corner.
        world.pointer.Press(new Vector2(270, 480));
        world.Step(Frame);
        world.pointer.Release(close);
        world.Step(Frame);
        Assert.NotNull(network.overlay);

        // Here press and release both fall on the control, which is what closes the ad.
        Click(world, close);
        Assert.Null(network.overlay);
        // The same spots that did nothing under the ad count now, which shows that the ad held the
        // clicks back and not a wrong position.
        Click(world, press);
        Assert.Equal("Pressed 1 time", count.text);
        Click(world, OnScreen(world, "tap cube"));
        Assert.Equal(1, tapCube.taps);

        // The interstitial button brings up the other kind.
        Click(world, CentreOf(world, "interstitial button"));
        Assert.Equal(AdFormat.Interstitial, network.overlay?.kind);
        // Closed directly, since the corner control was tried above; the ad has to be gone before
        // the banner button can hear a click.
        network.overlay!.Close();
        world.Step(Frame);

        // The banner button shows the strip once it has loaded, and hides it again.
        Click(world, CentreOf(world, "banner button"));
        world.StepSeconds(2f, Frame);
        // The banner object is kept, so the check after the second click reads the same one and
        // sees it hidden.
        var banner = Assert.Single(network.banners);
        Assert.True(banner.visible);
        Assert.Equal(BannerPosition.BottomCenter, banner.position);
        Click(world, CentreOf(world, "banner button"));
        Assert.False(banner.visible);
        AssertNoProblems(log);
    }
}
