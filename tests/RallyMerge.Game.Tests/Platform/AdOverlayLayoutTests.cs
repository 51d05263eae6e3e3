/*
 * Covers the geometry and the texts of the desktop ad overlay, then follows one video through a
 * live network. The layout tests need no world: they pass a window size to AdOverlayLayout and
 * compare the rectangles it returns, with y growing downwards. The last test ties the parts
 * together by letting the world's clock drive the countdown, the reward and the shield that keeps
 * input from the game.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Platform;

namespace RallyMerge.Game.Tests.Platform;

[Collection("Statics")]
public class AdOverlayLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(720, 1280)]
    [InlineData(180, 320)]
    [InlineData(1280, 720)]
    public void Every_part_fits_the_window_and_the_close_control_sits_top_right(int w, int h)
    {
        var l = AdOverlayLayout.For(w, h);
        Assert.Equal(new PixelRect(0, 0, w, h), l.panel);
        // An edge may touch the window's border but not pass it, down to the smallest window of
        // 180 x 320.
        foreach (var r in new[] { l.video, l.progress, l.close })
        {
            Assert.InRange(r.x, 0f, w);
            Assert.InRange(r.right, 0f, w);
            Assert.InRange(r.y, 0f, h);
            Assert.InRange(r.bottom, 0f, h);
        }
        Assert.Equal(l.close.width, l.close.height);
        // A floor in pixels, not a share of the window, so a control that merely scaled with a
        // small window could fail here.
        Assert.True(l.close.width >= 28f, "big enough for a finger at any size");
        // The centre lies in the right quarter and the top quarter: for 540 x 960 that is x above
        // 405 and y below 240.
        Assert.True(l.close.center.X > w * 0.75f && l.close.center.Y < h * 0.25f);
        // Top to bottom: title, video, progress, countdown; the close control does not sit on the video.
        Assert.True(l.titleCenter.Y < l.video.y && l.video.bottom < l.progress.y && l.progress.bottom < l.countdownCenter.Y);
        Assert.True(l.close.bottom < l.video.y);
        Assert.True(l.countdownCenter.Y < h);
    }

    [Fact]
    public void The_close_control_is_hit_on_it_and_a_little_around_it_but_not_elsewhere()
    {
        var l = AdOverlayLayout.For(540, 960);
        Assert.True(l.HitsClose(l.close.center));
        // Five pixels out to the left and below still count as a hit, while 40 pixels to the left
        // do not, so the margin lies somewhere between.
        Assert.True(l.HitsClose(new Vector2(l.close.x - 5f, l.close.bottom + 5f))); // a finger just off the corner
        Assert.False(l.HitsClose(new Vector2(l.close.x - 40f, l.close.center.Y)));
        Assert.False(l.HitsClose(l.video.center));
        Assert.False(l.HitsClose(new Vector2(270, 480)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void The_banner_is_a_strip_at_the_bottom_centre(int w, int h)
    {
        var b = AdOverlayLayout.Banner(w, h);
        // Edges are compared to three decimals, since the strip's position comes from float
        // arithmetic.
        Assert.Equal(h, b.bottom, 3);
        Assert.Equal(w * 0.5f, b.center.X, 3);
        Assert.True(b.width <= w && b.width > b.height * 6f);
    }

    /// <summary>
    /// Fractions round up, so 4.2 reads 5 and 0.01 still reads 1 while the video runs. The finished
    /// flag brings the closing words, NaN reads as 0, and a large value such as 500 is not capped.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Rewarded, 15f, false, "Reward in 15 s")]
    [InlineData(AdFormat.Rewarded, 4.2f, false, "Reward in 5 s")]
    [InlineData(AdFormat.Rewarded, 0.01f, false, "Reward in 1 s")]
    [InlineData(AdFormat.Rewarded, 0f, true, "Reward earned")]
    [InlineData(AdFormat.Rewarded, float.NaN, false, "Reward in 0 s")]
    [InlineData(AdFormat.Rewarded, 500f, false, "Reward in 500 s")]
    [InlineData(AdFormat.Interstitial, 2.5f, false, "Ad ends in 3 s")]
    [InlineData(AdFormat.Interstitial, 0f, true, "Ad finished")]
    public void The_countdown_reads_whole_seconds_up(AdFormat kind, float left, bool finished, string expected)
    {
        Assert.Equal(expected, AdOverlayText.Countdown(kind, left, finished));
    }

    [Fact]
    public void The_countdown_follows_a_showing_video_and_the_reward()
    {
        using var world = new World(new WorldOptions { app = new AppServices { screenWidth = 540, screenHeight = 960 } });
        var platform = world.GetSystem<PlatformServices>();
        var network = new DesktopAdNetwork(world.time, new DesktopAdNetworkOptions { rewardedSeconds = 5f });
        platform.adNetwork = network;
        // The order matters: start the network, let it get ready, load the video, let it load, and
        // only then show it.
        network.InitializeSdk();
        world.StepSeconds(1f, 1f / 60f);
        network.LoadRewarded("unit");
        world.StepSeconds(2f, 1f / 60f);
        network.ShowRewarded("unit");
        var overlay = network.overlay!;
        Assert.Equal(AdOverlayText.RewardedTitle, AdOverlayText.Title(overlay.kind));
        // No step has run since the video was shown, so all five seconds are left.
        Assert.Equal("Reward in 5 s", AdOverlayText.Countdown(overlay));
        // 1.5 of 5 seconds have passed; the 3.5 that remain round up to 4.
        world.StepSeconds(1.5f, 1f / 60f);
        Assert.Equal("Reward in 4 s", AdOverlayText.Countdown(overlay));
        // 5.5 seconds in all, past the end of the video.
        world.StepSeconds(4f, 1f / 60f);
        Assert.True(overlay.rewardEarned);
        Assert.Equal("Reward earned", AdOverlayText.Countdown(overlay));
        // Earning the reward does not lift the shield: it stays up as long as the overlay is open.
        Assert.True(world.GetSystem<AdInputShield>().active);

        overlay.Close();
        // The shield is read one step after the overlay closes.
        world.Step(1f / 60f);
        Assert.False(world.GetSystem<AdInputShield>().active);
        Assert.False(world.GetSystem<InterfaceSystem>().IsPointerOverUI());
    }
}
