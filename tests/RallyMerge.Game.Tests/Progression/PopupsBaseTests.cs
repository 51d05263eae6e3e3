/*
 * Steps a fixture world in small time slices and checks scales, clicks and events in between. The
 * popup tests call Show and Hide directly, while the button tests drive a simulated pointer
 * through Press, Release and MoveTo, or call the effect methods by hand. The pointer helpers also
 * run one frame, so that time counts towards the 0.1 second shrink.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The popup base's grow-in and clicks, and the press effect of the game's buttons.</summary>
[Collection("Statics")]
public sealed class PopupsBaseTests : IDisposable
{
    private readonly PopupsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Show_grows_the_panel_from_a_fifth_to_full_in_0_2_seconds_and_clicks_and_hide_clicks()
    {
        var popup = _f.Popup<Popup>("Popup");
        var main = popup.main!;
        popup.Show(null);
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(new Vector3(0.2f), main.localScale);
        // TakeClicks empties the record, so the second check counts the click of Hide alone.
        Assert.Equal(1, _f.TakeClicks());

        _f.Step(0.1f);
        Assert.InRange(main.localScale.X, 0.21f, 0.99f);
        _f.Step(0.1f);
        Assert.Equal(Vector3.One, main.localScale);

        popup.Hide();
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(1, _f.TakeClicks());
    }

    [Fact]
    public void Showing_again_while_growing_restarts_the_grow_in()
    {
        var popup = _f.Popup<Popup>("Popup");
        popup.Show(null);
        _f.Step(0.1f);
        popup.Show(null);
        Assert.Equal(new Vector3(0.2f), popup.main!.localScale);
        // The first grow-in would end here and jump the panel to full size.
        _f.Step(0.12f);
        // The first grow-in would be at 0.22 seconds and finished; the restarted one is at 0.12 of
        // 0.2.
        Assert.True(popup.main.localScale.X < 0.99f, $"scale {popup.main.localScale.X}");
        _f.Step(0.1f);
        Assert.Equal(Vector3.One, popup.main.localScale);
    }

    private ButtonEffectLogic EffectButton(Vector3 scale, bool effect = true)
    {
        var rt = PopupsFixture.Element(_f.canvas.transform, "button", new Vector2(300f, 120f));
        rt.transform.localScale = scale;
        rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<ButtonEffectLogic>();
        button.hasEffect = effect;
        return button;
    }

    /// <summary>
    /// The button is 300 by 120 in the middle of a 1080x1920 canvas, so Centre hits it, and Outside
    /// misses it even at scale 2.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);
    private static readonly Vector2 Outside = new(540f, 200f);

    private void Press(Vector2 p)
    {
        _f.world.pointer.Press(p);
        _f.world.Step(PopupsFixture.Frame);
    }

    private void Release(Vector2 p)
    {
        _f.world.pointer.Release(p);
        _f.world.Step(PopupsFixture.Frame);
    }

    private void MoveTo(Vector2 p)
    {
        _f.world.pointer.MoveTo(p);
        _f.world.Step(PopupsFixture.Frame);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_press_shrinks_to_nine_tenths_in_0_1_seconds_and_the_release_restores_the_scale(float size)
    {
        var init = new Vector3(size);
        var button = EffectButton(init);
        var log = new List<string>();
        button.onDown.AddListener(() => log.Add("down"));
        button.onEnter.AddListener(() => log.Add("enter"));
        button.onUp.AddListener(() => log.Add("up"));
        button.onExit.AddListener(() => log.Add("exit"));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        Press(Centre);
        // The press frame has used about 0.017 seconds, so this reaches 0.077 of 0.1 and the next
        // step 0.127, past the end.
        _f.Step(0.06f);
        Assert.InRange(button.transform.localScale.X, size * 0.9f, size * 0.9999f);
        _f.Step(0.05f);
        AssertScale(init * 0.9f, button.transform.localScale);

        Release(Centre);
        AssertScale(init, button.transform.localScale);
        // A shrink left running would pull the scale down again in this time.
        _f.Step(0.2f);
        AssertScale(init, button.transform.localScale);
        Assert.Equal(1, clicks);

        MoveTo(Outside);
        AssertScale(init, button.transform.localScale);
        // enter comes with the press itself, as the pointer first reaches the button there, and
        // exit waits for the move away.
        Assert.Equal(["enter", "down", "up", "exit"], log);
    }

    [Fact]
    public void A_release_before_the_shrink_ends_leaves_the_button_at_full_size()
    {
        var button = EffectButton(Vector3.One);
        Press(Centre);
        Release(Centre);
        // The release comes one frame into the shrink; 0.3 seconds would let an uncancelled one
        // finish at 0.9.
        _f.Step(0.3f);
        AssertScale(Vector3.One, button.transform.localScale);
    }

    [Fact]
    public void Dragging_off_the_button_releases_it_and_without_the_effect_the_events_still_run()
    {
        var button = EffectButton(Vector3.One);
        Press(Centre);
        _f.Step(0.1f);
        // The pointer is still held, so leaving the button is enough to restore the scale.
        MoveTo(Outside);
        AssertScale(Vector3.One, button.transform.localScale);
        Release(Outside);

        // This second button lies on the same spot as the first, and the count of 1 shows the
        // press reached it.
        var plain = EffectButton(Vector3.One, effect: false);
        var downs = 0;
        plain.onDown.AddListener(() => downs++);
        Press(Centre);
        _f.Step(0.1f);
        Assert.Equal(1, downs);
        AssertScale(Vector3.One, plain.transform.localScale);
        // hasEffect governs a direct call to the effect method too, so the scale stays as it is.
        plain.EffectDown();
        _f.Step(0.1f);
        AssertScale(Vector3.One, plain.transform.localScale);
    }

    [Fact]
    public void EffectDown_and_EffectUp_run_the_shrink_and_the_release_alone()
    {
        var button = EffectButton(new Vector3(1.5f));
        button.EffectDown();
        _f.Step(0.1f);
        // 1.5 times 0.9 is 1.35; EffectUp then restores 1.5 without a further step.
        AssertScale(new Vector3(1.35f), button.transform.localScale);
        button.EffectUp();
        AssertScale(new Vector3(1.5f), button.transform.localScale);
    }

    private static void AssertScale(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
