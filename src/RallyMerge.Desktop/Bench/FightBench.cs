using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;

namespace RallyMerge.Desktop.Bench;

/// <summary>
/// Frame time and allocation of a 15 v 15 fight in the window against the bare loop of 1 000 lit
/// boxes. A throwaway profile at level 91 (fifteen enemies, tiers 5 to 11) holds an army that mirrors
/// the enemies cell for cell, so the fight stays even and lasts. Every round loads the fighting home
/// scene afresh and measures the same stretch of fight from its start, stepped 1/60 s a frame with no
/// frame limit; the bare loop runs between rounds so machine noise falls on both alike.
/// </summary>
public static class FightBench
{
    public const int Level = 91;
    public const int Rounds = 3;

    public static int Run(DesktopOptions options, float seconds)
    {
        // The fight needs its own army: a player's profile is never written over.
        if (options.dataDir is not null)
        {
            Console.Error.WriteLine("Rally & Merge: --bench-fight plays on a throwaway profile of its own; leave out --data-dir");
            return 2;
        }
        var temp = Path.Combine(Path.GetTempPath(), $"rallymerge-bench-fight-{Environment.ProcessId}");
        Directory.CreateDirectory(temp);
        options.dataDir = temp;
        options.args = [.. options.args, "--data-dir", temp];
        File.WriteAllText(Path.Combine(temp, "profile.json"), Profile());
        options.scene = "HomeFight";
        try
        {
            using var host = new DesktopHost(options, DesktopProgram.RegisterScenes);
            host.ready += DesktopProgram.Configure;
            host.driver = h => Drive(h, seconds);
            return host.Run();
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>The army: the level's own enemy list, one unit a cell.</summary>
    public static string Profile()
    {
        var level = Game.Content.GameData.LoadLevels(new Engine.Diagnostics.Logger(new Engine.Diagnostics.ConsoleLogSink())).levels[Level - 1];
        var positions = level.enemies.Select((e, i) => new { type = (int)e.animal_type, evolution = (int)e.evolution, index_pos = i }).ToList();
        var team = JsonSerializer.Serialize(new { positions });
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["convert_to_long_coin"] = 1,
            ["current_team"] = team,
            ["first_open"] = 3,
            ["level_unlock"] = Level - 1,
            ["login_day"] = DateTime.Now.Day,
            ["day_claimed"] = 1,
            ["animal_level"] = 12,
            ["human_level"] = 12,
            ["long_coin"] = "2306000",
            // Every arena already announced: the fight is timed as a player sees it, not under the new-arena popup.
            [Game.Progression.ProfileKeys.map_seen] = int.MaxValue, // one bit a map, all 31 set
        });
    }

    private static int Drive(DesktopHost host, float seconds)
    {
        Raylib.SetTargetFPS(0);
        host.measureStepCpu = true;
        if (float.TryParse(Environment.GetEnvironmentVariable("RALLY_MERGE_DETAIL_TOLERANCE"), System.Globalization.CultureInfo.InvariantCulture, out var tol))
            host.renderer.tolerancePixels = tol;
        host.renderer.libraryDraws = Environment.GetEnvironmentVariable("RALLY_MERGE_LIBRARY_DRAWS") == "1";
        host.renderer.facingSpheres = Environment.GetEnvironmentVariable("RALLY_MERGE_WHOLE_SPHERES") != "1";
        host.renderer.sharedDraws = Environment.GetEnvironmentVariable("RALLY_MERGE_OWN_ARRAYS") != "1";
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var dt = 1f / (refresh > 0 ? refresh : 60);
        var fightFrames = Math.Max(30, (int)(seconds / Rounds / dt));
        var paint = new PaintMeter(host.renderer.overlays);
        // A switch flipped on every other frame, the two kinds of frame averaged apart (same minutes, same scene).
        var flip = Environment.GetEnvironmentVariable("RALLY_MERGE_FLIP");
        var flipSums = new double[2, 4];
        var flipCounts = new int[2];
        var scene = host.world.scenes.activeScene.buildIndex;

        using var types = Environment.GetEnvironmentVariable("RALLY_MERGE_ALLOC_TYPES") == "1" ? new AllocationTypes() : null;
        var times = new List<double>(Rounds * fightFrames);
        double bare = 0, bareBusy = 0, stepCpu = 0, step = 0, build = 0, draws = 0, cpu = 0;
        long keptCount = 0, movedCount = 0;
        long instances = 0, drawCalls = 0, triangles = 0, frameBytes = 0, stepBytes = 0;
        long steadyFrameBytes = 0, steadyPaintBytes = 0, steadyStepBytes = 0, steadyFrames = 0;
        var roundSteadyStep = new long[Rounds];
        var roundStep = new double[Rounds];
        int startAllies = 0, startEnemies = 0, endAllies = int.MaxValue, endEnemies = int.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            if (round > 0)
                host.world.scenes.LoadScene(scene);
            if (!WarmUp(host, dt, out var lc))
            {
                Console.Error.WriteLine("bench-fight: the fight never started");
                return 1;
            }
            // With --screenshot the bench only takes the picture of the fight, N frames in, for looking at.
            if (host.options.screenshotPath is { } shot)
                return host.Capture(shot, host.options.frames);
            startAllies = Math.Max(startAllies, lc.allies.Count);
            startEnemies = Math.Max(startEnemies, lc.enemies.Count);
            paint.Reset();
            if (types is not null)
                types.recording = true;
            for (var f = 0; f < fightFrames && !Raylib.WindowShouldClose(); f++)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var before = Stopwatch.GetTimestamp();
                var cpuBefore = ThreadCpu.Seconds();
                var on = f % 2 == 0;
                if (flip is not null)
                    SetFlip(host, flip, on);
                host.Frame(dt);
                times.Add(Stopwatch.GetElapsedTime(before).TotalSeconds);
                cpu += ThreadCpu.Seconds() - cpuBefore;
                if (flip is not null)
                {
                    var k = on ? 1 : 0;
                    flipCounts[k]++;
                    flipSums[k, 0] += times[^1];
                    flipSums[k, 1] += ThreadCpu.Seconds() - cpuBefore;
                    flipSums[k, 2] += host.renderer.lastBuildSeconds;
                    flipSums[k, 3] += host.renderer.lastDrawSeconds;
                }
                var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
                frameBytes += allocated;
                stepBytes += host.lastStepBytes;
                // The second half of the round: the fighters have met, labels and effects are in full swing.
                if (f >= fightFrames / 2)
                {
                    steadyFrameBytes += allocated;
                    steadyPaintBytes += paint.lastBytes;
                    steadyStepBytes += host.lastStepBytes;
                    roundSteadyStep[round] += host.lastStepBytes;
                    steadyFrames++;
                }
                step += host.lastStepSeconds;
                roundStep[round] += host.lastStepSeconds / fightFrames;
                stepCpu += host.lastStepCpuSeconds;
                build += host.renderer.lastBuildSeconds;
                draws += host.renderer.lastDrawSeconds;
                instances += host.renderer.lastInstanceCount;
                keptCount += host.renderer.lastKeptCount;
                movedCount += host.renderer.lastMovedCount;
                drawCalls += host.renderer.lastDrawCalls;
                triangles += host.renderer.lastTriangleCount;
            }
            if (types is not null)
                types.recording = false;
            endAllies = Math.Min(endAllies, lc.allies.Count);
            endEnemies = Math.Min(endEnemies, lc.enemies.Count);
            bare += RenderBench.BareLoop(seconds / Rounds, mixed: false) / Rounds;
            bareBusy += RenderBench.lastMeasureBusySeconds / Rounds;
        }
        if (times.Count == 0)
            return 1;

        var n = times.Count;
        var (mean, p99, worst) = RenderBench.Spread(times);
        Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, step {dt * 1000:0.00} ms, {Rounds} rounds of {fightFrames} fight frames from the start, each followed by {seconds / Rounds:0.#} s of the bare loop");
        Console.WriteLine($"level {Level}: {startAllies} allies v {startEnemies} enemies at the start, {endAllies} v {endEnemies} at the end of the shortest round");
        Console.WriteLine($"fight frame: mean {mean * 1000:0.000} ms ({1 / mean:0} fps), p99 {p99 * 1000:0.000} ms, worst {worst * 1000:0.000} ms");
        Console.WriteLine($"  per frame: world step {step / n * 1000:0.000} ms ({stepCpu / n * 1000:0.000} ms of the thread's CPU), instance lists {build / n * 1000:0.000} ms, mesh draws {draws / n * 1000:0.000} ms, overlay painters {paint.seconds / n * 1000:0.000} ms, {instances / n} instances ({keptCount / n} kept from the frame before, {movedCount / n} moved) in {drawCalls / n} draws, {triangles / n / 1000.0:0.0}k triangles");
        Console.WriteLine($"  main thread busy {cpu / n * 1000:0.000} ms a frame (the rest it waits for the rasteriser's threads and the display)");
        Console.WriteLine($"  allocated per frame: whole frame {frameBytes / n} B (world step {stepBytes / n} B), overlay painters {paint.bytes / n} B");
        Console.WriteLine($"  second half of each round: whole frame {steadyFrameBytes / Math.Max(1, steadyFrames)} B (world step {steadyStepBytes / Math.Max(1, steadyFrames)} B), overlay painters {steadyPaintBytes / Math.Max(1, steadyFrames)} B");
        Console.WriteLine($"  world step in the second half, round by round: {string.Join(", ", roundSteadyStep.Select(b => $"{b / Math.Max(1, fightFrames - fightFrames / 2)} B"))}");
        // The first round also pays for compiling what a fight meets first; later rounds show the settled step.
        Console.WriteLine($"  world step round by round: {string.Join(", ", roundStep.Select(t => $"{t * 1000:0.000} ms"))}");
        types?.Print(Console.Out);
        if (flip is not null)
        {
            string Pair(int i) => $"{flipSums[0, i] / Math.Max(1, flipCounts[0]) * 1000:0.000} / {flipSums[1, i] / Math.Max(1, flipCounts[1]) * 1000:0.000} ms";
            Console.WriteLine($"  '{flip}' off / on: frame {Pair(0)}, main thread busy {Pair(1)}, instance lists {Pair(2)}, mesh draws {Pair(3)}");
        }
        Console.WriteLine($"bare DrawMeshInstanced, 1000 lit boxes: {bare * 1000:0.000} ms/frame ({1 / bare:0} fps), main thread busy {bareBusy * 1000:0.000} ms");
        Console.WriteLine($"ratio fight/bare: mean {mean / bare:0.00}, worst {worst / bare:0.00} (target: mean at most 1.5)");
        return 0;
    }

    internal static void SetFlip(DesktopHost host, string flip, bool on)
    {
        switch (flip)
        {
            case "flush":
                host.renderer.flushScene = on;
                break;
            case "keep":
                host.renderer.keepAnswers = on;
                break;
            default:
                Console.Error.WriteLine($"bench-fight: no switch named '{flip}'");
                break;
        }
    }

    /// <summary>Frames until the fight has started (the home scene presses start on its own), with a bound.</summary>
    private static bool WarmUp(DesktopHost host, float dt, out LevelControl lc)
    {
        lc = null!;
        for (var i = 0; i < 600 && !Raylib.WindowShouldClose(); i++)
        {
            host.Frame(dt);
            if (LevelControl.instance is not { } level)
                continue;
            if (level.battle_started)
            {
                lc = level;
                return true;
            }
            // Start is pressed once the whole army stands on the grid, the same moment every round.
            if (LevelControl.RunnerFinished && level.allies.Count == GridSelection.CellCount)
                level.StartBattle();
        }
        return false;
    }

    /// <summary>Wraps the overlay painters to time them and count what they allocate, in place.</summary>
    internal sealed class PaintMeter
    {
        private long _ticks;

        public PaintMeter(List<Rendering.IOverlayPainter> overlays)
        {
            for (var i = 0; i < overlays.Count; i++)
                overlays[i] = new Metered(overlays[i], this);
        }

        public double seconds => (double)_ticks / Stopwatch.Frequency;

        public long bytes { get; private set; }

        /// <summary>Bytes of the painters in the last frame painted.</summary>
        public long lastBytes { get; private set; }

        private int _frame = -1;

        public void Reset()
        {
            _ticks = 0;
            bytes = 0;
        }

        private sealed class Metered(Rendering.IOverlayPainter inner, PaintMeter owner) : Rendering.IOverlayPainter
        {
            public void Paint(World world, Rendering.RenderContext ctx)
            {
                if (owner._frame != world.time.frameCount)
                {
                    owner._frame = world.time.frameCount;
                    owner.lastBytes = 0;
                }
                var b = GC.GetAllocatedBytesForCurrentThread();
                var before = Stopwatch.GetTimestamp();
                inner.Paint(world, ctx);
                owner._ticks += Stopwatch.GetTimestamp() - before;
                var used = GC.GetAllocatedBytesForCurrentThread() - b;
                owner.bytes += used;
                owner.lastBytes += used;
            }
        }
    }
}
