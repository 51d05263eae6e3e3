using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Content;

/// <summary>
/// Skips the run and presses start by itself a moment after the level loads: a demo of the fight, and
/// screenshots.
/// </summary>
public class ArenaAutoStart : Behaviour
{
    /// <summary>Seconds after this scene's load; the world's clock runs on across loads, so it is counted from here.</summary>
    public float delay = 1f;
    private bool _done;
    private float _loadedAt;

    // Made while the scene builds: the moment of the load.
    protected override void Awake() => _loadedAt = Time.time;

    protected override void Update()
    {
        if (Runner.PlayerMovement.instance is { finished: false, lose: false } crowd)
            crowd.FinishRun(keepCrowd: false);
        // Pressed once the army stands on the grid: a press before that only says "Drop an ally".
        if (_done || Time.time - _loadedAt < delay || !LevelControl.RunnerFinished || LevelControl.instance is not { cur_level: > 0, allies.Count: > 0 } lc)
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
