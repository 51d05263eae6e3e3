/*
 * Drives the toast through a popups fixture whose time the tests step by hand, then reads back its
 * text, colour, active state, pending hide and height. A test shows a message with ShowNoti or
 * ShowAdsNotAvailable, moves time with Step and checks the state around a deadline. xUnit creates
 * a new instance of the class per test, so no toast carries over from one test to the next.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Services;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The toast: replacement by a newer message, its 1.5 s on screen, the outfit wording, its rise.</summary>
[Collection("Statics")]
public sealed class PopupsToastTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the platform test swaps in another fixture; Dispose releases whichever
    /// one is held at the end.
    /// </summary>
    private PopupsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_second_toast_replaces_the_first_at_once_and_hides_one_and_a_half_seconds_after_itself()
    {
        var toast = _f.toast;
        toast.ShowNoti("Not enough money", false);
        _f.Step(1f);
        Assert.True(toast.gameObject.activeSelf);

        toast.ShowNoti("Thank you!", true);
        Assert.Equal("Thank you!", toast.txtNoti!.text);
        Assert.Equal(toast.successColor, toast.txtNoti.color);

        // The first toast's hide would have fallen here.
        _f.Step(1.4f);
        // This is 2.4 s after the first toast but 1.4 s after the second, so it is still visible
        // only if the first hide was dropped.
        Assert.True(toast.gameObject.activeSelf);
        // 1.4 + 0.15 = 1.55 s, just past the second toast's 1.5 s.
        _f.Step(0.15f);
        Assert.False(toast.gameObject.activeSelf);
        Assert.Null(toast.pendingHide);
        Assert.Equal(2, _f.TakeClicks());
    }

    [Fact]
    public void A_failure_toast_is_in_the_failure_colour_and_the_unavailable_video_has_its_text()
    {
        _f.toast.ShowNoti("Thank you!", true);
        _f.toast.ShowAdsNotAvailable();
        Assert.Equal("Load failed! Please try again", _f.toast.txtNoti!.text);
        Assert.Equal(_f.toast.failColor, _f.toast.txtNoti.color);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "Unlock the outfit! New outfits", "Unlock the outfit! New outfits")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Unlock the outfit! New outfits", "Unlock the character! New characters")]
    [InlineData(RuntimePlatform.IPhonePlayer, "outfit", "character")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Try again", "Try again")]
    public void Outfit_reads_character_everywhere_but_on_Android(RuntimePlatform platform, string text, string shown)
    {
        // The default fixture goes before its replacement is built, so two are not alive at once.
        _f.Dispose();
        _f = new PopupsFixture(platform);
        _f.toast.ShowNoti(text, true);
        Assert.Equal(shown, _f.toast.txtNoti!.text);
    }

    [Fact]
    public void The_toast_rises_from_its_place_to_100_over_1_2_seconds_and_a_new_one_starts_from_the_bottom_again()
    {
        var main = _f.toast.main!;
        _f.toast.ShowNoti("Drop an ally", false);
        Assert.Equal(0f, main.anchoredPosition.Y, 3);
        _f.Step(0.6f);
        var half = main.anchoredPosition.Y;
        // The wide range checks that the toast is on its way, without tying the test to one easing
        // curve.
        Assert.InRange(half, 1f, 99f);
        // 0.6 + 0.7 = 1.3 s: past the 1.2 s rise, yet before the hide at 1.5 s.
        _f.Step(0.7f);
        Assert.Equal(100f, main.anchoredPosition.Y, 3);

        _f.toast.ShowNoti("Drop an ally", false);
        Assert.Equal(0f, main.anchoredPosition.Y, 3);
        _f.Step(1.3f);
        Assert.Equal(100f, main.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Destroying_the_toast_cancels_its_pending_hide()
    {
        var toast = _f.toast;
        toast.ShowNoti("Try again", false);
        var hide = toast.pendingHide;
        Assert.NotNull(hide);

        var logged = _f.log.lines.Count;
        _f.world.Destroy(toast.gameObject);
        _f.Step(PopupsFixture.Frame);
        Assert.False(hide!.IsActive);
        Assert.Null(toast.pendingHide);

        // Two seconds pass the 1.5 s deadline, so a hide that was still scheduled would have run
        // by now; the unchanged line count shows that nothing was logged.
        _f.Step(2f);
        Assert.Equal(logged, _f.log.lines.Count);
    }
}
