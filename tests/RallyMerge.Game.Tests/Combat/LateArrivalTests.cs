using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>
/// A runner member that reaches the plane after the fight began takes only a cell no unit of the saved
/// army holds, fallen ones included; with none left it is turned away.
/// </summary>
[Collection("Statics")]
public class LateArrivalTests
{
    [Theory]
    [InlineData(14)] // cells 1 and 14 stand empty; only 14 is free
    [InlineData(15)] // only the fallen unit's cell stands empty
    public void A_straggler_never_takes_the_cell_of_a_fallen_unit(int units)
    {
        var team = ArenaWorld.Team([.. Enumerable.Range(0, units).Select(c => (animal, e5, c))]);
        using var w = new ArenaWorld(levelUnlock: 3, team: team, coins: 0, stats: ArenaWorld.FlatStats(1000, 1));
        w.lc.StartBattle();
        Assert.True(w.lc.battle_started);
        var fallen = w.AllyOn(1);
        fallen.TakeDamage(10_000, false);
        w.Step();
        Assert.DoesNotContain(fallen, w.lc.allies);

        var straggler = w.world.Instantiate(w.lc.animal_evolutions[0]).GetComponent<Ally>()!;
        var placed = w.lc.MoveRunningAllyToBattle(straggler);

        var cells = w.lc.currentTeam.positions.Select(p => p.index_pos).ToList();
        Assert.Equal(cells.Distinct().Count(), cells.Count);
        Assert.True(cells.Count <= 15);
        if (units == 15)
            Assert.False(placed);
        else
        {
            Assert.True(placed);
            Assert.Equal(14, w.lc.grid!.IndexOf(straggler.grid));
            Assert.Equal(units + 1, cells.Count);
        }
    }
}
