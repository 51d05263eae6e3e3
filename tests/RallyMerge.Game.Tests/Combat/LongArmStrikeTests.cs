using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Content;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>
/// Strikes of the real long-arm fighters (the templates' rigs, sizes and durations) at a target straight
/// ahead, sampled every frame: where the fists land and how long the arms stay out.
/// </summary>
[Collection("Statics")]
public class LongArmStrikeTests
{
    private const float Frame = 1f / 60f;

    /// <param name="reach">The farthest a fist centre gets along the facing (m from the unit).</param>
    /// <param name="gap">Sideways gap between the two fist centres at that moment (m).</param>
    /// <param name="outAt">When the first fist is fully out (s after the strike).</param>
    /// <param name="homeAt">When both arms are back in their rest pose (s after the strike).</param>
    private sealed record Strike(float reach, float gap, float outAt, float homeAt);

    /// <summary>A fighter of <paramref name="tier"/> at the origin facing +z strikes a target <paramref name="distance"/> m ahead.</summary>
    private static Strike StrikeAt(evolution tier, float distance)
    {
        using var world = new World(new WorldOptions { seed = 1 });
        var unit = world.Instantiate(UnitTemplates.Build(animal_type.human, tier, enemy: true));
        world.Step(2, Frame);
        var rig = unit.GetComponentInChildren<LongHand>()!;
        Transform[] hands = [rig.left_hand!, rig.right_hand!];
        Transform[] arms = [rig.left_long!, rig.right_long!];
        var fists = hands.Select(h => h.Find("fist")!).ToArray();
        // The idle clip bobs the whole model, so "home" is judged on the rig's own local poses.
        var handRest = hands.Select(h => h.localPosition).ToArray();
        var armRest = arms.Select(a => (a.localPosition, a.localScale)).ToArray();
        var target = new GameObject("target").transform;
        target.position = new Vector3(0f, 0f, distance);

        unit.GetComponent<Enemy>()!.on_mele_attack_target!(target);
        float reach = 0f, gap = 0f, outAt = -1f, homeAt = -1f, last = 0f;
        for (var frame = 1; frame <= 60; frame++)
        {
            world.Step(1, Frame);
            var t = frame * Frame;
            var z = MathF.Max(fists[0].position.Z, fists[1].position.Z);
            if (z > reach)
            {
                reach = z;
                gap = MathF.Abs(fists[0].position.X - fists[1].position.X);
            }
            if (outAt < 0f && frame > 1 && z - last < 0.01f)
                outAt = t - Frame;
            last = z;
            var home = Enumerable.Range(0, 2).All(i =>
                Vector3.Distance(hands[i].localPosition, handRest[i]) < 1e-3f
                && Vector3.Distance(arms[i].localPosition, armRest[i].localPosition) < 1e-3f
                && MathF.Abs(arms[i].localScale.Y - armRest[i].localScale.Y) < 1e-3f);
            if (home && homeAt < 0f && frame > 2)
                homeAt = t;
        }
        return new Strike(reach, gap, outAt, homeAt);
    }

    public static TheoryData<evolution, float> Ranges()
    {
        var data = new TheoryData<evolution, float>();
        foreach (var tier in Enum.GetValues<evolution>().Where(UnitLooks.IsLongHand))
            foreach (var d in new[] { 4f, 5.5f, 7f, 9f })
                data.Add(tier, d);
        return data;
    }

    /// <summary>
    /// The usual range of a standing fight: the fist centre ends on the target's body (about half a
    /// metre round its centre), a little past it rather than short, and the two fists come together.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ranges))]
    public void Both_fists_land_together_on_a_target_at_the_usual_range(evolution tier, float distance)
    {
        var s = StrikeAt(tier, distance);
        Assert.InRange(s.reach - distance, -0.6f, 0.9f);
        Assert.InRange(s.gap, 0f, 0.6f);
    }

    [Fact]
    public void A_close_target_is_punched_through_but_not_by_a_whole_stretch_and_a_far_one_is_not_missed_by_much()
    {
        var close = StrikeAt(evolution.e7, 2.5f);
        Assert.InRange(close.reach - 2.5f, 0f, 1.8f);
        var far = StrikeAt(evolution.e7, 11f);
        Assert.InRange(far.reach - 11f, -1.2f, 0f);
    }

    /// <summary>The arms snap out in a tenth of a second and are home again within 0.4 s of the 1.53 s cycle.</summary>
    [Fact]
    public void The_arms_snap_out_and_back_in_a_fraction_of_the_strike_cycle()
    {
        foreach (var tier in Enum.GetValues<evolution>().Where(UnitLooks.IsLongHand))
        {
            var s = StrikeAt(tier, 6f);
            Assert.InRange(s.outAt, 0.05f, 0.1f + 1.5f * Frame);
            Assert.InRange(s.homeAt, 0.3f, 0.35f + 1.5f * Frame);
        }
    }
}
