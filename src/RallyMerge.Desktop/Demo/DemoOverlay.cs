/*
 * Paints labels and a marker outline over the demo scene once per call and does nothing in other
 * scenes. It keeps no state: it reads the clock, pointer, last tap and marker from the world each
 * time, and the size and camera from the render context. Headline text scales with window height,
 * while the corner readouts keep fixed pixel sizes.
 */
using System.Numerics;
using Raylib_cs;
using RallyMerge.Desktop.Rendering;
using RallyMerge.Desktop.Text;
using RallyMerge.Engine.UI;
using RallyMerge.Engine.Core;
using EColor = RallyMerge.Engine.Rendering.Color;

namespace RallyMerge.Desktop.Demo;

/// <summary>Labels over the demo scene, and a circle where the engine's camera says the marker is.</summary>
public sealed class DemoOverlay : IOverlayPainter
{
    public void Paint(World world, RenderContext ctx)
    {
        if (world.scenes.activeScene.name != DemoScene.Name)
            return;
        var t = ctx.text;
        var w = ctx.width;
        // Sizes are written for a 960-pixel-high picture: at 480 the scale is 0.5, so the 56-unit
        // title is drawn at 28.
        var scale = ctx.height / 960f;
        // Climbs 40 points per second of game time; the label below caps it at 42, reached after
        // 1.05 s.
        var progress = (int)Math.Min(100f, world.time.time * 40f) % 101;
        t.Draw($"Loading {Math.Min(42, progress)}%", new Vector2(w * 0.5f, 40f * scale), 56f * scale, EColor.white,
            TextAnchor.UpperCenter, bold: true, outline: 3f * scale, outlineColor: EColor.FromHex("#1B2A41"));
        t.Draw("÷ × 12K", new Vector2(w * 0.5f, 110f * scale), 40f * scale, EColor.FromHex("#FFD23F"),
            TextAnchor.UpperCenter, bold: true, outline: 2f * scale);
        var box = new Vector2(w * 0.5f - 20f, 80f * scale);
        t.DrawInBox("Merge two equal units into one of the next tier.", new Vector2(w * 0.5f, 160f * scale), box, 20f * scale,
            EColor.white, TextAnchor.UpperRight, wrap: true, shadow: new Vector2(2f, 2f));
        t.Draw("Rally & Merge - small text 14 px", new Vector2(12f, ctx.height - 12f), 14f, EColor.white, TextAnchor.LowerLeft);
        t.Draw($"{Raylib.GetFPS()} fps", new Vector2(w - 12f, ctx.height - 12f), 18f, EColor.white, TextAnchor.LowerRight, outline: 1f);

        var p0 = world.pointer.position;
        var tapper = world.FindObjectOfType<DemoTapper>();
        // Stays empty both when the scene has no tapper and when no tap has met the ground yet.
        var hit = tapper?.lastHit is { } h ? $"  ground {h.X:0.0}, {h.Z:0.0}" : "";
        t.Draw($"pointer {p0.X:0}, {p0.Y:0}{(world.pointer.held ? " held" : "")}{hit}", new Vector2(12f, ctx.height - 34f), 14f, EColor.white, TextAnchor.LowerLeft);

        var marker = world.Find(DemoScene.MarkerName);
        if (marker is not null && ctx.camera is { } cam)
        {
            var p = cam.WorldToScreenPoint(marker.transform.position);
            // A point behind the camera can still project to screen coordinates, so only positive
            // depth is marked.
            if (p.Z > 0f)
                Raylib.DrawCircleLinesV(new Vector2(p.X, p.Y), 8f * scale, Raylib_cs.Color.Black);
        }
    }
}
