using System.Diagnostics;
using Raylib_cs;
using RallyMerge.Desktop.Rendering;
using RallyMerge.Desktop.Text;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Content;
using EColor = RallyMerge.Engine.Rendering.Color;

namespace RallyMerge.Desktop.Bench;

/// <summary>
/// CPU time and managed allocation of <see cref="InterfacePainter"/> per frame, in the window: a still
/// HUD of 200 rounded buttons with labels plus fills and pies (the steady state), and the sandbox scene
/// with its moving interface (a label whose text changes is laid out again), and two popups whose units
/// the renderer pictures (the dictionary's 15 portraits, the new unit's one).
/// </summary>
internal static class InterfaceBench
{
    public const int Buttons = 200;

    public static void Run(float seconds)
    {
        using var text = new TextPainter();
        using var renderer = new SceneRenderer(text);
        var painter = new InterfacePainter(renderer);
        var timed = new Timed(painter);
        renderer.overlays.Add(timed);

        using (var hud = Hud())
        {
            var (frame, paint, bytes) = Loop(hud, renderer, timed, seconds);
            Console.WriteLine($"interface painter, still HUD ({painter.lastDrawnCount} graphics): paint {paint * 1e6:0} us, {bytes:0} B allocated per frame (whole frame {frame * 1000:0.00} ms)");
        }
        using (var sandbox = new World())
        {
            sandbox.scenes.Register(0, SandboxScene.Name, SandboxScene.Build);
            sandbox.scenes.LoadScene(0);
            var (frame, paint, bytes) = Loop(sandbox, renderer, timed, seconds);
            Console.WriteLine($"interface painter, sandbox ({painter.lastDrawnCount} graphics): paint {paint * 1e6:0} us, {bytes:0} B allocated per frame (whole frame {frame * 1000:0.00} ms)");
        }
        foreach (var open in new[] { "dictionary", "new unit" })
        {
            using var popups = new World();
            popups.scenes.Register(0, PopupsPreviewScene.Name, PopupsPreviewScene.Build);
            popups.scenes.LoadScene(0);
            popups.Step(1f / 60f);
            // The tour would change the popup every second: one stays open instead.
            popups.FindObjectOfType<PopupsPreviewTour>()!.enabled = false;
            var ui = Game.Progression.UIController.instace!;
            if (open == "dictionary")
                ui.ShowDictionary();
            else
                ui.NewLevelPopup!.Show(new List<int> { 1, 4 });
            var (frame, paint, bytes) = Loop(popups, renderer, timed, seconds);
            Console.WriteLine($"interface painter, {open} popup with portraits ({painter.lastDrawnCount} graphics): paint {paint * 1e6:0} us, {bytes:0} B allocated per frame, offscreen {offscreenBytes:0} B (whole frame {frame * 1000:0.00} ms)");
        }
    }

    // Bytes the portraits' offscreen pass allocated per measured frame.
    private static double offscreenBytes;

    private static World Hud()
    {
        var world = new World();
        var go = new GameObject("hud") { layer = InterfaceSystem.UILayer };
        var canvas = go.AddComponent<Canvas>();
        for (var i = 0; i < Buttons; i++)
        {
            var b = UiKit.Panel("button " + i, canvas.transform, DemoColor(i), radius: 24f, raycast: true)
                .At(0f, 1f, 200, 80, 20 + i % 5 * 212, -20 - i / 5 * 46);
            b.gameObject.AddComponent<Button>();
            UiKit.Label("label", b.transform, "Buy ×" + i, 34, EColor.white).Fill();
            if (i % 10 == 0)
            {
                var fill = UiKit.Panel("fill", b.transform, EColor.white.WithAlpha(0.5f), radius: 12f).Fill(8f);
                fill.fillMethod = i % 20 == 0 ? FillMethod.Horizontal : FillMethod.Radial360;
                fill.fillAmount = 0.6f;
            }
        }
        return world;
    }

    private static EColor DemoColor(int i) => SandboxScene.Palette[i % SandboxScene.Palette.Length];

    private static (double frame, double paint, double bytes) Loop(World world, SceneRenderer renderer, Timed timed, float seconds)
    {
        long offscreen = 0;
        void Frame()
        {
            world.app.screenWidth = Raylib.GetScreenWidth();
            world.app.screenHeight = Raylib.GetScreenHeight();
            world.Step(1f / 60f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.RenderOffscreen(world);
            offscreen += GC.GetAllocatedBytesForCurrentThread() - before;
            Raylib.BeginDrawing();
            renderer.Render(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 1f / 60f);
            Raylib.EndDrawing();
        }
        for (var i = 0; i < 60; i++)
            Frame(); // warm-up: textures, glyph layouts, lists grown to size
        timed.Reset();
        offscreen = 0;
        var sw = Stopwatch.StartNew();
        var frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Frame();
            frames++;
        }
        frames = Math.Max(1, frames);
        offscreenBytes = (double)offscreen / frames;
        return (sw.Elapsed.TotalSeconds / frames, timed.seconds / frames, (double)timed.bytes / frames);
    }

    /// <summary>Wraps a painter to add up its time and the bytes it allocates on this thread.</summary>
    private sealed class Timed(IOverlayPainter inner) : IOverlayPainter
    {
        public double seconds;
        public long bytes;

        public void Reset()
        {
            seconds = 0;
            bytes = 0;
        }

        public void Paint(World world, RenderContext ctx)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            inner.Paint(world, ctx); // ends with the batch drawn, so the GL work is inside
            seconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
    }
}
