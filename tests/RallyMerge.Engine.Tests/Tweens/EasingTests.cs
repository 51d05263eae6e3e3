/*
 * Checks the easing curves as plain functions, then as used by tweens that a stepped world moves
 * along. The curve tests call Evaluate directly with a fraction of the time. The tween tests
 * create a world first, start a move of 10 units over one second, step to half time and compare
 * the position. The tests of the default ease are kept in a separate collection because they
 * change a static setting.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Engine.Tests.Tweens;

public class EasingTests
{
    // The published values of the curves at a quarter, a half and three quarters of the time.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(Ease.InSine, 0.076120f, 0.292893f, 0.617317f)]
    [InlineData(Ease.OutSine, 0.382683f, 0.707107f, 0.923880f)]
    [InlineData(Ease.InOutSine, 0.146447f, 0.500000f, 0.853553f)]
    [InlineData(Ease.InQuad, 0.062500f, 0.250000f, 0.562500f)]
    [InlineData(Ease.OutQuad, 0.437500f, 0.750000f, 0.937500f)]
    [InlineData(Ease.InOutQuad, 0.125000f, 0.500000f, 0.875000f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125000f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875000f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.062500f, 0.500000f, 0.937500f)]
    [InlineData(Ease.InQuart, 0.003906f, 0.062500f, 0.316406f)]
    [InlineData(Ease.OutQuart, 0.683594f, 0.937500f, 0.996094f)]
    [InlineData(Ease.InOutQuart, 0.031250f, 0.500000f, 0.968750f)]
    [InlineData(Ease.InQuint, 0.000977f, 0.031250f, 0.237305f)]
    [InlineData(Ease.OutQuint, 0.762695f, 0.968750f, 0.999023f)]
    [InlineData(Ease.InOutQuint, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.005524f, 0.031250f, 0.176777f)]
    [InlineData(Ease.OutExpo, 0.823223f, 0.968750f, 0.994476f)]
    [InlineData(Ease.InOutExpo, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(Ease.InCirc, 0.031754f, 0.133975f, 0.338562f)]
    [InlineData(Ease.OutCirc, 0.661438f, 0.866025f, 0.968246f)]
    [InlineData(Ease.InOutCirc, 0.066987f, 0.500000f, 0.933013f)]
    [InlineData(Ease.InBack, -0.064137f, -0.087698f, 0.182590f)]
    [InlineData(Ease.OutBack, 0.817410f, 1.087697f, 1.064137f)]
    [InlineData(Ease.InOutBack, -0.099682f, 0.500000f, 1.099682f)]
    [InlineData(Ease.InElastic, -0.005524f, -0.015625f, 0.088388f)]
    [InlineData(Ease.OutElastic, 0.911612f, 1.015625f, 1.005524f)]
    [InlineData(Ease.InOutElastic, 0.011969f, 0.500000f, 0.988031f)]
    [InlineData(Ease.InBounce, 0.027344f, 0.234375f, 0.527344f)]
    [InlineData(Ease.OutBounce, 0.472656f, 0.765625f, 0.972656f)]
    [InlineData(Ease.InOutBounce, 0.117188f, 0.500000f, 0.882812f)]
    public void Curve_matches_its_published_values(Ease ease, float atQuarter, float atHalf, float atThreeQuarters)
    {
        // The expected values are rounded to six decimals, so they are compared within 0.00001.
        Assert.Equal(atQuarter, Easing.Evaluate(ease, 0.25f), 1e-5f);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 1e-5f);
        Assert.Equal(atThreeQuarters, Easing.Evaluate(ease, 0.75f), 1e-5f);
    }

    /// <summary>
    /// Built from the enum itself, so an ease added later is tested at its ends without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        // Compared without tolerance, so that a finished tween lands exactly on its target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Close to the ends the curves are continuous, not snapping.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 0.01f);
        // The tolerance leaves room for steep ends: a circular curve is already about 0.0014 from
        // its end value at a distance of 0.000001.
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), 0.01f);
    }

    [Fact]
    public void A_tween_runs_its_ease_over_its_time()
    {
        using var world = new World();
        var t = new GameObject("t").transform;
        t.TweenLocalMoveX(10f, 1f).WithEase(Ease.InCubic);
        // Two steps of 0.25 s reach half of the one-second tween. The cubic gives 0.5³ = 0.125, so
        // x is 1.25 of 10.
        world.Step(2, 0.25f);
        Assert.Equal(1.25f, t.localPosition.X, 4);
    }
}

/// <summary>
/// Only carries the collection's name and settings; xUnit runs its tests apart from the parallel
/// ones.
/// </summary>
[CollectionDefinition(nameof(DefaultEaseCollection), DisableParallelization = true)]
public class DefaultEaseCollection
{
}

// The default ease is a process-wide setting that every new world resets, so these run alone.
[Collection(nameof(DefaultEaseCollection))]
public class DefaultEaseTests
{
    [Fact]
    public void Tweens_without_an_ease_use_the_default_which_is_out_quad_until_changed()
    {
        using var world = new World();
        Assert.Equal(Ease.OutQuad, TweenSettings.defaultEase);
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        // Takes its ease when it is created, so the change on the next line must not affect it. At
        // half time out-quad gives 0.75, hence 7.5, while the linear tween is at 5.
        a.TweenLocalMoveX(10f, 1f);
        TweenSettings.defaultEase = Ease.Linear;
        var tb = b.TweenLocalMoveX(10f, 1f);
        world.Step(2, 0.25f);
        Assert.Equal(7.5f, a.localPosition.X, 4);
        Assert.Equal(5f, b.localPosition.X, 4);
        Assert.Equal(Ease.Linear, tb.ease);

        // The first world still exists here, so it is the creation of a world that resets the
        // default, not the disposal of one.
        using var next = new World();
        Assert.Equal(Ease.OutQuad, TweenSettings.defaultEase);
    }
}
