/*
 * Plays one whole level through the same buttons a player presses, from the start button to the
 * next home scene. An ArenaWorld with three levels of tier 1 enemies and a tier 5 team is stepped
 * frame by frame. Each wait has a frame limit, so a stage that gets stuck fails the test instead
 * of hanging it.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Progression;

[Collection("Statics")]
public sealed class LevelEndRunTests
{
    [Fact]
    public void A_level_played_through_the_buttons_ends_on_the_next_level_in_a_fresh_home_scene()
    {
        var levels = ArenaWorld.Levels([(animal, e1)], [(animal, e1)], [(animal, e1)]);
        var team = ArenaWorld.Team((animal, e5, 1), (animal, e5, 2));
        using var w = new ArenaWorld(levels: levels, team: team, coins: 10);
        // Kept so that the wait after the press can tell the reloaded scene's control from this
        // one.
        var firstControl = w.lc;
        var loaded = new List<int>();
        w.world.scenes.sceneLoaded += s => loaded.Add(s.buildIndex);

        w.Press(w.lc.btn_start);
        Assert.True(w.lc.battle_started);
        Assert.True(w.StepUntil(() => w.lc.winstatus != winstatus.none, 60 * 60));
        Assert.Equal(winstatus.win, w.lc.winstatus);
        var earned = Utils.GetNumberAround(w.lc.coin);

        var popup = Assert.IsType<WinPopup>(w.ui.WinPopup);
        Assert.True(w.StepUntil(() => popup.gameObject.activeSelf, 60 * 4));
        Assert.True(popup.win_obj!.activeSelf);
        Assert.Equal("+" + Utils.GetNumberAroundString(earned), popup.txt_coin_levels[0].text);
        Assert.True(w.StepUntil(() => popup.btn_next!.gameObject.activeSelf, 60 * 3));
        w.Step(70); // the button grows to its full size
        w.Press(popup.btn_next!.gameObject);

        Assert.True(w.StepUntil(() => LevelControl.instance is { } lc && lc != firstControl, 60 * 10));
        // The splash is the first scene to load after the press, and the stored level has gone up
        // to 1.
        Assert.Equal(WinPopup.SplashScene, loaded[0]);
        Assert.Equal(1, w.world.prefs.GetInt(ProfileKeys.level_unlock));
        Assert.Equal([true], WinPopup.win_chains);
        Assert.False(UIController.instace!.WinPopup!.gameObject.activeSelf);
    }
}
