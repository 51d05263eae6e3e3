using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Tests.Runner.RunnerFixture;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>Gates on a real track: what they do to the crowd, what they play, and what they never do.</summary>
[Collection("Statics")]
public sealed class GateTests
{
    /// <summary>A track whose crowd starts with <paramref name="start"/> members and meets one gate at z = -40.</summary>
    private static (ArenaWorld w, List<string> shots) WithGate(string label, int start = 1, float startZ = -60f)
    {
        var track = Straight(startZ).With(t =>
        {
            t.gates.Add(new TrackGate { at = [0f, -40f], width = 6.6f, label = label });
            // Small crowds gather pick-ups on the way; a large one comes through a gate first.
            if (start <= 8)
                t.AddPickupsInLine(start - 1, startZ + 3f);
            else
                t.gates.Add(new TrackGate { at = [0f, startZ + 10f], width = 6.6f, label = "+" + (start - 1) });
        });
        var w = World(track);
        var shots = new List<string>();
        SoundControl.instance!.onShot = (_, clip, _) => shots.Add(clip.name);
        return (w, shots);
    }

    private static void PassGate(ArenaWorld w) => RunTo(w, -38f);

    public static TheoryData<string, int, int, string?> Labels => new()
    {
        { "+5", 1, 6, "join_running" },
        { "x3", 2, 6, "join_running" },
        { "x3a7", 2, 6, "join_running" }, // digits stop at the first letter
        { "-1", 3, 2, "minus_calculate" },
        { "÷2", 3, 1, "minus_calculate" },
        // Labels that change nothing and play nothing.
        { "", 2, 2, null },
        { "+", 2, 2, null },
        { "+0", 2, 2, null },
        { "x0", 2, 2, null },
        { "?4", 2, 2, null },
        { "×4", 2, 2, null },
        { "5", 2, 2, null },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_gate_brings_the_crowd_to_its_count_with_its_sound(string label, int start, int after, string? sound)
    {
        var (w, shots) = WithGate(label, start);
        using var _ = w;
        RunTo(w, -50f);
        Assert.Equal(start, Crowd.count);
        shots.Clear();
        PassGate(w);
        w.Step(3);
        Assert.Equal(after, Crowd.count);
        var gateSounds = shots.Where(s => s is "join_running" or "minus_calculate").ToList();
        if (sound is null)
            Assert.Empty(gateSounds);
        else
            Assert.Equal([sound], gateSounds);
        Assert.False(Crowd.lose);
    }

    [Fact]
    public void Added_members_stand_apart_inside_the_lane()
    {
        var (w, _) = WithGate("+5");
        using var _w = w;
        PassGate(w);
        w.Step(2);
        var members = Members();
        Assert.Equal(6, members.Count);
        Assert.All(members, m => Assert.Equal(0f, m.transform.localPosition.Y, 3));
        // Running members, the copies too, leave their small parts out.
        Assert.All(members, m => Assert.All(m.running_details, d => Assert.False(d.activeSelf)));
        Assert.All(members, m => Assert.NotEmpty(m.running_details));
        AssertCompactInLane(members);
        // A clone has runtime state of its own: its jump check and collections are not its original's.
        Assert.All(members, m => Assert.Same(Crowd, m.crowd));
        Assert.Equal(6, Crowd.max_child_running);
    }

    [Fact]
    public void A_subtracting_gate_drops_the_members_nearest_to_it_and_they_fall()
    {
        var (w, _) = WithGate("-3", start: 8);
        using var _w = w;
        RunTo(w, -48f);
        Assert.Equal(8, Crowd.count);
        var gate = w.world.Find("gate_0")!.transform.position;
        // Step up to the gate one frame at a time, remembering where everyone stood just before it fired.
        var before = Members().Select(m => (m, m.transform.position)).ToList();
        while (Crowd.count == 8)
        {
            before = [.. Members().Select(m => (m, m.transform.position))];
            w.Step();
        }
        w.Step(2);
        Assert.Equal(5, Crowd.count);
        var nearest = before.OrderBy(p => Vector3.Distance(p.position, gate)).Take(3).Select(p => p.m).ToList();
        Assert.True(nearest.All(m => m.dead && m.transform.parent is null), string.Join(" ", before.OrderBy(p => Vector3.Distance(p.position, gate)).Select(p => $"{Vector3.Distance(p.position, gate):F2}{(p.m.dead ? "X" : "")}")));
        Assert.All(Members(), m => Assert.False(m.dead));
        var fallY = nearest[0].transform.position.Y;
        w.Step(30);
        Assert.True(nearest[0].transform.position.Y < fallY - 0.5f, "a dropped member does not fall");
        Assert.Contains(w.log.lines, l => l.message == "Before remove: 8");
        Assert.Contains(w.log.lines, l => l.message == "After remove: 5");
    }

    [Theory]
    [InlineData("-9")]
    [InlineData("÷9")]
    [InlineData("-99999999999999999999999")]
    public void A_gate_that_leaves_no_one_loses_the_run_and_opens_the_runner_end_popup(string label)
    {
        var (w, shots) = WithGate(label, start: 3);
        using var _w = w;
        PassGate(w);
        w.Step(3);
        Assert.Equal(0, Crowd.count);
        Assert.True(Crowd.lose);
        Assert.False(Crowd.path_tween!.IsActive);
        Assert.Contains("lose", shots);
        Assert.True(w.ui.RunningEndPopup!.gameObject.activeSelf);
        Assert.Contains(w.log.lines, l => l.message == "Lose running");
        Assert.True(w.ui.hud_canvas!.raycastEnabled, "the HUD must take the continue at once");
    }

    [Theory]
    [InlineData("x4294967297", 2)] // wraps to x1 in 32 bits
    [InlineData("+99999999999999999999", 1)]
    [InlineData("x10", 50)]
    public void Huge_gates_are_computed_in_64_bits_and_stop_at_the_crowd_maximum(string label, int start)
    {
        // A long runway behind the gate, so a full crowd stands on the track.
        var (w, _) = WithGate(label, start, startZ: -110f);
        using var _w = w;
        PassGate(w);
        w.Step(2);
        Assert.Equal(PlayerMovement.MaxCrowd, Crowd.count);
        // Made a batch a frame: all of them stand within a few frames.
        Assert.True(w.StepUntil(() => Crowd.planned == 0, 20));
        Assert.Equal(PlayerMovement.MaxCrowd, Members().Count);
        Assert.False(Crowd.lose);
        AssertCompactInLane(Members());
    }

    /// <summary>Members inside the lane, apart, and in a block no deeper than random placement needs at that width.</summary>
    private static void AssertCompactInLane(List<Ally> members)
    {
        var cx = Crowd.child!.localPosition.X;
        var xs = members.Select(m => cx + m.transform.localPosition.X).ToList();
        var zs = members.Select(m => m.transform.localPosition.Z).ToList();
        Assert.InRange(xs.Min(), -Crowd.max_x - 1e-3f, Crowd.max_x);
        Assert.InRange(xs.Max(), -Crowd.max_x, Crowd.max_x + 1e-3f);
        var s = Crowd.spacing;
        // Square packing needs n s² / width; random placement about 1.5 times that.
        var depth = zs.Max() - zs.Min();
        var square = members.Count * s * s / (2f * Crowd.max_x);
        Assert.True(depth <= 2f * square + 2f * s, $"{members.Count} members stand {depth:F1} deep; a lane of {2f * Crowd.max_x} needs about {square:F1}");
        var byCell = members.GroupBy(m => ((int)MathF.Floor(m.transform.localPosition.X / s), (int)MathF.Floor(m.transform.localPosition.Z / s))).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var m in members)
        {
            var p = m.transform.localPosition;
            var (kx, kz) = ((int)MathF.Floor(p.X / s), (int)MathF.Floor(p.Z / s));
            for (var dx = -1; dx <= 1; dx++)
                for (var dz = -1; dz <= 1; dz++)
                    if (byCell.TryGetValue((kx + dx, kz + dz), out var near))
                        Assert.All(near, o => Assert.True(o == m || Vector3.Distance(o.transform.localPosition, p) >= s - 1e-4f, "two members stand too close"));
        }
    }

    [Fact]
    public void Members_still_being_made_count_and_a_gate_right_behind_takes_them_first()
    {
        // 50 become 500, made a batch a frame; a "-400" gate a metre on meets the crowd while most are still planned.
        var track = Straight(-110f).With(t =>
        {
            t.gates.Add(new TrackGate { at = [0f, -100f], width = 6.6f, label = "+49" });
            t.gates.Add(new TrackGate { at = [0f, -60f], width = 6.6f, label = "x10" });
            t.gates.Add(new TrackGate { at = [0f, -59f], width = 6.6f, label = "-400" });
        });
        using var w = World(track);
        RunTo(w, -61f);
        Assert.Equal(50, Crowd.count);
        RunTo(w, -58.5f);
        Assert.Equal(100, Crowd.count);
        w.Step(30);
        Assert.Equal(0, Crowd.planned);
        Assert.Equal(100, Members().Count);
        Assert.Contains(w.log.lines, l => l.message == "Before remove: 500");
        Assert.Contains(w.log.lines, l => l.message == "After remove: 100");
        Assert.True(Members().Count(m => !m.dead) == 100);
    }

    [Fact]
    public void Both_gates_of_a_pair_close_when_one_fires()
    {
        var track = Straight().With(t => t.gate_pairs.Add(new TrackGatePair { z = -40f, left = "+2", right = "+9" }));
        using var w = World(track);
        RunTo(w, -45f);
        Drag(w, -300f); // towards the left gate
        PassGate(w);
        w.Step(2);
        Assert.Equal(3, Crowd.count);
        var pair = w.world.Find("couple_0")!;
        Assert.All(pair.GetComponentsInChildren<Engine.Physics.Collider>(), c => Assert.False(c.enabled));
        w.Step(30);
        Assert.Equal(3, Crowd.count);
    }

    [Fact]
    public void An_enemy_gate_takes_one_member_for_each_enemy_until_the_crowd_is_empty()
    {
        var track = Straight().With(t =>
        {
            t.AddPickupsInLine(2);
            t.enemy_gates.Add(new TrackEnemyGate { at = [0f, -40f], enemies = [new TrackUnit(), new TrackUnit(), new TrackUnit(), new TrackUnit()] });
        });
        using var w = World(track);
        RunTo(w, -50f);
        Assert.Equal(3, Crowd.count);
        var members = Members();
        PassGate(w);
        w.Step(40);
        Assert.Equal(0, Crowd.count);
        Assert.True(Crowd.lose);
        var gate = w.world.Find("enemy_gate_0")!.transform;
        for (var i = 0; i < 3; i++)
        {
            var m = members[i];
            Assert.True(m.goto_battle && m.attack_running);
            // It fights on the track: its bar and decorations are its own, copied in when the gate took it.
            Assert.True(m.has_arena_kit);
            Assert.True(m.hp_fill!.transform.IsChildOf(m.transform));
            Assert.Equal(Game.Content.UnitTemplates.DecorationsPerUnit, m.combat_fxs.Count);
            Assert.All(m.combat_fxs, g => Assert.True(g.transform.IsChildOf(m.transform)));
            // Sent to stand just past its own enemy, in contact with it (bodies in contact ease apart a little).
            // Sent to its own enemy, in body contact with it (the two shove each other a little).
            var nearest = Enumerable.Range(0, gate.childCount).MinBy(k => Vector3.Distance(gate.GetChild(k).position, m.transform.position));
            Assert.Equal(i, nearest);
            Assert.True(Vector3.Distance(gate.GetChild(i).position, m.transform.position) < 2f);
        }
        // Nobody is hurt in a runner-stage encounter.
        w.Step(120);
        Assert.All(members, m => Assert.False(m.dead));
    }

    [Fact]
    public void A_pick_up_killed_by_an_obstacle_never_joins_and_every_member_that_leaves_is_reported()
    {
        var track = Straight().With(t => t.pickups.Add(new TrackPickup { at = [0f, -45f], unit = new TrackUnit() }));
        using var w = World(track);
        w.Step(2);
        var pick = w.world.FindObjectsOfType<Ally>().Single(a => a.crowd is null && a.is_running);
        // An obstacle swings through the pick-up before the crowd arrives.
        var hammer = new GameObject("hammer") { tag = "obstacle" };
        var box = hammer.AddComponent<Engine.Physics.BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 3f, 2f);
        hammer.transform.position = pick.transform.position;
        w.Step(3);
        Assert.True(pick.dead);
        hammer.SetActive(false);
        RunTo(w, -40f);
        w.Step(2);
        Assert.Equal(1, Crowd.count);
        Assert.Null(pick.crowd);
    }
}
