using RallyMerge.Engine.Core;
using RallyMerge.Engine.Scenes;
using RallyMerge.Game.Content;
using RallyMerge.Game.Frame;

namespace RallyMerge.Game.Tests.Frame;

[Collection("Statics")]
public class SplashTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A world whose home scene builds in the given slices (fractions of the work).</summary>
    private static World WorldWithHome(params float[] slices)
    {
        var world = new World();
        world.scenes.Register((int)SceneEnum.Splash, "Splash", SplashScene.Build);
        world.scenes.Register((int)SceneEnum.Home, "Home", Home);
        world.scenes.LoadScene((int)SceneEnum.Splash);
        return world;

        IEnumerable<float> Home(Scene s)
        {
            foreach (var f in slices)
            {
                yield return f;
            }
            new GameObject("home marker");
        }
    }

    private static SceneData Splash(World world) => world.FindObjectOfType<SceneData>()!;

    /// <summary>Steps until the home scene is active, noting the label after each frame.</summary>
    private static List<string> LabelsUntilHome(World world, SceneData splash)
    {
        var labels = new List<string>();
        for (var i = 0; i < 1000 && world.scenes.activeScene.buildIndex != 1; i++)
        {
            world.Step(Frame);
            if (splash.content!.activeSelf)
                labels.Add(splash.txtLoading!.text);
        }
        return labels;
    }

    [Fact]
    public void The_splash_waits_three_seconds_then_counts_the_load_up()
    {
        using var world = WorldWithHome(0.2f, 0.5f, 0.99f);
        var splash = Splash(world);
        world.StepSeconds(2.9f, Frame);
        Assert.False(splash.content!.activeSelf);
        Assert.Equal(0, world.scenes.activeScene.buildIndex);

        var labels = LabelsUntilHome(world, splash);
        // 0.9 x the built fraction, truncated; a held load never passes 89 before the jump to 100.
        Assert.Equal(["Loading 18%", "Loading 45%", "Loading 89%", "Loading 100%"], labels);
        Assert.Equal(1, world.scenes.activeScene.buildIndex);
        Assert.NotNull(world.Find("home marker"));
        // The title card went with the splash scene; the controller outlives the load with its panel hidden.
        Assert.Null(world.Find("SplashCard"));
        Assert.False(splash.IsDestroyed);
        Assert.False(splash.content.activeSelf);
    }

    [Fact]
    public void A_load_ready_at_the_first_check_shows_100_and_hands_over_a_frame_later()
    {
        using var world = WorldWithHome();
        var splash = Splash(world);
        world.StepUntil(() => splash.content!.activeSelf, 400, Frame);
        Assert.Equal("Loading 100%", splash.txtLoading!.text);
        Assert.Equal(0, world.scenes.activeScene.buildIndex);
        world.Step(Frame);
        Assert.Equal(1, world.scenes.activeScene.buildIndex);
    }

    [Fact]
    public void Each_visit_of_the_splash_makes_a_new_controller_and_the_one_that_handed_over_goes()
    {
        using var world = WorldWithHome();
        var first = Splash(world);
        Assert.True(world.StepUntil(() => world.scenes.activeScene.buildIndex == 1, 400, Frame));
        world.Step(2, Frame);
        Assert.False(EngineObject.Alive(first), "the controller stayed after handing over");
        // Level after level passes through the splash: one controller at most, never a pile of them.
        for (var visit = 0; visit < 5; visit++)
        {
            world.scenes.LoadScene(0);
            world.Step(Frame);
            Assert.Single(world.FindObjectsOfType<SceneData>());
            var next = Splash(world);
            Assert.True(world.StepUntil(() => world.scenes.activeScene.buildIndex == 1, 400, Frame));
            Assert.False(next.content!.activeSelf);
            world.Step(2, Frame);
            Assert.Empty(world.FindObjectsOfType<SceneData>());
        }
    }
}
