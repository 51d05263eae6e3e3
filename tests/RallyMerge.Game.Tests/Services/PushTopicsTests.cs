/*
 * Checks how push notifications start: the device language and UTC offset become a stored pair and
 * two topics, and a changed pair first leaves the old topics and then joins the new ones. The
 * tests run against a scripted push client, a manual clock and a log kept in memory, all placed in
 * a fresh world. With autoComplete off, a test finishes each request by hand and then steps the
 * world, because results are handled in a frame and not at the moment of completion. Tokens,
 * messages and an unavailable client are covered as well.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Services.Push;
using Notification = RallyMerge.Game.Services.Push.KorvoSDK.Notification;

namespace RallyMerge.Game.Tests.Services;

/// <summary>
/// Notification and FireBaseRemote hold their state in statics, so these tests must not overlap
/// with others that use them.
/// </summary>
[Collection("Statics")]
public sealed class PushTopicsTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// The offset starts at zero. Tests that leave it alone therefore expect hour 0, as in
    /// "all-en0".
    /// </summary>
    private readonly ManualLocalClock _clock = new(new DateTime(2026, 7, 1, 9, 0, 0), TimeSpan.Zero);
    private readonly World _world;
    private readonly ScriptedPushClient _client = new();

    public PushTopicsTests()
    {
        _world = new World(new WorldOptions { logger = new Logger(_log), localClock = _clock });
        // The scripted client has to be in place before a test starts Notification, or its
        // requests would go elsewhere.
        _world.GetSystem<PlatformServices>().push = _client;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Columns are device language, offset in minutes, expected code and expected hours. Hours are
    /// cut toward zero: -210 minutes gives -3, not -4, and 345 gives 5. For the language, "pl" ends
    /// up as "en" and "pt-BR" is shortened to "pt", yet "zh-Hans" gives "en" although plain "zh" is
    /// kept.
    /// </summary>
    public static TheoryData<string, int, string, int> Devices => new()
    {
        { "vi", 7 * 60, "vi", 7 },
        { "pl", 60, "en", 1 },
        { "en", -(3 * 60 + 30), "en", -3 },
        { "en", 5 * 60 + 45, "en", 5 },
        { "pt-BR", -3 * 60, "pt", -3 },
        { "zh-Hans", 8 * 60, "en", 8 },
        { "zh", 8 * 60, "zh", 8 },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_first_start_stores_the_pair_and_subscribes_its_two_topics(string deviceLanguage, int offsetMinutes, string code, int hours)
    {
        _world.app.systemLanguage = deviceLanguage;
        _clock.UtcOffset = TimeSpan.FromMinutes(offsetMinutes);

        StartPushObject();

        Assert.True(FireBaseRemote.initialized);
        Assert.Equal((code, hours), (Notification.LanguageCode, Notification.TimeZoneHours));
        Assert.Equal(code, _world.prefs.GetString("Notification.LanguageCode"));
        Assert.Equal(hours, _world.prefs.GetInt("Notification.TimeZoneHours"));
        // The order counts: first the topic for the language alone, then the one with the hours,
        // for example "all-vi" and "all-vi7".
        Assert.Equal(["all-" + code, "all-" + code + hours], _client.Topics("subscribe"));
        Assert.Empty(_client.Topics("unsubscribe"));
    }

    [Fact]
    public void Topic_names_keep_the_sign_of_the_hours()
    {
        // The minus sign comes from the number itself and a positive value gets no plus, so -3 and
        // 3 lead to different names, "all-en-3" and "all-en3".
        Assert.Equal("all-en-3", Notification.ZoneTopic("en", -3));
        Assert.Equal("all-vi7", Notification.ZoneTopic("vi", 7));
        Assert.Equal("all-en0", Notification.ZoneTopic("en", 0));
    }

    [Theory]
    [InlineData(9 * 60 + 45, 9)]
    [InlineData(-(3 * 60 + 30), -3)]
    public void A_given_zone_counts_its_own_offset_without_minutes(int offsetMinutes, int hours)
    {
        // A custom zone made this way has no daylight saving rules, so its offset is the same on
        // whatever day the test runs. 585 minutes must give 9.
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromMinutes(offsetMinutes), "test", "test");
        _clock.UtcOffset = TimeSpan.FromHours(2); // the device's own zone must not leak in
        Notification.Initialize(SystemLanguage.English, zone);
        Assert.Equal(hours, Notification.TimeZoneHours);
    }

    [Fact]
    public void An_unidentified_language_falls_back_to_the_device_language()
    {
        // "de" differs from the "en" used for unsupported languages, so the result shows that the
        // device language was really consulted.
        _world.app.systemLanguage = "de";
        Notification.Initialize(SystemLanguage.Unknown, null);
        Assert.Equal("de", Notification.LanguageCode);
    }

    [Fact]
    public void A_second_Initialize_does_nothing()
    {
        Notification.Initialize(SystemLanguage.Vietnamese, null);
        var requests = _client.requests.Count;
        var at = Notification.InitTime;
        // Moves the world on by ten steps of 0.1, so that an InitTime written a second time would
        // differ from the one saved above.
        _world.Step(10, 0.1f);

        // Both arguments differ from the first call. Had they any effect, the pair would become
        // "fr" and 3.
        Notification.Initialize(SystemLanguage.French, TimeZoneInfo.CreateCustomTimeZone("x", TimeSpan.FromHours(3), "x", "x"));

        Assert.Equal(("vi", 0), (Notification.LanguageCode, Notification.TimeZoneHours));
        Assert.Equal(requests, _client.requests.Count);
        Assert.Equal(at, Notification.InitTime);
        // A second handler would report each new token twice.
        Assert.Equal(1, _client.tokenHandlers);
    }

    [Fact]
    public void After_a_zone_change_the_old_topics_are_left_and_then_the_new_pair_is_subscribed()
    {
        // Only the hours change, from 7 to 8, yet both old topics are left, including "all-vi",
        // which is joined again afterwards.
        StoredPair("vi", 7);
        _clock.UtcOffset = TimeSpan.FromHours(8);
        _client.autoComplete = false;

        Notification.Initialize(SystemLanguage.Vietnamese, null);

        Assert.Equal(["all-vi", "all-vi7"], _client.Topics("unsubscribe"));
        Assert.Empty(_client.Topics("subscribe"));

        Answer("unsubscribe", "all-vi");
        _world.Step(1);
        // One of the two answers is in. Until the second arrives nothing is subscribed and the
        // stored hours stay 7, so a start cut short here would still find the old pair in the
        // preferences.
        Assert.Equal(1, Notification.unsubscribeOkCountForTests);
        Assert.Empty(_client.Topics("subscribe"));
        Assert.Equal(7, _world.prefs.GetInt("Notification.TimeZoneHours"));

        Answer("unsubscribe", "all-vi7");
        _world.Step(1);
        // The counter is back at zero once both old topics are gone, and only then is the new pair
        // stored and subscribed.
        Assert.Equal(0, Notification.unsubscribeOkCountForTests);
        Assert.Equal(["all-vi", "all-vi8"], _client.Topics("subscribe"));
        Assert.Equal(8, _world.prefs.GetInt("Notification.TimeZoneHours"));
    }

    [Fact]
    public void A_failed_unsubscription_does_not_count_and_nothing_new_is_subscribed()
    {
        StoredPair("en", 0);
        _world.app.systemLanguage = "fr";
        _client.autoComplete = false;
        Notification.Initialize(SystemLanguage.French, null);

        // Single also proves that the topic was asked for just once, since it throws on a second
        // match.
        _client.requests.Single(r => r.topic == "all-en").completion.SetException(new PushException(PushErrorCode.ServiceUnavailable, "down"));
        Answer("unsubscribe", "all-en0");
        _world.Step(1);

        // Only the good answer counts. With 1 of 2 the switch does not go through, and the old
        // code "en" stays stored.
        Assert.Equal(1, Notification.unsubscribeOkCountForTests);
        Assert.Empty(_client.Topics("subscribe"));
        Assert.Equal("en", _world.prefs.GetString("Notification.LanguageCode"));
    }

    [Fact]
    public void An_unchanged_pair_subscribes_the_same_topics_again()
    {
        StoredPair("vi", 7);
        _clock.UtcOffset = TimeSpan.FromHours(7);
        Notification.Initialize(SystemLanguage.Vietnamese, null);
        // Subscribing is repeated even though the stored pair matches, so a subscription that got
        // lost earlier is asked for again.
        Assert.Equal(["all-vi", "all-vi7"], _client.Topics("subscribe"));
    }

    [Fact]
    public void A_stored_code_that_was_never_ours_is_not_left_but_replaced()
    {
        // "x y" is not a code that could have been subscribed, so there is no old topic to leave
        // and the new pair is subscribed straight away.
        StoredPair("x y", 7);
        Notification.Initialize(SystemLanguage.English, null);
        Assert.Empty(_client.Topics("unsubscribe"));
        Assert.Equal(["all-en", "all-en0"], _client.Topics("subscribe"));
    }

    [Fact]
    public void An_unavailable_client_logs_one_error_and_asks_for_nothing()
    {
        // Must be set before the push object starts, because the status is looked at during its
        // start-up.
        _client.dependencyStatus = DependencyStatus.Missing;
        StartPushObject();
        Assert.False(FireBaseRemote.initialized);
        Assert.False(Notification.IsInitialized);
        Assert.Empty(_client.requests);
        Assert.True(_log.Contains("Could not resolve all Firebase dependencies: Missing"));
    }

    [Fact]
    public void Finish_texts_tell_canceled_faulted_and_completed_requests_apart()
    {
        _client.autoComplete = false;
        var answers = new List<(bool complete, string? error)>();
        Notification.SubscribeAsync("a", (c, e) => answers.Add((c, e)));
        Notification.SubscribeAsync("b", (c, e) => answers.Add((c, e)));
        Notification.UnsubscribeAsync("c", (c, e) => answers.Add((c, e)));
        var own = new PushException(PushErrorCode.InvalidTopicName, "bad name");
        var other = new IOException("disk");
        _client.requests[0].completion.SetCanceled();
        // Nested aggregates check that inner errors are flattened. The PushException gets its code
        // as a prefix, while the IOException is added as plain text without one.
        _client.requests[1].completion.SetException(new AggregateException(own, new AggregateException(other)));
        _client.requests[2].completion.SetResult();
        Assert.Empty(answers); // answers wait for the main thread's frame

        _world.Step(1);

        // The answers are expected in the order in which the requests were finished.
        Assert.Equal((false, "SubscribeAsync canceled"), answers[0]);
        Assert.Equal((false, "SubscribeAsync encounted an error" + "Error.InvalidTopicName: " + own + other), answers[1]);
        Assert.Equal((true, null), answers[2]);
    }

    [Fact]
    public void A_token_is_kept_and_passed_on()
    {
        string? got = null;
        Notification.OnTokenReceived = t => got = t;
        Notification.Initialize(SystemLanguage.English, null);
        _client.RaiseToken("tok-1");
        Assert.Equal(("tok-1", "tok-1"), (Notification.Token, got));
    }

    [Fact]
    public void Messages_are_described_and_passed_on_only_in_debug_mode()
    {
        var received = 0;
        Notification.OnMessageReceived = _ => received++;
        // Set before Initialize, because that call decides whether a message handler is registered
        // at all.
        Notification.IsDebug = true;
        Notification.Initialize(SystemLanguage.English, null);
        _client.RaiseMessage(new PushMessage("m1", new PushNotification("Hi", "Come back"), [new("k", "v"), new("n", "2")]));
        Assert.Equal(1, received);
        // Each data pair is followed by ", ", the last one included, so the expected text ends
        // with a comma and a space.
        Assert.True(_log.Contains("New message: id=m1, title=Hi, body=Come back\ndata: k=v, n=2, "));
    }

    [Fact]
    public void Without_debug_mode_no_message_handler_is_registered()
    {
        Notification.Initialize(SystemLanguage.English, null);
        Assert.Equal(0, _client.messageHandlers);
    }

    /// <summary>
    /// Starts push the way the game does, through the component, and steps two frames so that its
    /// start-up can run and the outcome is there to check.
    /// </summary>
    private void StartPushObject()
    {
        new GameObject("FireBaseRemote").AddComponent<FireBaseRemote>();
        _world.Step(2);
    }

    /// <summary>
    /// Plays an earlier run of the game by writing the same preference keys that Notification
    /// reads. It must be called before Initialize.
    /// </summary>
    private void StoredPair(string code, int hours)
    {
        _world.prefs.SetString("Notification.LanguageCode", code);
        _world.prefs.SetInt("Notification.TimeZoneHours", hours);
    }

    /// <summary>
    /// Finishes one request as a success. Single throws if there is no such request or more than
    /// one, and the result is noticed only after the next world step.
    /// </summary>
    private void Answer(string operation, string topic) =>
        _client.requests.Single(r => r.operation == operation && r.topic == topic).completion.SetResult();
}
