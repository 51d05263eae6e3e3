using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Content;

/// <summary>
/// Starts the run by itself and leans the crowd towards the better gate of each pair: a demo of the
/// runner stage, and screenshots of it at any frame.
/// </summary>
public class RunnerAutoPlay : Behaviour
{
    public float delay = 0.4f;

    /// <summary>How fast the crowd slides across, world units per second.</summary>
    public float steer = 4f;

    protected override void Update()
    {
        if (PlayerMovement.instance is not { child: { } c } crowd || crowd.finished || crowd.lose)
            return;
        if (!crowd.start_path)
        {
            if (Time.time >= delay)
                crowd.StartRun();
            return;
        }
        if (NextBest(crowd) is not { } targetX)
            return;
        var x = c.localPosition.X + crowd.local_center.X;
        var step = Math.Clamp(targetX - x, -steer * Time.deltaTime, steer * Time.deltaTime);
        var nx = Math.Clamp(c.localPosition.X + step, crowd.min_x - crowd.min_child_x, crowd.max_x - crowd.max_child_x);
        c.localPosition = c.localPosition with { X = nx };
    }

    /// <summary>The x, in the crowd root's space, of the gate of the next pair that leaves the most members.</summary>
    private static float? NextBest(PlayerMovement crowd)
    {
        var root = crowd.transform;
        Transform? pair = null;
        var nearest = 16f;
        foreach (var piece in crowd.san_chay?.children ?? [])
        {
            var ahead = root.InverseTransformPoint(piece.position).Z;
            if (piece.gameObject.name.StartsWith("couple", StringComparison.Ordinal) && ahead >= 0f && ahead < nearest)
            {
                nearest = ahead;
                pair = piece;
            }
        }
        if (pair is null)
            return null;
        var best = pair.children.MaxBy(gate =>
            GateLabel.TryParse(gate.GetComponentInChildren<Text>()?.text, out var op, out var v) ? GateLabel.Apply(op, crowd.count, v, PlayerMovement.MaxCrowd) : crowd.count);
        return best is null ? null : root.InverseTransformPoint(best.position).X;
    }

    /// <summary>The home scene with the run starting and steering on its own.</summary>
    public static IEnumerable<float> BuildRunning(Engine.Scenes.Scene scene)
    {
        foreach (var p in HomeScene.Build(scene))
            yield return p;
        new GameObject("RunnerAutoPlay").AddComponent<RunnerAutoPlay>();
    }
}
