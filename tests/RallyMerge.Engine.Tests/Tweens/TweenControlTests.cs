/*
 * Checks what can be done to a tween once it exists: killing, pausing, restarting, and ending it
 * along with the object it belongs to. The tests count callbacks and step well past the point
 * where a tween would have finished, so a late or repeated call would show. Several act from
 * inside a completion callback, while the tween system is still going through its tweens. The
 * system's Count is read where a test must prove that nothing stays behind.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Engine.Tests.Tweens;

public class TweenControlTests
{
    private const float Quarter = 0.25f;

    private static float X(Transform t) => t.localPosition.X;

    /// <summary>
    /// Half of the second has run, so x is 5. The eight further steps are far more than the tween
    /// had left, which shows that it is really gone and not just held.
    /// </summary>
    [Fact]
    public void Kill_stops_where_it_is_and_calls_nothing()
    {
        using var world = new World();
        var t = new GameObject("t").transform;
        var completed = 0;
        var tween = t.TweenLocalMoveX(10f, 1f).WithEase(Ease.Linear).OnComplete(() => completed++);
        world.Step(2, Quarter);
        tween.Kill();
        world.Step(8, Quarter);
        Assert.Equal(5f, X(t), 4);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Kill_with_complete_jumps_to_the_end_and_calls_the_completion_once(int quartersFirst)
    {
        // Also while the delay still runs (0 and 1 quarter), before the start value was read.
        using var world = new World();
        var t = new GameObject("t").transform;
        t.localPosition = new Vector3(1f, 0f, 0f);
        var completed = 0;
        var tween = t.TweenLocalMoveX(4f, 1f).Relative().WithDelay(0.5f).OnComplete(() => completed++);
        // Two quarters are exactly the 0.5 delay. In the 0 and 1 cases the kill itself has to read
        // the start value of 1 before it can add 4.
        world.Step(quartersFirst, Quarter);
        tween.Kill(complete: true);
        // The second kill finds the tween already ended and must do nothing, or the completion
        // would be counted twice.
        tween.Kill(complete: true);
        world.Step(8, Quarter);
        Assert.Equal(5f, X(t));
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Completing means landing where the last loop would have ended, not on the end value: two
    /// yoyo loops go to 10 and back, so x is 0.
    /// </summary>
    [Fact]
    public void Kill_with_complete_of_a_yoyo_with_an_even_count_ends_on_the_start()
    {
        using var world = new World();
        var t = new GameObject("t").transform;
        var tween = t.TweenLocalMoveX(10f, 1f).WithLoops(2, LoopType.Yoyo);
        world.Step(Quarter);
        tween.Kill(complete: true);
        Assert.Equal(0f, X(t));
    }

    /// <summary>
    /// The two seconds spent paused must not count. The tween has run 0.5 before the pause, so one
    /// more quarter after Play puts it at 7.5. A paused tween stays active but is not playing,
    /// which sets it apart from a killed one.
    /// </summary>
    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_from_the_same_moment()
    {
        using var world = new World();
        var t = new GameObject("t").transform;
        var tween = t.TweenLocalMoveX(10f, 1f).WithEase(Ease.Linear);
        world.Step(2, Quarter);
        tween.Pause();
        world.Step(8, Quarter);
        Assert.Equal(5f, X(t), 4);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        tween.Play();
        Assert.True(tween.IsPlaying);
        world.Step(Quarter);
        Assert.Equal(7.5f, X(t), 4);
    }

    /// <summary>
    /// The 0.6 seconds before Play must not be made up afterwards. Physics-clock tweens work from
    /// physics steps, so the 25 steps after Play give exactly half the length.
    /// </summary>
    [Fact]
    public void A_tween_made_paused_waits_for_play_and_then_runs_its_full_length()
    {
        using var world = new World();
        var t = new GameObject("t").transform;
        var tween = t.TweenLocalMoveX(10f, 1f).WithEase(Ease.Linear).UpdateOn(TweenClock.Physics).Pause();
        world.Step(30, 0.02f);
        Assert.Equal(0f, X(t));
        tween.Play();
        world.Step(25, 0.02f);
        Assert.Equal(5f, X(t), 4);
    }

    /// <summary>
    /// Covers both ways to find tweens in bulk, by target and by id, and a neighbour on another
    /// object that has to survive both. The return value is the number of tweens ended.
    /// </summary>
    [Fact]
    public void KillTweensOf_ends_every_tween_of_a_target_or_an_id_and_only_those()
    {
        using var world = new World();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var value = 0f;
        a.TweenLocalMoveX(10f, 1f);
        a.TweenScale(2f, 1f);
        var other = b.TweenLocalMoveX(10f, 1f);
        var byId = Tween.To(() => value, v => value = v, 1f, 1f).WithId("fill");
        world.Step(Quarter);

        Assert.Equal(2, a.KillTweens());
        Assert.False(Tween.IsTweening(a));
        // With complete set, the value goes to its end of 1 although only a quarter of the time
        // has passed.
        Assert.Equal(1, Tween.KillTweensOf("fill", complete: true));
        Assert.Equal(1f, value);
        Assert.False(byId.IsActive);
        Assert.True(other.IsActive);

        var ax = X(a);
        world.Step(Quarter);
        Assert.Equal(ax, X(a));
        // The tween on b is the one left in the system.
        Assert.Equal(1, world.GetSystem<TweenSystem>().Count);
    }

    /// <summary>
    /// Destroying the parent takes the child with it, so tweens on both must end, including the one
    /// still in its delay. None may complete, since a callback would run against objects that are
    /// gone.
    /// </summary>
    [Fact]
    public void A_tween_of_a_destroyed_object_ends_silently()
    {
        using var world = new World();
        var go = new GameObject("unit");
        var child = new GameObject("body", go.transform).transform;
        var calls = 0;
        var move = go.transform.TweenMove(new Vector3(5f, 0f, 0f), 1f).OnUpdate(() => calls++).OnComplete(() => calls++);
        var scale = child.TweenScale(0f, 1f).OnComplete(() => calls++);
        var waiting = child.TweenLocalMoveY(1f, 1f).WithDelay(2f).OnComplete(() => calls++);
        world.Step(Quarter);
        // The first step already ran the update callback, so the count starts again here and then
        // covers only what happens after the destruction.
        calls = 0;

        world.Destroy(go);
        world.Step(8, Quarter);
        // Asking for completion after the object is gone must neither move it nor report the tween
        // as complete.
        move.Kill(complete: true);

        Assert.Equal(0, calls);
        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.False(waiting.IsActive);
        Assert.False(move.IsComplete);
        Assert.Equal(0, world.GetSystem<TweenSystem>().Count);
    }

    /// <summary>
    /// A getter and setter are plain closures and say nothing about whose value they change.
    /// WithTarget makes that link, for a delayed call as well, and the two seconds stepped after
    /// the destruction would have let both finish without it.
    /// </summary>
    [Fact]
    public void A_value_tween_linked_to_a_component_ends_when_the_component_goes()
    {
        using var world = new World();
        var go = new GameObject("bar");
        var holder = go.AddComponent<FillHolder>();
        var called = false;
        Tween.To(() => holder.fill, v => holder.fill = v, 0f, 1f).WithTarget(holder).OnComplete(() => called = true);
        Tween.DelayedCall(0.5f, () => called = true).WithTarget(holder);
        world.Step(Quarter);
        world.Destroy(go);
        world.Step(8, Quarter);
        Assert.False(called);
    }

    private sealed class FillHolder : Behaviour
    {
        public float fill = 1f;
    }

    /// <summary>
    /// A completion may start another tween on the same transform. The old tween's update count
    /// stays at 4 afterwards, one for each frame including the last, so its callbacks do not carry
    /// over to the new one.
    /// </summary>
    [Fact]
    public void Callbacks_fire_once_and_a_tween_made_in_a_completion_runs_on()
    {
        // Like a piece that falls, then shrinks when the fall ends.
        using var world = new World();
        var t = new GameObject("piece").transform;
        var fallDone = 0;
        var shrinkDone = 0;
        var updates = 0;
        t.TweenMove(new Vector3(0f, -50f, 0f), 1f).Relative().OnUpdate(() => updates++).OnComplete(() =>
        {
            fallDone++;
            t.TweenScale(0f, 1f).OnComplete(() => shrinkDone++);
        });
        world.Step(4, Quarter);
        Assert.Equal(4, updates);
        Assert.Equal(1, fallDone);
        Assert.Equal(new Vector3(0f, -50f, 0f), t.position);
        world.Step(8, Quarter);
        Assert.Equal(1, fallDone);
        Assert.Equal(1, shrinkDone);
        Assert.Equal(Vector3.Zero, t.localScale);
        Assert.Equal(4, updates);
    }

    /// <summary>
    /// The completion runs during the system's own pass, ends the rotation that is still in
    /// progress, and adds a new tween. The move ends on the second step, and the third gives the
    /// shrink its first quarter second, half of its length, so the scale is 0.5. Time from the
    /// frame that created it is not counted.
    /// </summary>
    [Fact]
    public void A_completion_may_kill_tweens_of_its_own_target_and_start_new_ones()
    {
        using var world = new World();
        var t = new GameObject("label").transform;
        t.TweenLocalMoveY(1.5f, 0.5f).OnComplete(() =>
        {
            t.KillTweens();
            t.TweenScale(0f, 0.5f).WithEase(Ease.Linear);
        });
        var rotation = t.TweenLocalRotate(new Vector3(0f, 90f, 0f), 5f);
        world.Step(3, Quarter);
        Assert.False(rotation.IsActive);
        Assert.Equal(0.5f, t.localScale.X, 4);
        world.Step(2, Quarter);
        Assert.Equal(0f, t.localScale.X);
        Assert.Equal(0, world.GetSystem<TweenSystem>().Count);
    }

    /// <summary>
    /// At time scale 0 only the unscaled call gets any time: four quarters make its full second.
    /// The other starts counting once the scale is back at 1. The killed call had reached 0.25 of
    /// its 0.5 seconds.
    /// </summary>
    [Fact]
    public void A_delayed_call_counts_unscaled_time_unless_told_otherwise_and_can_be_killed()
    {
        using var world = new World();
        var calls = new List<string>();
        Tween.DelayedCall(1f, () => calls.Add("unscaled"));
        Tween.DelayedCall(1f, () => calls.Add("scaled"), unscaled: false);
        var killed = Tween.DelayedCall(0.5f, () => calls.Add("killed"));
        world.time.timeScale = 0f;
        world.Step(Quarter);
        killed.Kill();
        world.Step(3, Quarter);
        Assert.Equal(["unscaled"], calls);
        world.time.timeScale = 1f;
        world.Step(4, Quarter);
        Assert.Equal(["unscaled", "scaled"], calls);
        world.Step(8, Quarter);
        Assert.Equal(2, calls.Count);
    }

    /// <summary>
    /// Runs the same scene in separate worlds with one seed, so equal hashes mean the tweens, the
    /// random shake included, repeat exactly. Pausing one tween halfway has to give a different
    /// hash.
    /// </summary>
    [Fact]
    public void Tweens_are_deterministic_and_part_of_the_state_hash()
    {
        // Static, so a run cannot capture anything from the test and carry it over into the next
        // one.
        static int Run(bool pause)
        {
            using var world = new World(new WorldOptions { seed = 7 });
            var t = new GameObject("t").transform;
            var move = t.TweenMove(new Vector3(1f, 2f, 3f), 2f).WithLoops(-1, LoopType.Yoyo);
            t.TweenShakeRotation(1f, 30f, 20);
            world.Step(10, 1f / 60f);
            if (pause)
                move.Pause();
            world.Step(10, 1f / 60f);
            return world.ComputeStateHash();
        }
        Assert.Equal(Run(false), Run(false));
        Assert.NotEqual(Run(false), Run(true));
    }

    // A tween run again must behave as one made at that moment: same path, same end, and its place
    // at the end of the running order (tweens run in the order they were made).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restarted_tween_runs_like_a_new_one_at_the_end_of_the_order(bool completedFirst)
    {
        using var world = new World();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var fresh = new GameObject("fresh").transform;
        var order = new List<string>();
        // Relative with a delay is the demanding case: a restart has to wait again and read the
        // start value afresh. From -3 the end is then 1, not 4.
        var kept = a.TweenLocalMoveX(4f, 1f).Relative().WithEase(Ease.InQuad).WithDelay(0.25f).OnUpdate(() => order.Add("a"));
        // Six quarters outlast the 1.25 seconds of delay and motion. The other branch kills the
        // tween after 0.5, a quarter second into its motion.
        if (completedFirst)
            world.Step(6, Quarter);
        else
        {
            world.Step(2, Quarter);
            kept.Kill();
        }
        // Made between the first run of the kept tween and its restart, and long enough to stay
        // active, so the order of updates shows whether the restarted tween moved behind it.
        b.TweenLocalMoveX(100f, 10f).OnUpdate(() => order.Add("b"));
        a.localPosition = new Vector3(-3f, 0f, 0f);
        fresh.localPosition = new Vector3(-3f, 0f, 0f);
        Assert.True(kept.Restart());
        Assert.False(kept.Restart()); // running again: refused
        fresh.TweenLocalMoveX(4f, 1f).Relative().WithEase(Ease.InQuad).WithDelay(0.25f);
        // Drops the updates of the first run, so the list holds only what follows the restart.
        order.Clear();
        for (var i = 0; i < 6; i++)
        {
            world.Step(Quarter);
            Assert.Equal(X(fresh), X(a), 5);
        }
        Assert.Equal(1f, X(a), 5);
        Assert.True(kept.IsComplete);
        // Five frames of both, b first as the older; then b alone.
        Assert.Equal(["b", "a", "b", "a", "b", "a", "b", "a", "b", "a", "b"], order);
    }

    // Killed inside a pass over the tweens, a tween still stands in that pass's list until the pass
    // ends: restarting it there would list it twice and step it twice a frame.
    [Fact]
    public void A_tween_killed_during_a_pass_restarts_only_after_the_pass()
    {
        using var world = new World();
        var a = new GameObject("a").transform;
        var steps = 0;
        var victim = a.TweenLocalMoveX(10f, 1f).WithEase(Ease.Linear).OnUpdate(() => steps++);
        // Nullable so that a callback that never ran leaves null, which Assert.False also rejects.
        bool? insidePass = null;
        // Made after the victim and therefore stepped after it: in the first frame the victim
        // moves to 2.5, and then this tween ends and kills it.
        new GameObject("killer").transform.TweenLocalMoveY(1f, 0.25f).OnComplete(() =>
        {
            victim.Kill();
            insidePass = victim.Restart();
        });
        world.Step(Quarter);
        Assert.False(insidePass);
        Assert.False(victim.IsActive);
        Assert.True(victim.Restart());
        steps = 0;
        world.Step(2, Quarter);
        Assert.Equal(2, steps); // once a frame
        // The end of 10 is absolute, so the second run has 7.5 to cover from 2.5, and half its
        // time brings it to 6.25.
        Assert.Equal(2.5f + 7.5f * 0.5f, X(a), 4); // from where the kill left it
    }
}
