using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;

namespace RallyMerge.Benchmarks;

/// <summary>Home scenes whose runner stage is set up for a measurement.</summary>
public static class RunnerWorlds
{
    public const float Frame = 1f / 60f;

    /// <summary>A long straight track whose crowd grows to <paramref name="crowd"/> at a gate near the start.</summary>
    public static RunnerTrack Track(int crowd, string? secondGate = null, float gateZ = -200f) => new()
    {
        name = "bench",
        path = [[0f, 0f, -300f], [0f, 0f, -10.5f]],
        pieces =
        [
            new TrackPiece { from = [0f, -340f], to = [0f, -19f], width = 7f },
            new TrackPiece { from = [0f, -19f], to = [0f, -13f], width = 7f, look = "pad" },
        ],
        gates = crowd > 1
            ? [new TrackGate { at = [0f, -296f], label = "+" + (crowd - 1) }, .. secondGate is null ? Array.Empty<TrackGate>() : [new TrackGate { at = [0f, gateZ], label = secondGate }]]
            : [],
        zones = [new TrackZone { tag = "trigger_end_move", at = [0f, -7f], size = [18f, 3f, 1f] }],
    };

    /// <summary>The home scene on <paramref name="track"/>, the run started and the crowd through its first gate.</summary>
    public static World Running(RunnerTrack track, int levelUnlock = 5, int seed = 3)
    {
        var world = Loaded(track, levelUnlock, seed);
        world.Step(12, Frame);
        PlayerMovement.instance!.StartRun();
        world.Step(90, Frame);
        return world;
    }

    /// <summary>The home scene on <paramref name="track"/>, loaded and not yet stepped.</summary>
    public static World Loaded(RunnerTrack track, int levelUnlock = 5, int seed = 3)
    {
        var world = new World(new WorldOptions { seed = seed });
        world.log.enabled = false;
        world.prefs.SetInt(ProfileKeys.convert_to_long_coin, 1);
        world.prefs.SetInt(ProfileKeys.level_unlock, levelUnlock);
        world.prefs.SetString(ProfileKeys.current_team, JsonUtility.ToJson(new current_team()));
        GameScenes.Register(world);
        world.scenes.LoadScene((int)SceneEnum.Home);
        world.FindObjectOfType<RunningGame>()!.levels = [track];
        return world;
    }

    /// <summary>Ends the run at once with no one arriving and lets the HUD come back, as a player finds the arena.</summary>
    public static void SkipRun(World world)
    {
        PlayerMovement.instance?.FinishRun(keepCrowd: false);
        world.Step(80, Frame);
    }
}

/// <summary>
/// A crowd of 300 running: one 60 Hz frame of simulation, ground rays and all, on a plain track and on
/// the heaviest shipped track (every kind of prop), whose crowd a gate at its start brings to 300.
/// </summary>
[MemoryDiagnoser]
public class RunnerFrameBenchmarks
{
    private const int Frames = 120;
    private World _world = null!;

    [Params("plain", "grand_tour")]
    public string track = "plain";

    /// <summary>The shipped track with the most props, its crowd grown to 300 at the start.</summary>
    public static RunnerTrack Heaviest(int crowd)
    {
        var t = Game.Content.TrackData.Load(new Engine.Diagnostics.Logger(new Engine.Diagnostics.MemoryLogSink()))
            .MaxBy(t => t.hammers.Count + t.drops.Count + t.sliders.Count + t.bridges.Count + t.belts.Count + t.gate_pairs.Count + t.enemy_gates.Count)!;
        var copy = Engine.Storage.JsonUtility.FromJson<RunnerTrack>(Engine.Storage.JsonUtility.ToJson(t))!;
        var start = copy.path[0];
        copy.gates.Add(new TrackGate { at = [start[0], start[^1] + 4f], label = "+" + (crowd - 1) });
        return copy;
    }

    [IterationSetup]
    public void Setup()
    {
        _world = RunnerWorlds.Running(track == "plain" ? RunnerWorlds.Track(300) : Heaviest(300));
        // A shipped track's start has little road behind it: the back rows of 300 may fall at once.
        if (PlayerMovement.instance!.count is < 250 or > 320)
            throw new InvalidOperationException($"the crowd holds {PlayerMovement.instance.count}");
    }

    [IterationCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void CrowdOf300Frame() => _world.Step(Frames, RunnerWorlds.Frame);
}

/// <summary>Building the home scene, its arena and the heaviest shipped track, up to the first frame that shows the crowd.</summary>
[MemoryDiagnoser]
public class RunnerSceneBuildBenchmarks
{
    private World _world = null!;
    private RunnerTrack _track = null!;

    [GlobalSetup]
    public void Load() => _track = RunnerFrameBenchmarks.Heaviest(1);

    [IterationSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 3 });
        _world.log.enabled = false;
        _world.prefs.SetInt(ProfileKeys.convert_to_long_coin, 1);
        _world.prefs.SetInt(ProfileKeys.level_unlock, 30);
        GameScenes.Register(_world);
        // A first build warms the unit templates, which a launch makes once.
        _world.scenes.LoadScene((int)SceneEnum.Home);
        _world.Step(3, RunnerWorlds.Frame);
    }

    [IterationCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void HomeSceneWithHeaviestTrack()
    {
        _world.scenes.LoadScene((int)SceneEnum.Home);
        _world.FindObjectOfType<RunningGame>()!.levels = [_track];
        _world.Step(2, RunnerWorlds.Frame);
        if (PlayerMovement.instance?.count != 1)
            throw new InvalidOperationException("the track was not built");
    }
}

/// <summary>Placing 450 new members round a crowd of 50 in a lane six units wide, without making them.</summary>
[MemoryDiagnoser]
public class CrowdPlacementBenchmarks
{
    private World _world = null!;
    private Transform _container = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 4 });
        _container = new GameObject("container").transform;
        var random = new Engine.Services.GameRandom(9);
        var placer = new CrowdPlacement(_container, 0.6f, -3f, 3f, random);
        for (var i = 0; i < 50; i++)
        {
            var m = new GameObject("m", _container).transform;
            if (placer.TryPlace(out var spot))
                m.localPosition = spot;
            placer.Add(m.localPosition);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Place450()
    {
        var placer = new CrowdPlacement(_container, 0.6f, -3f, 3f, _world.random);
        var placed = 0;
        for (var i = 0; i < 450; i++)
        {
            if (placer.TryPlace(out var spot))
                placed++;
            placer.Add(spot);
        }
        return placed;
    }
}

/// <summary>
/// Frame times no mean can show: the worst frame of a "x10" gate (50 members become 500), and the
/// worst frame while 300 members leave the track and walk onto the battle plane. Run with
/// <c>-- runner-frames [repeats]</c>; prints the figures of each repeat, with the collections that fell
/// inside the gate and how long they held the program.
/// </summary>
public static class RunnerFrameHarness
{
    public static void Run(int repeats = 5)
    {
        var gates = new List<double>();
        var trains = new List<double>();
        for (var r = 0; r < repeats; r++)
        {
            var (setUp, setUpPause) = SetUpFrames(r);
            var train = GateTrain(r);
            var g = GateFrame(r);
            var (worst, mean, frames) = Arrival(r);
            gates.Add(g.worst);
            Console.WriteLine($"repeat {r}: x10 gate worst frame {g.worst:0.00} ms over {g.frames} frames ({g.bytes / 1024.0 / 1024.0:0.0} MB, " +
                $"collections {g.gen0}/{g.gen1}/{g.gen2}, paused {g.pause:0.0} ms, longest frame without a collection {g.worstQuiet:0.00} ms); " +
                $"300 arriving: worst frame {worst:0.00} ms, mean {mean:0.000} ms over {frames} frames; " +
                $"home scene set-up: longest unseen frame {setUp:0.00} ms, {setUpPause:0.0} ms of it collecting");
            Console.WriteLine($"          four x10 gates, each after a ÷10: worst frame {train.worst:0.00} ms over {train.frames} frames ({train.bytes / 1024.0 / 1024.0:0.0} MB, " +
                $"collections {train.gen0}/{train.gen1}/{train.gen2}, paused {train.pause:0.0} ms, longest frame without a collection {train.worstQuiet:0.00} ms)");
            trains.Add(train.worst);
        }
        foreach (var (name, list) in new[] { ("x10 gate", gates), ("four x10 gates", trains) })
        {
            var warm = list.Skip(1).ToList();
            if (warm.Count > 0)
                Console.WriteLine($"{name}, warm repeats: worst frame {warm.Min():0.00}-{warm.Max():0.00} ms, median {warm.Order().ElementAt(warm.Count / 2):0.00} ms");
        }
    }

    public readonly record struct GateFigures(double worst, double worstQuiet, int frames, long bytes, int gen0, int gen1, int gen2, double pause);

    /// <summary>The longest frame while the home scene holds its first picture (the level loading, unseen), and its collections' pauses.</summary>
    private static (double ms, double pause) SetUpFrames(int seed)
    {
        using var world = RunnerWorlds.Loaded(RunnerWorlds.Track(50), seed: seed + 1);
        var sw = new Stopwatch();
        double worst = 0, pause = 0;
        for (var i = 0; i < 12 && world.scenes.activeScene.pictureHeld; i++)
        {
            var p0 = GC.GetTotalPauseDuration();
            sw.Restart();
            world.Step(1, RunnerWorlds.Frame);
            sw.Stop();
            if (sw.Elapsed.TotalMilliseconds > worst)
            {
                worst = sw.Elapsed.TotalMilliseconds;
                pause = (GC.GetTotalPauseDuration() - p0).TotalMilliseconds;
            }
        }
        return (worst, pause);
    }

    /// <summary>The worst frame from the gate until its last member is made, and what those frames allocate and collect.</summary>
    public static GateFigures GateFrame(int seed)
    {
        using var world = RunnerWorlds.Running(RunnerWorlds.Track(50, "x10", gateZ: -270f), seed: seed + 1);
        var crowd = PlayerMovement.instance!;
        var sw = new Stopwatch();
        double worst = 0, quiet = 0;
        long bytes = 0;
        var frames = 0;
        var started = false;
        int[] gc0 = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        var pause0 = GC.GetTotalPauseDuration();
        var verbose = Environment.GetEnvironmentVariable("RUNNER_FRAMES_VERBOSE") is not null;
        for (var i = 0; i < 600 && (!started || crowd.planned > 0); i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var collections = GC.CollectionCount(0);
            var pause = GC.GetTotalPauseDuration();
            sw.Restart();
            world.Step(1, RunnerWorlds.Frame);
            sw.Stop();
            if (crowd.count != 50 || started)
            {
                if (!started)
                {
                    // Count from the gate's frame on.
                    gc0 = [collections, GC.CollectionCount(1), GC.CollectionCount(2)];
                    pause0 = pause;
                }
                var ms = sw.Elapsed.TotalMilliseconds;
                if (verbose)
                {
                    Console.Write($"{ms:0.0}ms/gc{GC.CollectionCount(0)}.{GC.CollectionCount(1)}.{GC.CollectionCount(2)}/{(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:0.0} ");
                    if (GC.CollectionCount(0) != collections)
                        foreach (var kind in new[] { GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background })
                        {
                            var info = GC.GetGCMemoryInfo(kind);
                            Console.Write($"[{kind} #{info.Index} gen{info.Generation} promoted {info.PromotedBytes / 1e6:0.0} MB heap {info.HeapSizeBytes / 1e6:0} MB pause {string.Join("+", info.PauseDurations.ToArray().Select(d => d.TotalMilliseconds.ToString("0.0")))} compacted {info.Compacted}] ");
                        }
                }
                started = true;
                frames++;
                worst = Math.Max(worst, ms);
                if (GC.CollectionCount(0) == collections)
                    quiet = Math.Max(quiet, ms);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        if (verbose)
            Console.WriteLine();
        if (crowd.child!.childCount != 500)
            throw new InvalidOperationException($"the gate made {crowd.child.childCount}");
        return new GateFigures(worst, quiet, frames, bytes, GC.CollectionCount(0) - gc0[0], GC.CollectionCount(1) - gc0[1], GC.CollectionCount(2) - gc0[2],
            (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds);
    }

    /// <summary>
    /// A crowd of 50 through "x10", "÷10", "x10", ... 30 units apart: the members a "÷10" drops are still
    /// falling when the next "x10" makes 450 more, so collections come due during the run. The worst of
    /// the frames in which a gate makes members.
    /// </summary>
    public static GateFigures GateTrain(int seed)
    {
        var track = RunnerWorlds.Track(50);
        for (var k = 0; k < 7; k++)
            track.gates.Add(new TrackGate { at = [0f, -270f + 30f * k], label = k % 2 == 0 ? "x10" : "÷10" });
        using var world = RunnerWorlds.Running(track, seed: seed + 1);
        var crowd = PlayerMovement.instance!;
        var sw = new Stopwatch();
        double worst = 0, quiet = 0, paused = 0;
        long bytes = 0;
        int frames = 0, g0 = 0, g1 = 0, g2 = 0, made = 0;
        for (var i = 0; i < 60 * 40 && crowd.transform.position.Z < -70f; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            int[] c = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
            var pause = GC.GetTotalPauseDuration();
            var n = crowd.count + crowd.planned;
            var planned = crowd.planned;
            sw.Restart();
            world.Step(1, RunnerWorlds.Frame);
            sw.Stop();
            if (planned == 0 && crowd.count <= n && crowd.planned == 0)
                continue;
            if (crowd.count > n)
                made++;
            var ms = sw.Elapsed.TotalMilliseconds;
            frames++;
            worst = Math.Max(worst, ms);
            if (GC.CollectionCount(0) == c[0])
                quiet = Math.Max(quiet, ms);
            if (GC.CollectionCount(0) != c[0] && Environment.GetEnvironmentVariable("RUNNER_FRAMES_VERBOSE") is not null)
            {
                var info = GC.GetGCMemoryInfo(GCKind.Any);
                Console.WriteLine($"  collection in a gate frame of {ms:0.0} ms: gen{info.Generation}, promoted {info.PromotedBytes / 1e6:0.0} MB, heap {info.HeapSizeBytes / 1e6:0} MB, " +
                    $"pause {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:0.0} ms, crowd {crowd.count}, planned {planned}, generations before/after " +
                    string.Join(" ", Enumerable.Range(0, 3).Select(g => $"{info.GenerationInfo[g].SizeBeforeBytes / 1e6:0.0}/{info.GenerationInfo[g].SizeAfterBytes / 1e6:0.0}")) + " MB");
            }
            (g0, g1, g2) = (g0 + GC.CollectionCount(0) - c[0], g1 + GC.CollectionCount(1) - c[1], g2 + GC.CollectionCount(2) - c[2]);
            paused += (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        if (made != 4 || crowd.count != 500)
            throw new InvalidOperationException($"{made} gates made members; the crowd holds {crowd.count}");
        return new GateFigures(worst, quiet, frames, bytes, g0, g1, g2, paused);
    }

    private static (double worst, double mean, int frames) Arrival(int seed)
    {
        using var world = RunnerWorlds.Running(RunnerWorlds.Track(300), seed: seed + 1);
        PlayerMovement.instance!.FinishRun();
        var sw = new Stopwatch();
        double worst = 0, total = 0;
        var frames = 0;
        // Until every member has found a cell or fallen, and the fallen have paid out.
        for (; frames < 60 * 12; frames++)
        {
            sw.Restart();
            world.Step(1, RunnerWorlds.Frame);
            sw.Stop();
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
            total += sw.Elapsed.TotalMilliseconds;
        }
        if (LevelControl.instance!.allies.Count != 15)
            throw new InvalidOperationException($"{LevelControl.instance.allies.Count} arrivals took a cell");
        return (worst, total / frames, frames);
    }
}
