/*
 * Measures what tweens add to a frame by stepping two worlds that hold the same 1000 objects, one
 * of them with a tween on each. Setup builds both through BuildWorld and checks the tween count
 * before anything is timed. Each benchmark then steps its own world by a sixtieth of a second, so
 * the gap between the two results is the cost of the tweens. Cleanup disposes both worlds.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Benchmarks;

/// <summary>A frame of a world with 1 000 running tweens of mixed kinds, against the same world without tweens.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int TweenCount = 1000;
    private const float Frame = 1f / 60f;

    private World _tweened = null!;
    private World _still = null!;
    private TweenSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        _still = BuildWorld(withTweens: false);
        _tweened = BuildWorld(withTweens: true);
        _system = _tweened.GetSystem<TweenSystem>();
        // A wrong count stops the run here, since the figures would otherwise describe a different
        // load.
        if (_system.Count != TweenCount)
            throw new InvalidOperationException($"expected {TweenCount} tweens, found {_system.Count}");
    }

    private static World BuildWorld(bool withTweens)
    {
        var world = new World();
        var eases = Enum.GetValues<Ease>();
        for (var i = 0; i < TweenCount; i++)
        {
            var t = new GameObject("t" + i).transform;
            if (!withTweens)
                continue;
            // Each of the five kinds gets 200 tweens. Move durations spread from 1.0 to 1.6 s: i =
            // 10 gives 1 + 3 * 0.1 = 1.3 s.
            Tween tween = (i % 5) switch
            {
                0 => t.TweenMove(new Vector3(i, 1f, 2f), 1f + i % 7 * 0.1f),
                1 => t.TweenLocalRotate(new Vector3(0f, 170f, 30f), 0.8f),
                2 => t.TweenScale(2f, 0.5f),
                3 => t.TweenPath([new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 3f)], 2f),
                _ => t.TweenLocalMoveY(3f, 1.5f).UpdateOn(TweenClock.Physics),
            };
            tween.WithEase(eases[i % eases.Length]).WithLoops(-1, LoopType.Yoyo);
        }
        // Past every start, so the start values are read and the tweens are in their steady state.
        world.Step(3, Frame);
        return world;
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutTweens() => _still.Step(Frame);

    [Benchmark]
    public void FrameWith1000Tweens() => _tweened.Step(Frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        _tweened.Dispose();
        _still.Dispose();
    }
}
