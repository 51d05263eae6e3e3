using System.Numerics;
using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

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
