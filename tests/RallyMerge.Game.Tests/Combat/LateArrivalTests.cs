using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>
/// A runner member that reaches the plane after the fight began is turned away: it would never be
/// started (no hit points, so nothing could strike it down and the fight would never end), and the cell
/// of a fallen unit still holds that unit's entry in the saved army.
/// </summary>
[Collection("Statics")]
public class LateArrivalTests
{
    [Theory]
    [InlineData(14)] // cells 1 and 14 stand empty once the unit on 1 falls
    [InlineData(15)] // only the fallen unit's cell stands empty
    public void A_straggler_reaching_the_fight_is_turned_away_and_the_fight_still_ends(int units)
    {
        var team = ArenaWorld.Team([.. Enumerable.Range(0, units).Select(c => (animal, e5, c))]);
        using var w = new ArenaWorld(levelUnlock: 3, team: team, coins: 0, stats: ArenaWorld.FlatStats(1000, 1));
        w.lc.StartBattle();
        Assert.True(w.lc.battle_started);
        w.AllyOn(1).TakeDamage(10_000, false);
        w.Step();
        var entries = w.lc.currentTeam.positions.Count;

        var straggler = w.world.Instantiate(w.lc.animal_evolutions[0]).GetComponent<Ally>()!;
        Assert.False(w.lc.MoveRunningAllyToBattle(straggler));
        Assert.DoesNotContain(straggler, w.lc.allies);
        Assert.Equal(entries, w.lc.currentTeam.positions.Count);

        // Every unit that fights falls: with nobody left standing, the fight is lost.
        foreach (var a in w.lc.allies.ToList())
            a.TakeDamage(10_000, false);
        Assert.True(w.StepUntil(() => w.lc.winstatus != winstatus.none, 60));
        Assert.Equal(winstatus.lose, w.lc.winstatus);
    }
}
