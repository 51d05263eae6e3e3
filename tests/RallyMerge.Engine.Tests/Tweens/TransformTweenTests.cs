/*
 * Checks tweens that turn, move, scale, shake and jump a transform or carry it along a path, and
 * tweens that reach a value only through a getter and setter. Each test makes a World first, then
 * its objects, then starts a tween, and time advances by the amounts passed to world.Step. The
 * tests then compare the pose with a value worked out by hand for that elapsed time. Linear easing
 * is set wherever a halfway value is checked, because progress then equals elapsed time over
 * duration.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.Tweens;

public class TransformTweenTests
{
    /// <summary>
    /// A power of two, so sums of these steps carry no rounding error and several tests can compare
    /// whole vectors exactly.
    /// </summary>
    private const float Quarter = 0.25f;

    /// <summary>
    /// The angle in degrees between two orientations, whichever way round each one is written. It
    /// uses the engine's own measure, so an error there would also shift the expected values here.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) => RotationTween.AngleBetween(a, b);

    /// <summary>
    /// From 350 to 10 degrees is 20 degrees through zero, or 340 the other way. The farthest angle
    /// from the start is tracked on each step, because the long way would end at the same place and
    /// only the steps in between tell the two apart.
    /// </summary>
    [Fact]
    public void Local_rotation_takes_the_shortest_way()
    {
        using var world = new World();
        var t = new GameObject("bridge").transform;
        t.localRotation = MathX.Euler(0f, 350f, 0f);
        t.TweenLocalRotate(new Vector3(0f, 10f, 0f), 1f).WithEase(Ease.Linear);
        var farthest = 0f;
        for (var i = 0; i < 20; i++)
        {
            world.Step(0.05f);
            farthest = MathF.Max(farthest, AngleBetween(MathX.Euler(0f, 350f, 0f), t.localRotation));
            // Ten steps of 0.05 are half the second, so the turn is 10 degrees past 350, which is
            // 0. DeltaAngle is used because the angle may read as just under 360 here.
            if (i == 9)
                Assert.Equal(0f, MathX.DeltaAngle(0f, t.localEulerAngles.Y), 2);
        }
        Assert.Equal(20f, farthest, 2);
        Assert.True(AngleBetween(MathX.Euler(0f, 10f, 0f), t.localRotation) < 0.01f);
    }

    /// <summary>
    /// A quaternion and its negation are the same orientation, but blending towards the negated one
    /// without a sign check runs the long way round. The world start is 90 degrees, all of it from
    /// the parent, and the end is 120, so after half the time the turn must be 15 degrees and the
    /// heading 105.
    /// </summary>
    [Fact]
    public void A_rotation_given_as_the_negated_quaternion_still_takes_the_short_way()
    {
        using var world = new World();
        var t = new GameObject("t").transform;
        var parent = new GameObject("parent").transform;
        parent.rotation = MathX.Euler(0f, 90f, 0f);
        t.SetParent(parent);
        t.localRotation = Quaternion.Identity;
        var end = -MathX.Euler(0f, 120f, 0f);
        t.TweenRotate(end, 1f).WithEase(Ease.Linear);
        world.Step(2, Quarter);
        Assert.Equal(15f, AngleBetween(MathX.Euler(0f, 90f, 0f), t.rotation), 2);
        Assert.Equal(105f, MathX.DeltaAngle(0f, t.eulerAngles.Y), 2);
    }

    /// <summary>
    /// With RotateMode.EulerAngles the 720 degrees are two full turns, although the end orientation
    /// equals the start. A shortest-way rotation would not move at all.
    /// </summary>
    [Fact]
    public void Euler_angle_rotation_turns_through_every_degree_it_is_given()
    {
        using var world = new World();
        var t = new GameObject("spinner").transform;
        t.TweenLocalRotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.EulerAngles).WithEase(Ease.Linear);
        var turned = 0f;
        var last = 0f;
        for (var i = 0; i < 40; i++)
        {
            world.Step(1f / 40f);
            var y = t.localEulerAngles.Y;
            // Adding up the wrapped differences recovers the whole turn. This works only while a
            // step stays under 180 degrees; here each is 720 / 40 = 18.
            turned += MathX.DeltaAngle(last, y);
            last = y;
        }
        Assert.Equal(720f, turned, 1);
        Assert.True(AngleBetween(Quaternion.Identity, t.localRotation) < 0.01f);
    }

    /// <summary>
    /// SpeedBased turns the second argument from seconds into degrees per second: 90 / 45 gives a
    /// duration of 2. The duration is read after stepping, and 50 physics steps of 0.02 make one
    /// second, which is half the swing.
    /// </summary>
    [Fact]
    public void A_speed_based_rotation_counts_degrees_per_second()
    {
        // A hammer swinging 90 degrees at 45 degrees per second.
        using var world = new World();
        var t = new GameObject("hammer").transform;
        var swing = t.TweenLocalRotate(new Vector3(0f, 0f, 90f), 45f).SpeedBased().WithEase(Ease.Linear).UpdateOn(TweenClock.Physics);
        world.Step(50, 0.02f);
        Assert.Equal(2f, swing.Duration, 3);
        Assert.Equal(45f, t.localEulerAngles.Z, 2);
    }

    /// <summary>
    /// The arc adds its height to the straight line from start to end. Both ends are at y 1, so the
    /// top is 1 + 0.7 = 1.7, halfway along at x 3.5.
    /// </summary>
    [Fact]
    public void A_jump_peaks_at_its_height_and_lands_on_the_end()
    {
        using var world = new World();
        var t = new GameObject("arrow").transform;
        t.position = new Vector3(0f, 1f, 0f);
        var end = new Vector3(7f, 1f, 0f);
        var jump = t.TweenJump(end, 0.7f, 1, 0.5f).WithEase(Ease.Linear);
        var peak = float.MinValue;
        var peakX = 0f;
        // Stepping until the tween ends also measures how long it took, which the last assertion
        // compares with the 0.5 seconds asked for.
        while (jump.IsActive)
        {
            world.Step(0.005f);
            // The strict comparison keeps the first highest sample. One step moves x by 0.07, so
            // peakX can only be checked roughly.
            if (t.position.Y > peak)
            {
                peak = t.position.Y;
                peakX = t.position.X;
            }
        }
        Assert.Equal(1.7f, peak, 3);
        Assert.Equal(3.5f, peakX, 1);
        Assert.Equal(end, t.position);
        Assert.Equal(0.5f, (float)world.time.timeAsDouble, 2);
    }

    /// <summary>
    /// Two hops over one second last half a second each, and the height 1 is added to the rising
    /// line from (0, 0) to (4, 2). At 0.25 the line is at y 0.5 and the first hop is at its top,
    /// giving 1.5; at 0.5 the hop is over and the point lies on the line at (2, 1); at 0.75 it is
    /// 1.5 + 1 = 2.5.
    /// </summary>
    [Fact]
    public void A_jump_of_several_hops_touches_the_line_between_them()
    {
        using var world = new World();
        var t = new GameObject("t").transform;
        t.TweenJump(new Vector3(4f, 2f, 0f), 1f, 2, 1f).WithEase(Ease.Linear);
        world.Step(Quarter);
        Assert.Equal(new Vector3(1f, 1.5f, 0f), t.position);
        world.Step(Quarter);
        Assert.Equal(new Vector3(2f, 1f, 0f), t.position);
        world.Step(Quarter);
        Assert.Equal(3f, t.position.X, 4);
        Assert.Equal(2.5f, t.position.Y, 4);
    }

    /// <summary>
    /// Runs one shake to its end in a world of its own and returns how far from the start it was
    /// after each step. A fresh world per call means that runs share no random state and only the
    /// seed and the start can differ.
    /// </summary>
    private static List<float> ShakeAngles(int seed, Quaternion start, out Quaternion end)
    {
        using var world = new World(new WorldOptions { seed = seed });
        var t = new GameObject("fx").transform;
        t.localRotation = start;
        var shake = t.TweenShakeRotation(1f, 30f, 20, 90f, fadeOut: true).WithEase(Ease.Linear);
        var angles = new List<float>();
        while (shake.IsActive)
        {
            world.Step(0.01f);
            angles.Add(AngleBetween(start, t.localRotation));
        }
        end = t.localRotation;
        return angles;
    }

    /// <summary>
    /// One second in steps of 0.01 gives 100 samples. The first 30 are compared with the last 15,
    /// and taking the largest of each group matters because a swinging angle also passes near zero
    /// while the shake is still strong.
    /// </summary>
    [Fact]
    public void A_shake_swings_about_its_start_fades_out_and_settles_back_exactly()
    {
        var start = MathX.Euler(10f, 20f, 30f);
        var angles = ShakeAngles(5, start, out var end);
        Assert.Equal(100, angles.Count);
        var early = angles.Take(30).Max();
        var late = angles.Skip(85).Max();
        Assert.True(early > 10f, $"the shake barely moved: {early}");
        Assert.True(late < early / 3f, $"no fade: early {early}, late {late}");
        Assert.True(AngleBetween(start, end) < 1e-3f);
    }

    /// <summary>
    /// Lists are compared element by element, so equal seeds must give the same angle at each step
    /// and not just a similar shake.
    /// </summary>
    [Fact]
    public void A_shake_follows_the_world_seed()
    {
        var a = ShakeAngles(5, Quaternion.Identity, out _);
        var b = ShakeAngles(5, Quaternion.Identity, out _);
        var c = ShakeAngles(6, Quaternion.Identity, out _);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    /// <summary>
    /// The path array leaves out the starting point, so the first leg runs from the origin: 3 + 4 +
    /// 2 = 9 units, and at speed 2 that takes 4.5 seconds.
    /// </summary>
    [Fact]
    public void A_speed_based_path_runs_its_length_at_the_speed_through_every_waypoint()
    {
        using var world = new World();
        var t = new GameObject("crowd").transform;
        Vector3[] path = [new(3f, 0f, 0f), new(3f, 4f, 0f), new(3f, 4f, -2f)];
        var done = 0;
        var move = t.TweenPath(path, 2f);
        move.SpeedBased().WithEase(Ease.Linear).UpdateOn(TweenClock.Physics).OnComplete(() => done++);
        world.Step(75, 0.02f);
        Assert.Equal(9f, move.Length);
        Assert.Equal(4.5f, move.Duration, 4);
        // After 1.5 seconds the object has gone 3 units and stands on the first corner; a second
        // later it is 2 units up the next leg. Steps of 0.02 are not exact in binary, hence the
        // tolerance, while the final waypoint must be hit exactly.
        Assert.Equal(new Vector3(3f, 0f, 0f), t.position, new Vec3Near(1e-3f));
        world.Step(50, 0.02f);
        Assert.Equal(new Vector3(3f, 2f, 0f), t.position, new Vec3Near(1e-3f));
        world.Step(100, 0.02f);
        Assert.Equal(new Vector3(3f, 4f, -2f), t.position);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Ten units at speed 5 take 2 seconds. One second at full speed covers 5, the next at half
    /// speed only 2.5, and the remaining 2.5 need another half second.
    /// </summary>
    [Fact]
    public void A_path_slowed_by_its_time_scale_takes_longer()
    {
        // A jump zone slows the crowd's path motion to half speed.
        using var world = new World();
        var t = new GameObject("crowd").transform;
        var move = t.TweenPath([new Vector3(10f, 0f, 0f)], 5f).SpeedBased().WithEase(Ease.Linear).UpdateOn(TweenClock.Physics);
        world.Step(50, 0.02f);
        move.timeScale = 0.5f;
        world.Step(50, 0.02f);
        Assert.Equal(7.5f, t.position.X, 3);
        move.timeScale = 1f;
        world.Step(25, 0.02f);
        Assert.Equal(10f, t.position.X, 3);
    }

    /// <summary>
    /// The path is 2 units long and takes one second each way. At 0.75 the object is 1.5 along it,
    /// at 1.25 it is back at the same point, and at 1.75 it is 0.5 from the start, so the return
    /// passes the corner rather than cutting across.
    /// </summary>
    [Fact]
    public void A_yoyo_path_runs_back_along_its_waypoints()
    {
        using var world = new World();
        var t = new GameObject("t").transform;
        t.TweenPath([new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f)], 1f).WithEase(Ease.Linear).WithLoops(-1, LoopType.Yoyo);
        world.Step(3, Quarter);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), t.position);
        world.Step(2, Quarter);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), t.position);
        world.Step(2, Quarter);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), t.position);
    }

    /// <summary>
    /// Each tween may write only its own axis. If one wrote back a whole vector remembered from its
    /// start, it would undo the others, and the untouched y of 2 guards against that too. The x
    /// tween ends halfway and its value must then stay.
    /// </summary>
    [Fact]
    public void Tweens_of_different_axes_of_one_transform_run_side_by_side()
    {
        // The long arm: its y scale stretches while its local z slides.
        using var world = new World();
        var arm = new GameObject("long").transform;
        arm.localPosition = new Vector3(1f, 2f, 3f);
        arm.localScale = new Vector3(1f, 1f, 1f);
        arm.TweenScaleY(10f, 1f);
        arm.TweenLocalMoveZ(-2f, 1f);
        arm.TweenLocalMoveX(5f, 0.5f);
        world.Step(4, Quarter);
        Assert.Equal(new Vector3(5f, 2f, -2f), arm.localPosition);
        Assert.Equal(new Vector3(1f, 10f, 1f), arm.localScale);
    }

    /// <summary>
    /// The parent is shifted by 10 without rotation or scale, so world and local differ by that
    /// offset alone: local zero is world x 10, and world zero is local x -10.
    /// </summary>
    [Fact]
    public void Position_tweens_in_world_and_local_space_of_a_child()
    {
        using var world = new World();
        var parent = new GameObject("mount").transform;
        parent.position = new Vector3(10f, 0f, 0f);
        var cam = new GameObject("camera", parent).transform;
        cam.localPosition = new Vector3(0f, 5f, 0f);
        var other = new GameObject("other", parent).transform;
        cam.TweenLocalMove(Vector3.Zero, 1f);
        other.TweenMove(Vector3.Zero, 1f);
        world.Step(4, Quarter);
        Assert.Equal(new Vector3(10f, 0f, 0f), cam.position);
        Assert.Equal(new Vector3(-10f, 0f, 0f), other.localPosition);
    }

    /// <summary>
    /// The least an anchored tween needs: a settable position, with no game object or transform
    /// behind it.
    /// </summary>
    private sealed class Rect : IAnchored
    {
        public Vector2 anchoredPosition { get; set; }
    }

    [Fact]
    public void Anchored_positions_and_colours_tween_through_getter_and_setter()
    {
        using var world = new World();
        var toast = new Rect { anchoredPosition = new Vector2(3f, 0f) };
        var label = new Rect();
        var colour = Color.white;
        toast.TweenAnchorPosY(100f, 1.2f);
        label.TweenAnchorPos(new Vector2(2f, 4f), 1f).WithEase(Ease.Linear);
        Tween.To(() => colour, c => colour = c, Color.clear, 1f).WithEase(Ease.Linear);
        // After half a second label and colour are halfway. The toast has 0.7 seconds left, and
        // three more quarters bring the total to 1.25, past its 1.2.
        world.Step(2, Quarter);
        Assert.True(Tween.IsTweening(toast));
        Assert.Equal(new Vector2(1f, 2f), label.anchoredPosition);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), colour);
        world.Step(3, Quarter);
        Assert.Equal(new Vector2(3f, 100f), toast.anchoredPosition);
        Assert.Equal(Color.clear, colour);
        Assert.False(Tween.IsTweening(toast));
    }

    /// <summary>
    /// Compares by distance, with the tolerance itself still counted as equal.
    /// </summary>
    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash, and nearness gives no way to sort them
        /// into buckets, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
