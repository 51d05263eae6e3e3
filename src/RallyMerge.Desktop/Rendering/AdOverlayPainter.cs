using System.Numerics;
using Raylib_cs;
using RallyMerge.Desktop.Text;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Platform;
using RlColor = Raylib_cs.Color;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// Draws the desktop ad network's stand-ins: the banner strip at the bottom (or top) centre while one is shown,
/// and a showing interstitial or rewarded video as a dark panel over the whole window with its title,
/// a placeholder video that moves, a progress bar, the countdown and the "×" close control. The close
/// control is hit by <see cref="AdInputShield"/> from the same <see cref="AdOverlayLayout"/>; this only draws
/// (and lights the control up under the mouse). Add it last so it covers everything.
/// </summary>
public sealed class AdOverlayPainter(TextPainter text) : IOverlayPainter
{
    private static readonly RlColor Backdrop = new(12, 14, 24, 245);
    private static readonly RlColor VideoBack = new(24, 30, 52, 255);
    private static readonly RlColor Track = new(255, 255, 255, 50);
    private static readonly RlColor Gold = new(255, 200, 61, 255);
    private static readonly RlColor Green = new(59, 178, 115, 255);
    private static readonly RlColor CloseBack = new(255, 255, 255, 40);
    private static readonly RlColor CloseHover = new(255, 255, 255, 90);
    private static readonly RlColor BannerBack = new(236, 238, 242, 255);
    private static readonly RlColor BannerInk = new(60, 64, 80, 255);

    public AdOverlayPainter(SceneRenderer renderer) : this(renderer.context.text)
    {
    }

    public void Paint(World world, RenderContext ctx)
    {
        if (world.FindSystem<PlatformServices>()?.installedAdNetwork is not DesktopAdNetwork network)
            return;
        Rlgl.DrawRenderBatchActive();
        // The collection is a dictionary's values: enumerate it as such, not through the interface (no boxing).
        if (network.banners is Dictionary<string, BannerState>.ValueCollection banners)
        {
            foreach (var b in banners)
                if (b.visible)
                    DrawBanner(b, ctx.width, ctx.height);
        }
        if (network.overlay is { closed: false } overlay)
            DrawOverlay(overlay, ctx.width, ctx.height);
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawBanner(BannerState banner, int width, int height)
    {
        var r = AdOverlayLayout.Banner(width, height, banner.position);
        // A clear background (the game asks for one) would leave nothing to see: a light strip stands in.
        var back = banner.backgroundColor.a < 0.05f ? BannerBack : Space.ToRl(banner.backgroundColor with { a = 1f });
        var light = 0.299f * back.R + 0.587f * back.G + 0.114f * back.B > 128f;
        var ink = light ? BannerInk : RlColor.White;
        Raylib.DrawRectangleRec(Rect(r), back);
        Raylib.DrawRectangleLinesEx(Rect(r), MathF.Max(1f, r.height / 50f), ink with { A = 120 });
        Label(AdOverlayText.BannerLabel, r.center, r.height * 0.42f, ink, bold: true);
    }

    private void DrawOverlay(AdOverlay overlay, int width, int height)
    {
        var l = AdOverlayLayout.For(width, height);
        var u = l.unit;
        Raylib.DrawRectangle(0, 0, width, height, Backdrop);
        Label(AdOverlayText.Title(overlay.kind), l.titleCenter, l.titleSize, RlColor.White, bold: true);

        var elapsed = MathF.Max(0f, overlay.duration - overlay.secondsLeft);
        DrawVideo(l.video, u, elapsed);

        var share = overlay.duration > 0f ? Math.Clamp(elapsed / overlay.duration, 0f, 1f) : 1f;
        var bar = Rect(l.progress);
        Raylib.DrawRectangleRounded(bar, 1f, 6, Track);
        if (share > 0f)
            Raylib.DrawRectangleRounded(bar with { Width = bar.Width * share }, 1f, 6, overlay.kind == AdFormat.Rewarded ? Gold : Green);
        var done = overlay.finished || overlay.rewardEarned;
        Label(AdOverlayText.Countdown(overlay), l.countdownCenter, l.countdownSize, done ? Gold : RlColor.White, bold: done);

        var hover = l.HitsClose(Raylib.GetMousePosition());
        var c = l.close.center;
        Raylib.DrawCircleV(c, l.close.width * 0.5f, hover ? CloseHover : CloseBack);
        Raylib.DrawCircleLinesV(c, l.close.width * 0.5f, RlColor.White);
        Label(AdOverlayText.CloseSign, c + new Vector2(0f, -l.close.height * 0.04f), l.close.height * 0.8f, RlColor.White, bold: true);
    }

    /// <summary>The placeholder video: a sky whose colours drift, a ball that bounces across, a pulsing play sign.</summary>
    private static void DrawVideo(PixelRect v, float u, float t)
    {
        var r = Rect(v);
        Raylib.DrawRectangleRec(r, VideoBack);
        Raylib.BeginScissorMode((int)v.x, (int)v.y, (int)MathF.Ceiling(v.width), (int)MathF.Ceiling(v.height));
        var left = Hue(t * 40f);
        var right = Hue(t * 40f + 120f);
        Raylib.DrawRectangleGradientH((int)v.x, (int)v.y, (int)MathF.Ceiling(v.width), (int)MathF.Ceiling(v.height), left, right);
        // Stripes sliding to the left, like a scrolling landscape.
        var stripe = 60f * u;
        var shift = t * 90f * u % (2f * stripe);
        for (var x = v.x - 2f * stripe + (2f * stripe - shift); x < v.right; x += 2f * stripe)
            Raylib.DrawRectangleV(new Vector2(x, v.bottom - v.height * 0.22f), new Vector2(stripe, v.height * 0.22f), new RlColor(255, 255, 255, 40));
        var phase = t * 0.8f % 2f;
        var across = phase < 1f ? phase : 2f - phase;
        var bounce = MathF.Abs(MathF.Sin(t * 3.2f));
        var radius = v.height * 0.09f;
        var ball = new Vector2(v.x + radius + across * (v.width - 2f * radius), v.bottom - v.height * 0.22f - radius - bounce * v.height * 0.45f);
        Raylib.DrawCircleV(ball, radius, RlColor.White);
        Raylib.EndScissorMode();

        var pulse = 1f + 0.08f * MathF.Sin(t * 5f);
        var c = v.center;
        var s = v.height * 0.16f * pulse;
        Raylib.DrawCircleV(c, s * 1.35f, new RlColor(0, 0, 0, 90));
        Raylib.DrawTriangle(c + new Vector2(-s * 0.5f, -s * 0.7f), c + new Vector2(-s * 0.5f, s * 0.7f), c + new Vector2(s * 0.8f, 0f), RlColor.White);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, 2f * u), new RlColor(255, 255, 255, 120));
    }

    private void Label(string s, Vector2 center, float size, RlColor color, bool bold = false)
    {
        if (size < 1f)
            return;
        var font = text.FontOf(bold);
        var spacing = TextPainter.Spacing(font, size);
        var m = Raylib.MeasureTextEx(font, s, size, spacing);
        var at = new Vector2(MathF.Round(center.X - m.X * 0.5f), MathF.Round(center.Y - m.Y * 0.5f));
        text.DrawLine(s, at, size, color, bold);
    }

    private static Rectangle Rect(PixelRect r) => new(r.x, r.y, r.width, r.height);

    private static RlColor Hue(float degrees) => Raylib.ColorFromHSV((degrees % 360f + 360f) % 360f, 0.55f, 0.85f);
}
