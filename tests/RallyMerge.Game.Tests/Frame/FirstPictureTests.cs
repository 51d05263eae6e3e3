using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Tests.Frame;

/// <summary>
/// The home scene holds its first picture back until the level stands, so a window never draws the
/// bare layout (empty plane, every shop button, an empty progress strip) on the way into a level.
/// </summary>
[Collection("Statics")]
public class FirstPictureTests
{
    // A window steps at most this many frames unseen before it draws anyway.
    private const int UnseenFramesAllowed = 10;

    [Theory]
    [InlineData(0, 0L)]
    [InlineData(11, 1147121L)]
    public void The_first_picture_of_a_level_coming_from_the_splash_is_the_loaded_level(int levelUnlock, long coins)
    {
        using var world = new World();
        world.prefs.SetInt(ProfileKeys.level_unlock, levelUnlock);
        world.prefs.SetInt(ProfileKeys.convert_to_long_coin, 1);
        world.prefs.SetString(ProfileKeys.long_coin, coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameScenes.Register(world);
        world.scenes.LoadScene((int)SceneEnum.Splash);
        Assert.True(world.StepUntil(() => world.scenes.activeScene.buildIndex == (int)SceneEnum.Home, 600));

        // Without the hold this frame would be drawn: nothing of the level has started yet.
        Assert.True(world.scenes.activeScene.pictureHeld);
        var full = GC.CollectionCount(2);
        var unseen = 0;
        while (world.scenes.activeScene.pictureHeld)
        {
            world.Step(1f / 60f);
            Assert.True(++unseen <= UnseenFramesAllowed, "the home scene never let its picture be seen");
        }
        // What the set-up made was collected while unseen, not by a collection falling into the run.
        Assert.True(GC.CollectionCount(2) > full, "no full collection before the first picture");

        var lc = LevelControl.instance!;
        var ui = UIController.instace!;
        Assert.Equal(levelUnlock + 1, lc.cur_level);
        Assert.Equal($"LEVEL {levelUnlock + 1}/100", lc.txt_level!.text);
        Assert.NotNull(lc.levelobj!.current_map);
        Assert.True(lc.levelobj.current_map!.activeInHierarchy);
        var roster = lc.level_data!.levels[levelUnlock].enemies.Count;
        Assert.Equal(roster, world.FindObjectsOfType<Enemy>().Count(e => !e.is_running && e.gameObject.activeInHierarchy));
        // The run is on: its track built and the camera behind the crowd, the arena's controls away.
        Assert.NotNull(RunningGame.instance!.level);
        Assert.NotNull(RunningGame.instance.camera_follow!.target);
        Assert.False(ui.arena_controls!.activeInHierarchy);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.PanelMoney!.txtCoin!.text);
        Assert.Equal(Utils.GetNumberAroundString(coins), ui.PanelMoney.txtCoinFake!.text);
    }
}
