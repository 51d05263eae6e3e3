/*
 * Checks how a tween turns elapsed time into a value: easing, loops, delays, speeds, clocks and
 * time scales, as well as times that make no sense. Most tests run a linear tween of x from 0 to
 * 10 over one second, so x reads directly as ten times the progress. The tests about bad input
 * also collect the world's log, since such values are reported as warnings and not thrown.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Engine.Tests.Tweens;

public class TweenTimingTests
{
    // Quarter-second frames are exact in binary, so times land on the values the cases name.
    private const float Quarter = 0.25f;

    /// <summary>
    /// The world is handed over undisposed, so its lifetime passes to the caller.
    /// </summary>
    private static (World world, Transform t) NewWorld()
    {
        var world = new World();
        return (world, new GameObject("moved").transform);
    }

    private static float X(Transform t) => t.localPosition.X;

    /// <summary>
    /// Sixty even steps and four uneven ones both add up to 0.6 seconds. A tween that added a
    /// little per frame would drift apart on a curved ease; one that works from its total elapsed
    /// time does not. The second check ties both to the easing curve itself.
    /// </summary>
    [Fact]
    public void Position_depends_only_on_the_time_elapsed_not_on_the_frame_lengths()
    {
        var (even, a) = NewWorld();
        a.TweenMove(new Vector3(10f, 0f, 0f), 1f).WithEase(Ease.InOutSine);
        even.Step(60, 0.01f);
        var (uneven, b) = NewWorld();
        b.TweenMove(new Vector3(10f, 0f, 0f), 1f).WithEase(Ease.InOutSine);
        foreach (var dt in new[] { 0.1f, 0.25f, 0.05f, 0.2f })
            uneven.Step(dt);
        Assert.Equal(X(a), X(b), 4);
        Assert.Equal(10f * Easing.Evaluate(Ease.InOutSine, 0.6f), X(b), 4);
        even.Dispose();
        uneven.Dispose();
    }

    /// <summary>
    /// Four quarters make one loop. Five quarters are 0.25 into the second loop: 2.5 when it
    /// restarts, 7.5 when it runs back. A finished tween rests where its last loop ended, so two
    /// yoyo loops give 0 and three give 10. With -1 it never ends: 44 quarters are eleven passes,
    /// the last one forwards, so x is 10, and 48 are twelve, so x is 0.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 2, 5f, true)]
    [InlineData(3, LoopType.Restart, 5, 2.5f, true)]
    [InlineData(3, LoopType.Restart, 11, 7.5f, true)]
    [InlineData(3, LoopType.Restart, 14, 10f, false)]
    [InlineData(2, LoopType.Yoyo, 5, 7.5f, true)]
    [InlineData(2, LoopType.Yoyo, 10, 0f, false)]
    [InlineData(3, LoopType.Yoyo, 12, 10f, false)]
    [InlineData(-1, LoopType.Restart, 41, 2.5f, true)]
    [InlineData(-1, LoopType.Yoyo, 45, 7.5f, true)]
    [InlineData(-1, LoopType.Yoyo, 44, 10f, true)]
    [InlineData(-1, LoopType.Yoyo, 48, 0f, true)]
    public void Loops_restart_or_run_back_and_forth(int loops, LoopType type, int quarters, float expected, bool stillActive)
    {
        var (world, t) = NewWorld();
        var tween = t.TweenLocalMoveX(10f, 1f).WithEase(Ease.Linear).WithLoops(loops, type);
        world.Step(quarters, Quarter);
        Assert.Equal(expected, X(t), 4);
        Assert.Equal(stillActive, tween.IsActive);
        world.Dispose();
    }

    /// <summary>
    /// The position changes from 5 to 1 while the delay runs. At 0.75 seconds the tween has moved
    /// for 0.25, so x is 1 + 3 * 0.25 = 1.75, and it ends on 4. Reading the start when the tween
    /// was made would have led to 8.
    /// </summary>
    [Fact]
    public void A_relative_tween_adds_to_the_value_read_when_its_delay_ends()
    {
        var (world, t) = NewWorld();
        t.localPosition = new Vector3(5f, 0f, 0f);
        t.TweenLocalMoveX(3f, 1f).Relative().WithDelay(0.5f).WithEase(Ease.Linear);
        world.Step(Quarter);
        t.localPosition = new Vector3(1f, 0f, 0f);
        world.Step(2, Quarter);
        Assert.Equal(1.75f, X(t), 4);
        world.Step(10, Quarter);
        Assert.Equal(4f, X(t), 4);
        world.Dispose();
    }

    /// <summary>
    /// Two quarters use up the delay exactly, and x must still be untouched. The motion then takes
    /// its full second on top: halfway from 2 to 10 is 6, and the end comes at 1.5 seconds.
    /// </summary>
    [Fact]
    public void A_delayed_tween_leaves_the_value_alone_until_its_delay_is_over()
    {
        var (world, t) = NewWorld();
        t.localPosition = new Vector3(2f, 0f, 0f);
        var tween = t.TweenLocalMoveX(10f, 1f).WithDelay(0.5f).WithEase(Ease.Linear);
        world.Step(2, Quarter);
        Assert.Equal(2f, X(t));
        world.Step(2, Quarter);
        Assert.Equal(6f, X(t), 4);
        world.Step(2, Quarter);
        Assert.Equal(10f, X(t));
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// The distance is the straight line in space, not a sum of axes: 6 and 8 give 10, and at speed
    /// 5 that is 2 seconds.
    /// </summary>
    [Fact]
    public void A_speed_based_tween_takes_the_distance_over_the_speed()
    {
        var (world, t) = NewWorld();
        var tween = t.TweenMove(new Vector3(6f, 8f, 0f), 5f).SpeedBased().WithEase(Ease.Linear);
        world.Step(4, Quarter);
        Assert.Equal(2f, tween.Duration, 5);
        Assert.Equal(new Vector3(3f, 4f, 0f), t.position);
        world.Step(4, Quarter);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(6f, 8f, 0f), t.position);
        world.Dispose();
    }

    /// <summary>
    /// Three clocks run side by side. In the first half second the scale of 0 lets only the
    /// unscaled tween advance. In the second the scale of 0.5 gives the frame tween 0.25 seconds,
    /// so it reads 2.5, while the unscaled one finishes.
    /// </summary>
    [Fact]
    public void Time_scale_zero_stops_frame_and_physics_tweens_but_not_unscaled_ones()
    {
        var (world, frame) = NewWorld();
        var physics = new GameObject("physics").transform;
        var unscaled = new GameObject("unscaled").transform;
        frame.TweenLocalMoveX(10f, 1f).WithEase(Ease.Linear);
        physics.TweenLocalMoveX(10f, 1f).WithEase(Ease.Linear).UpdateOn(TweenClock.Physics);
        unscaled.TweenLocalMoveX(10f, 1f).WithEase(Ease.Linear).UpdateOn(TweenClock.Unscaled);
        world.time.timeScale = 0f;
        world.Step(2, Quarter);
        Assert.Equal(0f, X(frame));
        Assert.Equal(0f, X(physics));
        Assert.Equal(5f, X(unscaled), 4);
        world.time.timeScale = 0.5f;
        world.Step(2, Quarter);
        Assert.Equal(2.5f, X(frame), 4);
        Assert.Equal(10f, X(unscaled));
        world.Dispose();
    }

    [Fact]
    public void A_physics_step_tween_moves_only_on_physics_steps()
    {
        var (world, t) = NewWorld();
        var updates = 0;
        // Half a physics step per frame: every other frame runs one. Made between two physics steps, the
        // tween counts from the last one.
        world.Step(0.01f);
        t.TweenLocalMoveX(10f, 1f).WithEase(Ease.Linear).UpdateOn(TweenClock.Physics).OnUpdate(() => updates++);
        // This frame completes a physics step of 0.02, and the tween gets all of it, so x is 0.2.
        // The next frame has no physics step and x must not change.
        world.Step(0.01f);
        Assert.Equal(0.2f, X(t), 4);
        world.Step(0.01f);
        Assert.Equal(0.2f, X(t), 4);
        // Together with the frames before, 101 frames make 1.01 seconds, which holds 50 physics
        // steps, so there is one update for each.
        world.Step(98, 0.01f);
        Assert.Equal(50, updates);
        Assert.Equal(10f, X(t), 4);
        world.Dispose();
    }

    /// <summary>
    /// A new scale applies only to the time that follows and must not rescale what has passed: 0.5
    /// seconds, then 0.25 at half speed, then 0.5 at double speed. That is 1.25 in all, and x stops
    /// at 10 rather than running beyond.
    /// </summary>
    [Fact]
    public void The_time_scale_of_one_tween_can_change_while_it_runs()
    {
        var (world, t) = NewWorld();
        var tween = t.TweenLocalMoveX(10f, 1f).WithEase(Ease.Linear);
        world.Step(2, Quarter);
        tween.timeScale = 0.5f;
        world.Step(2, Quarter);
        Assert.Equal(7.5f, X(t), 4);
        tween.timeScale = 2f;
        world.Step(Quarter);
        Assert.Equal(10f, X(t));
        Assert.True(tween.IsComplete);
        world.Dispose();
    }

    /// <summary>
    /// Nothing may change when the tween is made, even with no length to wait for. The value and
    /// the completion both come with the next step.
    /// </summary>
    [Fact]
    public void A_zero_length_tween_lands_on_its_end_at_the_next_step()
    {
        var (world, t) = NewWorld();
        var done = 0;
        t.TweenScale(3f, 0f).OnComplete(() => done++);
        Assert.Equal(Vector3.One, t.localScale);
        world.Step(Quarter);
        Assert.Equal(new Vector3(3f), t.localScale);
        Assert.Equal(1, done);
        world.Dispose();
    }

    /// <summary>
    /// Each row spoils one of the three times and has to produce exactly one warning. A time read
    /// as 0 also keeps NaN out of the position, where it would stick. The second that is stepped is
    /// just enough for the rows whose duration is still 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(-1f, 0f, 1f)]
    [InlineData(1f, float.NaN, 1f)]
    [InlineData(1f, -2f, 1f)]
    [InlineData(1f, 0f, float.PositiveInfinity)]
    public void Out_of_range_times_are_logged_and_read_as_0(float duration, float delay, float timeScale)
    {
        var sink = new MemoryLogSink();
        using var world = new World(new WorldOptions { logger = new Logger(sink) });
        var t = new GameObject("t").transform;
        t.TweenLocalMoveX(10f, duration).WithDelay(delay).WithTimeScale(timeScale).WithEase(Ease.Linear);
        world.Step(4, Quarter);
        Assert.Single(sink.lines, l => l.level == LogLevel.Warning && l.message.Contains("out of range"));
        Assert.False(float.IsNaN(X(t)));
        // A zero time scale holds the tween; a zero duration or delay does not.
        Assert.Equal(float.IsFinite(timeScale) ? 10f : 0f, X(t));
    }

    /// <summary>
    /// Distance over speed would be 4 / 0, which is infinite, for the first tween and 0 / 0, which
    /// is NaN, for the second. Both have to end on their target in the next step, and the two
    /// together leave a single warning about the speed.
    /// </summary>
    [Fact]
    public void A_speed_based_tween_with_no_speed_ends_at_once_with_a_warning()
    {
        var sink = new MemoryLogSink();
        using var world = new World(new WorldOptions { logger = new Logger(sink) });
        var t = new GameObject("t").transform;
        var tween = t.TweenMove(new Vector3(4f, 0f, 0f), 0f).SpeedBased();
        var still = new GameObject("still").transform.TweenMove(Vector3.Zero, 0f).SpeedBased();
        world.Step(Quarter);
        Assert.True(tween.IsComplete);
        Assert.True(still.IsComplete);
        Assert.Equal(new Vector3(4f, 0f, 0f), t.position);
        Assert.Single(sink.lines, l => l.level == LogLevel.Warning && l.message.Contains("speed 0"));
    }
}
