/*
 * Checks the desktop versions of the push client, the analytics file, the launch options and the
 * ad settings. Each test works in its own temporary folder and reads back the real files, while
 * warnings and errors are collected in a memory log through the world. Push requests finish only
 * when the client is ticked: an installed client is driven by stepping the world, one built by
 * hand needs its own Tick call.
 */
using System.Text.Json;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Services.Ads;
using RallyMerge.Game.Services.Push;

namespace RallyMerge.Game.Tests.Services;

/// <summary>
/// Some tests change static state such as the switcher's settings and the notification token, so
/// they must not overlap with other users of it.
/// </summary>
[Collection("Statics")]
public sealed class DesktopClientsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random suffix gives every test an empty
    /// folder and no file carries over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rm-platform-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly World _world;

    public DesktopClientsTests()
    {
        Directory.CreateDirectory(_folder);
        _world = new World(new WorldOptions { logger = new Logger(_log) });
    }

    /// <summary>
    /// The world goes first, while its folder still exists. The delete is recursive because tests
    /// leave files and subfolders behind.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string TopicsFile => Path.Combine(_folder, DesktopPlatform.PushTopicsFileName);

    [Fact]
    public void The_push_stand_in_keeps_the_topics_in_its_file_across_runs()
    {
        var platform = DesktopPlatform.Install(_world, _folder, new DesktopPlatformOptions());
        new GameObject("FireBaseRemote").AddComponent<FireBaseRemote>();
        _world.StepSeconds(2f);

        // One topic per line, each ended by a newline, in the order of subscription.
        Assert.Equal("all-en\nall-en0\n", File.ReadAllText(TopicsFile));
        Assert.Equal(((DesktopPushClient)platform.push).token, KorvoSDK.Notification.Token);

        // A second client on the same file plays the next launch. It is not installed in the
        // world, so stepping only moves the clock and the Tick below completes the request.
        var nextRun = new DesktopPushClient(_world.time, TopicsFile);
        Assert.Equal(["all-en", "all-en0"], nextRun.subscribedTopics);
        var left = nextRun.UnsubscribeAsync("all-en");
        _world.StepSeconds(1f);
        nextRun.Tick();
        Assert.True(left.IsCompletedSuccessfully);
        Assert.Equal("all-en0\n", File.ReadAllText(TopicsFile));
    }

    [Fact]
    public void The_push_stand_in_refuses_bad_topic_names_and_drops_bad_lines_of_its_file()
    {
        File.WriteAllText(TopicsFile, "all-vi\nnot a topic\n\nall-vi7\n");
        var client = new DesktopPushClient(_world.time, TopicsFile, _world.log, latency: 0f);
        Assert.Equal(["all-vi", "all-vi7"], client.subscribedTopics);
        Assert.Contains(_log.lines, l => l.level == LogLevel.Warning && l.message.Contains("not a topic", StringComparison.Ordinal));

        // A space is not allowed in a topic name. The refusal arrives as a faulted task, whose
        // Exception wraps the PushException, hence InnerException.
        var bad = client.SubscribeAsync("all vi");
        client.Tick();
        var e = Assert.IsType<PushException>(bad.Exception!.InnerException);
        Assert.Equal(PushErrorCode.InvalidTopicName, e.ErrorCode);
    }

    /// <summary>
    /// The file mixes an oversized line of control characters, 30,000 bad lines alternating with a
    /// repeated good one, and a tail beyond the size limit. The last good topic ends about 684,000
    /// bytes in, so MaxFileBytes must not be lowered below that or all-vi7 is lost.
    /// </summary>
    [Fact]
    public void A_file_of_junk_is_read_in_bounds_and_logged_in_a_few_short_escaped_lines()
    {
        using (var w = new StreamWriter(TopicsFile))
        {
            w.Write("\uFEFFall-vi\n");
            w.Write(new string('\u0007', 5000) + "\"\n");
            for (var i = 0; i < 30_000; i++)
                w.Write("bad topic " + i + "\nall-vi\n");
            w.Write("all-vi7\n");
            // Past the bound: never read.
            w.Write(new string('x', DesktopPushClient.MaxFileBytes) + "\nall-late\n");
        }
        var client = new DesktopPushClient(_world.time, TopicsFile, _world.log, latency: 0f);
        // The 30,001 copies of all-vi collapse into one entry, and all-late is absent because
        // reading stopped before it.
        Assert.Equal(["all-vi", "all-vi7"], client.subscribedTopics);
        var warnings = _log.lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToList();
        // At least three: the control character line, the summary of the lines not shown, and the
        // notice that the rest is not read. The upper end proves that the bad lines are not logged
        // one by one.
        Assert.InRange(warnings.Count, 3, 13);
        Assert.All(warnings, m => Assert.True(m.Length < 300, m));
        Assert.All(warnings, m => Assert.DoesNotContain(m, c => char.IsControl(c)));
        // The message holds a backslash and the code as text, not the character. The length given
        // is that of the raw line: 5000 control characters and one quote.
        Assert.Contains(warnings, m => m.Contains("\\u0007\\u0007") && m.Contains("(5001 chars)"));
        Assert.Contains(warnings, m => m.Contains("more unreadable topic lines"));
        Assert.Contains(warnings, m => m.Contains("the rest is not read"));
    }

    [Fact]
    public void The_topics_are_written_without_a_mark_through_a_fresh_temporary_file_never_through_a_planted_link()
    {
        var outside = Path.Combine(_folder, "outside.txt");
        File.WriteAllText(outside, "precious");
        // Writing straight to the temporary path would follow this link and overwrite outside.txt.
        // On Windows, creating the link needs developer mode or a matching privilege.
        File.CreateSymbolicLink(TopicsFile + ".tmp", outside);
        var client = new DesktopPushClient(_world.time, TopicsFile, latency: 0f);
        var t = client.SubscribeAsync("all-en");
        client.Tick();
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal("precious", File.ReadAllText(outside));
        // Compared as bytes because ReadAllText would silently strip a byte order mark.
        Assert.Equal("all-en\n"u8.ToArray(), File.ReadAllBytes(TopicsFile));
        Assert.False(File.Exists(TopicsFile + ".tmp"));
    }

    [Fact]
    public void Analytics_rotate_at_their_size_and_keep_the_last_few_files()
    {
        var path = Path.Combine(_folder, DesktopPlatform.AnalyticsFileName);
        var analytics = new FileAnalytics(path, maxBytes: 200);
        for (var i = 0; i < 100; i++)
            analytics.LogEvent("e" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
        // Counts every event logged, including those whose files have since been rotated away.
        Assert.Equal(100, analytics.written);
        // The limit may be passed a little, by less than 64 bytes; one of these lines is 32
        // characters and its line end.
        Assert.True(new FileInfo(path).Length <= 200 + 64);
        var kept = Directory.GetFiles(_folder, DesktopPlatform.AnalyticsFileName + "*").Order().ToArray();
        // The current file and three older ones; there is no .4, so the oldest is dropped at each
        // further rotation.
        Assert.Equal([path, path + ".1", path + ".2", path + ".3"], kept);
        Assert.EndsWith("\"event\":\"e099\",\"parameters\":{}}", File.ReadAllLines(path)[^1]);
        // Newest first: each older file ends where the next newer one starts.
        var last1 = File.ReadAllLines(path + ".1")[^1];
        var first0 = File.ReadAllLines(path)[0];
        // Without a clock a line starts with {"event":"e099", so characters 11 to 13 are the
        // digits 099. The three-digit padding keeps that position fixed, and a difference of one
        // shows that no event is lost at the rotation.
        Assert.Equal(int.Parse(last1[11..14], System.Globalization.CultureInfo.InvariantCulture) + 1, int.Parse(first0[11..14], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_topic_that_cannot_be_written_faults_and_is_not_kept()
    {
        var client = new DesktopPushClient(_world.time, TopicsFile, latency: 0f);
        // A directory in the place of the temporary file makes the write fail on every platform.
        Directory.CreateDirectory(TopicsFile + ".tmp");
        var t = client.SubscribeAsync("all-en");
        client.Tick();
        Assert.Equal(PushErrorCode.StorageFailure, Assert.IsType<PushException>(t.Exception!.InnerException).ErrorCode);
        // The topic list must match the file, so a failed write leaves the topic out of memory
        // too.
        Assert.Empty(client.subscribedTopics);
    }

    [Fact]
    public void Analytics_append_one_json_line_per_event_with_the_parameters_in_order()
    {
        // The logs folder does not exist yet; the analytics have to create it.
        var path = Path.Combine(_folder, "logs", DesktopPlatform.AnalyticsFileName);
        var clock = new ManualLocalClock(new DateTime(2026, 12, 29, 22, 10, 5), TimeSpan.Zero);
        var analytics = new FileAnalytics(path, clock);
        analytics.LogEvent("ad_impression", AnalyticsParameter.Text("ad_platform", "AppLovin"), AnalyticsParameter.Number("value", 0.012));
        analytics.LogEvent("odd", AnalyticsParameter.Number("nan", double.NaN));

        var lines = File.ReadAllLines(path);
        Assert.Equal("{\"time\":\"2026-12-29T22:10:05\",\"event\":\"ad_impression\",\"parameters\":{\"ad_platform\":\"AppLovin\",\"value\":0.012}}", lines[0]);
        // JSON has no form for NaN, so it is written as null and the line still parses.
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(lines[1]).RootElement.GetProperty("parameters").GetProperty("nan").ValueKind);
    }

    [Fact]
    public void Analytics_that_cannot_write_log_once_and_carry_on()
    {
        // A plain file stands where the folder should be, so neither the folder nor the log file
        // can be created.
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");
        var analytics = new FileAnalytics(Path.Combine(blocker, "analytics.jsonl"), log: _world.log);
        analytics.LogEvent("a");
        analytics.LogEvent("b");
        Assert.Equal(0, analytics.written);
        // Two events fail but only the first is reported, which keeps a blocked disk from flooding
        // the log.
        Assert.Single(_log.lines, l => l.level == LogLevel.Error);
    }

    /// <summary>
    /// The value may follow an equals sign or be the next argument, and unrelated options are
    /// passed over. Text that is not a number, or a rate such as 1.5 above one, leaves the default
    /// of 1.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1f, false)]
    [InlineData(new[] { "--ad-fill=0" }, 0f, false)]
    [InlineData(new[] { "--data", "x", "--ad-fill", "0.25", "--ad-autoclose" }, 0.25f, true)]
    [InlineData(new[] { "--ad-fill=lots" }, 1f, false)]
    [InlineData(new[] { "--ad-fill=1.5" }, 1f, false)]
    public void The_command_line_sets_the_fill_rate(string[] args, float fill, bool autoClose)
    {
        var o = DesktopPlatformOptions.FromArgs(args, _world.log);
        Assert.Equal((fill, autoClose), (o.ads.fillRate, o.ads.autoClose));
    }

    [Fact]
    public void The_built_in_identifiers_have_their_forms_and_the_environment_may_replace_them()
    {
        var b = MediationSettings.BuiltIn;
        Assert.True(MediationSettings.IsSdkKey(b.MaxSdkKey));
        Assert.All([b.InterstitialAdUnitId, b.RewardedAdUnitId, b.BannerAdUnitId], id => Assert.True(MediationSettings.IsAdUnitId(id)));
        // A set drops duplicates, so three entries mean that no two formats share an ad unit.
        Assert.Equal(3, new HashSet<string> { b.InterstitialAdUnitId, b.RewardedAdUnitId, b.BannerAdUnitId }.Count);
        Assert.Equal(("", ""), (b.RewardedInterstitialAdUnitId, b.MRecAdUnitId));

        var env = new Dictionary<string, string>
        {
            [MediationSettings.RewardedVariable] = "0123456789abcdef",
            [MediationSettings.BannerVariable] = "NOT-HEX",
        };
        // The lookup is passed in as a function, so the test leaves the real environment
        // untouched. A valid value replaces the built-in one; a malformed one is logged and, like
        // a missing one, leaves the built-in in place.
        var s = MediationSettings.FromEnvironment(n => env.GetValueOrDefault(n), _world.log);
        Assert.Equal(("0123456789abcdef", b.BannerAdUnitId, b.MaxSdkKey), (s.RewardedAdUnitId, s.BannerAdUnitId, s.MaxSdkKey));
        Assert.Contains(_log.lines, l => l.message.Contains(MediationSettings.BannerVariable, StringComparison.Ordinal));
    }

    [Fact]
    public void Set_up_gives_the_adapter_the_settings_of_the_launch()
    {
        // Has to be set before CreateObject, since the adapter loads with the settings it finds at
        // start. The scripted network then waits for FinishInitialization before any load is
        // recorded.
        KorvoMediation_AdaptSwitcher.settings = MediationSettings.BuiltIn with { RewardedAdUnitId = "00000000000000ff" };
        var network = new ScriptedAdNetwork();
        _world.GetSystem<PlatformServices>().adNetwork = network;
        AdsAdapter.CreateObject();
        network.FinishInitialization();
        Assert.Contains((AdFormat.Rewarded, "00000000000000ff"), network.loads);
    }
}
