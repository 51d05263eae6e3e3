/*
 * Turns the track JSON embedded in the assembly into checked RunnerTrack objects. Load takes each
 * text from ReadAll in resource-name order, sends it through Parse, and caches the tracks that
 * pass for the life of the process. Parse deserializes and then runs Check, which returns the
 * first broken rule as text, or null, so its rules are what users of a loaded track can rely on.
 * Unit converts a family and tier without checking them, so it needs a unit that has already
 * passed UnitProblem.
 */
using System.Reflection;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Content;

/// <summary>
/// The runner level templates, read from the track files shipped in content/tracks (track_NN.json,
/// in name order). A file that does not parse or breaks a rule is logged and left out; the others
/// keep their order, so the index table still moves up the list.
/// </summary>
public static class TrackData
{
    /// <summary>
    /// Searched for anywhere in a resource name; whatever stands before it is dropped, so
    /// "X.content.tracks.track_01.json" is reported as "track_01.json".
    /// </summary>
    private const string Prefix = ".content.tracks.";

    /// <summary>
    /// Check compares tags exactly, case included, so a tag used in a track file must be listed
    /// here or the whole track is left out.
    /// </summary>
    public static readonly string[] ZoneTags =
        ["trigger_jump", "trigger_jump_up", "trigger_jump_down", "trigger_end_jump", "start_slide", "end_slide", "trigger_end_move"];

    /// <summary>
    /// Null means not read yet. An empty list is a finished result, so a load that found nothing is
    /// not tried again.
    /// </summary>
    private static List<RunnerTrack>? s_shipped;
    private static readonly Lock s_lock = new();

    /// <summary>The shipped tracks, read and checked once per process (they never change while it runs).</summary>
    public static List<RunnerTrack> Load(Logger log)
    {
        // Held through the whole read, so callers arriving together wait for one load. They all
        // receive the same list instance, and a change made to it by one is seen by the others.
        lock (s_lock)
        {
            if (s_shipped is null)
            {
                var list = new List<RunnerTrack>();
                foreach (var (name, json) in ReadAll())
                    if (Parse(json, name, log) is { } track)
                        list.Add(track);
                // Logged once at most, by the first caller's logger, because the empty list is
                // cached too.
                if (list.Count == 0)
                    log.Error("No runner track could be read: the level opens on the arena");
                s_shipped = list;
            }
            return s_shipped;
        }
    }

    private static IEnumerable<(string name, string json)> ReadAll()
    {
        var asm = Assembly.GetExecutingAssembly();
        // Ordinal order compares characters, not numbers: track_10 would come before track_2 but
        // comes after track_02, so the zero padding in file names decides the level order.
        foreach (var resource in asm.GetManifestResourceNames().Where(n => n.Contains(Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = asm.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            yield return (resource[(resource.IndexOf(Prefix, StringComparison.Ordinal) + Prefix.Length)..], reader.ReadToEnd());
        }
    }

    /// <summary>A track from its JSON text, or null (with a log line saying why) when it cannot be played.</summary>
    public static RunnerTrack? Parse(string? json, string name, Logger log)
    {
        // A read that succeeds but yields null counts as unreadable, so Check can assume a track
        // object.
        if (!JsonUtility.TryFromJson<RunnerTrack>(json, out var track) || track is null)
        {
            log.Error($"Runner track {name}: the file cannot be read; left out");
            return null;
        }
        var problem = Check(track);
        if (problem is not null)
        {
            log.Error($"Runner track {name}: {problem}; left out");
            return null;
        }
        return track;
    }

    /// <summary>What makes a track unplayable, or null when it is fine.</summary>
    public static string? Check(RunnerTrack t)
    {
        if (t.path is null || t.path.Count < 2)
            return "the path needs at least two points";
        for (var i = 0; i < t.path.Count; i++)
            if (!IsPoint(t.path[i]))
                return $"path point {i} is not [x, z] or [x, y, z]";
        // Written as !(x > 0f) because comparisons with NaN are false: NaN is rejected here, while
        // x <= 0f would let it through. speed_x only has to be finite, so zero and negative values
        // pass.
        if (!(t.speed > 0f) || !(t.jump_speed > 0f) || !(t.max_x > 0f) || !(t.spacing > 0f) || !float.IsFinite(t.speed_x))
            return "speed, jump_speed, max_x and spacing must be positive";
        if (UnitProblem(t.start, "the first member") is { } s)
            return s;
        // This list and those below are optional: null is read as empty. y_to is checked only when
        // it is present.
        foreach (var p in t.pieces ?? [])
            if (p is null || !IsGround(p.from) || !IsGround(p.to) || !(p.width > 0f) || !float.IsFinite(p.y) || (p.y_to is { } yTo && !float.IsFinite(yTo)))
                return "a track piece needs [x, z] ends and a positive width";
        foreach (var g in t.gates ?? [])
        {
            if (g is null || !IsGround(g.at) || !(g.width > 0f))
                return "a gate needs a place [x, z] and a positive width";
            if (LabelProblem(g.label) is { } l)
                return l;
        }
        foreach (var p in t.gate_pairs ?? [])
        {
            if (p is null || !float.IsFinite(p.x) || !float.IsFinite(p.z) || !(p.width > 0f))
                return "a gate pair needs a place and a positive width";
            // The right label is examined only when the left one has no problem.
            if ((LabelProblem(p.left) ?? LabelProblem(p.right)) is { } l)
                return l;
        }
        foreach (var g in t.enemy_gates ?? [])
        {
            // The Count pattern also fails on null, so a missing enemies list and an empty one are
            // both rejected before the loop below.
            if (g is null || !IsGround(g.at) || !(g.width > 0f) || g.enemies is not { Count: > 0 })
                return "an enemy gate needs a place, a positive width and at least one enemy";
            foreach (var e in g.enemies)
                if (UnitProblem(e, "an enemy") is { } s2)
                    return s2;
        }
        foreach (var p in t.pickups ?? [])
        {
            if (p is null || !IsGround(p.at) || p.count is < 1 or > 50)
                return "a pick-up needs a place and a count from 1 to 50";
            if (UnitProblem(p.unit, "a pick-up") is { } s3)
                return s3;
        }
        foreach (var h in t.hammers ?? [])
            if (h is null || !IsGround(h.at) || !(h.width > 1f) || !(h.speed > 0f) || !(h.rest_down >= 0f) || !(h.rest_up >= 0f))
                return "a hammer needs a place, a width over 1, a positive speed and rests of 0 or more";
        foreach (var d in t.drops ?? [])
            if (d is null || !IsGround(d.at) || !(d.width > 0f) || !(d.length > 0f))
                return "breaking ground needs a place and a positive size";
        foreach (var sl in t.sliders ?? [])
            if (sl is null || !IsGround(sl.at) || !(sl.speed > 0f) || !(sl.delta > 0f) || !(sl.width > 0f))
                return "a sliding item needs a place and a positive speed, travel and width";
        // The gap must run strictly upwards in z: from 10 to 14 passes, 10 to 10 does not.
        foreach (var b in t.bridges ?? [])
            if (b is null || !IsGround(b.pad) || !float.IsFinite(b.x) || !(b.to > b.from) || !(b.width > 0f))
                return "a bridge needs a switch place and a gap from one z to a larger one";
        // The rate may be zero or negative; only its being finite is required.
        foreach (var b in t.belts ?? [])
            if (b is null || !IsGround(b.from) || !IsGround(b.to) || !(b.width > 0f) || !float.IsFinite(b.rate))
                return "a belt needs [x, z] ends and a positive width";
        var endMove = false;
        foreach (var z in t.zones ?? [])
        {
            if (z is null || Array.IndexOf(ZoneTags, z.tag) < 0)
                return $"a zone has the unknown tag \"{z?.tag}\"";
            if (!IsPoint(z.at) || z.size is not { Length: 3 } || !z.size.All(v => v > 0f && float.IsFinite(v)))
                return $"the zone {z.tag} needs a place and a positive size [x, y, z]";
            // One end zone anywhere in the list is enough. With no zones at all the flag stays
            // false and the track is rejected below.
            endMove |= z.tag == "trigger_end_move";
        }
        if (!endMove)
            return "no trigger_end_move zone: no member would reach the arena";
        return null;
    }

    private static string? LabelProblem(string? label)
    {
        if (!GateLabel.TryParse(label, out _, out var v))
            return $"the gate label \"{label}\" is not an operator (+ - x ÷) and a number";
        // The limit applies to the number whatever the operator, and a value equal to MaxCrowd is
        // accepted.
        if (v > PlayerMovement.MaxCrowd)
            return $"the gate label \"{label}\" is beyond the crowd's maximum of {PlayerMovement.MaxCrowd}";
        return null;
    }

    /// <summary>
    /// The what text only names the unit in the message. Unit depends on both rules here: it treats
    /// any family but "human" as animal, and casts tier - 1, so tiers 1 to TierCount become
    /// evolution values 0 to TierCount - 1.
    /// </summary>
    private static string? UnitProblem(TrackUnit? u, string what)
    {
        if (u is null || (u.family != "animal" && u.family != "human"))
            return $"{what} needs the family \"animal\" or \"human\"";
        if (u.tier is < 1 or > AnimalLevelData.TierCount)
            return $"{what} has tier {u.tier}; tiers are 1 to {AnimalLevelData.TierCount}";
        return null;
    }

    /// <summary>The family and tier of a checked unit.</summary>
    public static (animal_type family, evolution tier) Unit(TrackUnit u) =>
        (u.family == "human" ? animal_type.human : animal_type.animal, (evolution)(u.tier - 1));

    private static bool IsGround(float[]? p) => p is { Length: 2 } && p.All(float.IsFinite);

    /// <summary>
    /// Two numbers are x and z; with three, the height sits in the middle. [4, 20] and [4, 1, 20]
    /// pass, while null, [4] or a NaN entry fail.
    /// </summary>
    private static bool IsPoint(float[]? p) => p is { Length: 2 or 3 } && p.All(float.IsFinite);
}
