using System.Numerics;
using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Storage;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Progression;

namespace RallyMerge.Benchmarks;

/// <summary>A crowd of walking units: one frame of the animation system.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AnimatorCrowdBenchmarks
{
    private World _world = null!;

    [Params(300)]
    public int units;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var parts = new ClipParts("body/model", head: "body/model/head", leftArm: "body/model/armL", rightArm: "body/model/armR",
            leftLeg: "body/model/legL", rightLeg: "body/model/legR");
        var clips = StockClips.All(parts);
        var template = GameObject.CreateTemplate("unit");
        var model = new GameObject("model", new GameObject("body", template.transform).transform).transform;
        foreach (var p in new[] { "head", "armL", "armR", "legL", "legR" })
            _ = new GameObject(p, model);
        template.AddComponent<Animator>().AddStates(clips);
        for (var i = 0; i < units; i++)
            _world.Instantiate(template).GetComponent<Animator>()!.Play("walk");
        _world.Step(2, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}

/// <summary>A HUD of buttons with labels and a moving pointer: layout, raycast and dispatch of one frame.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InterfaceFrameBenchmarks
{
    private World _world = null!;
    private int _frame;

    [Params(200)]
    public int buttons;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var canvas = new GameObject("HUD") { layer = InterfaceSystem.UILayer }.AddComponent<Canvas>();
        var panel = new GameObject("panel", canvas.transform).AddComponent<RectTransform>().Stretch(20f);
        for (var i = 0; i < buttons; i++)
        {
            var go = new GameObject("btn" + i, panel.transform) { layer = InterfaceSystem.UILayer };
            go.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(100, 60), new Vector2(60 + i % 9 * 110, -40 - i / 9 * 80));
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            var label = new GameObject("label", go.transform) { layer = InterfaceSystem.UILayer };
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>().text = "BUY";
        }
        _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        _world.pointer.MoveTo(new Vector2(_frame * 7 % 1080, _frame * 13 % 1920));
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public int DrawList() => _world.GetSystem<InterfaceSystem>().GetDrawList().Count;
}

/// <summary>
/// The arena's HUD after a lost level at level 7, every control out (shop, start, add-coin offer, the
/// settings and dictionary buttons, the gift on the arena), with one popup open: one whole world step
/// on the headless 1080x1920 screen. The new-unit popup has its portrait and bonus filled in; the dictionary
/// shows 15 portraits; the gift's sparkle is playing; the new arena's picture shows.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HudPopupFrameBenchmarks
{
    private World _world = null!;
    private int _frame;

    public enum Open
    {
        None,
        NewUnit,
        Gift,
        NewArena,
        Dictionary,
    }

    [Params(Open.None, Open.NewUnit, Open.Gift, Open.NewArena, Open.Dictionary)]
    public Open popup;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 5 });
        _world.log.enabled = false;
        var prefs = _world.prefs;
        prefs.SetInt(ProfileKeys.convert_to_long_coin, 1);
        prefs.SetInt(ProfileKeys.level_unlock, 6);
        prefs.SetInt(ProfileKeys.map_seen, 0b111);
        prefs.SetString(ProfileKeys.long_coin, "250000");
        var team = new current_team();
        for (var i = 0; i < 8; i++)
            team.positions.Add(new team_position(i % 2 == 0 ? animal_type.animal : animal_type.human, (evolution)(i % 4), i));
        prefs.SetString(ProfileKeys.current_team, JsonUtility.ToJson(team));
        WinPopup.isWin = false;
        GameScenes.Register(_world);
        _world.scenes.LoadScene((int)SceneEnum.Home);
        _world.Step(10, 1 / 60f);
        RunnerWorlds.SkipRun(_world);
        var ui = UIController.instace!;
        if (LevelControl.instance?.grid?.reward is not { activeInHierarchy: true })
            throw new InvalidOperationException("the gift is not on the arena");
        switch (popup)
        {
            case Open.NewUnit:
                ui.NewLevelPopup!.Show(new List<int> { 1, 4 });
                break;
            case Open.Gift:
                ui.GiftPopup!.Show(null);
                ((GiftPopup)ui.GiftPopup).par!.lifetime = 1e6f; // plays all through the measurement
                ((GiftPopup)ui.GiftPopup).par!.Play();
                break;
            case Open.NewArena:
                ui.NewMapPopup!.Show(2);
                break;
            case Open.Dictionary:
                ui.ShowDictionary();
                break;
        }
        _world.Step(60, 1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>The pointer wanders over the middle of the screen (the popup's picture), clear of any button.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        _world.pointer.MoveTo(new Vector2(540 + _frame * 7 % 40 - 20, 760 + _frame * 13 % 40 - 20));
        _world.Step(1f / 60f);
    }

    /// <summary>
    /// The pointer sweeps the whole window: entering a button starts its press effect, a tween, which is
    /// the only allocation (a few hundred bytes per button entered, not per frame).
    /// </summary>
    [Benchmark]
    public void FrameSweepingButtons()
    {
        _frame++;
        _world.pointer.MoveTo(new Vector2(_frame * 7 % 1080, _frame * 13 % 1920));
        _world.Step(1f / 60f);
    }
}
