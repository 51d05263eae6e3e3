using System.Diagnostics;
using Raylib_cs;
using RallyMerge.Game.Runner;

namespace RallyMerge.Desktop.Bench;

/// <summary>
/// The frames of "x10" gates in the window: a crowd of 30 becomes 300 (the copies appear a batch a
/// frame), then a "÷10" brings it back for the next, several times along a straight bench track. Each
/// gate's frames from the one that passes it until its last copy is made (and a few after) are timed
/// with their parts; each gate is followed by a second of the bare loop, so the ratios share the minutes.
/// </summary>
public static class GateBench
{
    private const int Start = 30;
    private const float Spacing = 30f;

    public static RunnerTrack Track(int gates)
    {
        var start = -13f - 40f - gates * 2f * Spacing;
        var t = RunBench.Road("bench_gate", start, new TrackGate { at = [0f, start + 12f], width = 6.6f, label = $"+{Start - 1}" });
        for (var g = 0; g < gates; g++)
        {
            var z = start + 12f + Spacing * (1 + 2 * g);
            t.gates.Add(new TrackGate { at = [0f, z], width = 6.6f, label = "x10" });
            t.gates.Add(new TrackGate { at = [0f, z + Spacing], width = 6.6f, label = "÷10" });
        }
        return t;
    }

    public static int Run(DesktopOptions options, int gates) =>
        RunBench.Start(options, Track(gates), host => Drive(host, gates));

    private readonly record struct FrameParts(double total, double step, double lists, double painters, double gcPause, int collections, int made, int pictures, long triangles, int crowd);

    private static int Drive(DesktopHost host, int gates)
    {
        Raylib.SetTargetFPS(0);
        host.renderer.pictures = Environment.GetEnvironmentVariable("RALLY_MERGE_NO_PICTURES") != "1";
        var dt = 1f / 60f;
        var paint = new RunBench.PaintTimer(host.renderer.overlays);
        var rows = new List<(FrameParts worst, double median, double steadyWorst, double steadyMedian, double bare, int frames, int settledPictures)>();
        var guard = 0;
        var verbose = Environment.GetEnvironmentVariable("RALLY_MERGE_BENCH_VERBOSE") == "1";
        while (rows.Count < gates && guard++ < 60 * 120 && !Raylib.WindowShouldClose())
        {
            var crowd = PlayerMovement.instance;
            var before = crowd?.count ?? 0;
            var f = Timed(host, paint, dt);
            if (verbose && guard % 60 == 0)
                Console.WriteLine($"frame {guard}: crowd {crowd?.count} at z {crowd?.transform.position.Z:0.0}");
            if (crowd is null)
                continue; // the scene is still being set up
            if (crowd.finished)
                break;
            // A "x10" gate: the crowd grew tenfold in this frame.
            if (before >= Start / 2 && crowd.count >= before * 5)
            {
                // The gate's frames: the one that passes it and those that make its copies; then as many
                // frames of the full crowd after it, for the steady frame of the same scene.
                var gate = new List<FrameParts> { f };
                var steady = new List<double>();
                var settledPictures = 0;
                while (steady.Count < Steady && gate.Count < 600)
                {
                    var making = crowd.planned > 0;
                    f = Timed(host, paint, dt);
                    if (verbose)
                        Console.WriteLine($"  {(making ? "gate" : "steady")} {f}");
                    if (making)
                        gate.Add(f);
                    else
                    {
                        steady.Add(f.total);
                        settledPictures = f.pictures;
                    }
                }
                var worst = gate.MaxBy(x => x.total);
                rows.Add((worst, Median(gate.Select(x => x.total)), steady.Max(), Median(steady), RenderBench.BareLoop(1f, mixed: false), gate.Count, settledPictures));
            }
        }
        if (rows.Count == 0)
        {
            Console.Error.WriteLine("bench-gate: no \"x10\" gate was passed");
            return 1;
        }
        Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, step {dt * 1000:0.00} ms, {rows.Count} \"x10\" gates from {Start} members of {RunBench.Member.family} tier {RunBench.Member.tier}, pictures {(host.renderer.pictures ? "on" : "off")}");
        Console.WriteLine($"gate | gate frames | worst | its world step | instance lists | painters | GL and the rest | collections (paused) | pictures made | members as pictures | triangles | gate median | {Steady} frames after: median, worst | bare frame | gate worst/bare | gate median/bare | after median/bare | members as pictures after");
        foreach (var (i, (w, median, steadyWorst, steadyMedian, bare, frames, settled)) in rows.Index())
            Console.WriteLine($"{i + 1} | {frames} | {w.total * 1000:0.00} ms | {w.step * 1000:0.00} ms | {w.lists * 1000:0.00} ms | {w.painters * 1000:0.00} ms | {(w.total - w.step - w.lists - w.painters) * 1000:0.00} ms | {w.collections} ({w.gcPause * 1000:0.0} ms) | {w.made} | {w.pictures} | {w.triangles / 1000.0:0.0}k | {median * 1000:0.00} ms | {steadyMedian * 1000:0.00}, {steadyWorst * 1000:0.00} ms | {bare * 1000:0.00} ms | {w.total / bare:0.00} | {median / bare:0.00} | {steadyMedian / bare:0.00} | {settled}");
        double Mid(Func<(FrameParts worst, double median, double steadyWorst, double steadyMedian, double bare, int frames, int settledPictures), double> ratio) => Median(rows.Select(ratio));
        Console.WriteLine($"over the gates, medians: gate worst/bare {Mid(r => r.worst.total / r.bare):0.00}, gate median/bare {Mid(r => r.median / r.bare):0.00}, after worst/bare {Mid(r => r.steadyWorst / r.bare):0.00}, after median/bare {Mid(r => r.steadyMedian / r.bare):0.00} (a stall: more than 2 bare frames)");
        return 0;
    }

    private const int Steady = 20;

    private static double Median(IEnumerable<double> xs)
    {
        var list = xs.Order().ToList();
        return list[list.Count / 2];
    }

    private static FrameParts Timed(DesktopHost host, RunBench.PaintTimer paint, float dt)
    {
        paint.Reset();
        var pause = GC.GetTotalPauseDuration();
        var collections = GC.CollectionCount(0);
        var started = Stopwatch.GetTimestamp();
        host.Frame(dt);
        var total = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var r = host.renderer;
        return new FrameParts(total, host.lastStepSeconds, r.lastBuildSeconds, paint.seconds, (GC.GetTotalPauseDuration() - pause).TotalSeconds,
            GC.CollectionCount(0) - collections, r.lastPicturesMade, r.lastPictureCount, r.lastTriangleCount, PlayerMovement.instance?.count ?? 0);
    }
}
