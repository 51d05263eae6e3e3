using RallyMerge.Game.Progression;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;
using RallyMerge.Game;

namespace RallyMerge.Benchmarks;

/// <summary>
/// The balance written once per frame in a fight, on the main thread, against the file store with its
/// background writer running. Target: under 2 µs per frame; each invocation is 10 000 frames.
/// </summary>
[MemoryDiagnoser]
public class ProfileStoreBenchmarks
{
    private const int Frames = 10_000;

    private string _folder = "";
    private FileKeyValueStore _store = null!;
    private World _world = null!;
    private UIController _ui = null!;
    private long _coins;
    private ITimer _timer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "rm-bench-" + Guid.NewGuid().ToString("N"));
        _store = FileKeyValueStore.OpenInFolder(_folder, new Logger(new ConsoleLogSink()));
        _world = new World(new WorldOptions { store = _store, app = new AppServices { internetReachability = NetworkReachability.NotReachable } });
        _ui = new GameObject("UIController").AddComponent<UIController>();
        // A profile of the usual size, so each background write is a realistic one.
        _ui.level_unlock = 12;
        _ui.current_team = new string('x', 600);
        _timer = TimeProvider.System.CreateTimer(static _ => { }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _timer.Dispose();
        _world.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SetLongCoinThroughController()
    {
        var ui = _ui;
        var c = _coins;
        for (var i = 0; i < Frames; i++)
            ui.long_coin = ++c;
        _coins = c;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SetStringWithDecimalText()
    {
        var store = _store;
        var c = _coins;
        for (var i = 0; i < Frames; i++)
            store.SetString("long_coin", (++c).ToString(CultureInfo.InvariantCulture));
        _coins = c;
    }

    /// <summary>
    /// The extra cost of the first change after a write, which arms the flush timer. The loops above
    /// pay it about once per 50 ms window; at 60 frames a second a real frame pays it every third frame.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void ArmFlushTimer()
    {
        var t = _timer;
        for (var i = 0; i < Frames; i++)
            t.Change(TimeSpan.FromMilliseconds(50), Timeout.InfiniteTimeSpan);
    }

    /// <summary>What a hit does: read the balance, add the income, write it back.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void AddIncomeThroughController()
    {
        var ui = _ui;
        for (var i = 0; i < Frames; i++)
            ui.long_coin += 37;
    }
}
