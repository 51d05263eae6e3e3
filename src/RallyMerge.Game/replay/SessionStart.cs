using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Platform;

namespace RallyMerge.Game.Replay;

/// <summary>
/// Everything that fixes how a session begins: with the same start and the same input, two sessions
/// step through the same states. A replay file holds one.
/// </summary>
public sealed class SessionStart
{
    public int seed = 1;

    /// <summary>The local date and time the session begins at; the game's clock runs on from it with the frames.</summary>
    /// <remarks>Kept to the millisecond, as a replay file writes it.</remarks>
    public DateTime localTime
    {
        get => _localTime;
        set => _localTime = new DateTime(value.Ticks - value.Ticks % TimeSpan.TicksPerMillisecond, DateTimeKind.Unspecified);
    }

    private DateTime _localTime = new(2026, 1, 1, 12, 0, 0);

    public TimeSpan utcOffset = TimeSpan.Zero;

    public int width = 540;
    public int height = 960;

    /// <summary>The scene the session opens on, by name; null for the first (the splash).</summary>
    public string? scene;

    /// <summary>The runner track built on every level; null for each level's own.</summary>
    public int? track;

    public float adFill = 1f;
    public float adLatency = 1.5f;
    public bool adAutoClose;

    public string language = "en";
    public RuntimePlatform platform = RuntimePlatform.LinuxPlayer;
    public bool developmentBuild;
    public string gameVersion = new AppServices().version;

    /// <summary>The profile as it stood at the start, every entry; empty for a fresh one.</summary>
    public List<StoreItem> profile = [];

    /// <summary>The ad network's options this start asks for.</summary>
    public DesktopAdNetworkOptions AdOptions() => new() { fillRate = adFill, loadLatency = adLatency, autoClose = adAutoClose };

    /// <summary>Copies the ad network's switches of a command line into this start.</summary>
    public void TakeAdOptions(DesktopAdNetworkOptions ads)
    {
        adFill = ads.fillRate;
        adLatency = ads.loadLatency;
        adAutoClose = ads.autoClose;
    }

    /// <summary>A store in memory holding <see cref="profile"/>: a replay never writes the player's own file.</summary>
    public MemoryKeyValueStore ProfileStore()
    {
        var store = new MemoryKeyValueStore();
        foreach (var e in profile)
            e.WriteTo(store);
        return store;
    }
}
