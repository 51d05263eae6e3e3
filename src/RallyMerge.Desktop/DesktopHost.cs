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
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Desktop;

/// <summary>
/// The window and its loop: steps the world at the display rate with the real frame time, feeds it the
/// pointer and the window size, draws it, and closes everything in order when the window closes.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Rally & Merge";

    /// <summary>Longest frame time handed to the world, in seconds: a stall must not become a jump.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Most frames stepped unseen while a new scene holds its first picture back.</summary>
    public const int MaxUnseenSetUpFrames = 10;

    private readonly DesktopOptions _options;
    private readonly Action<SceneCatalog> _registerScenes;
    private bool _windowOpen;
    private RaylibAudioBackend? _audio;
    private TextPainter? _text;
    private SceneRenderer? _renderer;
    private World? _world;
    private FileKeyValueStore? _store;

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

    /// <summary>Bytes the last frame's world step allocated on this thread.</summary>
    internal long lastStepBytes { get; private set; }

    internal SceneRenderer renderer => _renderer!;

    /// <summary>One frame of the ordinary loop (pointer, step, draw to the window) with the given step.</summary>
    internal void Frame(float dt) => Frame(dt, target: null);

    public int Run()
    {
        var catalog = new SceneCatalog();
        _registerScenes(catalog);
        if (!catalog.Contains(_options.scene))
        {
            Console.Error.WriteLine($"Rally & Merge: no scene named '{_options.scene}' (known: {string.Join(", ", catalog.names)})");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (_options.msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(_options.width, _options.height, Title);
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
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);

        _audio = RaylibAudioBackend.Open();
        StartupTrace.Mark("audio device");
        _text = new TextPainter();
        StartupTrace.Mark("fonts");
        _renderer = new SceneRenderer(_text);
        StartupTrace.Mark("renderer: meshes, shader");
        _world = CreateWorld();
        _world.audio.backend = _audio;
        StartupTrace.Mark("world, profile store, platform services");

        var start = catalog.RegisterAll(_world, _options.scene)!.Value;
        _world.scenes.LoadScene(start);
        StartupTrace.Mark("first scene loaded");
        ready?.Invoke(_world, _renderer, _options);
        StartupTrace.Mark("overlay painters");
        if (driver is not null)
            return driver(this);
        return _options.screenshotPath is null ? Loop() : Capture(_options.screenshotPath, _options.frames);
    }

    private World CreateWorld()
    {
        var logger = new Logger(new ConsoleLogSink()) { minimumLevel = LogLevel.Info };
        var folder = DataPaths.Prepare(_options.args);
        if (folder.warning is not null)
            logger.Warning(folder.warning);
        logger.Info($"profile folder: {folder.path} ({folder.source})");
        // The store reports disk trouble on a logger of its own: release builds switch the game's logger off.
        _store = FileKeyValueStore.OpenInFolder(folder.path, new Logger(new ConsoleLogSink()) { minimumLevel = LogLevel.Warning });
        var app = new AppServices
        {
            platform = RuntimePlatform.LinuxPlayer,
            systemLanguage = Platform.SystemLanguage.FromEnvironment(),
            urlOpener = new XdgUrlOpener(logger),
            isDevelopmentBuild = IsDebugBuild,
        };
        var world = new World(new WorldOptions { app = app, logger = logger, localClock = new SystemLocalClock(), store = _store });
        DesktopPlatform.Install(world, folder.path, DesktopPlatformOptions.FromArgs(_options.args, logger));
        KorvoMediation_AdaptSwitcher.settings = MediationSettings.FromEnvironment(Environment.GetEnvironmentVariable, logger);
        RallyMerge.Game.Runner.RunningGame.track_override = _options.track;
        return world;
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    private int Loop()
    {
        while (!Raylib.WindowShouldClose() && !StartupTrace.done)
        {
            var dt = MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);
            Frame(dt, target: null);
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
            for (var i = 1; i <= frames && !Raylib.WindowShouldClose(); i++)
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
        world.app.screenWidth = w;
        world.app.screenHeight = h;
        FeedInput(world);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            world.Step(dt);
            // A scene still setting up (the home scene before its level is loaded) is stepped on unseen,
            // so the first picture drawn of it is the loaded level, never its bare layout.
            for (var i = 0; i < MaxUnseenSetUpFrames && world.scenes.activeScene.pictureHeld; i++)
                world.Step(1f / 60f);
        }
        catch (Exception e)
        {
            // A fault in game code costs one frame, not the session; it is logged once until it changes.
            Report(world, "frame", e);
        }
        lastStepSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        lastStepBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        StartupTrace.Mark("first world step (and set-up frames)");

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

    private static void FeedInput(World world)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            world.backKey.Press();
        // The first touch, when the device reports one, is the finger; otherwise the mouse.
        if (Raylib.GetTouchPointCount() > 0)
        {
            world.pointer.Feed(Raylib.GetTouchPosition(0), true);
            return;
        }
        world.pointer.Feed(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    public void Dispose()
    {
        _world?.Dispose();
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
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
