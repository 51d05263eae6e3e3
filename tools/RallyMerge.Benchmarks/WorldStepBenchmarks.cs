using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Core;

namespace RallyMerge.Benchmarks;

/// <summary>The fixed cost of a frame: an empty world, and one with a few idle behaviours.</summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    private World _empty = null!;
    private World _busy = null!;

    private sealed class Idle : Behaviour
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World();
        _busy = new World();
        for (var i = 0; i < 100; i++)
            new GameObject($"idle {i}").AddComponent<Idle>();
        // Let Start run once so the measured frames are steady state.
        _empty.Step(1 / 60f);
        _busy.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _busy.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StepEmptyWorld() => _empty.Step(1 / 60f);

    [Benchmark]
    public void StepWorldWith100IdleBehaviours() => _busy.Step(1 / 60f);
}
