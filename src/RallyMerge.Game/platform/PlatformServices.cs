using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Platform;

/// <summary>A platform client that works on the main thread: the world calls it once per frame.</summary>
public interface IPlatformTicker
{
    void Tick();
}

/// <summary>
/// The phone facilities a desktop lacks (ad network, push messaging, analytics), one per world.
/// The program or a test installs its clients before the first scene builds; anything not installed
/// falls back to an in-process stand-in. Each frame the clients' work is delivered here, and the
/// continuations of their tasks run here, so every callback lands on the main thread.
/// </summary>
public sealed class PlatformServices : WorldSystem
{
    private readonly List<(Task task, Action<Task> then)> _continuations = [];
    private readonly List<(Task task, Action<Task> then)> _due = [];
    private IAdNetwork? _adNetwork;
    private IPushMessaging? _push;
    private IAnalytics? _analytics;

    public IAdNetwork adNetwork
    {
        get => _adNetwork ??= new DesktopAdNetwork(World.time);
        set => _adNetwork = value;
    }

    /// <summary>The ad network if one is set or was made; never makes one (state hashes look without touching).</summary>
    internal IAdNetwork? adNetworkIfAny => _adNetwork;

    public IPushMessaging push
    {
        get => _push ??= new DesktopPushClient(World.time);
        set => _push = value;
    }

    public IAnalytics analytics
    {
        get => _analytics ??= new MemoryAnalytics();
        set => _analytics = value;
    }

    /// <summary>The ad network installed or made so far, without making the stand-in.</summary>
    public IAdNetwork? installedAdNetwork => _adNetwork;

    public int pendingContinuations => _continuations.Count;

    // A showing desktop ad holds the game's pointer.
    protected override void Initialize() => World.GetSystem<AdInputShield>();

    /// <summary>Runs <paramref name="then"/> on the main thread, in the first frame after the task has ended.</summary>
    public void Continue(Task task, Action<Task> then) => _continuations.Add((task, then));

    public void Continue<T>(Task<T> task, Action<Task<T>> then) => _continuations.Add((task, t => then((Task<T>)t)));

    // The ad network keeps going while its ad holds the world; the other clients wait with the world.
    protected override bool RunsWhileHeld => true;

    protected override void Update()
    {
        (_adNetwork as IPlatformTicker)?.Tick();
        if (World.time.frameHeld)
            return;
        (_push as IPlatformTicker)?.Tick();
        (_analytics as IPlatformTicker)?.Tick();
        RunContinuations();
    }

    private void RunContinuations()
    {
        if (_continuations.Count == 0)
            return;
        _due.Clear();
        for (var i = 0; i < _continuations.Count; i++)
        {
            if (!_continuations[i].task.IsCompleted)
                continue;
            _due.Add(_continuations[i]);
            _continuations.RemoveAt(i--);
        }
        // A continuation that starts another task gets its answer in a later frame.
        foreach (var (task, then) in _due)
        {
            try
            {
                then(task);
            }
            catch (Exception e)
            {
                World.log.Error($"platform callback failed: {e}");
            }
        }
        _due.Clear();
    }
}
