/*
 * Plays levels 1 to 3 from a fresh state: a pilot runs the track, the lesson or plain merging
 * prepares the grid, then the battle is fought and the win popup leads to the next level. Each
 * stage waits on a condition with a frame limit, so a player who would be stuck shows up as a
 * failed assertion and not as an endless loop. Follow carries out whatever move a lesson's arrow
 * shows, reading the cells from the arrow itself.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Arena;
using RallyMerge.Game.Tests.Combat;
using RallyMerge.Game.Tests.Services;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>
/// A fresh install with no video ever ready plays the first levels through the pointer only, as the
/// lessons tell it: it must never be stuck.
/// </summary>
[Collection("Statics")]
public sealed class NewPlayerTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(21)]
    public void A_new_player_without_videos_wins_levels_1_to_3_by_following_the_lessons(int seed)
    {
        var network = new ScriptedAdNetwork();
        // The network is handed over through preload, and its initialization finishes only after
        // the world exists; nothing in the test makes a video ready.
        using var w = new ArenaWorld(levelUnlock: 0, runDone: false, seed: seed, preload: world => world.GetSystem<PlatformServices>().adNetwork = network);
        network.FinishInitialization();
        for (var level = 1; level <= 3; level++)
        {
            // Read anew for each level, because the next level brings its own LevelControl.
            var lc = w.lc;
            Assert.Equal(level, lc.cur_level);
            var pilot = new TrackPilot(w, careful: true);
            pilot.Fly();
            Assert.True(pilot.crowd.finished, $"level {level}: the run was lost\n{string.Join("\n", pilot.trace)}");
            // TrueForAll is true for an empty list, so the count check is what keeps the wait from
            // ending before any ally has come.
            Assert.True(w.StepUntil(() => w.ui.hud_canvas!.raycastEnabled && lc.allies.Count > 0 && lc.allies.TrueForAll(a => !a.arriving), 60 * 10));
            w.Step(70);
            var tutorial = lc.tutorial!;

            if (level == 1)
            {
                Assert.True(w.StepUntil(() => tutorial.arrow_merge!.activeInHierarchy, 60 * 3), "no merge arrow on level 1");
                w.Step();
                Follow(w, tutorial.arrow_merge!);
            }
            else if (level == 2)
            {
                // The lesson asks for a purchase, which needs a free cell; how many are left
                // depends on how the run went.
                if (lc.BattleFreeCellCount() > 0)
                {
                    Assert.True(tutorial.fade_button!.activeInHierarchy, "no dimmed shop on level 2");
                    // Called directly, not through the button, to show that the battle itself
                    // refuses to start while the lesson waits for the purchase.
                    lc.StartBattle();
                    Assert.False(lc.battle_started);
                    w.Press(lc.buy_human, 3);
                    // An if and not an assertion: when no arrow comes within 60 frames there is no
                    // move to follow, and the level goes on to the start button.
                    if (w.StepUntil(() => tutorial.arrow_move_animal!.activeInHierarchy, 60))
                    {
                        w.Step();
                        Follow(w, tutorial.arrow_move_animal!);
                    }
                }
                else
                {
                    // The crowd filled the grid: nothing can be bought or moved, so the lesson steps aside.
                    Assert.False(tutorial.fade_button!.activeInHierarchy, "the lesson waits for a purchase into a full grid");
                    Assert.True(tutorial.CompleteTutorial());
                }
            }
            else
            {
                // No lesson: the player merges what it can.
                for (var i = 0; i < 6 && TutorialArrow.MergePair(lc) is ({ } from and >= 0, var to); i++)
                {
                    // The pair is looked up again on each pass because a merge changes the cells;
                    // a negative first cell ends the loop before its limit of six.
                    GridFixture.DragTo(w, w.AllyOn(from), to);
                    w.Step(5);
                    w.CloseNewTier();
                }
            }

            Assert.True(w.StepUntil(() => lc.btn_start!.activeInHierarchy, 60 * 3), $"level {level}: the start button never came");
            w.Press(lc.btn_start, 3);
            Assert.True(lc.battle_started, $"level {level}: the fight did not start");
            Assert.True(w.StepUntil(() => lc.winstatus != winstatus.none, 60 * 90));
            Assert.Equal(winstatus.win, lc.winstatus);
            var popup = Assert.IsType<WinPopup>(w.ui.WinPopup);
            Assert.True(w.StepUntil(() => popup.btn_next!.gameObject.activeInHierarchy, 60 * 8));
            w.Step(70);
            w.Press(popup.btn_next!.gameObject, 3);
            // The old instance may still be set after the press, so the wait needs a different
            // LevelControl as well as a new crowd.
            Assert.True(w.StepUntil(() => LevelControl.instance is { } next && next != lc && PlayerMovement.instance is not null, 60 * 10));
            w.Step(4);
        }
        Assert.Equal(3, w.ui.level_unlock);
        // Only rewarded videos are ruled out; shows of other formats do not fail the test.
        Assert.DoesNotContain(network.shows, s => s.format == AdFormat.Rewarded);
    }

    /// <summary>Drags the unit at the arrow's tail to the cell at its head.</summary>
    private static void Follow(ArenaWorld w, GameObject arrowRoot)
    {
        var arrow = arrowRoot.GetComponent<TutorialArrow>()!;
        // A negative cell means that the arrow has no unit or no target to show.
        Assert.True(arrow.fromCell >= 0 && arrow.toCell >= 0, "the arrow points at nothing");
        GridFixture.DragTo(w, w.AllyOn(arrow.fromCell), arrow.toCell);
        w.Step(3);
        w.CloseNewTier();
        Assert.False(arrowRoot.activeInHierarchy, "the lesson's arrow stayed after doing what it showed");
    }
}
