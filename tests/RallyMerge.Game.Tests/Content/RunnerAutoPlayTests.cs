using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Combat;

namespace RallyMerge.Game.Tests.Content;

/// <summary>The running home scene starts and steers its run by itself: also when it is loaded again later in a session.</summary>
[Collection("Statics")]
public sealed class RunnerAutoPlayTests
{
    private const int HomeRun = 107;

    [Fact]
    public void The_run_moves_on_every_load_of_the_scene_not_only_the_first()
    {
        using var w = new ArenaWorld(levelUnlock: 2, runDone: false);
        for (var load = 0; load < 3; load++)
        {
            // The world's clock runs on across loads: each load comes seconds into the session.
            w.world.scenes.LoadScene(HomeRun);
            Assert.True(w.StepUntil(() => PlayerMovement.instance is { start_path: true }, 5 * 60), $"load {load}: the run never started");
            var crowd = PlayerMovement.instance!;
            var from = crowd.transform.position;
            w.Step(120);
            Assert.True(System.Numerics.Vector3.Distance(from, crowd.transform.position) > 5f, $"load {load}: the crowd stood still on its path");
        }
    }
}
