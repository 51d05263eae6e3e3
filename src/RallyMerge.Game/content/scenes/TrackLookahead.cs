using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Content;

/// <summary>
/// Reads the track ahead of a crowd the way a player does and says where across the lane to be: a
/// careful player takes the better gate of each pair, gathers the units waiting on the track, makes
/// for the ramps and switches and keeps clear of breaking ground, hammers and sliding blocks; a
/// careless one does the opposite. Used by the self-steering preview and by the tests.
/// </summary>
public static class TrackLookahead
{
    /// <summary>How far ahead of the crowd's box it looks, world units.</summary>
    public const float LookAhead = 12f;

    /// <summary>Where the crowd's box stands across the lane, in the crowd root's space: what gates and pads answer to.</summary>
    public static float CrowdX(PlayerMovement crowd) => crowd.child!.localPosition.X + crowd.local_center.X;

    /// <summary>The x, in the crowd root's space, to steer the crowd's box to.</summary>
    public static float TargetX(PlayerMovement crowd, bool careful)
    {
        // A hazard stays the target until the back of the crowd is past it, not just its middle.
        var best = new Best(crowd, Math.Max(1f, crowd.spacing * MathF.Sqrt(crowd.count)));
        var side = careful ? 1f : -1f;
        var lane = crowd.max_x - 0.4f;
        // By index and without closures: the demo steers every frame, and its run is measured.
        var pieces = crowd.san_chay!;
        for (var i = 0; i < pieces.childCount; i++)
        {
            var piece = pieces.GetChild(i);
            var go = piece.gameObject;
            var name = go.name;
            if (name.StartsWith("couple", StringComparison.Ordinal))
            {
                var pick = BestGate(crowd, piece, careful);
                if (pick is not null && piece.GetComponentInChildren<Engine.Physics.Collider>()?.enabled == true)
                    best.Offer(piece, Across(crowd, pick.position));
            }
            else if (name.StartsWith("drop_", StringComparison.Ordinal) && go.GetComponent<Engine.Physics.Collider>()!.enabled)
                best.Offer(piece, careful ? -Math.Sign(Across(crowd, piece.position)) * lane : Across(crowd, piece.position));
            else if (name.StartsWith("hammer_", StringComparison.Ordinal) || name.StartsWith("slider_", StringComparison.Ordinal))
                best.Offer(piece, careful ? -Math.Sign(Across(crowd, piece.position)) * lane : Across(crowd, piece.position));
            else if (name.StartsWith("switch_", StringComparison.Ordinal))
                best.Offer(piece, careful ? Across(crowd, piece.position) : -Math.Sign(Across(crowd, piece.position)) * lane);
        }
        // Units waiting on the track: a careful player gathers them, a careless one passes them by.
        var units = crowd.allies!;
        for (var i = 0; i < units.childCount; i++)
        {
            var unit = units.GetChild(i);
            if (unit.childCount == 0 || unit.gameObject.name.StartsWith("group", StringComparison.Ordinal))
                best.Offer(unit, careful ? Across(crowd, unit.position) : -Math.Sign(Across(crowd, unit.position) + 0.01f) * lane);
        }
        if (crowd.transform.parent?.Find("zones") is { } zones)
            for (var i = 0; i < zones.childCount; i++)
            {
                var zone = zones.GetChild(i);
                if (zone.gameObject.tag == "trigger_jump_up")
                    best.Offer(zone, careful ? Across(crowd, zone.position) : lane * side * (Across(crowd, zone.position) >= 0f ? -1f : 1f));
            }
        // Nothing close: a careful player keeps to the middle, a careless one drifts to the edge.
        return best.ahead < LookAhead ? best.x : careful ? 0f : lane;
    }

    /// <summary>The nearest thing ahead offered so far, and the x to steer to for it.</summary>
    private struct Best(PlayerMovement crowd, float tail)
    {
        public float ahead = LookAhead;
        public float x;

        public void Offer(Transform t, float steerX)
        {
            var a = Ahead(crowd, t.position);
            if (a > -tail && a < ahead)
                (ahead, x) = (a, steerX);
        }
    }

    // The gate of a pair that leaves the biggest crowd (careful) or the smallest; the first on a tie.
    private static Transform? BestGate(PlayerMovement crowd, Transform pair, bool careful)
    {
        Transform? pick = null;
        var pickAfter = 0;
        for (var i = 0; i < pair.childCount; i++)
        {
            var gate = pair.GetChild(i);
            var after = After(crowd, gate);
            if (pick is null || (careful ? after > pickAfter : after < pickAfter))
                (pick, pickAfter) = (gate, after);
        }
        return pick;
    }

    /// <summary>
    /// How far a finger held on a screen <paramref name="screenWidth"/> pixels wide slides this frame to
    /// bring the crowd towards <see cref="TargetX"/>, at most <paramref name="maxPixels"/>.
    /// </summary>
    public static float FingerStep(PlayerMovement crowd, bool careful, float screenWidth, float maxPixels = 24f)
    {
        var dx = (TargetX(crowd, careful) - CrowdX(crowd)) * 100f / crowd.speed_x * (screenWidth / PlayerMovement.ReferenceWidth);
        return Math.Clamp(dx, -maxPixels, maxPixels);
    }

    /// <summary>How far ahead of the crowd's box a point is: gates and pads meet the box, wherever the root is.</summary>
    private static float Ahead(PlayerMovement crowd, System.Numerics.Vector3 p) =>
        crowd.transform.InverseTransformPoint(p).Z - (crowd.GetComponent<Engine.Physics.BoxCollider>()?.center.Z ?? 0f);

    private static float Across(PlayerMovement crowd, System.Numerics.Vector3 p) => crowd.transform.InverseTransformPoint(p).X;

    /// <summary>The crowd after a gate, as its label says.</summary>
    public static int After(PlayerMovement crowd, Transform gate) =>
        GateLabel.TryParse(gate.GetComponentInChildren<Text>()?.text, out var op, out var v) ? GateLabel.Apply(op, crowd.count, v, PlayerMovement.MaxCrowd) : crowd.count;
}
