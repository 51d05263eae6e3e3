using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Combat;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>
/// Steers a crowd through the pointer as a player would: one tap to start, then the finger held down
/// and slid sideways towards a target read off the track ahead. The careful pilot takes the better
/// gate of each pair, the ramps and switches, and keeps clear of breaking ground, hammers and blocks;
/// the careless one does the opposite.
/// </summary>
public sealed class TrackPilot(ArenaWorld w, bool careful)
{
    /// <summary>How far ahead the pilot looks, world units.</summary>
    public const float LookAhead = 12f;

    private Vector2 _finger = new(540f, 1300f);

    public PlayerMovement crowd => PlayerMovement.instance!;

    /// <summary>Where the run went: a line every few frames, for the message of a failed check.</summary>
    public readonly List<string> trace = [];

    /// <summary>Plays the run to its end (or loss) within <paramref name="maxSeconds"/> of game time.</summary>
    public void Fly(float maxSeconds = 60f)
    {
        w.Step(8);
        RunnerFixture.Tap(w);
        Assert.True(crowd.start_path, "the tap did not start the run");
        w.world.pointer.Press(_finger);
        w.Step();
        var frames = (int)(maxSeconds * 60f);
        for (var i = 0; i < frames && !crowd.finished && !crowd.lose; i++)
        {
            var target = Target();
            var x = CrowdX();
            var dx = Math.Clamp((target - x) * 100f / crowd.speed_x * (w.world.app.screenWidth / PlayerMovement.ReferenceWidth), -24f, 24f);
            _finger += new Vector2(dx, 0f);
            if (i % 15 == 0)
                trace.Add($"z {crowd.transform.position.Z:F0} n {crowd.count} x {x:F1}->{target:F1}");
            w.world.pointer.MoveTo(_finger);
            w.Step();
        }
        w.world.pointer.Release();
        w.Step();
    }

    /// <summary>Where the crowd's box stands across the lane, in the crowd root's space: what gates and pads answer to.</summary>
    private float CrowdX() => crowd.child!.localPosition.X + crowd.local_center.X;

    /// <summary>How far ahead of the crowd's box a point is: gates and pads meet the box, wherever the root is.</summary>
    private float Ahead(Vector3 p) => crowd.transform.InverseTransformPoint(p).Z - crowd.GetComponent<Engine.Physics.BoxCollider>()!.center.Z;

    private float Across(Vector3 p) => crowd.transform.InverseTransformPoint(p).X;

    private float Target()
    {
        var best = (ahead: LookAhead, x: 0f);
        // A hazard stays the target until the back of the crowd is past it, not just its middle.
        var tail = Math.Max(1f, crowd.spacing * MathF.Sqrt(crowd.count));
        void Offer(Transform t, float x)
        {
            var a = Ahead(t.position);
            if (a > -tail && a < best.ahead)
                best = (a, x);
        }
        var side = careful ? 1f : -1f;
        var lane = crowd.max_x - 0.4f;
        foreach (var piece in crowd.san_chay!.children)
        {
            var go = piece.gameObject;
            var name = go.name;
            if (name.StartsWith("couple", StringComparison.Ordinal))
            {
                var pick = careful
                    ? piece.children.MaxBy(After)
                    : piece.children.MinBy(After);
                if (pick is not null && piece.GetComponentInChildren<Engine.Physics.Collider>()?.enabled == true)
                    Offer(piece, Across(pick.position));
            }
            else if (name.StartsWith("drop_", StringComparison.Ordinal) && go.GetComponent<Engine.Physics.Collider>()!.enabled)
                Offer(piece, careful ? -Math.Sign(Across(piece.position)) * lane : Across(piece.position));
            else if (name.StartsWith("hammer_", StringComparison.Ordinal))
                Offer(piece, careful ? -Math.Sign(Across(piece.position)) * lane : Across(piece.position));
            else if (name.StartsWith("slider_", StringComparison.Ordinal))
                Offer(piece, careful ? -Math.Sign(Across(piece.position)) * lane : Across(piece.position));
            else if (name.StartsWith("switch_", StringComparison.Ordinal))
                Offer(piece, careful ? Across(piece.position) : -Math.Sign(Across(piece.position)) * lane);
        }
        // Units waiting on the track: a careful pilot gathers them, a careless one passes them by.
        foreach (var unit in crowd.allies!.children)
            if (unit.childCount == 0 || unit.gameObject.name.StartsWith("group", StringComparison.Ordinal))
                Offer(unit, careful ? Across(unit.position) : -Math.Sign(Across(unit.position) + 0.01f) * lane);
        foreach (var zone in crowd.transform.parent!.Find("zones")!.children)
            if (zone.gameObject.tag == "trigger_jump_up")
                Offer(zone, careful ? Across(zone.position) : lane * side * (Across(zone.position) >= 0f ? -1f : 1f));
        // Nothing close: a careful pilot keeps to the middle, a careless one drifts to the edge.
        return best.ahead < LookAhead ? best.x : careful ? 0f : lane;
    }

    private int After(Transform gate) =>
        GateLabel.TryParse(gate.GetComponentInChildren<Text>()?.text, out var op, out var v) ? GateLabel.Apply(op, crowd.count, v, PlayerMovement.MaxCrowd) : crowd.count;
}
