/*
 * Times the scene renderer against hand-written instanced draws of the same picture and prints the
 * mean frame times and their ratios. Run opens a single window and, in each round, calls BareLoop
 * and EngineLoop in both their box and mixed variants. Each loop builds its scene, then hands one
 * frame as a closure to Measure, which returns mean seconds per frame. The loops create GPU
 * resources, so a window must already be open when they are called. EngineLoop also adds its step
 * and build times to static totals, which Run prints at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RallyMerge.Desktop.Rendering;
using RallyMerge.Desktop.Text;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using EColor = RallyMerge.Engine.Rendering.Color;
using EngineCamera = RallyMerge.Engine.Rendering.Camera;

namespace RallyMerge.Desktop.Bench;

/// <summary>
/// Frame time of the renderer against a bare loop doing the least the same picture needs: 1000 lit
/// boxes in one instanced draw with precomputed matrices. Both run in one window with no frame limit.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Fills 40 rows of 25 slots and splits evenly into 250 for each of the four kinds. The printed
    /// labels spell out 1000 as text, so they have to change along with this.
    /// </summary>
    public const int Count = 1000;

    /// <summary>
    /// The order matters to both loops: item i gets entry i % 4, which keeps the two mixed pictures
    /// alike.
    /// </summary>
    private static readonly PrimitiveMesh[] Kinds = [PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder];

    public static int Run(DesktopOptions options, float seconds)
    {
        // Set before InitWindow so that raylib's start-up messages stay out of the printed
        // results.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.width, options.height, "Rally & Merge bench");
        // Zero lifts the frame cap; with one, EndDrawing would wait and the wait would be measured
        // as frame time.
        Raylib.SetTargetFPS(0);
        try
        {
            // Rounds alternate the loops so a noisy neighbour on the machine hits all of them alike.
            const int Rounds = 3;
            // With 9 seconds asked for, each loop gets 3 seconds a round, so the four loops take
            // about 36 seconds plus warm-up.
            var slice = seconds / Rounds;
            double bare = 0, bareMixed = 0, engine = 0, mixed = 0;
            for (var round = 0; round < Rounds; round++)
            {
                // Each call returns a mean, so adding a third of it per round gives the mean of
                // the rounds: 1.0, 1.2 and 1.4 ms come out as 1.2 ms.
                bare += BareLoop(slice, mixed: false) / Rounds;
                engine += EngineLoop(slice, mixed: false) / Rounds;
                mixed += EngineLoop(slice, mixed: true) / Rounds;
                bareMixed += BareLoop(slice, mixed: true) / Rounds;
            }
            Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {Count} primitives, {seconds:0.#} s per loop in 3 alternating rounds");
            Console.WriteLine($"bare DrawMeshInstanced, 1000 lit boxes:     {bare * 1000:0.000} ms/frame ({1 / bare:0} fps)");
            Console.WriteLine($"SceneRenderer, 1000 box renderers + step:   {engine * 1000:0.000} ms/frame ({1 / engine:0} fps)");
            Console.WriteLine($"bare DrawMeshInstanced, 1000 mixed kinds:   {bareMixed * 1000:0.000} ms/frame ({1 / bareMixed:0} fps)");
            Console.WriteLine($"SceneRenderer, 1000 mixed primitives:       {mixed * 1000:0.000} ms/frame ({1 / mixed:0} fps)");
            Console.WriteLine($"  of which, per renderer frame: world step {s_stepSeconds / s_engineFrames * 1e6:0} us, instance lists {s_buildSeconds / s_engineFrames * 1e6:0} us");
            Console.WriteLine($"ratio renderer/bare (boxes): {engine / bare:0.00}");
            Console.WriteLine($"ratio renderer/bare (mixed kinds): {mixed / bareMixed:0.00}");
            InterfaceBench.Run(slice);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Grid positions shared by both loops, in engine space.</summary>
    private static Vector3 Slot(int i) => new((i % 25 - 12f) * 0.8f, 0.3f, (i / 25) * 0.8f);

    /// <summary>The main thread's own CPU time per frame in the last <see cref="Measure"/>.</summary>
    internal static double lastMeasureBusySeconds;

    /// <summary>
    /// Runs the closure for about the given time and returns mean wall seconds per frame. Closing
    /// the window ends it early, and a run with no measured frames divides by 1 instead of 0.
    /// </summary>
    internal static double Measure(float seconds, Action frame)
    {
        for (var i = 0; i < 30; i++)
            frame(); // warm-up: shader compile, buffers, caches
        var sw = Stopwatch.StartNew();
        var cpu = ThreadCpu.Seconds();
        var frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            frame();
            frames++;
        }
        // Overwritten by every call, so a caller has to read it before the next measurement. It is
        // 0 where the thread clock is missing.
        lastMeasureBusySeconds = (ThreadCpu.Seconds() - cpu) / Math.Max(1, frames);
        // The elapsed time is read again because the last frame overruns the limit, and that
        // overrun belongs in the mean.
        return sw.Elapsed.TotalSeconds / Math.Max(1, frames);
    }

    /// <summary>Mean, 99th percentile and worst of frame times in seconds (sorts the list).</summary>
    internal static (double mean, double p99, double worst) Spread(List<double> times)
    {
        // Average throws on an empty list, so callers check for that first. With 200 times the
        // 99th percentile is index 198, the second slowest.
        var mean = times.Average();
        times.Sort();
        return (mean, times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))], times[^1]);
    }

    /// <summary>
    /// The least work for the same picture: matrices built once, one instanced draw per mesh kind, the
    /// renderer's own meshes and shader so only the renderer's overhead differs.
    /// </summary>
    internal static double BareLoop(float seconds, bool mixed)
    {
        using var shader = new InstancedShader();
        using var library = new MeshLibrary();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.shader;
        var kinds = mixed ? Kinds : [PrimitiveMesh.Box];
        var perKind = new Matrix4x4[kinds.Length][];
        for (var k = 0; k < kinds.Length; k++)
        {
            var list = new List<Matrix4x4>();
            // Strides through the slots so that each kind gets the ones EngineLoop gives it: of
            // four kinds, the second takes 1, 5, 9 and so on. With boxes alone the stride is 1.
            for (var i = k; i < Count; i += kinds.Length)
            {
                var p = Slot(i);
                // The leftmost matrix applies first, so scaling comes before translation; swapped,
                // the grid spacing would be halved too. Z is negated to go from engine space to
                // raylib's.
                var m = library.Base(kinds[k]) * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z);
                list.Add(InstancedShader.Pack(m, new EColor(0.2f + i % 5 * 0.15f, 0.5f, 0.8f)));
            }
            perKind[k] = [.. list];
        }
        // EngineLoop's camera with Z negated: position -8 becomes 8 and target 14 becomes -14.
        // Change both together, or the loops no longer draw the same view.
        var cam = new Camera3D(new Vector3(0f, 22f, 8f), new Vector3(0f, 0f, -14f), Vector3.UnitY, 55f, CameraProjection.Perspective);
        shader.SetLight(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)), new Vector3(0.85f), new Vector3(0.42f, 0.45f, 0.5f));
        var t = Measure(seconds, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(135, 181, 224, 255));
            Raylib.BeginMode3D(cam);
            for (var k = 0; k < kinds.Length; k++)
                Raylib.DrawMeshInstanced(library.Mesh(kinds[k]), material, perKind[k], perKind[k].Length);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        });
        return t;
    }

    /// <summary>
    /// These three totals run on over all EngineLoop calls, boxes and mixed, warm-up frames
    /// included. Time and frame count grow together, so their quotient is a mean over all those
    /// frames.
    /// </summary>
    private static double s_buildSeconds;
    private static double s_stepSeconds;
    private static int s_engineFrames;

    private static double EngineLoop(float seconds, bool mixed)
    {
        using var text = new TextPainter();
        // Full meshes, like the bare loop: this measures the renderer's overhead, not its levels of detail.
        using var renderer = new SceneRenderer(text) { detail = false };
        using var world = new World();
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        var cam = camGo.AddComponent<EngineCamera>();
        cam.fieldOfView = 55f;
        camGo.transform.position = new Vector3(0f, 22f, -8f);
        camGo.transform.LookAt(new Vector3(0f, 0f, 14f));
        new GameObject("sun").AddComponent<Light>().transform.eulerAngles = new Vector3(50f, -30f, 0f);
        var kinds = Kinds;
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject("u");
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mixed ? kinds[i % kinds.Length] : PrimitiveMesh.Box;
            r.color = new EColor(0.2f + i % 5 * 0.15f, 0.5f, 0.8f);
            go.transform.position = Slot(i);
            go.transform.localScale = Vector3.One * 0.5f;
        }
        if (renderer.lastInstanceCount < 0)
            return 0;
        var t = Measure(seconds, () =>
        {
            world.app.screenWidth = Raylib.GetScreenWidth();
            world.app.screenHeight = Raylib.GetScreenHeight();
            var before = Stopwatch.GetTimestamp();
            // The step is capped at 0.1 s, so a 0.4 s hitch, for instance while shaders compile,
            // advances the world by only 0.1 s.
            world.Step(MathF.Min(Raylib.GetFrameTime(), 0.1f));
            s_stepSeconds += Stopwatch.GetElapsedTime(before).TotalSeconds;
            // Runs outside the BeginDrawing pair and after the step's clock has been read, so it
            // counts towards the frame time but not the step time.
            renderer.RenderOffscreen(world);
            Raylib.BeginDrawing();
            renderer.Render(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetFrameTime());
            Raylib.EndDrawing();
            s_buildSeconds += renderer.lastBuildSeconds;
            s_engineFrames++;
        });
        // Drawing fewer instances than the bare loop would make the ratio look better than it is,
        // so a mismatch in the last frame is reported on stderr.
        if (renderer.lastInstanceCount != Count)
            Console.Error.WriteLine($"warning: the renderer drew {renderer.lastInstanceCount} instances, not {Count}");
        return t;
    }
}
