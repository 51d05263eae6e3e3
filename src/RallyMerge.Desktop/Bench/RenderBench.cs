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
    public const int Count = 1000;

    public static int Run(DesktopOptions options, float seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.width, options.height, "Rally & Merge bench");
        Raylib.SetTargetFPS(0);
        try
        {
            var bare = BareLoop(seconds);
            var engine = EngineLoop(seconds, mixed: false);
            var mixed = EngineLoop(seconds, mixed: true);
            Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {Count} primitives, {seconds:0.#} s per loop");
            Console.WriteLine($"bare DrawMeshInstanced, 1000 lit boxes:     {bare * 1000:0.000} ms/frame ({1 / bare:0} fps)");
            Console.WriteLine($"SceneRenderer, 1000 box renderers + step:   {engine * 1000:0.000} ms/frame ({1 / engine:0} fps)");
            Console.WriteLine($"SceneRenderer, 1000 mixed primitives:       {mixed * 1000:0.000} ms/frame ({1 / mixed:0} fps)");
            Console.WriteLine($"ratio renderer/bare (boxes): {engine / bare:0.00}");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Grid positions shared by both loops, in engine space.</summary>
    private static Vector3 Slot(int i) => new((i % 25 - 12f) * 0.8f, 0.3f, (i / 25) * 0.8f);

    private static double Measure(float seconds, Action frame)
    {
        for (var i = 0; i < 30; i++)
            frame(); // warm-up: shader compile, buffers, caches
        var sw = Stopwatch.StartNew();
        var frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            frame();
            frames++;
        }
        return sw.Elapsed.TotalSeconds / Math.Max(1, frames);
    }

    private static double BareLoop(float seconds)
    {
        using var shader = new InstancedShader();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.shader;
        var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        var matrices = new Matrix4x4[Count];
        for (var i = 0; i < Count; i++)
        {
            var p = Slot(i);
            var m = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z);
            matrices[i] = InstancedShader.Pack(m, new EColor(0.2f + i % 5 * 0.15f, 0.5f, 0.8f));
        }
        var cam = new Camera3D(new Vector3(0f, 22f, 8f), new Vector3(0f, 0f, -14f), Vector3.UnitY, 55f, CameraProjection.Perspective);
        shader.SetLight(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)), new Vector3(0.85f), new Vector3(0.42f, 0.45f, 0.5f));
        var t = Measure(seconds, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(135, 181, 224, 255));
            Raylib.BeginMode3D(cam);
            Raylib.DrawMeshInstanced(mesh, material, matrices, Count);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        });
        Raylib.UnloadMesh(mesh);
        return t;
    }

    private static double EngineLoop(float seconds, bool mixed)
    {
        using var text = new TextPainter();
        using var renderer = new SceneRenderer(text);
        using var world = new World();
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        var cam = camGo.AddComponent<EngineCamera>();
        cam.fieldOfView = 55f;
        camGo.transform.position = new Vector3(0f, 22f, -8f);
        camGo.transform.LookAt(new Vector3(0f, 0f, 14f));
        new GameObject("sun").AddComponent<Light>().transform.eulerAngles = new Vector3(50f, -30f, 0f);
        var kinds = new[] { PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder };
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
            world.Step(MathF.Min(Raylib.GetFrameTime(), 0.1f));
            Raylib.BeginDrawing();
            renderer.Render(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetFrameTime());
            Raylib.EndDrawing();
        });
        if (renderer.lastInstanceCount != Count)
            Console.Error.WriteLine($"warning: the renderer drew {renderer.lastInstanceCount} instances, not {Count}");
        return t;
    }
}
