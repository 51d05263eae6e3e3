using RallyMerge.Game.Arena;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;
using static RallyMerge.Game.Tests.Arena.GridFixture;

namespace RallyMerge.Game.Tests.Arena;

/// <summary>
/// A unit made on a cell (a merge, a purchase) joins the arena's list a frame or two later; until then
/// its cell is still taken, so no second unit and no second record entry lands on it.
/// </summary>
[Collection("Statics")]
public class CellReservationTests
{
    [Fact]
    public void The_cell_of_a_merge_is_not_offered_free_before_the_new_unit_registers()
    {
        using var w = new ArenaWorld(levelUnlock: 3, team: ArenaWorld.Team((animal, e1, 5), (animal, e1, 11)), coins: 0);
        var target = w.AllyOn(11);
        var dragged = w.AllyOn(5);
        Assert.True(w.lc.Merge(target, dragged, animal));

        // What an arriving runner member or a purchase would be given in this frame.
        var free = w.lc.ShopFreeCells().Select(c => w.lc.grid!.IndexOf(c)).ToList();
        Assert.DoesNotContain(11, free);
        Assert.Contains(5, free);
        w.Step(5);
        Assert.Equal(e2, w.AllyOn(11).evolution);
        Assert.Single(w.lc.currentTeam.positions, p => p.index_pos == 11);
    }

    [Fact]
    public void A_unit_let_go_on_the_cell_of_a_unit_just_bought_goes_home()
    {
        // Every cell but 7 is taken, so the purchase lands on 7 while the finger holds a unit over it.
        var team = Enumerable.Range(0, 15).Where(c => c != 7).Select(c => (human, e3, c)).ToArray();
        using var w = new ArenaWorld(levelUnlock: 3, team: ArenaWorld.Team(team), coins: 1_000_000);
        var dragged = w.AllyOn(0);
        var from = UnitPx(w, dragged);
        var to = CellPx(w, 7);
        w.world.pointer.Press(from);
        w.Step();
        for (var i = 1; i <= 6; i++)
        {
            w.world.pointer.MoveTo(System.Numerics.Vector2.Lerp(from, to, i / 6f));
            w.Step();
        }
        w.lc.BuyAnimal();
        w.world.pointer.Release();
        w.Step(6);

        Assert.Equal(0, w.lc.grid!.IndexOf(dragged.grid));
        var cells = w.lc.currentTeam.positions.Select(p => p.index_pos).ToList();
        Assert.Equal(cells.Distinct().Count(), cells.Count);
        Assert.Equal(15, cells.Count);
        Assert.Equal(animal, w.AllyOn(7).animalType);
    }
}
