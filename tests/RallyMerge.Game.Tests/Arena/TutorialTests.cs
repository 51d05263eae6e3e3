using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Arena;

/// <summary>The lessons of levels 1 and 2, played through the HUD's buttons and the grid.</summary>
[Collection("Statics")]
public class TutorialTests
{
    private static Tutorial T(ArenaWorld w) => w.lc.tutorial!;

    private static bool Showing(GameObject? go) => go is not null && go.activeInHierarchy;

    private static string? Toast(ArenaWorld w) => w.ui.NotiPopup is { } p && p.gameObject.activeSelf ? p.txtNoti?.text : null;

    [Fact]
    public void Level_1_shows_the_merge_arrow_two_seconds_after_the_run_and_a_merge_ends_the_lesson()
    {
        using var w = new ArenaWorld(levelUnlock: 0, team: ArenaWorld.Team((animal, e1, 2), (animal, e1, 1)), runDone: false);
        var t = T(w);
        var arrow = t.arrow_merge!;
        // The run takes its time: the lesson waits for the path's end, not the clock.
        w.Step(200);
        Assert.False(Showing(arrow));
        Assert.Equal(0f, t.timer);
        Runner.RunnerFixture.Crowd.FinishRun(keepCrowd: false);
        w.Step((int)(1.9f * 60));
        Assert.False(Showing(arrow));
        w.Step(12);
        Assert.True(Showing(arrow));
        Assert.True(t.merge_finished);

        // The arrow runs from the later unit onto the earlier one, and the fight waits.
        var tutorialArrow = arrow.GetComponent<TutorialArrow>()!;
        w.Step();
        Assert.Equal((1, 2), (tutorialArrow.fromCell, tutorialArrow.toCell));
        Assert.False(w.lc.btn_start!.activeSelf);
        w.lc.StartBattle();
        Assert.False(w.lc.battle_started);
        Assert.Equal(LevelControl.FollowTheHand, Toast(w));

        GridFixture.DragTo(w, w.AllyOn(1), 2);
        w.CloseNewTier();
        Assert.Contains(w.lc.allies, a => a.evolution == e2);
        Assert.False(Showing(arrow));
        Assert.True(t.CompleteTutorial());
        w.Step();
        Assert.True(w.lc.btn_start.activeSelf);

        w.Press(w.lc.btn_start, 2);
        Assert.True(w.lc.battle_started);
        // A complete tutorial must not bring the start button back into the fight.
        w.Step(120);
        Assert.False(w.lc.btn_start.activeSelf);
    }

    [Theory]
    [InlineData(0, 2, 1)] // a player who merged before: level 1 teaches nothing
    [InlineData(0, 1, 1, 1)] // one unit alone: nothing to merge with
    [InlineData(2, 1, 1)]
    [InlineData(5, 3, 2)]
    public void Outside_the_two_lessons_nothing_is_shown_and_the_fight_can_start(int levelUnlock, int animalLevel, int humanLevel, int units = 2)
    {
        var team = units == 1 ? ArenaWorld.Team((animal, e1, 2)) : ArenaWorld.Team((animal, e1, 2), (animal, e1, 1));
        using var w = new ArenaWorld(levelUnlock: levelUnlock, team: team, coins: 10, animalLevel: animalLevel, humanLevel: humanLevel);
        w.Step(240);
        var t = T(w);
        Assert.False(Showing(t.arrow_merge));
        Assert.False(Showing(t.arrow_move_animal));
        Assert.False(Showing(t.fade_button));
        Assert.True(t.CompleteTutorial());
        Assert.True(w.lc.btn_start!.activeSelf);
        w.Press(w.lc.btn_start, 2);
        Assert.True(w.lc.battle_started);
    }

    private static ArenaWorld Level2(int humanSpawns = 0, int animalLevel = 2) =>
        new(levelUnlock: 1, team: ArenaWorld.Team((animal, animalLevel == 2 ? e2 : e1, 2), (animal, e1, 4)), coins: 400, animalLevel: animalLevel,
            preload: world => world.prefs.SetInt(ProfileKeys.human_spawn_count, humanSpawns));

    [Fact]
    public void Level_2_dims_the_shop_to_the_archer_then_the_move_arrow_then_the_fight()
    {
        using var w = Level2();
        w.Step(3);
        var t = T(w);
        var lc = w.lc;
        Assert.True(Showing(t.fade_button));
        Assert.True(Showing(lc.buy_human));
        var hand = lc.buy_human!.transform.GetChild(lc.buy_human.transform.childCount - 1).gameObject;
        Assert.True(Showing(hand));
        foreach (var hidden in new[] { lc.buy_animal, lc.notbuy_animal, lc.notbuy_human, lc.buy_animal2, lc.buy_human2 })
            Assert.False(Showing(hidden), hidden!.name);

        // FIGHT first: the lesson holds it back.
        w.Step(150);
        Assert.False(lc.btn_start!.activeSelf);
        lc.StartBattle();
        Assert.False(lc.battle_started);
        Assert.Equal(LevelControl.FollowTheHand, Toast(w));

        w.Press(lc.buy_human, 3);
        Assert.Equal(1, w.ui.human_spawn_count);
        Assert.False(Showing(t.fade_button));
        Assert.False(Showing(hand));
        Assert.True(Showing(t.arrow_move_animal));
        Assert.True(Showing(lc.buy_animal)); // the shop is back, prices refreshed
        var human = w.AllyOn(0);
        Assert.Equal(human, lc.allies.Single(a => a.animalType == animal_type.human));
        w.Step(60);
        Assert.False(lc.btn_start.activeSelf);

        // The arrow takes the archer to the back row; the move ends the lesson.
        var arrow = t.arrow_move_animal!.GetComponent<TutorialArrow>()!;
        Assert.Equal(0, arrow.fromCell);
        Assert.Equal(10, arrow.toCell);
        GridFixture.DragTo(w, human, arrow.toCell);
        Assert.Equal(10, lc.grid!.IndexOf(human.grid));
        Assert.False(Showing(t.arrow_move_animal));
        Assert.True(t.CompleteTutorial());
        w.Step();
        w.Press(lc.btn_start, 2);
        Assert.True(lc.battle_started);
    }

    [Fact]
    public void Level_2_with_archers_bought_before_dims_the_shop_but_shows_no_move_arrow()
    {
        using var w = Level2(humanSpawns: 3);
        w.Step(3);
        Assert.True(Showing(T(w).fade_button));
        w.Press(w.lc.buy_human, 3);
        w.Step(60);
        Assert.False(Showing(T(w).arrow_move_animal));
        Assert.True(T(w).CompleteTutorial());
        w.Step();
        Assert.True(w.lc.btn_start!.activeSelf);
    }

    [Fact]
    public void Level_2_without_a_merge_on_level_1_still_offers_the_archer_it_asks_for()
    {
        // The start button shows between the HUD's return and the merge arrow: a quick player can win
        // level 1 without merging and reach level 2 with the shop row hidden by the level load.
        using var w = Level2(animalLevel: 1);
        w.Step(3);
        Assert.True(Showing(T(w).fade_button));
        Assert.True(Showing(w.lc.buy_human));
        w.Press(w.lc.buy_human, 3);
        Assert.False(Showing(T(w).fade_button));
        Assert.Equal(1, w.ui.human_spawn_count);
    }

    [Fact]
    public void Buying_an_animal_on_level_2_before_any_merge_opens_a_lesson_a_merge_closes()
    {
        using var w = Level2(humanSpawns: 3, animalLevel: 1);
        w.Step(3);
        var t = T(w);
        Assert.Equal(2, w.lc.allies.Count);
        // Bought as its button would: with two allies the new animal lands on cell 11.
        w.lc.BuyAnimal();
        Assert.True(t.in_tutorial);
        Assert.False(Showing(t.fade_button));
        w.Step(20);
        Assert.False(Showing(t.arrow_merge));
        w.Step(20);
        Assert.Equal(3, w.lc.allies.Count);
        Assert.True(Showing(t.arrow_merge));
        Assert.False(t.CompleteTutorial());
        var (from, to) = TutorialArrow.MergePair(w.lc);
        Assert.Equal((4, 2), (from, to));
        GridFixture.DragTo(w, w.AllyOn(from), to);
        Assert.False(t.in_tutorial);
        Assert.False(Showing(t.arrow_merge));
        Assert.True(t.CompleteTutorial());
    }

    [Fact]
    public void A_lesson_the_full_grid_leaves_no_room_for_steps_aside_instead_of_holding_the_fight()
    {
        // Fourteen units: the archer takes the last cell, and there is no empty cell to move it to.
        var units = Enumerable.Range(0, 15).Where(c => c != 0).Select(c => (animal, c == 2 ? e2 : e1, c)).ToArray();
        using var w = new ArenaWorld(levelUnlock: 1, team: ArenaWorld.Team(units), coins: 400, animalLevel: 2);
        w.Step(3);
        var t = T(w);
        Assert.True(Showing(t.fade_button));
        w.Press(w.lc.buy_human, 3);
        Assert.Equal(0, w.lc.BattleFreeCellCount());
        Assert.False(Showing(t.arrow_move_animal));
        Assert.True(t.CompleteTutorial());
        w.Step(150);
        w.Press(w.lc.btn_start, 2);
        Assert.True(w.lc.battle_started);
    }

    [Fact]
    public void A_lesson_whose_grid_is_already_full_takes_its_archer_button_with_it()
    {
        // Fifteen units (the crowd filled the grid): the archer cannot be bought, so the button must go
        // too, not stay up to be pressed for nothing.
        var units = Enumerable.Range(0, 15).Select(c => (animal, c == 2 ? e2 : e1, c)).ToArray();
        using var w = new ArenaWorld(levelUnlock: 1, team: ArenaWorld.Team(units), coins: 400, animalLevel: 2);
        w.Step(3);
        var t = T(w);
        Assert.True(t.CompleteTutorial());
        Assert.False(Showing(t.fade_button));
        Assert.False(Showing(w.lc.buy_human));
        Assert.True(Showing(w.lc.txt_all_positio_filled));
        Assert.DoesNotContain(w.log.lines, l => l.message.Contains("no free cell"));
    }
}
