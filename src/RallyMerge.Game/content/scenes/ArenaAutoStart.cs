using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Content;

/// <summary>
/// Skips the run and presses start by itself a moment after the level loads: a demo of the fight, and
/// screenshots.
/// </summary>
public class ArenaAutoStart : Behaviour
{
    public float delay = 1f;
    private bool _done;

    protected override void Update()
    {
        if (Runner.PlayerMovement.instance is { finished: false, lose: false } crowd)
            crowd.FinishRun(keepCrowd: false);
        if (_done || Time.time < delay || !LevelControl.RunnerFinished || LevelControl.instance is not { cur_level: > 0 } lc)
            return;
        _done = true;
        lc.StartBattle();
    }

    /// <summary>The home scene with the fight starting on its own.</summary>
    public static IEnumerable<float> BuildFighting(Engine.Scenes.Scene scene)
    {
        foreach (var p in HomeScene.Build(scene))
            yield return p;
        new GameObject("ArenaAutoStart").AddComponent<ArenaAutoStart>();
    }
}
