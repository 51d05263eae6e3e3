using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Content;

/// <summary>
/// Turns a checked track description into the runner level's scene objects: the track pieces under
/// <c>san_chay</c> (they collapse when the run ends), gates with their labels, enemy gates with their
/// enemies, the pick-ups under <c>allies</c>, the trigger zones, and the crowd root with its
/// container and first member. Built inactive and switched on at the end, so every behaviour wakes
/// with its fields set.
/// </summary>
public static partial class TrackBuilder
{
    public const float PieceThickness = 0.6f;
    public const float GateHeight = 3.4f;

    /// <summary>Builds <paramref name="track"/> under <paramref name="parent"/>, its road tinted for the arena map <paramref name="map"/>.</summary>
    public static GameObject Build(RunnerTrack track, Transform parent, AnimalLevelData stats, int map = 0)
    {
        var world = parent.gameObject.world ?? World.Current;
        var templates = UnitTemplates.For(world);
        var root = new GameObject("runner_" + track.name, parent);
        root.SetActive(false);
        var sanChay = new GameObject("san_chay", root.transform).transform;
        var allies = new GameObject("allies", root.transform).transform;
        var zones = new GameObject("zones", root.transform).transform;

        // Pads lead onto the arena and stay while the rest of the track falls away behind the crowd.
        foreach (var p in track.pieces)
            Piece(p, p.look == "pad" ? root.transform : sanChay, map);
        for (var i = 0; i < track.gates.Count; i++)
            Gate(track.gates[i], sanChay, $"gate_{i}");
        for (var i = 0; i < track.gate_pairs.Count; i++)
            GatePair(track.gate_pairs[i], sanChay, i);
        for (var i = 0; i < track.enemy_gates.Count; i++)
            EnemyGate(track.enemy_gates[i], sanChay, i, templates, stats);
        for (var i = 0; i < track.pickups.Count; i++)
            Pickup(track.pickups[i], allies, i, templates, stats, track.spacing);
        foreach (var z in track.zones)
            Zone(z, zones);
        Props(track, sanChay, map);

        Crowd(track, root.transform, sanChay, allies, templates, stats);
        root.SetActive(true);
        return root;
    }

    private static Vector3 Ground(float[] xz, float y = 0f) => new(xz[0], y, xz[1]);

    /// <summary>A trigger box standing on its object's feet (raised by <paramref name="lift"/>).</summary>
    private static BoxCollider Trigger(GameObject go, Vector3 size, float lift = 0f)
    {
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = new Vector3(0f, size.Y / 2f + lift, 0f);
        return box;
    }

    private static Vector3 Point(float[] p) => p.Length >= 3 ? new Vector3(p[0], p[1], p[2]) : new Vector3(p[0], 0f, p[1]);

    /// <summary>Longest piece built: a long stretch is laid as several, so the track falls away piece by piece.</summary>
    public const float MaxPieceLength = 6f;

    private static void Piece(TrackPiece p, Transform parent, int map)
    {
        var yTo = p.y_to ?? p.y;
        var a = Ground(p.from, p.y);
        var b = Ground(p.to, yTo);
        var n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / MaxPieceLength - 1e-4f));
        for (var k = 0; k < n; k++)
            Segment(p, parent, Vector3.Lerp(a, b, k / (float)n), Vector3.Lerp(a, b, (k + 1) / (float)n), map);
    }

    private static void Segment(TrackPiece p, Transform parent, Vector3 a, Vector3 b, int map)
    {
        var d = b - a;
        var flat = new Vector2(d.X, d.Z).Length();
        var length = d.Length();
        var yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        var pitch = -MathF.Atan2(d.Y, flat) * MathX.Rad2Deg;
        var piece = new GameObject(p.look == "slide" ? "slide" : "piece", parent);
        piece.transform.localPosition = (a + b) / 2f;
        piece.transform.localEulerAngles = new Vector3(pitch, yaw, 0f);
        var look = TrackLooks.For(p.look, map);
        // The surface and its kerbs; the box under the top is what the ground rays find.
        Primitives.Part("top", piece.transform, PrimitiveMesh.Box, look.surface, new Vector3(0f, -PieceThickness / 2f, 0f), new Vector3(p.width, PieceThickness, length));
        Primitives.Part("stripe", piece.transform, PrimitiveMesh.Box, look.stripe, new Vector3(0f, 0.005f, 0f), new Vector3(0.18f, 0.02f, length * 0.96f));
        foreach (var side in new[] { -1f, 1f })
            Primitives.Part("kerb", piece.transform, PrimitiveMesh.Box, look.kerb, new Vector3(side * (p.width / 2f + 0.15f), 0.05f, 0f), new Vector3(0.3f, PieceThickness + 0.2f, length));
        if (p.look == "slide")
            return; // a chute carries the crowd only while it slides
        piece.layer = Layers.Ground;
        var box = piece.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -PieceThickness / 2f, 0f);
        box.size = new Vector3(p.width, PieceThickness, length);
    }

    private static GameObject Gate(TrackGate g, Transform parent, string name) =>
        GateAt(Ground(g.at), g.width, g.label, parent, name);

    private static void GatePair(TrackGatePair pair, Transform parent, int index)
    {
        var couple = new GameObject($"couple_{index}", parent);
        couple.transform.localPosition = new Vector3(pair.x, 0f, pair.z);
        var w = pair.width / 2f;
        GateAt(new Vector3(-w / 2f, 0f, 0f), w - 0.1f, pair.left, couple.transform, "left");
        GateAt(new Vector3(w / 2f, 0f, 0f), w - 0.1f, pair.right, couple.transform, "right");
    }

    private static GameObject GateAt(Vector3 at, float width, string label, Transform parent, string name)
    {
        var gate = new GameObject(name, parent) { tag = "calculate", layer = Layers.IgnoreRaycast };
        gate.transform.localPosition = at;
        Trigger(gate, new Vector3(width, GateHeight, 0.6f));
        var kind = GateLook.Of(label);
        GateFrame(gate.transform, width, kind);
        GateSign(gate.transform, width, label, kind);
        return gate;
    }

    private static void GateFrame(Transform gate, float width, GateKind kind)
    {
        var c = GateLook.Color(kind);
        var dark = GateLook.Dark(kind);
        foreach (var side in new[] { -1f, 1f })
            Primitives.Part("post", gate, PrimitiveMesh.Box, dark, new Vector3(side * width / 2f, GateHeight / 2f, 0f), new Vector3(0.22f, GateHeight, 0.22f));
        Primitives.Part("bar", gate, PrimitiveMesh.Box, c, new Vector3(0f, GateHeight - 0.25f, 0f), new Vector3(width, 0.5f, 0.25f));
        // The floor of the gate in its colour: read from afar where the crowd will pass.
        Primitives.Part("floor", gate, PrimitiveMesh.Box, c, new Vector3(0f, 0.02f, 0f), new Vector3(width - 0.2f, 0.04f, 1.6f));
        if (kind == GateKind.Multiply || kind == GateKind.Divide)
            Primitives.Part("chevron", gate, PrimitiveMesh.Box, dark, new Vector3(0f, 0.05f, -0.4f), new Vector3(width * 0.5f, 0.05f, 0.25f));
    }

    private static void GateSign(Transform gate, float width, string label, GateKind kind)
    {
        var sign = new GameObject("sign", gate);
        sign.transform.localPosition = new Vector3(0f, GateHeight + 0.8f, 0f);
        sign.transform.localEulerAngles = new Vector3(15f, 0f, 0f);
        sign.transform.localScale = new Vector3(0.01f);
        var canvas = sign.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(width * 100f, 170f);
        UiKit.Panel("plate", sign.transform, GateLook.Color(kind), 30f).Fill();
        var text = UiKit.Label("label", sign.transform, GateLook.Display(label), 150, Color.white).Fill();
        text.effect = TextEffect.Outline;
        text.effectColor = GateLook.Dark(kind);
    }

    private static void EnemyGate(TrackEnemyGate g, Transform parent, int index, UnitTemplates templates, AnimalLevelData stats)
    {
        var at = Ground(g.at);
        // The frame stands beside the gate object: every child of the gate object is one of its enemies.
        var frame = new GameObject($"enemy_gate_frame_{index}", parent);
        frame.transform.localPosition = at;
        GateFrame(frame.transform, g.width, GateKind.Enemy);
        var gate = new GameObject($"enemy_gate_{index}", parent) { tag = "enemy_couple", layer = Layers.IgnoreRaycast };
        gate.transform.localPosition = at;
        Trigger(gate, new Vector3(g.width, GateHeight, 0.6f));
        var n = g.enemies.Count;
        for (var k = 0; k < n; k++)
        {
            var e = g.enemies[k];
            var (family, tier) = TrackData.Unit(e);
            var list = family == animal_type.animal ? templates.enemy_animal_evolutions : templates.enemy_human_evolutions;
            var go = parent.gameObject.world!.Instantiate(list[(int)tier], gate.transform);
            var x = n == 1 ? 0f : (k / (float)(n - 1) - 0.5f) * (g.width - 1.2f);
            go.transform.localPosition = new Vector3(x, 0f, 1.6f);
            go.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
            var enemy = go.GetComponent<Enemy>()!;
            enemy.is_running = true;
            enemy.SetData(stats.getData(family, tier));
        }
    }

    private static void Pickup(TrackPickup p, Transform allies, int index, UnitTemplates templates, AnimalLevelData stats, float spacing)
    {
        var at = Ground(p.at);
        var count = Math.Max(1, p.count);
        var parent = allies;
        if (count > 1)
        {
            var group = new GameObject($"group_{index}", allies);
            group.transform.localPosition = at;
            parent = group.transform;
        }
        // A group stands in a file along the track, so the crowd that touches the first gathers the rest
        // one after another; a large group in two files.
        var files = count > 4 ? 2 : 1;
        var gap = Math.Max(spacing, 0.8f);
        for (var k = 0; k < count; k++)
        {
            var local = count == 1 ? at : new Vector3((k % files - (files - 1) / 2f) * gap, 0f, k / files * gap);
            var unit = RunnerUnit(p.unit, parent, templates, stats);
            unit.transform.localPosition = local;
            unit.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        }
    }

    private static void Zone(TrackZone z, Transform parent)
    {
        // Trigger volumes stand in the way of taps on the grid: out of the taps' reach.
        var go = new GameObject(z.tag, parent) { tag = z.tag, layer = Layers.IgnoreRaycast };
        go.transform.localPosition = Point(z.at);
        Trigger(go, new Vector3(z.size[0], z.size[1], z.size[2]));
        TrackLooks.ZoneMarker(z, go.transform);
    }

    private static void Crowd(RunnerTrack track, Transform level, Transform sanChay, Transform allies, UnitTemplates templates, AnimalLevelData stats)
    {
        var start = Point(track.path[0]);
        // Breaking ground and switches answer to the crowd's own box, by this tag.
        var crowd = new GameObject("crowd", level) { tag = "movement" };
        crowd.transform.localPosition = start;
        var container = new GameObject("container", crowd.transform);
        RunnerUnit(track.start, container.transform, templates, stats);
        Trigger(crowd, new Vector3(1f, 2f, 1f));
        var pm = crowd.AddComponent<PlayerMovement>();
        pm.path = [.. track.path.Skip(1).Select(p => level.TransformPoint(Point(p)))];
        pm.san_chay = sanChay;
        pm.allies = allies;
        pm.speed = track.speed;
        pm.jump_speed = track.jump_speed;
        pm.speed_x = track.speed_x;
        pm.max_x = track.max_x;
        pm.spacing = track.spacing;
        pm.fly_fx = TrackLooks.FlyFx(crowd.transform);
        pm.tutorial = TrackLooks.StartHint(level);
        TrackLooks.CountBadge(pm);
    }

    /// <summary>A runner unit of the player's side, with its tier's stats, standing idle.</summary>
    private static GameObject RunnerUnit(TrackUnit u, Transform parent, UnitTemplates templates, AnimalLevelData stats)
    {
        var (family, tier) = TrackData.Unit(u);
        // Made without the arena kit: it comes with the unit's arrival or fight.
        var go = parent.gameObject.world!.Instantiate(templates.Runner(family, tier), parent);
        go.transform.localPosition = Vector3.Zero;
        var ally = go.GetComponent<Ally>()!;
        ally.is_running = true;
        ally.SetData(stats.getData(family, tier), is_merge: true);
        return go;
    }
}
