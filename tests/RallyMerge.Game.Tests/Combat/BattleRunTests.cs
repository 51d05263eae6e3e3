/*
 * Plays battles from StartBattle to their end, or for a fixed stretch, and checks the outcome
 * against the tallies kept on the units. A test builds an ArenaWorld from a roster and a team,
 * steps it, then compares the coins and winstatus of LevelControl with the hits and income noted
 * on the enemies. The replay test does this twice with one seed and compares the two results.
 */
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>
/// LevelControl and UIController are reached through static instances, so tests that build a world
/// must not overlap; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Statics")]
public class BattleRunTests
{
    [Fact]
    public void Three_animals_beat_two_weaker_ones_and_the_coins_paid_are_the_incomes_of_the_hits()
    {
        var levels = ArenaWorld.Levels([(animal, e1), (animal, e1)]);
        var team = ArenaWorld.Team((animal, e3, 1), (animal, e3, 2), (animal, e3, 3));
        using var w = new ArenaWorld(levels: levels, team: team, coins: 40);
        var stats = w.lc.animal_level_data!.getData(animal, e3);
        // A copy, because the fallen leave the lists of LevelControl and their hits must still be
        // counted at the end.
        var enemies = w.lc.enemies.ToList();
        Assert.Equal(winstatus.none, w.lc.winstatus);
        w.lc.StartBattle();
        Assert.True(w.StepUntil(() => w.lc.winstatus != winstatus.none, 60 * 60));
        Assert.Equal(winstatus.win, w.lc.winstatus);
        var hits = enemies.Sum(e => e.hits_taken);
        Assert.True(hits >= 2);
        // At level 0 with both tier factors 1, equal damage pays equal income, so the total is the
        // hit count times the pay of one hit.
        Assert.Equal(hits * CoinIncome.OfHit(stats.damage, 1, 1, 0), w.lc.coin);
        Assert.Equal(40 + w.lc.coin, w.ui.long_coin);
        Assert.All(enemies, e => Assert.True(e.dead));
        Assert.Equal(2, w.lc.enemies_dead.Count);
        w.Step(60 * 3);
        Assert.True(w.lc.level_ended);
        Assert.Equal(w.ui.long_coin.ToString(System.Globalization.CultureInfo.InvariantCulture), w.ui.PanelMoney!.txtCoin!.text);
        // Losses in battle leave the saved army as it was.
        Assert.Equal(LevelControl.ToText(team), w.ui.current_team);
    }

    [Fact]
    public void A_mixed_battle_of_archers_long_arms_and_animals_ends_with_the_first_side_emptied()
    {
        var levels = ArenaWorld.Levels([(animal, e6), (human, e6), (human, e7), (animal, e5), (human, e3), (human, e8)]);
        var team = ArenaWorld.Team((animal, e6, 0), (human, e6, 1), (human, e7, 2), (animal, e5, 3), (human, e3, 4), (human, e8, 7));
        using var w = new ArenaWorld(levels: levels, team: team, coins: 1000, levelUnlock: 0, animalLevel: 6, humanLevel: 8);
        var enemies = w.lc.enemies.ToList();
        var allies = w.lc.allies.ToList();
        w.lc.StartBattle();
        Assert.True(w.StepUntil(() => w.lc.winstatus != winstatus.none, 60 * 120));
        var won = w.lc.winstatus == winstatus.win;
        Assert.Equal(won, enemies.All(e => e.dead));
        Assert.Equal(!won, allies.All(a => a.dead));
        Assert.Equal(enemies.Sum(e => e.income_paid), w.lc.coin);
        Assert.Equal(1000 + w.lc.coin, w.ui.long_coin);
        Assert.True(enemies.Sum(e => e.hits_taken) > 0);
    }

    [Fact]
    public void The_same_seed_replays_the_same_battle()
    {
        string Run()
        {
            var levels = ArenaWorld.Levels([(animal, e2), (human, e2), (human, e6)]);
            var team = ArenaWorld.Team((animal, e2, 1), (human, e2, 2), (human, e6, 3));
            using var w = new ArenaWorld(levels: levels, team: team, seed: 11);
            w.lc.StartBattle();
            w.Step(60 * 8);
            // The string is complete before the using disposes this world, so the second run
            // starts in a world of its own.
            return $"{w.world.ComputeStateHash()} {w.lc.coin} {w.lc.winstatus}";
        }
        Assert.Equal(Run(), Run());
    }
}
