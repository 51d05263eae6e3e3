using RallyMerge.Engine.Core;
using RallyMerge.Engine.Storage;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Arena;

/// <summary>Three levels in a row with the shipped data, through the real buttons and the pointer.</summary>
[Collection("Statics")]
public sealed class ArenaLoopRunTests
{
    private static Ally[] NewRecruits(ArenaWorld w) => [.. w.lc.allies.Where(a => a.evolution == e1)];

    [Fact]
    public void Buy_merge_start_win_next_three_times()
    {
        // A veteran army on level 3; every level the player buys two animals and merges them.
        var team = ArenaWorld.Team((animal, e8, 0), (animal, e8, 1), (animal, e8, 3), (animal, e8, 4));
        using var w = new ArenaWorld(levelUnlock: 2, team: team, coins: 100_000, animalLevel: 8);

        for (var round = 0; round < 3; round++)
        {
            var level = w.world.prefs.GetInt(ProfileKeys.level_unlock);
            var coinsBefore = w.ui.long_coin;
            var price = w.lc.price_animal;
            w.Press(w.lc.buy_animal, 3);
            var secondPrice = w.lc.price_animal;
            w.Press(w.lc.buy_animal, 3);
            Assert.True(w.StepUntil(() => NewRecruits(w).Length == 2, 120));
            Assert.Equal(coinsBefore - price - secondPrice, w.ui.long_coin);

            var recruits = NewRecruits(w);
            var targetCell = w.lc.grid!.IndexOf(recruits[1].grid);
            GridFixture.DragTo(w, recruits[0], targetCell);
            Assert.Empty(NewRecruits(w));
            Assert.Equal(e2, w.AllyOn(targetCell).evolution);

            var control = w.lc;
            w.Press(w.lc.btn_start, 3);
            Assert.True(w.StepUntil(() => control.winstatus != winstatus.none, 60 * 90), $"the fight of level {level + 1} did not end");
            Assert.Equal(winstatus.win, control.winstatus);

            var popup = Assert.IsType<WinPopup>(w.ui.WinPopup);
            Assert.True(w.StepUntil(() => popup.gameObject.activeSelf, 60 * 4));
            Assert.True(popup.win_obj!.activeSelf);
            Assert.True(w.StepUntil(() => popup.btn_next!.gameObject.activeInHierarchy, 60 * 4));
            w.Step(70); // the button grows to its full size
            // From the fourth level a win may offer the rating prompt over the screen: close it as a player would.
            if (w.ui.RatingPopup is { } rating && rating.gameObject.activeSelf)
                w.Press(rating.GetComponentsInChildren<Button>().First(b => b.gameObject.name == "btn_close").gameObject, 3);
            w.Press(popup.btn_next!.gameObject, 3);
            var reloaded = w.StepUntil(() => LevelControl.instance is { } lc && lc != control && lc.allies.Count > 0, 60 * 10);
            Assert.True(reloaded, $"scene {w.world.scenes.activeScene.name}, control {(LevelControl.instance is null ? "none" : LevelControl.instance == control ? "old" : "new")}, level {w.world.prefs.GetInt(ProfileKeys.level_unlock)}, log: {string.Join(" | ", w.log.lines.TakeLast(5).Select(l => l.message))}");
            Assert.Equal(level + 1, w.world.prefs.GetInt(ProfileKeys.level_unlock));
            w.SkipRun();
        }

        // The army the profile keeps: the four veterans and the three merged recruits.
        var saved = JsonUtility.FromJson<current_team>(w.world.prefs.GetString(ProfileKeys.current_team))!;
        Assert.Equal(4, saved.positions.Count(p => p.evolution == e8));
        Assert.Equal(3, saved.positions.Count(p => p.evolution == e2));
        Assert.Equal(7, w.lc.allies.Count);
    }
}
