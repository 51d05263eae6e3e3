/*
 * Measures the rhythm of fighting against AttackDuration: whom a fighter walks to, when contact
 * hits land, when arrows leave and when a long arm strikes. The tests start a battle, step it
 * frame by frame and note game times, either from changes in hit points or from sounds caught
 * through SoundControl's onShot hook. The gaps between those times are then compared with the
 * expected ones. Times are only seen at frame ends, hence the tolerances of a few frames.
 */
using System.Numerics;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Content;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>
/// The tests replace hooks on the static SoundControl instance and read other static instances, so
/// they must not overlap with other tests that build a world.
/// </summary>
[Collection("Statics")]
public class FightTimingTests
{
    private const float Frame = ArenaWorld.Frame;
    private const float Dur = AnimalLevelData.AttackDuration;

    /// <summary>
    /// Picks a tier by its look rather than by name, so the tests do not depend on which tier has a
    /// bow or a long arm. Throws if no tier fits.
    /// </summary>
    private static evolution FirstTier(Func<evolution, bool> pick) =>
        Enum.GetValues<evolution>().First(pick);

    /// <summary>Game times at which something happened, sampled once per frame.</summary>
    private static List<float> Record(ArenaWorld w, int frames, Func<bool> happened)
    {
        var times = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            w.Step();
            // Asked once per frame, after the step. The conditions passed in remember the last hit
            // points, so a second call in the same frame would miss the change.
            if (happened())
                times.Add(w.world.time.time);
        }
        return times;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_nearest_living_enemy_is_walked_to_and_a_tie_goes_to_the_earlier_one(bool secondCloser)
    {
        var levels = ArenaWorld.Levels([(human, e1), (human, e1), (human, e1)]);
        using var w = new ArenaWorld(levels: levels, team: ArenaWorld.Team((animal, e1, 2)), stats: ArenaWorld.FlatStats(100000, 1));
        var e = w.lc.enemies;
        var ally = w.lc.allies[0].transform.position;
        e[0].transform.position = ally + new Vector3(3f, 0f, 6f);
        // At (3, 6) and (-3, 6) both stand about 6.71 away, a tie that the first in the list wins;
        // 5.9 brings the second to about 6.62 and makes it the nearest.
        e[1].transform.position = ally + new Vector3(-3f, 0f, secondCloser ? 5.9f : 6f);
        e[2].transform.position = ally + new Vector3(0f, 0f, 2f);
        w.lc.StartBattle();
        e[2].dead = true; // closest, but dead
        w.Step();
        Assert.Same(secondCloser ? e[1] : e[0], w.lc.allies[0].enemy_move_to);
    }

    [Fact]
    public void Contact_hits_land_attack_dur_minus_h_after_the_touch_then_every_attack_dur()
    {
        var levels = ArenaWorld.Levels([(human, FirstTier(t => !UnitLooks.IsLongHand(t)))]);
        using var w = new ArenaWorld(levels: levels, team: ArenaWorld.Team((animal, e1, 2)), stats: ArenaWorld.FlatStats(100000, 7));
        var ally = w.lc.allies[0];
        // Only one attack is left, so h is the length of whichever attack the ally uses.
        ally.attacks = [ally.attacks[0]];
        var h = ally.attacks[0].length;
        var enemy = w.lc.enemies[0];
        w.lc.StartBattle();
        Assert.True(w.StepUntil(() => ally.is_attacking, 600));
        var touch = w.world.time.time;
        var last = enemy.current_hp;
        var hits = Record(w, 300, () =>
        {
            var hit = enemy.current_hp != last;
            last = enemy.current_hp;
            return hit;
        });
        Assert.True(hits.Count >= 3);
        // The first hit comes sooner than the later ones by h, the length of the attack clip; from
        // then on the gap is the full duration.
        Assert.InRange(hits[0] - touch, Dur - h - 2 * Frame, Dur - h + 2 * Frame);
        for (var i = 1; i < hits.Count; i++)
            Assert.InRange(hits[i] - hits[i - 1], Dur - 1.5f * Frame, Dur + 1.5f * Frame);
        Assert.All(hits, _ => Assert.Equal(0, (100000 - enemy.current_hp) % 7));
    }

    /// <summary>Steps until the ally touches a foe; the game time of the touch.</summary>
    private static float NextTouch(ArenaWorld w, Ally ally)
    {
        // If the ally is touching a foe already, this gives the time of that contact, so callers
        // must see it let go before asking for a new touch.
        Assert.True(w.StepUntil(() => ally.is_attacking, 900));
        return w.world.time.time;
    }

    /// <summary>
    /// Gives a check that compares the hit points with those at its previous call, or at its
    /// creation for the first. Several hits between two calls count as one change, so it belongs in
    /// a loop that asks once a frame.
    /// </summary>
    private static Func<bool> HpChanged(Enemy enemy)
    {
        var last = enemy.current_hp;
        return () =>
        {
            var hit = enemy.current_hp != last;
            last = enemy.current_hp;
            return hit;
        };
    }

    [Fact]
    public void Parted_bodies_stop_striking_and_touching_again_or_a_new_foe_starts_the_count_over()
    {
        var archer = FirstTier(t => !UnitLooks.IsLongHand(t));
        var levels = ArenaWorld.Levels([(human, archer), (human, archer)]);
        using var w = new ArenaWorld(levels: levels, team: ArenaWorld.Team((animal, e1, 2)), stats: ArenaWorld.FlatStats(100000, 7));
        var ally = w.lc.allies[0];
        ally.attacks = [ally.attacks[0]];
        var h = ally.attacks[0].length;
        var (near, far) = (w.lc.enemies[0], w.lc.enemies[1]);
        // Four units to the side, so the ally meets the near enemy first and has to walk to this
        // one afterwards.
        far.transform.position = near.transform.position + new Vector3(4f, 0f, 0f);
        // Set before the battle starts, when current_hp is filled. Hits of 7 take it 21, 14, 7, 0:
        // one before the bodies are parted and two after.
        near.hp = 21; // falls to the third hit
        w.lc.StartBattle();

        NextTouch(w, ally);
        Assert.Same(near, ally.enemy_attack_to);
        var hitNear = HpChanged(near);
        Assert.True(w.StepUntil(hitNear, 300));

        // Pulled apart right after a hit: no strike lands while they are apart.
        var back = near.transform.position - ally.transform.position;
        // Moves the ally three units straight away from the enemy, enough to break the contact
        // while the enemy stays its target to walk back to.
        ally.transform.position -= Vector3.Normalize(back) * 3f;
        Assert.True(w.StepUntil(() => !ally.is_attacking, 10));
        Assert.Null(ally.enemy_attack_to);
        var apart = 0;
        // The counter ends the loop after 900 frames if they never meet again. A hit landed before
        // the loop began would also show here, since hitNear was last asked at the first hit.
        while (!ally.is_attacking && apart++ < 900)
        {
            w.Step();
            Assert.False(hitNear());
        }

        // Touching again: the first hit comes attack_dur − h after the new touch.
        var touch = w.world.time.time;
        var hits = Record(w, 200, hitNear);
        Assert.NotEmpty(hits);
        Assert.InRange(hits[0] - touch, Dur - h - 2 * Frame, Dur - h + 2 * Frame);

        // The near enemy falls; the ally walks on to the other and starts over there.
        Assert.True(w.StepUntil(() => near.dead, 600));
        // The contact with the fallen enemy must end first, or NextTouch would return it instead
        // of the touch of the far one.
        Assert.True(w.StepUntil(() => !ally.is_attacking, 5));
        touch = NextTouch(w, ally);
        Assert.Same(far, ally.enemy_attack_to);
        var farHits = Record(w, 400, HpChanged(far));
        Assert.True(farHits.Count >= 2);
        Assert.InRange(farHits[0] - touch, Dur - h - 2 * Frame, Dur - h + 2 * Frame);
        Assert.InRange(farHits[1] - farHits[0], Dur - 1.5f * Frame, Dur + 1.5f * Frame);
        // The loss matches the recorded hits exactly, so no damage reached the far enemy before
        // the touch or went unrecorded.
        Assert.Equal(farHits.Count * 7, 100000 - far.current_hp);
    }

    [Fact]
    public void An_archer_launches_attack_dur_after_the_start_then_every_attack_dur()
    {
        var archer = FirstTier(t => !UnitLooks.IsLongHand(t));
        var levels = ArenaWorld.Levels([(human, e1)]);
        using var w = new ArenaWorld(levels: levels, team: ArenaWorld.Team((human, archer, 2)), stats: ArenaWorld.FlatStats(100000, 1));
        var ally = w.lc.allies[0];
        var launches = new List<float>();
        Engine.Core.Transform? shooter = ally.throw_position;
        Game.Progression.SoundControl.instance!.onShot = (_, clip, _) =>
        {
            // The enemy is human too, so the sound alone does not tell who shot. An arrow of the
            // ally's own, in flight and still at its throw position, marks the launch as its.
            if (clip.name == "bowing" && ally.throw_objects.Any(a => a.flying && Vector3.Distance(a.transform.position, shooter!.position) < 0.01f))
                launches.Add(w.world.time.time);
        };
        var start = w.world.time.time;
        w.lc.StartBattle();
        w.Step(60 * 6);
        Assert.True(launches.Count >= 4);
        // Unlike a contact hit, the first arrow waits the full attack duration, with no clip
        // length taken off.
        Assert.InRange(launches[0] - start, Dur - 2 * Frame, Dur + 2 * Frame);
        for (var i = 1; i < launches.Count; i++)
            Assert.InRange(launches[i] - launches[i - 1], Dur - 1.5f * Frame, Dur + 1.5f * Frame);
    }

    [Fact]
    public void A_long_arm_strikes_after_0_83_s_then_every_1_53_s_and_its_damage_lands_0_2_s_later()
    {
        var longArm = FirstTier(UnitLooks.IsLongHand);
        var levels = ArenaWorld.Levels([(human, e1)]);
        using var w = new ArenaWorld(levels: levels, team: ArenaWorld.Team((human, longArm, 2)), stats: ArenaWorld.FlatStats(100000, 3));
        var enemy = w.lc.enemies[0];
        var strikes = new List<float>();
        Game.Progression.SoundControl.instance!.onShot = (_, clip, _) =>
        {
            // This sound marks the moment of the strike; the damage is watched separately through
            // the enemy's hit points.
            if (clip.name == "grab_back")
                strikes.Add(w.world.time.time);
        };
        var start = w.world.time.time;
        w.lc.StartBattle();
        var last = enemy.current_hp;
        var hits = Record(w, 60 * 7, () =>
        {
            var hit = enemy.current_hp != last;
            last = enemy.current_hp;
            return hit;
        });
        // The first strike comes half a second before a full attack duration has passed, later
        // ones 0.2 s after one: about 0.83, 2.36, 3.89 s and so on, so seven seconds hold at least
        // three.
        var w08 = Dur - 0.5f;
        Assert.True(strikes.Count >= 3);
        Assert.InRange(strikes[0] - start, w08 - 2 * Frame, w08 + 2 * Frame);
        for (var i = 1; i < strikes.Count; i++)
            Assert.InRange(strikes[i] - strikes[i - 1], Dur + 0.2f - 1.5f * Frame, Dur + 0.2f + 1.5f * Frame);
        // Strike and hit are paired by index. Only the shorter count is compared, because the last
        // strike's damage may still be on its way when the recording ends.
        for (var i = 0; i < Math.Min(hits.Count, strikes.Count); i++)
            Assert.InRange(hits[i] - strikes[i], 0.2f - 1.5f * Frame, 0.2f + 1.5f * Frame);
    }

    [Fact]
    public void A_human_started_with_no_enemy_ends_its_attack_and_never_shoots()
    {
        var archer = FirstTier(t => !UnitLooks.IsLongHand(t));
        var levels = ArenaWorld.Levels([(animal, e1)]);
        using var w = new ArenaWorld(levels: levels, team: ArenaWorld.Team((human, archer, 2)), stats: ArenaWorld.FlatStats(100, 1));
        var enemy = w.lc.enemies[0];
        // Emptied so that StartAttack finds no target. The enemy is put back right after, to show
        // that the ended attack does not resume when a foe appears.
        w.lc.enemies.Clear();
        var ally = w.lc.allies[0];
        ally.StartAttack();
        w.lc.enemies.Add(enemy);
        w.Step(60 * 4);
        Assert.All(ally.throw_objects, a => Assert.False(a.gameObject.activeSelf));
    }
}
