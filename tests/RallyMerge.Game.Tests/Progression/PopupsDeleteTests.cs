/*
 * Opens the delete popup for units of a started home scene and checks the icon, the grid, the
 * saved team and the delete marker. The constructor builds the scene and switches the marker on,
 * so that the tests can see Show(null), Confirm and Hide switch it off. Show sets the pending unit
 * that Confirm removes; closing without confirming leaves the team untouched.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The delete confirmation on a home scene with a saved team of three.</summary>
[Collection("Statics")]
public sealed class PopupsDeleteTests : IDisposable
{
    private readonly ArenaWorld _w;
    private readonly GameObject _marker;

    public PopupsDeleteTests()
    {
        _w = new ArenaWorld(levelUnlock: 12, team: ArenaWorld.Team((animal, e1, 0), (human, e3, 4), (animal, e5, 9)), coins: 100);
        _w.Step(10);
        // Uses the scene's own marker if there is one, otherwise a plain object in its place.
        _marker = _w.ui.deleting ?? new GameObject("deleting");
        _w.ui.deleting = _marker;
        _marker.SetActive(true);
    }

    public void Dispose() => _w.Dispose();

    private DeletePopup Popup => Assert.IsType<DeletePopup>(_w.ui.DeletePopup);

    /// <summary>
    /// Tiers count from 0 here: the e3 human on cell 4 has icon 2, the e5 animal on cell 9 icon 4.
    /// </summary>
    [Theory]
    [InlineData(4, true, 2)]
    [InlineData(9, false, 4)]
    [InlineData(0, false, 0)]
    public void Showing_a_unit_puts_up_its_family_and_tier_icon_at_its_own_size(int cell, bool human, int tier)
    {
        var ally = _w.AllyOn(cell);
        Popup.Show(ally);
        Assert.True(Popup.gameObject.activeSelf);
        var expected = (human ? Popup.humans : Popup.animals)[tier]!;
        Assert.Same(expected, Popup.img_icon!.sprite);
        Assert.Equal(expected.size, Popup.img_icon.rectTransform.size);
    }

    [Fact]
    public void Showing_no_unit_closes_again_and_ends_the_delete_mode()
    {
        Popup.Show(null);
        Assert.False(Popup.gameObject.activeSelf);
        Assert.Null(Popup.pendingAlly);
        Assert.False(_marker.activeSelf);
    }

    [Fact]
    public void Confirm_removes_the_unit_from_the_grid_and_the_saved_team_and_closes()
    {
        var ally = _w.AllyOn(4);
        Popup.Show(ally);
        Popup.Confirm();
        _w.Step();

        Assert.False(EngineObject.Alive(ally));
        Assert.Equal(2, _w.lc.allies.Count);
        // The other cells are 0 and 9, so no remaining entry can match this prefix.
        Assert.DoesNotContain("\"index_pos\":4", _w.ui.current_team);
        Assert.False(Popup.gameObject.activeSelf);
        Assert.False(_marker.activeSelf);
    }

    [Fact]
    public void Saying_no_keeps_the_unit_and_ends_the_delete_mode()
    {
        var ally = _w.AllyOn(9);
        Popup.Show(ally);
        // Hide serves as the No answer: it drops the pending unit, which the later Confirm relies
        // on.
        Popup.Hide();
        _w.Step();
        Assert.True(EngineObject.Alive(ally));
        Assert.Equal(3, _w.lc.allies.Count);
        Assert.False(_marker.activeSelf);

        // A later confirm with nothing pending deletes nothing.
        Popup.Confirm();
        _w.Step();
        Assert.Equal(3, _w.lc.allies.Count);
    }
}
