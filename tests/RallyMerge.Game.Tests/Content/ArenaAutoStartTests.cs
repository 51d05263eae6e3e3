using RallyMerge.Game.Arena;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Content;

/// <summary>The fighting home scene presses start by itself: also when it is loaded again later in a session.</summary>
[Collection("Statics")]
public sealed class ArenaAutoStartTests
{
    private const int HomeFight = 105;

    [Fact]
    public void The_fight_starts_on_its_own_on_every_load_of_the_scene_not_only_the_first()
    {
        using var w = new ArenaWorld(levelUnlock: 20, team: ArenaWorld.Team((animal, e3, 1), (human, e4, 2), (animal, e2, 6)), runDone: false);
        for (var load = 0; load < 3; load++)
        {
            // The world's clock runs on across loads: each load comes seconds into the session.
            w.world.scenes.LoadScene(HomeFight);
            Assert.True(w.StepUntil(() => LevelControl.instance is { battle_started: true }, 5 * 60), $"load {load}: the fight never started");
            Assert.Equal(3, LevelControl.instance!.allies.Count);
            w.Step(60);
        }
    }
}
