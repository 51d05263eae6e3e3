/*
 * Drives LongHand through the delegates of its Enemy, on_mele_attack_target and ondead, and reads
 * the stretch off the local poses of the arm and hand transforms. Build makes a small rig with
 * round numbers, so each expected pose can be worked out by hand. Every test first opens its own
 * World, then builds the rig and steps the world in fixed frames, because the poses are only
 * meaningful at known times after a strike.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Combat;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>
/// Sharing the "Statics" collection makes xUnit run these tests one after another with the others
/// in it, not in parallel.
/// </summary>
[Collection("Statics")]
public class LongHandTests
{
    private const float Frame = 1f / 60f;

    private sealed class Rig
    {
        public LongHand hand = null!;
        public Enemy unit = null!;
        public Transform ll = null!, rl = null!, lh = null!, rh = null!;
    }

    /// <summary>
    /// The root stays inactive until the parts and durations are assigned, so the rig is complete
    /// when it is activated. Without a unit, r.unit stays null and must not be used.
    /// </summary>
    private static Rig Build(bool withUnit = true)
    {
        var root = new GameObject("unit");
        root.SetActive(false);
        var r = new Rig();
        if (withUnit)
            r.unit = root.AddComponent<Enemy>();
        var body = new GameObject("body", root.transform);
        Transform Part(string n, Vector3 pos, Vector3 scale)
        {
            var t = new GameObject(n, body.transform).transform;
            t.localPosition = pos;
            t.localScale = scale;
            return t;
        }
        r.ll = Part("left_long", new Vector3(-0.4f, 0.7f, 0.2f), new Vector3(0.1f, 0.5f, 0.1f));
        r.rl = Part("right_long", new Vector3(0.4f, 0.7f, 0.2f), new Vector3(0.1f, 0.5f, 0.1f));
        r.lh = Part("left_hand", new Vector3(-0.4f, 0.7f, 0.6f), Vector3.One);
        r.rh = Part("right_hand", new Vector3(0.4f, 0.7f, 0.6f), Vector3.One);
        r.hand = body.AddComponent<LongHand>();
        (r.hand.left_long, r.hand.right_long, r.hand.left_hand, r.hand.right_hand) = (r.ll, r.rl, r.lh, r.rh);
        r.hand.left_duration = 0.1f;
        r.hand.right_duration = 0.1f;
        root.SetActive(true);
        return r;
    }

    [Fact]
    public void A_strike_at_a_target_6_away_stretches_by_10_then_pulls_back()
    {
        using var world = new World();
        var r = Build();
        var target = new GameObject("target").transform;
        target.position = new Vector3(0f, 0f, 6f);
        Assert.NotNull(r.unit.on_mele_attack_target);
        r.unit.on_mele_attack_target!(target);
        // Nine frames are 0.15 s, between the two times named here.
        world.Step(9, Frame); // the leading arm is out (0.1 s), the other still stretching, none pulled back (0.2 s)
        // After a single strike leftLeads is 1 or 0, which tells the arm that went first.
        var (lead, hand) = r.hand.leftLeads == 1 ? (r.ll, r.lh) : (r.rl, r.rh);
        var (lag, _) = r.hand.leftLeads == 1 ? (r.rl, r.rh) : (r.ll, r.lh);
        // Ten times the resting length of 0.5 is 5; the arm's centre moves back by 5 and the hand
        // by 9.5, towards local -z.
        Assert.Equal(5f, lead.localScale.Y, 3);
        Assert.Equal(0.2f - 5f, lead.localPosition.Z, 3);
        Assert.Equal(0.6f - 9.5f, hand.localPosition.Z, 3);
        Assert.InRange(lag.localScale.Y, 0.51f, 4.99f);
        world.Step(60, Frame);
        Assert.Equal(0.5f, r.ll.localScale.Y, 3);
        Assert.Equal(0.2f, r.ll.localPosition.Z, 3);
        Assert.Equal(0.6f, r.rh.localPosition.Z, 3);
    }

    [Fact]
    public void The_left_arm_leads_about_half_the_strikes_and_death_pulls_the_arms_back()
    {
        using var world = new World(new WorldOptions { seed = 3 });
        var r = Build();
        var target = new GameObject("target").transform;
        target.position = new Vector3(0f, 0f, 4f);
        // All 200 strikes fall in one frame; the fixed seed keeps the split between left and right
        // repeatable.
        for (var i = 0; i < 200; i++)
            r.unit.on_mele_attack_target!(target);
        Assert.Equal(200, r.hand.strikes);
        Assert.InRange(r.hand.leftLeads, 75, 125);
        world.Step(10, Frame);
        r.unit.ondead!();
        // Half a second after death both parts must be at their resting pose again.
        world.Step(30, Frame);
        Assert.Equal(0.5f, r.ll.localScale.Y, 3);
        Assert.Equal(0.6f, r.lh.localPosition.Z, 3);
    }

    [Fact]
    public void A_rig_without_a_unit_stays_inert()
    {
        using var world = new World();
        var r = Build(withUnit: false);
        world.Step(10, Frame);
        Assert.Equal(0.5f, r.ll.localScale.Y);
        Assert.Equal(0, r.hand.strikes);
    }
}
