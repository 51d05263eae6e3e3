using RallyMerge.Engine.Storage;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Arena;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.evolution;
using static RallyMerge.Game.Tests.Runner.RunnerFixture;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>One level with the shipped tracks and data, from the first tap to the next level, through the pointer only.</summary>
[Collection("Statics")]
public sealed class WholeLevelTests
{
    [Fact]
    public void Run_arrive_buy_merge_fight_win_next()
    {
        // Track 1: the smallest crowd of the first tracks (six), which must still beat this level's archer.
        using var w = new ArenaWorld(levelUnlock: 3, coins: 20_000, runDone: false, preload: _ => RunningGame.track_override = 1);
        var control = w.lc;
        w.Step(10);
        Assert.False(w.ui.hud_canvas!.raycastEnabled);

        // The run: a tap, then the player leans on the right gates of the pair as they come.
        Tap(w);
        Assert.True(Crowd.start_path);
        for (var i = 0; i < 60 * 30 && !Crowd.finished && !Crowd.lose; i++)
        {
            if (NextPair(w) is { } pair)
                SteerTowards(w, pair);
            else
                w.Step();
        }
        Assert.True(Crowd.finished, "the run was lost");
        var arrived = Crowd.max_child_running;
        Assert.True(arrived >= 2);

        // The arena: the members take cells, the HUD comes back.
        Assert.True(w.StepUntil(() => w.ui.hud_canvas.raycastEnabled && control.allies.Count >= 2 && control.allies.All(a => !a.arriving), 60 * 10));
        w.Step(70); // the camera has parked
        // The fourth level stands on the second arena: its announcement is closed first.
        Assert.True(w.ui.NewMapPopup!.gameObject.activeSelf);
        w.CloseNewArena();
        var before = control.allies.Count;
        w.Press(control.buy_animal, 3);
        Assert.True(w.StepUntil(() => control.allies.Count == before + 1, 60));

        var pairOfOnes = control.allies.Where(a => a.evolution == e1 && a.animalType == animal_type.animal).Take(2).ToArray();
        GridFixture.DragTo(w, pairOfOnes[0], control.grid!.IndexOf(pairOfOnes[1].grid));
        w.CloseNewTier();
        Assert.Contains(control.allies, a => a.evolution == e2);

        var army = string.Join(" ", control.allies.Select(a => $"{a.animalType}{a.evolution}@{control.grid!.IndexOf(a.grid)}"));
        w.Press(control.btn_start, 3);
        Assert.True(control.battle_started);
        var trace = new List<string>();
        for (var i = 0; i < 60 * 90 && control.winstatus == winstatus.none; i++)
        {
            w.Step();
            if (i % 60 == 0)
                trace.Add($"{string.Join(" ", control.allies.Select(a => $"{a.transform.position.Z:F1}/{a.current_hp}{(a.is_attacking ? "A" : "")}"))} | {string.Join(" ", control.enemies.Select(e => $"{e.transform.position.Z:F1}/{e.current_hp}"))}");
        }
        Assert.True(control.winstatus == winstatus.win, army + "\n" + string.Join("\n", trace));
        Assert.True(control.winstatus == winstatus.win, $"lost with {control.allies.Count} allies left, {arrived} arrived, track {RunningGame.instance?.level_index}, enemies {string.Join(",", control.enemies.Select(e => $"{e.animalType}{e.evolution}"))}");
        var popup = Assert.IsType<WinPopup>(w.ui.WinPopup);
        Assert.True(w.StepUntil(() => popup.btn_next!.gameObject.activeInHierarchy, 60 * 8));
        w.Step(70);
        if (w.ui.RatingPopup is { } rating && rating.gameObject.activeSelf)
            w.Press(rating.GetComponentsInChildren<Button>().First(b => b.gameObject.name == "btn_close").gameObject, 3);
        w.Press(popup.btn_next!.gameObject, 3);
        Assert.True(w.StepUntil(() => PlayerMovement.instance is { } p && LevelControl.instance != control && LevelControl.instance is not null, 60 * 10));
        Assert.Equal(4, w.world.prefs.GetInt(ProfileKeys.level_unlock));
        var saved = JsonUtility.FromJson<current_team>(w.world.prefs.GetString(ProfileKeys.current_team))!;
        Assert.Equal(before, saved.positions.Count); // the purchase and the merge cancel out
        // The next level opens on its track again.
        Assert.False(PlayerMovement.instance!.start_path);
    }

    /// <summary>The nearest gate pair ahead of the crowd, if it is close.</summary>
    private static Engine.Core.Transform? NextPair(ArenaWorld w)
    {
        var z = Crowd.transform.position.Z;
        return w.world.FindObjectsOfType<Engine.Physics.BoxCollider>()
            .Where(c => c.enabled && c.gameObject.tag == "calculate" && c.transform.parent?.gameObject.name.StartsWith("couple", StringComparison.Ordinal) == true)
            .Select(c => c.transform.parent!)
            .Where(p => p.position.Z > z && p.position.Z - z < 14f)
            .OrderBy(p => p.position.Z)
            .FirstOrDefault();
    }

    /// <summary>Drags towards the gate of the pair whose label leaves more members, as a player reading the labels would.</summary>
    private static void SteerTowards(ArenaWorld w, Engine.Core.Transform pair)
    {
        var n = Crowd.count;
        var best = pair.children
            .Select(g => (g, after: GateLabel.TryParse(g.GetComponentInChildren<Text>()!.text, out var op, out var v) ? GateLabel.Apply(op, n, v, PlayerMovement.MaxCrowd) : n))
            .MaxBy(x => x.after).g;
        var x = Crowd.child!.localPosition.X + Crowd.local_center.X;
        var want = best.position.X;
        var dx = Math.Clamp((want - x) * 100f / Crowd.speed_x * (w.world.app.screenWidth / PlayerMovement.ReferenceWidth), -200f, 200f);
        if (Math.Abs(dx) < 5f)
        {
            w.Step();
            return;
        }
        Drag(w, dx, frames: 3);
    }
}
