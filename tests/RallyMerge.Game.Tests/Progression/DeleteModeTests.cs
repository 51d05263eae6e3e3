/*
 * Drives the HUD's delete mode on a home scene through simulated pointer presses: switching it on
 * and off, its timed exit, picking a unit, and confirming or cancelling its removal. Arena builds
 * a world at a level that offers the button; Click presses a HUD or popup button and Tap presses a
 * unit on the grid. A removal goes through three presses in order, the delete button, the unit and
 * the confirm button. Its effects are read from the saved team, the list of allies, the shop and
 * the button's own visibility.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;
using static RallyMerge.Game.Tests.Arena.GridDragTests;
using static RallyMerge.Game.Tests.Arena.GridFixture;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The HUD's delete mode and the delete confirmation, driven through the real buttons of the home scene.</summary>
[Collection("Statics")]
public class DeleteModeTests
{
    /// <summary>
    /// Must equal the game's own toast text, as the test compares the two word for word.
    /// </summary>
    private const string Hint = "Select an ally to remove";

    // Level 10: the first level that offers the delete button.
    private static ArenaWorld Arena(params (animal_type type, evolution tier, int cell)[] units) =>
        new(levelUnlock: 9, team: ArenaWorld.Team(units), coins: 1000);

    /// <summary>
    /// Turns seconds into steps at 60 a second, rounded so that a float such as 4.8 gives 288 steps
    /// and not 287.
    /// </summary>
    private static void StepSeconds(ArenaWorld w, float seconds) => w.Step((int)MathF.Round(seconds * 60f));

    /// <summary>
    /// Press and release fall in separate steps, so the pointer is seen going down and coming up;
    /// the position comes from the button's image, so whatever covers it would take the click.
    /// </summary>
    private static void Click(ArenaWorld w, GameObject button)
    {
        var at = button.GetComponent<Image>()!.screenQuad.center;
        w.world.pointer.Press(at);
        w.Step();
        w.world.pointer.Release(at);
        w.Step();
    }

    private static void Tap(ArenaWorld w, Ally a)
    {
        var at = UnitPx(w, a);
        w.world.pointer.Press(at);
        w.Step();
        w.world.pointer.Release(at);
        // Past the popup's grow-in, so its buttons stand still under the finger.
        w.Step(20);
    }

    private static DeletePopup Popup(ArenaWorld w) => (DeletePopup)w.ui.DeletePopup!;

    /// <summary>
    /// Single makes the test fail when the name is missing or found twice, rather than click the
    /// wrong button.
    /// </summary>
    private static GameObject PopupButton(ArenaWorld w, string name) =>
        Popup(w).gameObject.GetComponentsInChildren<ButtonEffectLogic>().Single(b => b.gameObject.name == name).gameObject;

    [Fact]
    public void The_button_switches_the_mode_on_with_the_hint_and_off_again_without_one()
    {
        using var w = Arena((animal, e1, 0), (human, e2, 3));
        var button = w.ui.btn_delete_hud!;
        Assert.True(button.activeSelf);
        Assert.False(w.ui.is_deleting);

        Click(w, button);
        Assert.True(w.ui.is_deleting);
        Assert.Equal(Hint, w.ui.lastToast);

        // Cleared so that a null afterwards proves that switching the mode off shows no hint.
        w.ui.lastToast = null;
        StepSeconds(w, 2f);
        Click(w, button);
        Assert.False(w.ui.is_deleting);
        Assert.Null(w.ui.lastToast);

        // The first press's auto-exit still fires and only hides what is already hidden.
        StepSeconds(w, 4f);
        Assert.False(w.ui.is_deleting);
        Assert.Null(w.ui.lastToast);
    }

    [Fact]
    public void The_mode_ends_by_itself_5_s_after_it_was_last_switched_on()
    {
        using var w = Arena((animal, e1, 0), (human, e2, 3));
        var button = w.ui.btn_delete_hud!;
        Click(w, button);
        // The two checks close in on the exit from both sides: still on after 4.8 seconds, off
        // after 5.1.
        StepSeconds(w, 4.8f);
        Assert.True(w.ui.is_deleting);
        StepSeconds(w, 0.3f);
        Assert.False(w.ui.is_deleting);

        // Off and on again at 3 s: the older auto-exit no longer counts, the new one runs its full 5 s.
        Click(w, button);
        StepSeconds(w, 3f);
        Click(w, button);
        Click(w, button);
        Assert.True(w.ui.is_deleting);
        // Now 7.7 seconds after the first of these clicks, well past the older exit, and 4.7 after
        // the last one. The mode being still on shows that switching it on again started a fresh
        // count.
        StepSeconds(w, 4.7f);
        Assert.True(w.ui.is_deleting);
        StepSeconds(w, 0.4f);
        Assert.False(w.ui.is_deleting);
    }

    [Theory]
    [InlineData(animal, e3)]
    [InlineData(human, e14)]
    [InlineData(human, e1)]
    public void A_tap_in_delete_mode_opens_the_popup_with_the_units_icon_at_its_own_size(animal_type family, evolution tier)
    {
        // The second unit is needed because the delete button is not offered while a single ally
        // stands.
        using var w = Arena((family, tier, 7), (animal, e1, 0));
        var unit = w.AllyOn(7);
        var popup = Popup(w);

        Tap(w, unit);
        Assert.False(popup.gameObject.activeSelf); // no delete mode, no popup

        Click(w, w.ui.btn_delete_hud!);
        Tap(w, unit);
        Assert.True(popup.gameObject.activeSelf);
        Assert.Same(unit, popup.target);
        // Sprites are indexed from zero while their names count from one: e14 is index 13 and its
        // sprite is icon_human_e14.
        var expected = (family == human ? popup.humans : popup.animals)[(int)tier];
        Assert.Same(expected, popup.img_icon!.sprite);
        Assert.Equal(expected.size, popup.img_icon.rectTransform.sizeDelta);
        Assert.Equal(family == human ? "icon_human_e" + ((int)tier + 1) : "icon_animal_e" + ((int)tier + 1), expected.name);
    }

    [Fact]
    public void Confirm_removes_the_unit_and_its_entry_vibrates_once_and_gives_the_shop_back()
    {
        // A full grid: the shop gives way to the all-taken notice until a unit goes.
        var units = Enumerable.Range(0, 15).Select(i => (i % 2 == 0 ? animal : human, (evolution)(i % 3), i)).ToArray();
        using var w = Arena(units);
        Assert.True(w.lc.txt_all_positio_filled!.activeSelf);
        var victim = w.AllyOn(8);
        Click(w, w.ui.btn_delete_hud!);
        Tap(w, victim);
        // The counter is static and may already hold requests from earlier tests, so only its
        // growth is checked.
        var vibrations = SoundControl.vibrationRequests;

        Click(w, PopupButton(w, "btn_confirm"));

        // The expected save in the order of the cells, without cell 8: each entry is family (0
        // animal, 1 human), tier from zero, and cell. Cell 7, for example, gives (1, 1, 7).
        var left = Enumerable.Range(0, 15).Where(i => i != 8).Select(i => (i % 2 == 0 ? 0 : 1, i % 3, i)).ToArray();
        Assert.Equal(Json(left), w.ui.current_team);
        Assert.False(EngineObject.Alive(victim));
        Assert.Equal(14, w.lc.allies.Count);
        Assert.Equal(vibrations + 1, SoundControl.vibrationRequests);
        Assert.False(w.lc.txt_all_positio_filled.activeSelf);
        // Whether the 1000 coins are enough for a purchase is not the point here, so either state
        // of the shop's animal button will do.
        Assert.True(w.lc.buy_animal!.activeSelf || w.lc.notbuy_animal!.activeSelf);
        Assert.False(Popup(w).gameObject.activeSelf);
        Assert.False(w.ui.is_deleting);
        Assert.True(w.ui.btn_delete_hud!.activeSelf);
    }

    [Fact]
    public void Cancelling_keeps_the_unit_and_ends_the_mode_so_the_next_tap_picks_it_up_again()
    {
        using var w = Arena((animal, e2, 2), (human, e5, 6));
        var stored = w.ui.current_team;
        var unit = w.AllyOn(6);
        Click(w, w.ui.btn_delete_hud!);
        Tap(w, unit);

        Click(w, PopupButton(w, "btn_cancel"));
        Assert.False(Popup(w).gameObject.activeSelf);
        Assert.False(w.ui.is_deleting);
        Assert.Null(Popup(w).target);
        Assert.Equal(stored, w.ui.current_team);
        Assert.True(EngineObject.Alive(unit));
        Assert.Null(Ally.current);
        // Exact equality: the tap that opened the popup must not leave the unit shifted from the
        // centre of its cell.
        Assert.Equal(w.lc.grid!.grids[6].position, unit.transform.position);

        // Outside delete mode a tap only picks the unit up, so a popup here would mean that
        // cancelling left the mode on.
        Tap(w, unit);
        Assert.False(Popup(w).gameObject.activeSelf);
    }

    [Fact]
    public void Deleting_the_second_last_unit_takes_the_button_away()
    {
        using var w = Arena((animal, e2, 2), (human, e5, 6));
        Click(w, w.ui.btn_delete_hud!);
        Tap(w, w.AllyOn(2));
        Click(w, PopupButton(w, "btn_confirm"));
        // What remains is the human of tier e5 on cell 6. A single ally is left, so the button
        // goes as well.
        Assert.Equal(Json((1, 4, 6)), w.ui.current_team);
        Assert.False(w.ui.btn_delete_hud!.activeSelf);
    }

    /// <summary>
    /// Level and number of allies must both allow the button: three allies do not help at an unlock
    /// value of 2, and a high level does not help with one ally or none.
    /// </summary>
    [Theory]
    [InlineData(9, 1, true)]
    [InlineData(9, 2, false)]
    [InlineData(9, 0, true)]
    [InlineData(2, 3, true)] // before level 10 the button is never offered
    public void The_button_is_offered_only_while_more_than_one_ally_stands(int levelUnlock, int allies, bool hidden)
    {
        var team = ArenaWorld.Team([.. Enumerable.Range(0, allies).Select(i => (animal, e1, i))]);
        using var w = new ArenaWorld(levelUnlock: levelUnlock, team: team, coins: 10);
        // Switched on by hand first, so the last check proves that validating ends the mode
        // whether the button stays or goes.
        w.ui.deleting!.SetActive(true);
        Assert.Equal(hidden, w.ui.ValidateBtnDelete());
        Assert.Equal(!hidden, w.ui.btn_delete_hud!.activeSelf);
        Assert.False(w.ui.is_deleting);
    }

    [Fact]
    public void The_popup_opened_without_a_unit_closes_again_and_confirming_then_removes_nothing()
    {
        using var w = Arena((animal, e2, 2), (human, e5, 6));
        var stored = w.ui.current_team;
        Click(w, w.ui.btn_delete_hud!);
        // Called directly, since a tap always brings a unit along; the popup must close itself and
        // end the mode.
        Popup(w).Show(null);
        Assert.False(Popup(w).gameObject.activeSelf);
        Assert.False(w.ui.is_deleting);

        // The popup is closed and has no target by now, so the saved team and both allies must
        // come through unchanged.
        Popup(w).Confirm();
        w.Step();
        Assert.Equal(stored, w.ui.current_team);
        Assert.Equal(2, w.lc.allies.Count);
    }

    [Fact]
    public void A_battle_start_ends_the_mode_and_hides_the_button()
    {
        using var w = Arena((animal, e2, 2), (human, e5, 6));
        Click(w, w.ui.btn_delete_hud!);
        // Stands for the start of a battle, which is not run here; the mode has to end together
        // with the button, or taps in the fight could still open the popup.
        w.ui.HideBtnDelete();
        Assert.False(w.ui.is_deleting);
        Assert.False(w.ui.deleting!.activeSelf);
        Assert.False(w.ui.btn_delete_hud!.activeSelf);
    }
}
