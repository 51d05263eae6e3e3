using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Game.Replay;

/// <summary>
/// What the device reports before one frame: the pointer, a back-key press and the window size.
/// <paramref name="edges"/> are the button's presses and releases seen since the last frame, oldest
/// first, fed before <paramref name="down"/>, so a tap that went down and up between two frames is kept.
/// </summary>
public readonly record struct FrameInput(Vector2 pointer, bool down, bool back, int width, int height, PointerEdges edges = default);

/// <summary>Up to <see cref="Max"/> presses (true) and releases (false) in order, without allocating.</summary>
public readonly record struct PointerEdges(ushort bits, byte count)
{
    public const int Max = 16;

    public bool IsPress(int i) => (bits & (1 << i)) != 0;

    /// <summary>These edges and one more; past <see cref="Max"/> the newest are dropped (the polled state still arrives).</summary>
    public PointerEdges With(bool press) => count >= Max
        ? this
        : new PointerEdges((ushort)(press ? bits | (1 << count) : bits), (byte)(count + 1));
}

/// <summary>What a session runs on that is not part of its start: the profile store, the log, the device.</summary>
public sealed class SessionServices
{
    public required IKeyValueStore store;
    public required Logger logger;

    /// <summary>Where analytics and push topics go.</summary>
    public required string dataFolder;

    /// <summary>The device's facts (the desktop's opener and build flags); the start's language, platform and size are set on it.</summary>
    public AppServices app = new();

    /// <summary>The machine's clock for ordinary play; null runs the game's date from the start's, with the frames.</summary>
    public ILocalClock? localClock;

    public MediationSettings mediation = MediationSettings.BuiltIn;

    /// <summary>Registers the scenes and gives the build index of the named one (null name: the first), or null if unknown.</summary>
    public Func<World, string?, int?> registerScenes = RegisterGameScenes;

    public static int? RegisterGameScenes(World world, string? name)
    {
        GameScenes.Register(world);
        return name is null ? GameScenes.All[0].index : GameScenes.IndexOf(name);
    }
}

/// <summary>
/// One run of the game as the window and the replay tool both host it: the world built from a
/// <see cref="SessionStart"/>, and one call per frame that feeds the input and steps. A recorder, when
/// set, sees every frame's input, so a session recorded here replays to the same state.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>The fixed step of recorded and replayed frames, in seconds.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>Most frames stepped unseen while a new scene holds its first picture back.</summary>
    public const int MaxUnseenSetUpFrames = 10;

    private readonly int _startIndex;

    public GameSession(SessionStart start, SessionServices services)
    {
        this.start = start;
        var app = services.app;
        app.platform = start.platform;
        app.systemLanguage = start.language;
        app.isDevelopmentBuild = start.developmentBuild;
        app.screenWidth = start.width;
        app.screenHeight = start.height;
        world = new World(new WorldOptions { seed = start.seed, app = app, logger = services.logger, store = services.store, localClock = services.localClock });
        if (services.localClock is null)
            world.localClock = new SteppedLocalClock(start.localTime, start.utcOffset, world.time);
        DesktopPlatform.Install(world, services.dataFolder, new DesktopPlatformOptions { ads = start.AdOptions() });
        KorvoMediation_AdaptSwitcher.settings = services.mediation;
        RunningGame.track_override = start.track;
        var index = services.registerScenes(world, start.scene);
        if (index is null)
        {
            world.Dispose();
            throw new ArgumentException($"no scene named '{start.scene}'");
        }
        _startIndex = index.Value;
    }

    public SessionStart start { get; }

    public World world { get; }

    /// <summary>Frames played so far.</summary>
    public int frame { get; private set; }

    public ReplayRecorder? recorder { get; set; }

    /// <summary>Opens the start's scene (after the host has hooked up sound and the like).</summary>
    public void Open() => world.scenes.LoadScene(_startIndex);

    /// <summary>
    /// Feeds one frame's input and steps the world by <paramref name="dt"/>. A fault in game code costs
    /// that frame and is handed back for the host to report; the session goes on.
    /// </summary>
    public Exception? Frame(in FrameInput input, float dt = FixedStep)
    {
        recorder?.Observe(frame, input);
        frame++;
        world.app.screenWidth = input.width;
        world.app.screenHeight = input.height;
        if (input.back)
            world.backKey.Press();
        for (var i = 0; i < input.edges.count; i++)
            world.pointer.Feed(input.pointer, input.edges.IsPress(i));
        world.pointer.Feed(input.pointer, input.down);
        try
        {
            world.Step(dt);
            // A scene still setting up (the home scene before its level is loaded) is stepped on unseen,
            // so the first picture drawn of it is the loaded level, never its bare layout.
            for (var i = 0; i < MaxUnseenSetUpFrames && world.scenes.activeScene.pictureHeld; i++)
                world.Step(FixedStep);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>The hash of everything the game holds now.</summary>
    public ulong StateHash() => GameStateHash.Compute(world);

    public void Dispose() => world.Dispose();
}
