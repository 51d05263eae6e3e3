/*
 * Plays a launch from the splash to the home scene, then loads the splash again as happens when a
 * level is left. The ads facade and the launch count are read after the first arrival and compared
 * after the second, so the two passes must stay in this order and in one world.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Game.Tests.Frame;

[Collection("Statics")]
public class GameFlowTests
{
    [Fact]
    public void A_launch_goes_through_the_splash_into_the_home_scene_and_back_again()
    {
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { logger = new Logger(log) });
        GameScenes.Register(world);
        world.scenes.LoadScene((int)SceneEnum.Splash);
        Assert.True(world.StepUntil(() => world.scenes.activeScene.buildIndex == (int)SceneEnum.Home, 600));
        world.Step(3);
        Assert.NotNull(UIController.instace);
        var ads = AdsAdapter.instance;
        Assert.NotNull(ads);
        Assert.Equal(1, world.prefs.GetInt("first_open"));
        Assert.True(world.prefs.HasKey("convert_to_long_coin"));

        // Leaving a level goes back through the splash; the facade lives on and counts no new launch.
        world.scenes.LoadScene((int)SceneEnum.Splash);
        Assert.True(world.StepUntil(() => world.scenes.activeScene.buildIndex == (int)SceneEnum.Home, 600));
        world.Step(3);
        Assert.Same(ads, AdsAdapter.instance);
        Assert.Equal(1, world.prefs.GetInt("first_open"));
        // Two kinds of error line are let through: messages that start with "convert_to_long_coin"
        // and the exact text "coin ok". Another error from either pass fails the test.
        Assert.DoesNotContain(log.lines, l => l.level == LogLevel.Error && !l.message.StartsWith("convert_to_long_coin", StringComparison.Ordinal) && l.message != "coin ok");
    }
}
