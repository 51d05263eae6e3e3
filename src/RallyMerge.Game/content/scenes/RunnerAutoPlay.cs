using RallyMerge.Engine.Core;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Content;

/// <summary>
/// Starts the run by itself and steers the crowd as a careful player would (<see cref="TrackLookahead"/>):
/// a demo of the runner stage, and screenshots of it at any frame.
/// </summary>
public class RunnerAutoPlay : Behaviour
{
    public float delay = 0.4f;

    /// <summary>How fast the crowd slides across, world units per second.</summary>
    public float steer = 8f;

    // The clock runs on across scene loads: the delay counts from this scene's own start, or a second
    // load would start the run before the track under it is built.
    private float _startedAt = -1f;

    protected override void Update()
    {
        if (_startedAt < 0f)
            _startedAt = Time.time;
        if (PlayerMovement.instance is not { child: { } c } crowd || crowd.finished || crowd.lose)
            return;
        if (!crowd.start_path)
        {
            if (Time.time - _startedAt >= delay)
                crowd.StartRun();
            return;
        }
        var targetX = TrackLookahead.TargetX(crowd, careful: true);
        var x = TrackLookahead.CrowdX(crowd);
        var step = Math.Clamp(targetX - x, -steer * Time.deltaTime, steer * Time.deltaTime);
        var lo = crowd.min_x - crowd.min_child_x;
        var nx = Math.Clamp(c.localPosition.X + step, lo, Math.Max(lo, crowd.max_x - crowd.max_child_x));
        c.localPosition = c.localPosition with { X = nx };
    }

    /// <summary>The home scene with the run starting and steering on its own.</summary>
    public static IEnumerable<float> BuildRunning(Engine.Scenes.Scene scene)
    {
        foreach (var p in HomeScene.Build(scene))
            yield return p;
        new GameObject("RunnerAutoPlay").AddComponent<RunnerAutoPlay>();
    }
}
