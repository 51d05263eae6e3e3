/*
 * Checks what a single hit does to a unit: hit points, death, coins, money labels, sounds, poses
 * and the end of the level. OneOnOne builds one animal against one, and the tests call StartAttack
 * and TakeDamage by hand instead of starting the battle, so the moment and size of a hit are
 * known. StartAttack has to come first, since a unit that has not started ignores damage. Effects
 * that come later are then stepped for and timed on the world's clock.
 */
using RallyMerge.Engine.Audio;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Combat;

[Collection("Statics")]
public class DamageTests
{
    /// <summary>
    /// The preload runs after the profile is preset and before the scene loads, so its level_unlock
    /// replaces the 0 passed first. The roster is repeated ten times so that the later levels asked
    /// for, up to 5 here, have the same single enemy.
    /// </summary>
    private static ArenaWorld OneOnOne(int levelUnlock = 0, int hp = 100, int animalLevel = 1, int humanLevel = 1) =>
        new(levelUnlock: 0, levels: ArenaWorld.Levels([.. Enumerable.Repeat<(animal_type, evolution)[]>([(animal, e1)], 10)]), team: ArenaWorld.Team((animal, e1, 2)),
            stats: ArenaWorld.FlatStats(hp, 10), animalLevel: animalLevel, humanLevel: humanLevel,
            preload: w => w.prefs.SetInt(ProfileKeys.level_unlock, levelUnlock));

    /// <summary>
    /// Takes over the onShot hook of the current world's SoundControl, so it needs a built world
    /// and replaces a hook set before. The returned list keeps filling as later sounds play.
    /// </summary>
    private static List<string> Shots()
    {
        var list = new List<string>();
        SoundControl.instance!.onShot = (_, clip, _) => list.Add(clip.name);
        return list;
    }

    [Fact]
    public void An_overkill_hit_leaves_hit_points_negative_the_bar_empty_and_kills_once()
    {
        using var w = OneOnOne();
        var ally = w.lc.allies[0];
        var shots = Shots();
        ally.StartAttack();
        ally.TakeDamage(130, false);
        ally.TakeDamage(5, false);
        ally.TakeDamageByArrow(5, ally.transform.position);
        w.Step(30);
        // 100 - 130 = -30. The two hits of 5 that follow find the unit dead and take nothing, or
        // this would read -40.
        Assert.Equal(-30, ally.current_hp);
        Assert.True(ally.dead);
        Assert.Equal(0f, ally.hp_fill!.fillAmount);
        Assert.Single(w.lc.allies_dead);
        Assert.Single(shots, s => s == "animal_dies_0");
        Assert.Single(shots, s => s == "takedamage");
        Assert.False(ally.hp_fill.transform.parent!.parent!.gameObject.activeSelf);
    }

    [Fact]
    public void A_unit_that_never_started_ignores_hits()
    {
        using var w = OneOnOne();
        var enemy = w.lc.enemies[0];
        enemy.TakeDamage(50, false);
        // Hit points are filled only at the start, so they read 0 here; a hit that counted would
        // have left -50.
        Assert.Equal(0, enemy.current_hp);
        Assert.False(enemy.dead);
        Assert.Equal(0, w.lc.coin);
    }

    /// <summary>
    /// The product is damage x human tier x animal tier. At level 5, damage 8 gives 0.7 x 8 = 5.6,
    /// cut to 5, times 3 = 15; at level 4, 40 x 1 x 3 = 120 gives 84 x 3 = 252.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 1, 1, 6)]
    [InlineData(2, 8, 1, 1, 3)]
    [InlineData(5, 8, 1, 1, 15)]
    [InlineData(5, 3, 1, 1, 6)]
    [InlineData(0, 1, 1, 1, 0)]
    [InlineData(4, 40, 3, 1, 252)]
    [InlineData(5, 1_000_000_000, 3, 1, 0)] // the 32-bit product wraps negative: the hit pays nothing
    public void A_hit_on_an_enemy_pays_its_income_to_the_level_and_the_balance_at_once(int levelUnlock, int damage, int animalLevel, int humanLevel, long income)
    {
        using var w = OneOnOne(levelUnlock, hp: 1000, animalLevel: animalLevel, humanLevel: humanLevel);
        var enemy = w.lc.enemies[0];
        var before = w.ui.long_coin;
        enemy.StartAttack();
        enemy.TakeDamage(damage, false);
        Assert.Equal(income, w.lc.coin);
        Assert.Equal(before + income, w.ui.long_coin);
        Assert.Equal(1000 - damage, enemy.current_hp);
    }

    [Fact]
    public void An_overkill_hit_pays_on_its_full_damage_and_a_hit_on_the_dead_pays_nothing()
    {
        using var w = OneOnOne(5, hp: 10);
        var enemy = w.lc.enemies[0];
        // Gets past the opening 0.3 s, in which a label would have to wait, so that the hit below
        // shows its label at once.
        w.Step(30);
        enemy.StartAttack();
        enemy.TakeDamage(100, false);
        // Paid on all 100 points though only 10 were left: 0.7 x 100 = 70, times 3 = 210 coins.
        var paid = CoinIncome.OfHit(100, 1, 1, 5);
        Assert.Equal(paid, w.lc.coin);
        enemy.TakeDamage(100, false);
        Assert.Equal(paid, w.lc.coin);
        Assert.Equal(1, enemy.labelsShown);
        Assert.Single(w.lc.enemies_dead);
        Assert.Equal(winstatus.win, w.lc.winstatus);
    }

    [Fact]
    public void Labels_of_a_burst_of_hits_wait_for_one_wave_0_3_s_after_the_last_shown()
    {
        using var w = OneOnOne(hp: 100000);
        var enemy = w.lc.enemies[0];
        w.Step(30); // past the first 0.3 s of play, which count as just after a label
        w.lc.allies.Clear(); // nobody to walk to: only the test's hits land
        enemy.StartAttack();
        enemy.TakeDamage(10, false);
        Assert.Equal(1, enemy.labelsShown);
        var shownAt = w.world.time.time;
        // Five rounds of two frames make about 0.17 s, so the whole burst falls inside the 0.3 s
        // wait and no new label may show yet.
        for (var i = 0; i < 5; i++)
        {
            w.Step(2); // five hits spread over the next 0.2 s
            enemy.TakeDamage(10, false);
        }
        Assert.Equal(1, enemy.labelsShown);
        Assert.True(w.StepUntil(() => enemy.labelsShown > 1, 60));
        // The wait runs from the first label, not from the last hit. One frame is allowed on top
        // because the label is only seen after a step.
        Assert.InRange(w.world.time.time - shownAt, 0.3f - 1e-4f, 0.3f + ArenaWorld.Frame + 1e-4f);
        // One label shown at once plus the five held back, which come out together in the same
        // frame.
        Assert.Equal(6, enemy.labelsShown);
        Assert.Equal(6, enemy.txt_moneys.Count(l => l.gameObject.activeSelf));
        Assert.All(enemy.txt_moneys, l => Assert.Equal("$" + Utils.GetNumberAroundString(CoinIncome.OfHit(10, 1, 1, 0)), l.text));
        w.Step(60 * 3);
        Assert.All(enemy.txt_moneys, l => Assert.False(l.gameObject.activeSelf));
    }

    [Fact]
    public void Victory_poses_allies_half_a_second_later_enemies_at_once_and_a_winner_dies_without_falling()
    {
        using var w = OneOnOne();
        var ally = w.lc.allies[0];
        var enemy = w.lc.enemies[0];
        ally.StartAttack();
        enemy.dead = true; // nothing left to walk to
        enemy.Victory();
        Assert.Equal("victory", enemy.anim!.GetCurrentStateName());
        ally.Victory();
        // 20 frames are 0.33 s, short of the half second; the 12 that follow bring it to 0.53 s,
        // just past it.
        w.Step(20);
        Assert.NotEqual("victory", ally.anim!.GetCurrentStateName());
        w.Step(12);
        Assert.Equal("victory", ally.anim.GetCurrentStateName());
        // The ally has 100 hit points, so this kills it, yet its animator must stay in the victory
        // state.
        ally.TakeDamage(1000, false);
        Assert.True(ally.dead);
        Assert.Equal("victory", ally.anim.GetCurrentStateName());
    }

    /// <summary>
    /// The delay is the clip length less 0.6 s, and not below zero: 1.0 - 0.6 = 0.4 s, while 0.3 -
    /// 0.6 is negative and stops the animator within the hit itself.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.4f)]
    [InlineData(0.3f, 0f)]
    public void An_enemy_stops_its_animator_0_6_s_before_its_die_clip_ends_or_at_once(float clip, float stopAfter)
    {
        using var w = OneOnOne(hp: 10);
        var enemy = w.lc.enemies[0];
        // Swapped in before the killing hit, because the stop is timed from the length of this
        // clip.
        enemy.die = new Engine.Animation.AnimationClip("die", clip);
        enemy.StartAttack();
        enemy.TakeDamage(100, false);
        if (stopAfter == 0f)
        {
            Assert.False(enemy.anim!.enabled);
            return;
        }
        var start = w.world.time.unscaledTime;
        Assert.True(w.StepUntil(() => !enemy.anim!.enabled, 120));
        Assert.InRange(w.world.time.unscaledTime - start, stopAfter - 1e-3f, stopAfter + ArenaWorld.Frame + 1e-3f);
    }

    [Fact]
    public void The_last_enemy_falling_wins_and_a_later_loss_of_every_ally_changes_nothing()
    {
        using var w = OneOnOne(hp: 10);
        var shots = new List<(string clip, float at)>();
        SoundControl.instance!.onShot = (_, clip, _) => shots.Add((clip.name, w.world.time.unscaledTime));
        var ally = w.lc.allies[0];
        var enemy = w.lc.enemies[0];
        ally.StartAttack();
        enemy.StartAttack();
        var t0 = w.world.time.unscaledTime;
        enemy.TakeDamage(100, false);
        Assert.Equal(winstatus.win, w.lc.winstatus);
        // The ally can still be killed after the win, which empties the allies list, but the first
        // outcome stands.
        ally.TakeDamage(100, false);
        Assert.Equal(winstatus.win, w.lc.winstatus);
        Assert.Empty(w.lc.allies);
        w.Step(60 * 3);
        Assert.True(w.lc.level_ended);
        var win = Assert.Single(shots, s => s.clip == "win");
        // The win sound follows the last enemy's fall by 2.5 s, so the three seconds stepped above
        // are enough to hear it.
        Assert.InRange(win.at - t0, 2.5f - 1e-3f, 2.5f + ArenaWorld.Frame + 1e-3f);
        Assert.DoesNotContain(shots, s => s.clip == "lose");
    }

    [Fact]
    public void The_last_ally_falling_loses_and_the_enemies_pose()
    {
        using var w = OneOnOne(hp: 10);
        var ally = w.lc.allies[0];
        var enemy = w.lc.enemies[0];
        ally.StartAttack();
        enemy.StartAttack();
        ally.TakeDamage(100, false);
        // The result is set within the killing hit, with no step between; the enemy killed
        // afterwards cannot turn it into a win.
        Assert.Equal(winstatus.lose, w.lc.winstatus);
        Assert.True(enemy.has_won);
        enemy.TakeDamage(100, false);
        Assert.Equal(winstatus.lose, w.lc.winstatus);
    }

    [Fact]
    public void One_hit_in_three_pops_a_decoration_and_none_when_all_are_busy()
    {
        using var w = OneOnOne(hp: 1000000);
        var ally = w.lc.allies[0];
        ally.StartAttack();
        var pops = 0;
        for (var i = 0; i < 120; i++)
        {
            // Decorations are counted right before and after the hit, in the same frame, so a rise
            // can only come from this hit.
            var before = ally.combat_fxs.Count(f => f.activeSelf);
            ally.TakeDamage(1, false);
            if (ally.combat_fxs.Count(f => f.activeSelf) > before)
                pops++;
            w.Step(125); // every decoration is over by the next hit
        }
        // One in three of 120 hits gives 40 on average with a spread of about 5, so 18 either way
        // leaves room for chance but not for a different rate.
        Assert.InRange(pops, 22, 58);
        foreach (var f in ally.combat_fxs)
            f.SetActive(true);
        // With every decoration already active there is no idle one to show, and PopOne reports
        // that by returning false.
        Assert.False(CombatFx.PopOne(ally.combat_fxs, ally));
    }
}
