/*
 * Builds a small track, runs it frame by frame and checks how taps, hovering, drags and the
 * direction of the path act on the crowd. Each test creates a world first, then reads the shared
 * Crowd and moves time only through Step, StepUntil, RunTo and the pointer helpers. The world is
 * disposed when the test ends, and the "Statics" collection keeps xUnit from running tests that
 * share this static state in parallel.
 */
using System.Numerics;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Combat;
using RallyMerge.Game.Tests.Arena;
using static RallyMerge.Game.Tests.Runner.RunnerFixture;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>The crowd waiting, starting, steering and turning, through the pointer.</summary>
[Collection("Statics")]
public sealed class CrowdRunnerTests
{
    [Fact]
    public void A_tap_in_the_first_tenth_of_a_second_is_ignored_and_the_next_one_starts_the_run()
    {
        using var w = World(Straight());
        // The world has run a few frames already; a fresh crowd counts its 0.1 s from its first frame.
        Crowd.countdown_start = 0.1f;
        Tap(w);
        Assert.False(Crowd.start_path);
        w.Step(3);
        var before = Crowd.transform.position;
        // Thirty frames outlast the 0.1 s wait by far, so an unchanged position shows that the
        // early tap was dropped and not kept until the countdown ended.
        w.Step(30);
        Assert.Equal(before, Crowd.transform.position);
        Tap(w);
        Assert.True(Crowd.start_path);
        w.Step(30);
        Assert.True(Crowd.transform.position.Z > before.Z + 3f, "the crowd did not run");
        Assert.False(Crowd.tutorial!.activeSelf);
    }

    [Fact]
    public void A_press_on_a_popup_neither_starts_nor_steers_the_run_and_the_popup_still_works()
    {
        using var w = World(Straight());
        // Ten frames at 60 Hz are about 0.17 s, longer than the start wait, so only the popup can
        // be what holds the tap back.
        w.Step(10);
        var popup = GridFixture.Cover();
        var pressed = 0;
        popup.transform.GetChild(0).gameObject.AddComponent<Button>().onClick.AddListener(() => pressed++);
        Tap(w);
        Drag(w, 400f);
        Assert.False(Crowd.start_path);
        Assert.Equal(0f, Crowd.child!.localPosition.X);
        Assert.Equal(2, pressed);
    }

    [Fact]
    public void Hovering_steers_nothing_and_a_drag_steers_within_the_lane()
    {
        using var w = World(Straight(-120f));
        RunTo(w, -115f);
        var c = Crowd.child!;
        // Mouse moves without a press: a finger that does not touch.
        for (var i = 0; i < 10; i++)
        {
            w.world.pointer.MoveTo(new Vector2(540f + i * 40f, 1200f));
            w.Step();
        }
        Assert.Equal(0f, c.localPosition.X);

        Drag(w, 200f);
        // Steering is the drag length over 100 times speed_x, here 2 × speed_x. The result has to
        // lie inside the lane, or the clamp would hide the scale.
        var expected = 200f / 100f * Crowd.speed_x;
        Assert.Equal(expected, c.localPosition.X, 3);
        Drag(w, 5000f);
        // The limit allows for how far members stand from the child's centre: with max_x 3 and
        // max_child_x 1 the child would stop at 2.
        Assert.Equal(Crowd.max_x - Crowd.max_child_x, c.localPosition.X, 3);
        Drag(w, -10000f);
        Assert.Equal(Crowd.min_x - Crowd.min_child_x, c.localPosition.X, 3);
    }

    [Fact]
    public void The_heading_follows_the_path_on_every_frame_and_is_yaw_zero_only_outside_the_run()
    {
        // A track that turns right: the crowd must face the turn on every frame, also the frames that
        // have no physics step at 60 Hz.
        var track = Straight().With(t =>
        {
            // The first leg goes 20 along x and 20 along z, a yaw of 45 degrees; the second runs
            // straight along z, a yaw of 0.
            t.path = [[0f, 0f, -60f], [20f, 0f, -40f], [20f, 0f, -20f]];
            t.pieces.Add(new TrackPiece { from = [0f, -60f], to = [20f, -40f], width = 7f });
            t.pieces.Add(new TrackPiece { from = [20f, -40f], to = [20f, -13f], width = 7f });
        });
        using var w = World(track);
        Assert.Equal(0f, Crowd.transform.eulerAngles.Y, 3);
        RunTo(w, -59f);
        var yaws = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            w.Step();
            yaws.Add(Crowd.transform.eulerAngles.Y);
        }
        // The samples start at z = -59 and must all fall on the first leg, since the second would
        // read 0.
        Assert.All(yaws, y => Assert.Equal(45f, y, 1));
        Assert.True(w.StepUntil(() => Crowd.finished, 60 * 20));
        w.Step(2);
        Assert.Equal(0f, Crowd.transform.eulerAngles.Y, 3);
    }
}
