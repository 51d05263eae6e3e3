using System.Numerics;
using Raylib_cs;
using RallyMerge.Desktop.Audio;
using RallyMerge.Desktop.Platform;
using RallyMerge.Desktop.Rendering;
using RallyMerge.Desktop.Text;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Replay;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Desktop;

/// <summary>
/// The window and its loop: steps the world at the display rate with the real frame time, feeds it the
/// pointer and the window size, draws it, and closes everything in order when the window closes.
/// While recording or playing a replay every frame is a fixed 1/60 s, so the run can be repeated.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Rally & Merge";

    /// <summary>Longest frame time handed to the world, in seconds: a stall must not become a jump.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly DesktopOptions _options;
    private readonly Action<SceneCatalog> _registerScenes;
    private bool _windowOpen;
    private RaylibAudioBackend? _audio;
    private TextPainter? _text;
    private SceneRenderer? _renderer;
    private World? _world;
    private GameSession? _session;
    private FileKeyValueStore? _store;
    private ReplayFile? _replay;
    private ReplayPlayer? _player;
    private ReplayRecorder? _recorder;
    private volatile bool _stopRequested;
    private string? _replayFolder;

    public DesktopHost(DesktopOptions options, Action<SceneCatalog> registerScenes)
    {
        _options = options;
        _registerScenes = registerScenes;
    }

    public DesktopOptions options => _options;

    /// <summary>Called once the world and renderer exist, before the first frame: add painters, services.</summary>
    public event Action<World, SceneRenderer, DesktopOptions>? ready;

    /// <summary>Replaces the window loop once the first scene is loaded: benchmarks drive the frames themselves.</summary>
    internal Func<DesktopHost, int>? driver;

    internal World world => _world!;

    /// <summary>CPU time of the last frame's world step, in seconds.</summary>
    internal double lastStepSeconds { get; private set; }

    /// <summary>The main thread's own CPU time in the last world step, when <see cref="measureStepCpu"/> is set (benchmarks).</summary>
    internal double lastStepCpuSeconds { get; private set; }

    internal bool measureStepCpu;

    /// <summary>Bytes the last frame's world step allocated on this thread.</summary>
    internal long lastStepBytes { get; private set; }

    internal SceneRenderer renderer => _renderer!;

    /// <summary>One frame of the ordinary loop (pointer, step, draw to the window) with the given step.</summary>
    internal void Frame(float dt) => Frame(dt, target: null);

    public int Run()
    {
        if (_options.replayPath is { } replayPath)
        {
            _replay = ReplayFile.Load(replayPath, out var why);
            if (_replay is null)
            {
                Console.Error.WriteLine($"Rally & Merge: {why}");
                return 2;
            }
        }
        var catalog = new SceneCatalog();
        _registerScenes(catalog);
        var sceneName = _replay is null ? _options.scene : _replay.start.scene;
        if (!catalog.Contains(sceneName))
        {
            Console.Error.WriteLine($"Rally & Merge: no scene named '{_options.scene}' (known: {string.Join(", ", catalog.names)})");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (_options.msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(_replay?.start.width ?? _options.width, _replay?.start.height ?? _options.height, Title);
        StartupTrace.Mark("window and GL context");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Rally & Merge could not open its window (OpenGL 3.3 is needed).");
            return 1;
        }
        _windowOpen = true;
        // Esc is the back key (it closes the popup or ad on top); only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        SetIcon();
        // A tap that goes down and up between two frames is seen only through the button's events.
        MouseButtonEvents.Install();
        if (MouseButtonEvents.problem is { } missed)
            Console.Error.WriteLine($"Rally & Merge: quick taps between two frames may be missed ({missed}).");
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // Recorded and replayed frames are 1/60 s of game time each, so they are shown at 60 a second.
        Raylib.SetTargetFPS(refresh > 0 && _replay is null && _options.recordPath is null ? refresh : 60);

        _audio = RaylibAudioBackend.Open();
        StartupTrace.Mark("audio device");
        _text = new TextPainter();
        StartupTrace.Mark("fonts");
        _renderer = new SceneRenderer(_text);
        StartupTrace.Mark("renderer: meshes, shader");
        _session = CreateSession(catalog);
        _world = _session.world;
        _world.audio.backend = _audio;
        StartupTrace.Mark("world, profile store, platform services");
        _session.Open();
        StartupTrace.Mark("first scene loaded");
        ready?.Invoke(_world, _renderer, _options);
        StartupTrace.Mark("overlay painters");
        if (driver is not null)
            return driver(this);
        // Ctrl+C or a kill ends the loop like the close button, so a recording is kept.
        using var onInt = OnSignal(System.Runtime.InteropServices.PosixSignal.SIGINT);
        using var onTerm = OnSignal(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        var code = _options.screenshotPath is null ? Loop() : Capture(_options.screenshotPath, _options.frames);
        return FinishReplay(code);
    }

    /// <summary>The window's icon, shipped beside the program; a missing file costs the icon, not the start.</summary>
    public const string IconFile = "content/icon.png";

    private static void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, IconFile);
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"Rally & Merge: no window icon at {path}");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Console.Error.WriteLine($"Rally & Merge: the window icon {path} does not load");
            return;
        }
        // The window takes RGBA pixels only.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private System.Runtime.InteropServices.PosixSignalRegistration? OnSignal(System.Runtime.InteropServices.PosixSignal signal)
    {
        try
        {
            return System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, StopOnSignal);
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    private void StopOnSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        _stopRequested = true;
    }

    /// <summary>Keeps the recording, or says how a played replay ended (a different state is a failure).</summary>
    private int FinishReplay(int code)
    {
        if (_recorder is not null)
        {
            var file = _recorder.Finish(_session!);
            file.Save(_options.recordPath!);
            Console.WriteLine($"replay of {file.frames} frames written to {_options.recordPath} (hash {GameStateHash.Text(file.hash!.Value)})");
        }
        if (_player is not null && _replay is not null && _player.finished)
        {
            var result = new ReplayResult(_session!.frame, _session.StateHash(), _replay.hash, 0);
            Console.WriteLine(result.Summary());
            if (code == 0 && _replay.hash is not null && !result.matches)
                return 3;
        }
        return code;
    }

    private GameSession CreateSession(SceneCatalog catalog)
    {
        var logger = new Logger(new ConsoleLogSink()) { minimumLevel = LogLevel.Info };
        string dataFolder;
        IKeyValueStore store;
        if (_replay is not null)
        {
            // A replay plays on a copy of its recorded profile in memory and writes nothing of the player's.
            dataFolder = Directory.CreateTempSubdirectory("rally-merge-replay-").FullName;
            _replayFolder = dataFolder;
            store = _replay.start.ProfileStore();
        }
        else
        {
            var folder = DataPaths.Prepare(_options.args);
            if (folder.warning is not null)
                logger.Warning(folder.warning);
            logger.Info($"profile folder: {folder.path} ({folder.source})");
            dataFolder = folder.path;
            // The store reports disk trouble on a logger of its own: release builds switch the game's logger off.
            _store = FileKeyValueStore.OpenInFolder(folder.path, new Logger(new ConsoleLogSink()) { minimumLevel = LogLevel.Warning });
            store = _store;
        }
        var services = new SessionServices
        {
            store = store,
            logger = logger,
            dataFolder = dataFolder,
            app = new AppServices { urlOpener = new XdgUrlOpener(logger) },
            // Only ordinary play reads the machine's clock; recorded time runs with the frames.
            localClock = _replay is null && _options.recordPath is null ? new SystemLocalClock() : null,
            mediation = MediationSettings.FromEnvironment(Environment.GetEnvironmentVariable, logger),
            registerScenes = catalog.RegisterAll,
        };
        var start = _replay?.start ?? StartFromOptions(store);
        if (_replay is not null)
        {
            if (_replay.start.gameVersion != start.gameVersion && _replay.start.gameVersion.Length > 0)
                logger.Warning($"the replay was recorded by version {_replay.start.gameVersion}; this is {new AppServices().version}: it may end elsewhere");
            _player = new ReplayPlayer(_replay);
            logger.Info($"replaying {_options.replayPath}: {_replay.FramesToPlay} frames");
        }
        var session = new GameSession(start, services);
        if (_options.recordPath is not null)
        {
            _recorder = new ReplayRecorder(start);
            session.recorder = _recorder;
            logger.Info($"recording to {_options.recordPath}");
        }
        return session;
    }

    /// <summary>The start the command line asks for, on the profile as it is now.</summary>
    private SessionStart StartFromOptions(IKeyValueStore store)
    {
        var start = new SessionStart
        {
            seed = _options.seed,
            localTime = DateTime.Now,
            utcOffset = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow),
            width = _options.width,
            height = _options.height,
            scene = _options.scene,
            track = _options.track,
            language = Platform.SystemLanguage.FromEnvironment(),
            platform = RuntimePlatform.LinuxPlayer,
            developmentBuild = IsDebugBuild,
            profile = [.. store.Entries()],
        };
        start.TakeAdOptions(DesktopPlatformOptions.FromArgs(_options.args).ads);
        return start;
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    private int Loop()
    {
        var fixedStep = _player is not null || _recorder is not null;
        while (!Raylib.WindowShouldClose() && !_stopRequested && _player is not { finished: true } && !StartupTrace.done)
        {
            var dt = fixedStep ? GameSession.FixedStep : MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);
            Frame(dt, target: null);
            // A recording is kept every ten seconds, so a crash still leaves a replay up to it.
            if (_recorder is not null && _session!.frame % 600 == 0)
                _recorder.SoFar(_session).Save(_options.recordPath!);
        }
        return 0;
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed 1/60 s (a repeatable picture) and saves the last.</summary>
    internal int Capture(string path, int frames)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var rt = Raylib.LoadRenderTexture(w, h);
        try
        {
            for (var i = 1; i <= frames && !Raylib.WindowShouldClose() && !_stopRequested; i++)
                Frame(1f / 60f, rt);
            var image = Raylib.LoadImageFromTexture(rt.Texture);
            Raylib.ImageFlipVertical(ref image); // render targets are stored bottom row first
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                Console.Error.WriteLine($"Rally & Merge: could not write the screenshot to {path}");
                return 1;
            }
            Console.WriteLine($"screenshot of frame {frames} written to {path}");
            return 0;
        }
        finally
        {
            Raylib.UnloadRenderTexture(rt);
        }
    }

    private void Frame(float dt, RenderTexture2D? target)
    {
        var world = _world!;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        // A replay feeds the recorded input and window size; the picture still fills the real window.
        var input = _player is { finished: false } player ? player.Next() : LiveInput(w, h);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var cpu = measureStepCpu ? Bench.ThreadCpu.Seconds() : 0;
        // A fault in game code costs one frame, not the session; it is logged once until it changes.
        if (_session!.Frame(input, dt) is { } fault)
            Report(world, "frame", fault);
        lastStepSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (measureStepCpu)
            lastStepCpuSeconds = Bench.ThreadCpu.Seconds() - cpu;
        lastStepBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        StartupTrace.Mark("first world step (and set-up frames)");

        _renderer!.RenderOffscreen(world);
        if (target is { } rt)
        {
            Raylib.BeginTextureMode(rt);
            _renderer!.Render(world, rt.Texture.Width, rt.Texture.Height, dt);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var src = new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height);
            Raylib.DrawTexturePro(rt.Texture, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        else
        {
            Raylib.BeginDrawing();
            _renderer!.Render(world, w, h, dt);
            StartupTrace.Mark("first frame drawn");
            Raylib.EndDrawing();
            StartupTrace.FirstFrameShown();
        }
    }

    private string? _lastFault;

    private void Report(World world, string where, Exception e)
    {
        var text = $"{e.GetType().Name}: {e.Message}";
        if (text == _lastFault)
            return;
        _lastFault = text;
        world.log.Error($"{where} {world.time.frameCount}: {e}");
    }

    private static FrameInput LiveInput(int width, int height)
    {
        var back = Raylib.IsKeyPressed(KeyboardKey.Escape);
        // The first touch, when the device reports one, is the finger; otherwise the mouse.
        if (Raylib.GetTouchPointCount() > 0)
        {
            MouseButtonEvents.Clear();
            return new FrameInput(Raylib.GetTouchPosition(0), true, back, width, height);
        }
        // The button's events first, so a press and release within one frame reach the pointer as a
        // press now and a release next frame; then the state as polled.
        var edges = default(PointerEdges);
        for (var i = 0; i < MouseButtonEvents.count; i++)
            edges = edges.With(MouseButtonEvents.IsPress(i));
        MouseButtonEvents.Clear();
        return new FrameInput(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), back, width, height, edges);
    }

    public void Dispose()
    {
        _session?.Dispose();
        _session = null;
        _world = null;
        // After the world: whatever the last frame changed is written before the process ends.
        _store?.Dispose();
        _store = null;
        _renderer?.Dispose();
        _renderer = null;
        _text?.Dispose();
        _text = null;
        _audio?.Dispose();
        _audio = null;
        if (_replayFolder is not null)
        {
            try
            {
                Directory.Delete(_replayFolder, recursive: true);
            }
            catch (IOException)
            {
            }
            _replayFolder = null;
        }
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
