using System.Diagnostics;
using Raylib_cs;
using RallyMerge.Desktop.Rendering;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Runner;

namespace RallyMerge.Desktop.Bench;

/// <summary>
/// Frame time of a real crowd run in the window against the bare loop of 1 000 lit boxes: the home
/// scene on a long bench track whose first gate makes a crowd of <see cref="CrowdSize"/>, run and
/// steered by itself, stepped at the display rate with no frame limit. Rounds alternate with the bare
/// loop so a noisy neighbour on the machine hits both alike.
/// </summary>
public static class RunBench
{
    public const int CrowdSize = 300;

    /// <summary>
    /// The members: by default what every shipped track starts with (a tier-1 animal, which gates copy);
    /// <c>RALLY_MERGE_BENCH_MEMBER=human:8</c> runs a heavier mid-tier human crowd instead.
    /// </summary>
    public static readonly TrackUnit Member = FromEnvironment(Environment.GetEnvironmentVariable("RALLY_MERGE_BENCH_MEMBER"));

    private static TrackUnit FromEnvironment(string? value)
    {
        var parts = (value ?? "").Split(':');
        return parts.Length == 2 && parts[0] is "animal" or "human" && int.TryParse(parts[1], out var tier) && tier is >= 1 and <= 15
            ? new TrackUnit { family = parts[0], tier = tier }
            : new TrackUnit { family = "animal", tier = 1 };
    }

    private const string Profile = """{"convert_to_long_coin":1,"first_open":3,"level_unlock":2,"login_day":30,"day_claimed":1,"long_coin":"5000"}""";

    public static int Run(DesktopOptions options, float seconds)
    {
        var shipped = ShippedTrack(Environment.GetEnvironmentVariable("RALLY_MERGE_BENCH_TRACK"));
        return Start(options, shipped ?? Track(), h => Drive(h, seconds, warmPassOn: shipped));
    }

    /// <summary>
    /// <c>RALLY_MERGE_BENCH_TRACK=N</c>: shipped track N with all its props and gates, and a gate soon after
    /// the start that makes the crowd of <see cref="CrowdSize"/>. The track's own gates keep their places,
    /// looks and operators but change nothing ("+0", "x1"), so the crowd stays near its size; its hazards
    /// and enemy gates still take members as in play.
    /// Null for no value, or one that names no shipped track (said on stderr).
    /// </summary>
    public static RunnerTrack? ShippedTrack(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return null;
        var shipped = RallyMerge.Game.Content.TrackData.Load(new Logger(new ConsoleLogSink()) { minimumLevel = LogLevel.Warning });
        if (!int.TryParse(value, out var index) || index < 0 || index >= shipped.Count)
        {
            Console.Error.WriteLine($"bench-run: RALLY_MERGE_BENCH_TRACK={value} names no shipped track (0 to {shipped.Count - 1}); the bench track is run");
            return null;
        }
        // A copy: the shipped list is shared by the whole process.
        var t = JsonUtility.FromJson<RunnerTrack>(JsonUtility.ToJson(shipped[index]))!;
        var startZ = t.path[0][2];
        foreach (var g in t.gates)
            g.label = Neutral(g.label);
        foreach (var p in t.gate_pairs)
            (p.left, p.right) = (Neutral(p.left), Neutral(p.right));
        t.gates.Insert(0, new TrackGate { at = [t.path[0][0], startZ + 8f], width = 6.6f, label = $"+{CrowdSize - 1}" });
        return t;
    }

    /// <summary>The home scene on a throwaway profile at level 3, run on <paramref name="track"/> by itself and driven by <paramref name="driver"/>.</summary>
    internal static int Start(DesktopOptions options, RunnerTrack track, Func<DesktopHost, int> driver)
    {
        string? temp = null;
        if (options.dataDir is null)
        {
            // A throwaway profile at level 3, so the player's own is never touched.
            temp = Path.Combine(Path.GetTempPath(), $"rallymerge-bench-run-{Environment.ProcessId}");
            Directory.CreateDirectory(temp);
            File.WriteAllText(Path.Combine(temp, "profile.json"), Profile);
            options.dataDir = temp;
            options.args = [.. options.args, "--data-dir", temp];
        }
        options.scene = "HomeRun";
        try
        {
            using var host = new DesktopHost(options, DesktopProgram.RegisterScenes);
            host.ready += DesktopProgram.Configure;
            // The track is built on the runner's first frame, so the list can still be swapped now.
            host.ready += (world, _, _) => world.FindObjectOfType<RunningGame>()!.levels = [track];
            host.driver = driver;
            return host.Run();
        }
        finally
        {
            if (temp is not null)
                Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// Track length in world units: 40 s at 8 units a second, which outlasts the measurement unless the
    /// frames are very fast (the bench then says so). Longer would put more far gates in view than play does.
    /// </summary>
    public const float Length = 320f;

    /// <summary>
    /// A straight road with a "+299" gate soon after the start (the road goes on behind it for the back rows), then gate pairs every 24 units whose
    /// better gates cancel out over two pairs (+3, then -3), so the crowd stays near its size while
    /// members keep joining and falling away as in play.
    /// </summary>
    public static RunnerTrack Track()
    {
        var start = -13f - Length;
        var t = Road("bench_run", start, new TrackGate { at = [0f, start + 20f], width = 6.6f, label = $"+{CrowdSize - 1}" });
        var k = 0;
        for (var z = start + 60f; z < -40f; z += 24f, k++)
            t.gate_pairs.Add(k % 2 == 0
                ? new TrackGatePair { z = z, left = "+3", right = "-3" }
                : new TrackGatePair { z = z, left = "-6", right = "-3" });
        return t;
    }

    /// <summary>
    /// A straight 7-wide road from <paramref name="start"/> to the pad before the arena, run by <see cref="Member"/>,
    /// with <paramref name="first"/> as its only gate so far; the benches add theirs.
    /// </summary>
    internal static RunnerTrack Road(string name, float start, TrackGate first) => new()
    {
        name = name,
        speed = 8f,
        spacing = 0.55f,
        start = Member,
        path = [[0f, 0f, start], [0f, 0f, -10.5f]],
        pieces =
        [
            new TrackPiece { from = [0f, start - 6f], to = [0f, -19f], width = 7f },
            new TrackPiece { from = [0f, -19f], to = [0f, -13f], width = 7f, look = "pad" },
        ],
        gates = [first],
        zones = [new TrackZone { tag = "trigger_end_move", at = [0f, -7f], size = [18f, 3f, 1f] }],
    };

    private static string Neutral(string label) =>
        label.Length > 0 && label[0] is 'x' or 'X' or '*' or '÷' or '/' ? $"{label[0]}1" : label.Length > 0 && label[0] == '-' ? "-0" : "+0";

    private static int Drive(DesktopHost host, float seconds, RunnerTrack? warmPassOn = null)
    {
        Raylib.SetTargetFPS(0);
        host.measureStepCpu = true;
        // The figures before levels of detail, for comparison: RALLY_MERGE_FULL_DETAIL=1.
        host.renderer.detail = Environment.GetEnvironmentVariable("RALLY_MERGE_FULL_DETAIL") != "1";
        // Every member as meshes, for comparison: RALLY_MERGE_NO_PICTURES=1.
        host.renderer.pictures = Environment.GetEnvironmentVariable("RALLY_MERGE_NO_PICTURES") != "1";
        // Members drawn as pictures posed in full every frame, for comparison: RALLY_MERGE_FULL_POSES=1.
        host.renderer.leanPoses = Environment.GetEnvironmentVariable("RALLY_MERGE_FULL_POSES") != "1";
        if (float.TryParse(Environment.GetEnvironmentVariable("RALLY_MERGE_PICTURE_PIXELS"), System.Globalization.CultureInfo.InvariantCulture, out var px))
            host.renderer.pictureMaxPixels = px;
        if (float.TryParse(Environment.GetEnvironmentVariable("RALLY_MERGE_DETAIL_TOLERANCE"), System.Globalization.CultureInfo.InvariantCulture, out var tol))
            host.renderer.tolerancePixels = tol;
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var dt = 1f / (refresh > 0 ? refresh : 60);
        var paint = new PaintTimer(host.renderer.overlays);

        // A shipped track's hazards thin the crowd within seconds, so its full-crowd frames would all fall
        // while the code is still being compiled: run it once to its end first, then again from the start,
        // as a player who has played a few levels meets it.
        if (warmPassOn is not null)
        {
            var scene = host.world.scenes.activeScene.buildIndex;
            for (var f = 0; f < 6000 && !Raylib.WindowShouldClose() && PlayerMovement.instance?.finished != true; f++)
                host.Frame(dt);
            host.world.scenes.LoadScene(scene);
            host.world.FindObjectOfType<RunningGame>()!.levels = [warmPassOn];
        }

        // Until the crowd is complete, then a few frames for the caches to settle, with a bound.
        void WarmUntilComplete()
        {
            var warm = 0;
            var complete = -1;
            while (warm < 3000 && !Raylib.WindowShouldClose() && (complete < 0 || warm < complete + 30))
            {
                host.Frame(dt);
                warm++;
                if (complete < 0 && PlayerMovement.instance is { } c && c.count >= CrowdSize)
                    complete = warm;
            }
        }
        WarmUntilComplete();
        var crowd = PlayerMovement.instance;
        if (crowd is null || crowd.count < CrowdSize)
        {
            Console.Error.WriteLine($"bench-run: the crowd never reached {CrowdSize} (it has {crowd?.count ?? 0})");
            return 1;
        }
        // With --screenshot the bench only takes the picture of the full crowd, for looking at.
        if (host.options.screenshotPath is { } shot)
            return host.Capture(shot, host.options.frames);
        var members = crowd.child!.GetChild(0).GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Count();

        const int Rounds = 3;
        var slice = seconds / Rounds;
        var times = new List<double>();
        // A switch flipped on every other frame, the two kinds of frame averaged apart (see FightBench).
        var flip = Environment.GetEnvironmentVariable("RALLY_MERGE_FLIP");
        var flipSums = new double[2, 3];
        var flipCounts = new int[2];
        double bare = 0, bareBusy = 0, stepCpu = 0, busy = 0, step = 0, build = 0, plan = 0, painted = 0;
        long instances = 0, drawCalls = 0, triangles = 0, culled = 0, asPictures = 0, made = 0;
        long frameBytes = 0, stepBytes = 0, worstStepBytes = 0, stepFramesAllocating = 0;
        using var types = Environment.GetEnvironmentVariable("RALLY_MERGE_ALLOC_TYPES") == "1" ? new AllocationTypes() : null;
        int minCrowd = int.MaxValue, maxCrowd = 0;
        long crowdSum = 0;
        // Frames with nearly the whole crowd: on a shipped track its hazards thin the crowd as it goes.
        double fullSeconds = 0, fullBusy = 0, fullStep = 0, fullBuild = 0, fullPlan = 0;
        var fullFrames = 0;
        // A shipped track's full crowd lasts a couple of seconds: each round runs it again from the start,
        // so every round has full-crowd frames next to its own bare round.
        double fullRatioSum = 0;
        var fullRounds = 0;
        for (var round = 0; round < Rounds; round++)
        {
            if (round > 0 && warmPassOn is not null)
            {
                host.world.scenes.LoadScene(host.world.scenes.activeScene.buildIndex);
                host.world.FindObjectOfType<RunningGame>()!.levels = [warmPassOn];
                WarmUntilComplete();
                if (PlayerMovement.instance is not { count: >= CrowdSize } again)
                {
                    Console.Error.WriteLine($"bench-run: round {round + 1}: the crowd never reached {CrowdSize}");
                    return 1;
                }
                crowd = again;
            }
            var roundFullSeconds = fullSeconds;
            var roundFullFrames = fullFrames;
            paint.Reset();
            var sw = Stopwatch.StartNew();
            var frames = 0;
            while (sw.Elapsed.TotalSeconds < slice && !Raylib.WindowShouldClose() && !crowd.finished)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                if (types is not null)
                    types.recording = true;
                var before = Stopwatch.GetTimestamp();
                var cpuBefore = ThreadCpu.Seconds();
                var on = frames % 2 == 0;
                if (flip is not null)
                    FightBench.SetFlip(host, flip, on);
                host.Frame(dt);
                var took = Stopwatch.GetElapsedTime(before).TotalSeconds;
                var tookCpu = ThreadCpu.Seconds() - cpuBefore;
                times.Add(took);
                if (flip is not null)
                {
                    var k = on ? 1 : 0;
                    flipCounts[k]++;
                    flipSums[k, 0] += took;
                    flipSums[k, 1] += tookCpu;
                    flipSums[k, 2] += host.renderer.lastBuildSeconds;
                }
                if (crowd.count * 10 >= CrowdSize * 9)
                {
                    fullSeconds += took;
                    fullBusy += tookCpu;
                    fullStep += host.lastStepSeconds;
                    fullBuild += host.renderer.lastBuildSeconds;
                    fullPlan += host.renderer.lastPlanSeconds;
                    fullFrames++;
                }
                crowdSum += crowd.count;
                if (types is not null)
                    types.recording = false;
                frameBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                stepBytes += host.lastStepBytes;
                worstStepBytes = Math.Max(worstStepBytes, host.lastStepBytes);
                if (host.lastStepBytes > 0)
                    stepFramesAllocating++;
                busy += tookCpu;
                step += host.lastStepSeconds;
                stepCpu += host.lastStepCpuSeconds;
                build += host.renderer.lastBuildSeconds;
                plan += host.renderer.lastPlanSeconds;
                instances += host.renderer.lastInstanceCount;
                drawCalls += host.renderer.lastDrawCalls;
                triangles += host.renderer.lastTriangleCount;
                culled += host.renderer.lastCulledCount;
                asPictures += host.renderer.lastPictureCount;
                made += host.renderer.lastPicturesMade;
                minCrowd = Math.Min(minCrowd, crowd.count);
                maxCrowd = Math.Max(maxCrowd, crowd.count);
                frames++;
            }
            painted += paint.seconds;
            var bareRound = RenderBench.BareLoop(slice, mixed: false);
            bare += bareRound / Rounds;
            if (fullFrames > roundFullFrames && bareRound > 0)
            {
                fullRatioSum += (fullSeconds - roundFullSeconds) / (fullFrames - roundFullFrames) / bareRound;
                fullRounds++;
            }
            bareBusy += RenderBench.lastMeasureBusySeconds / Rounds;
        }
        if (crowd.finished)
            Console.Error.WriteLine("warning: the crowd reached the end of the bench track before the measurement ended");
        if (times.Count == 0)
            return 1;

        var n = times.Count;
        var (mean, p99, worst) = RenderBench.Spread(times);
        Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, step {dt * 1000:0.00} ms, {seconds:0.#} s each for the run and the bare loop, in {Rounds} alternating rounds");
        Console.WriteLine($"crowd {minCrowd}-{maxCrowd} members (mean {crowdSum / (double)n:0}) of {Member.family} tier {Member.tier} ({members} primitives each), {n} run frames");
        Console.WriteLine($"run frame:  mean {mean * 1000:0.000} ms ({1 / mean:0} fps), p99 {p99 * 1000:0.000} ms, worst {worst * 1000:0.000} ms");
        Console.WriteLine($"  per frame: world step {step / n * 1000:0.000} ms ({stepCpu / n * 1000:0.000} ms of the thread's CPU), instance lists {build / n * 1000:0.000} ms (choosing pictures {plan / n * 1000:0.000} ms), overlay painters {painted / n * 1000:0.000} ms, {instances / n} instances in {drawCalls / n} draws, {triangles / n / 1000.0:0.0}k triangles, {culled / n} parts left out, {asPictures / n} members as pictures ({host.renderer.pictureCount} pictures kept, {made} made while measured)");
        Console.WriteLine($"  main thread busy {busy / n * 1000:0.000} ms a frame");
        Console.WriteLine($"  allocated per frame: whole frame {frameBytes / n} B, world step {stepBytes / n} B ({stepFramesAllocating} of {n} steps allocated, the most {worstStepBytes} B)");
        types?.Print(Console.Out);
        Console.WriteLine($"bare DrawMeshInstanced, 1000 lit boxes: {bare * 1000:0.000} ms/frame ({1 / bare:0} fps), main thread busy {bareBusy * 1000:0.000} ms");
        if (flip is not null)
        {
            string Pair(int i) => $"{flipSums[0, i] / Math.Max(1, flipCounts[0]) * 1000:0.000} / {flipSums[1, i] / Math.Max(1, flipCounts[1]) * 1000:0.000} ms";
            Console.WriteLine($"  '{flip}' off / on: frame {Pair(0)}, main thread busy {Pair(1)}, instance lists {Pair(2)}");
        }
        Console.WriteLine($"ratio run/bare: mean {mean / bare:0.00}, worst {worst / bare:0.00} (target: mean at most 2)");
        if (fullFrames > 0 && (fullFrames < n || warmPassOn is not null))
        {
            Console.WriteLine($"  frames with at least {CrowdSize * 9 / 10} members: {fullFrames}, mean {fullSeconds / fullFrames * 1000:0.000} ms, ratio {fullSeconds / fullFrames / bare:0.00}");
            if (fullRounds > 0)
                Console.WriteLine($"    each round against its own bare round: mean ratio {fullRatioSum / fullRounds:0.00} over {fullRounds} rounds");
            Console.WriteLine($"    main thread busy {fullBusy / fullFrames * 1000:0.000} ms, world step {fullStep / fullFrames * 1000:0.000} ms, instance lists {fullBuild / fullFrames * 1000:0.000} ms (choosing pictures {fullPlan / fullFrames * 1000:0.000} ms)");
        }
        return 0;
    }

    /// <summary>Wraps the overlay painters to time them, in place.</summary>
    internal sealed class PaintTimer
    {
        private long _ticks;

        public PaintTimer(List<IOverlayPainter> overlays)
        {
            for (var i = 0; i < overlays.Count; i++)
                overlays[i] = new Timed(overlays[i], this);
        }

        public double seconds => (double)_ticks / Stopwatch.Frequency;

        public void Reset() => _ticks = 0;

        private sealed class Timed(IOverlayPainter inner, PaintTimer owner) : IOverlayPainter
        {
            public void Paint(World world, RenderContext ctx)
            {
                var before = Stopwatch.GetTimestamp();
                inner.Paint(world, ctx);
                owner._ticks += Stopwatch.GetTimestamp() - before;
            }
        }
    }
}
