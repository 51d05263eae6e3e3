/*
 * Loads the lookbook and the maps preview into a fresh world and steps its clock to see that both
 * move on without input. xUnit builds a new instance for each test, so the constructor registers
 * the scenes anew and Dispose ends that world.
 */
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Content;
using RallyMerge.Game.Frame;

namespace RallyMerge.Game.Tests.Content;

[Collection("Statics")]
public sealed class LookbookSceneTests : IDisposable
{
    private readonly World _world = new();

    public LookbookSceneTests() => GameScenes.Register(_world);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_lookbook_shows_all_sixty_units_and_cycles_their_clips()
    {
        _world.scenes.LoadScene(GameScenes.IndexOf("lookbook")!.Value);
        _world.Step(2, 1f / 60f);
        var animators = _world.FindObjectsOfType<Animator>();
        // 60 in the grid and the two stretched long-arm fighters, which stand still.
        Assert.Equal(60, animators.Count);
        Assert.All(animators, a => Assert.Equal("idle", a.GetCurrentStateName()));
        _world.StepSeconds(LookbookScene.ClipSeconds + 0.1f);
        Assert.All(animators, a => Assert.Equal("walk", a.GetCurrentStateName()));
    }

    [Fact]
    public void The_maps_preview_steps_through_the_eleven_maps()
    {
        _world.scenes.LoadScene(GameScenes.IndexOf("maps")!.Value);
        _world.Step(2, 1f / 60f);
        Assert.NotNull(_world.Find("map_0_meadow"));
        // Four periods on from map 0 lead to index 4, and the two frames stepped above come on top
        // of them.
        _world.StepSeconds(LookbookScene.MapSeconds * 4);
        Assert.NotNull(_world.Find("map_4_beach"));
        Assert.Null(_world.Find("map_0_meadow"));
    }
}
