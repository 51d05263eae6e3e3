/*
 * Runs the HUD controller in a bare world with a hand-set clock and checks how its delayed day
 * check moves the three stored day values and which day it passes to the popup. A test first
 * writes the days into the store, then calls StartHome, which builds the world on that same store,
 * and then steps time past one second. The recording popup keeps what it was shown, and the days
 * are read back from the store. The order matters: the date is taken when the controller is
 * created, while the popup is looked up only when the check fires.
 */
using RallyMerge.Game.Progression;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The day check the HUD controller runs one unscaled second after its creation.</summary>
[Collection("Statics")]
public sealed class DayCheckTests : IDisposable
{
    /// <summary>
    /// Lives outside the world, so the days can be written before StartHome builds one and read
    /// after the controller or the world is gone.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();
    private readonly MemoryLogSink _log = new();
    private World? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Keeps the argument of each Show call, then lets the base open the popup, so a test can check
    /// both the day passed and that the popup really became active.
    /// </summary>
    private sealed class RecordingPopup : Popup
    {
        public readonly List<object?> shown = [];

        public override void Show(object? data)
        {
            shown.Add(data);
            base.Show(data);
        }
    }

    /// <summary>
    /// Ends the previous world, if there is one, then builds a new one over the same store; no time
    /// passes here, so the check is still pending on return.
    /// </summary>
    private (UIController ui, RecordingPopup popup) StartHome(DateTime now, NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        _world?.Dispose();
        _world = new World(new WorldOptions
        {
            store = _store,
            logger = new Logger(_log),
            localClock = new ManualLocalClock(now, TimeSpan.Zero),
            app = new AppServices { internetReachability = reachability },
        });
        var popupObject = new GameObject("DailyRewardPopup");
        var popup = popupObject.AddComponent<RecordingPopup>();
        // Starts hidden, so an active popup later can only come from the check.
        popupObject.SetActive(false);
        var ui = new GameObject("UIController").AddComponent<UIController>();
        // Set after the controller exists, which is early enough because the check reads it a
        // second later.
        ui.DailyRewardPopup = popup;
        return (ui, popup);
    }

    private void SetDays(int login, int claimed, int count)
    {
        _store.SetInt("login_day", login);
        _store.SetInt("day_claimed", claimed);
        _store.SetInt("day_count_from_install", count);
    }

    /// <summary>
    /// A missing key reads as -1, the same value the first-launch case stores, so absent and unset
    /// days compare alike.
    /// </summary>
    private (int login, int claimed, int count) Days() =>
        (_store.GetInt("login_day", -1), _store.GetInt("day_claimed", -1), _store.GetInt("day_count_from_install", -1));

    /// <summary>
    /// The stored login day is only a day of the month, compared for being different and not for
    /// being later: 31 to 1 is a new day, while 5 January to 5 February is not. A new day adds
    /// exactly one to the count, so going from the 1st to the 20th turns 3 into 4. The popup opens
    /// when the count is ahead of the claimed day, except for day 0 of a first launch.
    /// </summary>
    public static TheoryData<string, (int, int, int), DateTime, NetworkReachability, (int, int, int), int?> Cases => new()
    {
        // what, stored before, today, reachability, stored after, day shown
        { "first launch counts day 0 and shows nothing", (-1, -1, -1), new DateTime(2027, 1, 5), NetworkReachability.ReachableViaLocalAreaNetwork, (5, -1, 0), null },
        { "a new day counts and shows its reward", (4, 0, 0), new DateTime(2027, 1, 5), NetworkReachability.ReachableViaCarrierDataNetwork, (5, 0, 1), 1 },
        { "days without a launch are not counted", (1, 3, 3), new DateTime(2027, 1, 20), NetworkReachability.ReachableViaLocalAreaNetwork, (20, 3, 4), 4 },
        { "same day unclaimed shows the same day again", (5, 0, 1), new DateTime(2027, 1, 5, 23, 0, 0), NetworkReachability.ReachableViaLocalAreaNetwork, (5, 0, 1), 1 },
        { "same day claimed changes nothing", (5, 1, 1), new DateTime(2027, 1, 5), NetworkReachability.ReachableViaLocalAreaNetwork, (5, 1, 1), null },
        { "the same day of another month counts as the same day", (5, 1, 1), new DateTime(2027, 2, 5), NetworkReachability.ReachableViaLocalAreaNetwork, (5, 1, 1), null },
        { "no reachability leaves the days alone even on a new day", (4, 0, 0), new DateTime(2027, 1, 5), NetworkReachability.NotReachable, (4, 0, 0), null },
        { "a new day after a claimed day", (31, 6, 6), new DateTime(2027, 2, 1), NetworkReachability.ReachableViaLocalAreaNetwork, (1, 6, 7), 7 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_day_check_one_second_after_creation(string what, (int, int, int) before, DateTime today, NetworkReachability reachability, (int, int, int) after, int? shownDay)
    {
        SetDays(before.Item1, before.Item2, before.Item3);
        var (_, popup) = StartHome(today, reachability);

        // Nothing before the second has passed.
        _world!.StepSeconds(0.9f);
        Assert.True(before == Days(), what);
        Assert.Empty(popup.shown);

        // Brings the total to 1.1 seconds, just past the moment the check is due.
        _world.StepSeconds(0.2f);
        Assert.True(after == Days(), $"{what}: {Days()}");
        if (shownDay is { } d)
        {
            Assert.Equal([d], popup.shown);
            Assert.True(popup.gameObject.activeSelf);
        }
        else
            Assert.Empty(popup.shown);

        // It runs once per build of the scene.
        _world.StepSeconds(3f);
        // More than four seconds have passed by now, so a check that repeated every second would
        // have added further entries.
        Assert.Equal(shownDay is null ? 0 : 1, popup.shown.Count);
    }

    [Fact]
    public void The_date_is_the_one_taken_at_creation()
    {
        SetDays(4, 0, 0);
        var (_, popup) = StartHome(new DateTime(2027, 1, 5, 23, 59, 59, 500));
        // Midnight passes between creation and check: the clock now says the 6th, yet the 5th must
        // be stored.
        _world!.localClock = new ManualLocalClock(new DateTime(2027, 1, 6, 0, 0, 1), TimeSpan.Zero);
        _world.StepSeconds(1.1f);
        Assert.Equal((5, 0, 1), Days());
        Assert.Equal([1], popup.shown);
    }

    [Fact]
    public void The_check_counts_unscaled_time()
    {
        SetDays(4, 0, 0);
        var (_, popup) = StartHome(new DateTime(2027, 1, 5));
        // With scaled time frozen, a timer on scaled time would never come due and the popup would
        // stay shut.
        _world!.time.timeScale = 0f;
        _world.StepSeconds(1.1f);
        Assert.Equal([1], popup.shown);
    }

    [Fact]
    public void A_controller_destroyed_before_its_check_runs_none()
    {
        SetDays(4, 0, 0);
        var (ui, popup) = StartHome(new DateTime(2027, 1, 5));
        // Ten frames are a sixth of a second, so the controller goes while its check is still
        // waiting.
        _world!.Step(10, 1f / 60f);
        _world.DestroyImmediate(ui.gameObject);
        _world.StepSeconds(2f);
        Assert.Equal((4, 0, 0), Days());
        Assert.Empty(popup.shown);
    }

    [Fact]
    public void A_missing_popup_is_logged_and_the_days_still_count()
    {
        SetDays(4, 0, 0);
        var (ui, _) = StartHome(new DateTime(2027, 1, 5));
        // Cleared after creation but before the check fires, so the check itself meets the missing
        // popup; the count must be stored regardless of it.
        ui.DailyRewardPopup = null;
        _world!.StepSeconds(1.1f);
        Assert.Equal((5, 0, 1), Days());
        Assert.Contains(_log.lines, l => l.level == LogLevel.Error && l.message.Contains("no daily reward popup"));
    }
}
