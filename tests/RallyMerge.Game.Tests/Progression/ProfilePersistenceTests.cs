/*
 * Runs the HUD controller over a file store in a temporary folder and relaunches it to see what
 * survives on disk. Each Launch opens a new store and world, lets the test act on the controller
 * and disposes both, so values seen by a later launch must have come from the folder. The log is
 * shared by the launches of one test, which lets it count events across them.
 */
using RallyMerge.Game.Progression;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The profile over the file store, across launches of the game.</summary>
[Collection("Statics")]
public sealed class ProfilePersistenceTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so one test's profile cannot
    /// reach another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rm-profile-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One launch: open the store, build the HUD, let the player act, quit normally.</summary>
    private void Launch(Action<UIController> play)
    {
        using var store = FileKeyValueStore.OpenInFolder(_folder, new Logger(_log));
        // Declared after the store, so it is disposed first: the world shuts down while the store
        // is still open.
        using var world = new World(new WorldOptions { store = store, logger = new Logger(_log), app = new AppServices { internetReachability = NetworkReachability.NotReachable } });
        play(new GameObject("UIController").AddComponent<UIController>());
    }

    [Fact]
    public void The_profile_outlasts_a_relaunch_with_its_types()
    {
        Launch(ui =>
        {
            // Well above int.MaxValue (2,147,483,647), so a balance squeezed through 32 bits would
            // not come back equal.
            ui.long_coin = 9_000_000_000_123;
            ui.level_unlock = 6;
            ui.rate_use = true;
            ui.current_team = "{\"list\":[{\"cell\":3}]}";
        });
        Launch(ui =>
        {
            Assert.Equal(9_000_000_000_123, ui.long_coin);
            Assert.Equal(6, ui.level_unlock);
            Assert.True(ui.rate_use);
            Assert.Equal("{\"list\":[{\"cell\":3}]}", ui.current_team);
            Assert.True(ui.convert_to_long_coin);
        });
        // The conversion ran on the first launch only.
        Assert.Single(_log.lines, l => l.message == "coin ok");
    }

    [Fact]
    public void An_unreadable_profile_is_kept_aside_and_the_game_starts_as_a_fresh_install()
    {
        Directory.CreateDirectory(_folder);
        // The text breaks off inside a key, which makes it invalid JSON although its first entry
        // is complete; that entry must not be salvaged.
        File.WriteAllText(Path.Combine(_folder, "profile.json"), "{\"long_coin\": \"12\", \"level_unl");
        Launch(ui =>
        {
            Assert.Equal(0, ui.long_coin);
            Assert.Equal(0, ui.level_unlock);
        });
        Assert.Contains(_log.lines, l => l.level == LogLevel.Error && l.message.Contains("unreadable"));
        Assert.Equal("{\"long_coin\": \"12\", \"level_unl", File.ReadAllText(Path.Combine(_folder, "profile.corrupt-1.json")));
        // The flag set during the first launch is read back, so a usable profile was saved after
        // the broken one was moved aside.
        Launch(ui => Assert.True(ui.convert_to_long_coin));
    }
}
