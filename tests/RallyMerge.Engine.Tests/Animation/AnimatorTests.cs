/*
 * Runs an Animator inside a real World and reads the result off the transform of one child, the
 * body. Clips hold offsets, so expected positions are written as Rest plus what the clip gives at
 * that time. Time moves only through Step, in frames of 0.1 s, and the first step after a state
 * starts shows its time 0 without advancing, so n steps show n - 1 frames of clip. Tests queue a
 * change with Play, speed or a weight, step, then compare.
 */
using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;

namespace RallyMerge.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private const float Frame = 0.1f;
    /// <summary>
    /// Not zero, so a clip value written as an absolute position instead of an offset would fail
    /// the comparisons.
    /// </summary>
    private static readonly Vector3 Rest = new(0, 1, 0);

    private readonly MemoryLogSink _log = new();
    private readonly World _world;
    private readonly GameObject _unit;
    private readonly Transform _body;
    private readonly Animator _anim;

    // walk: loop of 1 s, the body rises 1 at the half; attack: a one-shot of 0.5 s pushing it 2 forward.
    private static readonly AnimationClip Walk = new AnimationClip("walk", 1f, loop: true)
        .Position("body", CurveInterpolation.Linear, (0f, Vector3.Zero), (0.5f, Vector3.UnitY), (1f, Vector3.Zero));

    private static readonly AnimationClip Attack = new AnimationClip("attack", 0.5f)
        .Position("body", CurveInterpolation.Linear, (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 2)));

    public AnimatorTests()
    {
        // Warnings and errors go to a sink in memory, where tests count them. The world is made
        // before the objects, whose constructors name no world.
        _world = new World(new WorldOptions { logger = new Logger(_log) });
        _unit = new GameObject("unit");
        _body = new GameObject("body", _unit.transform).transform;
        // The rest position must be in place before the first step, because poses are measured
        // from it.
        _body.localPosition = Rest;
        _anim = _unit.AddComponent<Animator>();
        // Walk is added first and so becomes the state that plays when no test has asked for
        // another.
        _anim.AddState(Walk).AddState(Attack);
    }

    public void Dispose() => _world.Dispose();

    private void Step(int frames = 1) => _world.Step(frames, Frame);

    /// <summary>
    /// Compares to three decimals, since clip time is a sum of 0.1f frames and carries rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    [Fact]
    public void The_first_state_plays_from_the_start_as_an_offset_from_the_rest_pose()
    {
        Step(); // shows its first pose
        Near(Rest, _body.localPosition);
        Step(5);
        Assert.Equal("walk", _anim.GetCurrentStateName(0));
        // Six steps in all: the first shows 0, the other five add 0.1 s each, which is 0.5 of a 1
        // s clip and the top of the rise.
        Assert.Equal(0.5f, _anim.GetNormalizedTime(), 3);
        Near(Rest + Vector3.UnitY, _body.localPosition);
    }

    [Fact]
    public void Play_leaves_a_running_state_alone_and_the_timed_form_restarts_it()
    {
        Step(4);
        for (var i = 0; i < 3; i++)
        {
            _anim.Play("walk"); // what a unit asks every frame while it walks
            Step();
        }
        // Seven steps give 0.6. Had each Play restarted the walk, the time would be stuck at 0.
        Assert.Equal(0.6f, _anim.GetNormalizedTime(), 3);

        // Giving a time forces a restart even of the current state, and the next step shows
        // exactly that time before the clock runs on.
        _anim.Play("walk", 0, 0f);
        Step();
        Assert.Equal(0f, _anim.GetNormalizedTime(), 3);
        Near(Rest, _body.localPosition);
        // Layer -1 also reaches the walk here. A quarter of the loop is halfway up to the peak at
        // 0.5, hence half a unit of lift.
        _anim.Play("walk", -1, 0.25f);
        Step();
        Near(Rest + 0.5f * Vector3.UnitY, _body.localPosition);
    }

    [Fact]
    public void Speed_scales_the_clock_and_loops_count_in_normalized_time()
    {
        // Uses up the step that shows time 0, so the ten after it all count: 10 x 0.1 s x 1.5 =
        // 1.5 s.
        Step();
        _anim.speed = 1.5f;
        Step(10); // 1.5 s of clip
        Assert.Equal(1.5f, _anim.GetNormalizedTime(), 3);
        Near(Rest + Vector3.UnitY, _body.localPosition); // half a loop into the second one
        _anim.speed = 0f;
        Step(3);
        // Speed 0 freezes the clock where it was, and the time keeps its whole loops instead of
        // wrapping to 0.5.
        Assert.Equal(1.5f, _anim.GetNormalizedTime(), 3);
    }

    [Fact]
    public void A_one_shot_holds_its_last_pose_after_it_ends()
    {
        _anim.Play("attack");
        // Far more than the 0.5 s clip needs, so the state has ended and is being held.
        Step(20);
        var info = _anim.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("attack", info.name);
        Assert.True(info.isFinished);
        Assert.True(info.normalizedTime >= 1f);
        Near(Rest + new Vector3(0, 0, 2), _body.localPosition);
        _anim.Play("attack"); // finished but still current: left alone, no replay
        Step();
        Near(Rest + new Vector3(0, 0, 2), _body.localPosition);
    }

    [Fact]
    public void A_part_held_still_is_not_marked_moved_and_a_part_moved_from_outside_is_posed_again()
    {
        _anim.Play("attack");
        Step(20); // the one-shot holds its end pose
        // Taken once the pose has settled. A write of the same value in each held frame would
        // raise the version and make whatever is keyed by it rebuild for nothing.
        var held = _body.version;
        Step(3);
        Assert.Equal(held, _body.version); // renderers and shape caches keyed by it stay valid
        _body.localPosition = Vector3.Zero; // knocked out of pose by something else
        // The animator has to notice that the transform no longer holds what it last wrote;
        // comparing only its own samples, which did not change, would leave the body at zero.
        Step();
        Near(Rest + new Vector3(0, 0, 2), _body.localPosition);
    }

    [Fact]
    public void Switching_states_returns_parts_the_new_state_does_not_move_to_rest()
    {
        // Has a rotation track but no position track, so nothing in this clip would overwrite the
        // offset the attack leaves behind.
        var wave = new AnimationClip("wave", 1f).Rotation("body", CurveInterpolation.Linear, (0f, new Vector3(0, 0, 90)));
        _anim.AddState(wave);
        // The start time is a fraction of the clip: 0.8 of 0.5 s is 0.4 s, where the push has
        // reached 1.6 of its 2.
        _anim.Play("attack", 0, 0.8f);
        Step();
        Near(Rest + new Vector3(0, 0, 1.6f), _body.localPosition);
        _anim.Play("wave");
        Step();
        // Position goes back to rest in the same step that the new state first turns the body.
        Near(Rest, _body.localPosition);
        Assert.Equal(90f, _body.localEulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 2f)] // clamped to 1
    public void A_higher_layer_overrides_the_base_by_its_weight(float weight, float expectedX)
    {
        var lean = new AnimationClip("lean", 1f, loop: true).Position("body", CurveInterpolation.Constant, (0f, new Vector3(2, 0, 0)));
        _anim.AddState(lean, layer: 1);
        _anim.SetLayerWeight(1, weight);
        Step();
        // The walk is at time 0 and adds nothing, so x is the lean's 2 times the weight: 0.5 gives
        // 1, and 3 counts as 1 and gives 2.
        Near(Rest + new Vector3(expectedX, 0, 0), _body.localPosition);
        Assert.Equal("lean", _anim.GetCurrentStateName(1));
        Assert.Equal(1f, _anim.GetLayerWeight(0));
    }

    [Fact]
    public void Clip_lengths_are_known_by_state_name_and_unknown_names_are_logged_once()
    {
        Assert.Equal(0.5f, _anim.GetClipLength("attack"));
        Assert.Equal(1f, _anim.GetClipLength("walk"));
        Assert.Equal(0f, _anim.GetClipLength("victory"));
        _anim.Play("victory");
        _anim.Play("victory");
        // An unknown name leaves the current state playing.
        Assert.Equal("walk", _anim.GetCurrentStateName());
        // Three calls miss on the name but two warnings are expected, so repeating the same miss
        // must not log again; a unit may ask every frame.
        Assert.Equal(2, _log.lines.Count(l => l.level == LogLevel.Warning && l.message.Contains("victory")));
    }

    [Fact]
    public void A_clip_whose_part_was_destroyed_keeps_animating_the_rest()
    {
        var head = new GameObject("head", _unit.transform).transform;
        _anim.AddState(new AnimationClip("nod", 1f, loop: true)
            .Position("body", CurveInterpolation.Linear, (0f, Vector3.UnitX))
            .Rotation("head", CurveInterpolation.Linear, (0f, new Vector3(30, 0, 0))), layer: 1);
        _anim.SetLayerWeight(1, 1f);
        Step();
        // Both the walk and the nod have a track on this part and have already posed it, so the
        // animator is left with bindings to a destroyed object. It must pass over them and still
        // turn the head.
        _world.Destroy(_body.gameObject);
        Step(3);
        Assert.Equal(30f, head.localEulerAngles.X, 2);
        Assert.DoesNotContain(_log.lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_last_pose()
    {
        Step(3);
        var pose = _body.localPosition;
        _anim.enabled = false;
        Step(5);
        Assert.Equal(pose, _body.localPosition);
        // The clock stops along with the posing: three steps reached 0.2, and the five while
        // disabled add nothing.
        Assert.Equal(0.2f, _anim.GetNormalizedTime(), 3);
    }

    [Fact]
    public void Rotation_and_scale_offsets_compose_with_a_turned_and_scaled_rest()
    {
        // Changed after AddComponent but before any step, and still expected to count as the rest
        // pose.
        _body.localEulerAngles = new Vector3(0, 90, 0);
        _body.localScale = new Vector3(2, 2, 2);
        var tip = new AnimationClip("tip", 1f)
            .Rotation("body", CurveInterpolation.Linear, (0f, new Vector3(0, 0, 90)))
            .Scale("body", CurveInterpolation.Linear, (0f, new Vector3(1, 0.5f, 1)));
        _anim.AddState(tip);
        _anim.Play("tip");
        Step();
        // The clip's rotation is applied in the part's own turned frame, so it multiplies on the
        // right; the other order gives a different rotation. Scale multiplies per axis, 2 x 0.5 =
        // 1 on y.
        var expected = MathX.Euler(0, 90, 0) * MathX.Euler(0, 0, 90);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, _body.localRotation)) > 0.9999f);
        Near(new Vector3(2, 1, 2), _body.localScale);
    }

    [Fact]
    public void Copies_of_a_template_animate_their_own_parts_from_their_own_clock()
    {
        var template = GameObject.CreateTemplate("ally");
        var part = new GameObject("body", template.transform).transform;
        part.localPosition = Rest;
        template.AddComponent<Animator>().AddState(Walk);

        var a = _world.Instantiate(template);
        Step(2);
        // Made two steps later, so a has taken five steps (0.4) and b three (0.2). The lift is 1
        // at 0.5, which gives 0.8 and 0.4.
        var b = _world.Instantiate(template);
        Step(3);

        Near(Rest, part.localPosition); // the template stays at rest
        Assert.Equal(0.4f, a.GetComponent<Animator>()!.GetNormalizedTime(), 3);
        Assert.Equal(0.2f, b.GetComponent<Animator>()!.GetNormalizedTime(), 3);
        Near(Rest + 0.8f * Vector3.UnitY, a.transform.Find("body")!.localPosition);
        Near(Rest + 0.4f * Vector3.UnitY, b.transform.Find("body")!.localPosition);
    }

    [Fact]
    public void A_copy_of_a_posed_unit_keeps_the_rest_pose_of_its_original()
    {
        Step(6); // mid-walk: the body is lifted
        // The body is copied at the top of its lift. If the copy took that position as its rest,
        // the restarted walk would stand 1 too high.
        var copy = _world.Instantiate(_unit);
        var anim = copy.GetComponent<Animator>()!;
        anim.Play("walk", 0, 0f);
        Step();
        Near(Rest, copy.transform.Find("body")!.localPosition);
    }

    [Fact]
    public void A_fade_clip_drives_the_opacity_of_an_interface_graphic()
    {
        var fade = _unit.AddComponent<RallyMerge.Engine.UI.Image>();
        // The graphic's own alpha is the rest value the fade scales: 0 at the start, half of 0.8
        // after 0.2 s of 0.4 s, and the full 0.8 at the end, not 1.
        fade.color = new Rendering.Color(0f, 0f, 0f, 0.8f);
        _anim.AddState(StockClips.FadeIn("endlevel_in", length: 0.4f), layer: 1);
        _anim.SetLayerWeight(1, 1f);
        Step();
        Assert.Equal(0f, fade.color.a, 3);
        Step(2);
        Assert.Equal(0.4f, fade.color.a, 3);
        Step(5);
        Assert.Equal(0.8f, fade.color.a, 3);
    }

    // A unit falls or cheers once, in the middle of a fight: with its clips bound ahead, that first
    // play makes nothing, and poses the body just as an unprepared first play does.
    [Fact]
    public void A_prepared_animator_plays_a_clip_for_the_first_time_without_allocating_and_in_the_same_pose()
    {
        // Builds a fresh world each time, so no binding carries over between runs. The measured
        // stretch holds only the Play and the two steps after it; preparing happens before the
        // counter is read.
        Vector3 PoseAfterFirstAttack(bool prepare, out long allocated)
        {
            using var world = new World();
            var unit = new GameObject("unit");
            var body = new GameObject("body", unit.transform).transform;
            body.localPosition = Rest;
            var anim = unit.AddComponent<Animator>();
            anim.AddState(Walk).AddState(Attack);
            world.Step(3, Frame); // walking: the walk clip is bound, the attack not yet
            if (prepare)
                anim.PrepareClips();
            var before = GC.GetAllocatedBytesForCurrentThread();
            anim.Play("attack", 0, 0f);
            world.Step(2, Frame);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return body.localPosition;
        }
        // Twice each, so the first call of anything is behind the measured one.
        PoseAfterFirstAttack(prepare: true, out _);
        PoseAfterFirstAttack(prepare: false, out _);
        var prepared = PoseAfterFirstAttack(prepare: true, out var preparedBytes);
        var unprepared = PoseAfterFirstAttack(prepare: false, out var unpreparedBytes);
        // Exact equality, without a tolerance: preparing may change when binding happens but not
        // one bit of the pose.
        Assert.Equal(unprepared, prepared);
        Near(Rest + new Vector3(0, 0, 0.4f), prepared); // 0.1 s into the push of 2 over 0.5 s
        Assert.Equal(0, preparedBytes);
        Assert.True(unpreparedBytes > 0, "the unprepared first play should bind, or this test shows nothing");
    }
}
