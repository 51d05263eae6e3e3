using System.Diagnostics;

namespace RallyMerge.Desktop;

/// <summary>
/// Where start-up time goes, printed to stderr with <c>--startup-trace</c>: each step's time since the
/// process started and since the step before, up to the first frame on screen; the program then exits.
/// </summary>
internal static class StartupTrace
{
    private static long _origin;
    private static double _originMs;
    private static double _lastMs;

    public static bool enabled { get; private set; }

    /// <summary>True while marks are still printed: test it before building a mark's text every frame.</summary>
    public static bool pending => enabled && !done;

    /// <summary>Set once the first frame has been shown: the traced launch ends there.</summary>
    public static bool done { get; private set; }

    public static void Start()
    {
        enabled = true;
        _origin = Stopwatch.GetTimestamp();
        try
        {
            // The runtime's own start (before any of our code ran) counts too.
            _originMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or System.ComponentModel.Win32Exception)
        {
            _originMs = 0;
        }
        _lastMs = 0;
        Mark("runtime start, to our first line");
    }

    private static readonly Lock s_lock = new();

    /// <summary>Marks a step done; any thread (the warm-up's marks come from spare cores).</summary>
    public static void Mark(string what)
    {
        if (!enabled || done)
            return;
        lock (s_lock)
        {
            var ms = _originMs + Stopwatch.GetElapsedTime(_origin).TotalMilliseconds;
            Console.Error.WriteLine($"startup {ms,8:0.0} ms  +{ms - _lastMs,7:0.0} ms  {what}");
            _lastMs = ms;
        }
    }

    public static void FirstFrameShown()
    {
        if (!enabled || done)
            return;
        Mark("first frame on screen");
        done = true;
    }

    /// <summary>A scene builder whose stages (each yield) are marked with the scene's name and progress.</summary>
    public static Engine.Scenes.SceneBuilder Traced(string name, Engine.Scenes.SceneBuilder build) => scene => Stages(name, build(scene));

    private static IEnumerable<float> Stages(string name, IEnumerable<float> stages)
    {
        Mark($"scene {name}: build begins");
        foreach (var p in stages)
        {
            Mark($"scene {name}: stage to {p:0.00}");
            yield return p;
        }
        Mark($"scene {name}: built");
    }
}
