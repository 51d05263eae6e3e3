using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Scenes;

/// <summary>
/// Builds a scene's objects. Yield fractions of the work done (0 to 1) to spread a background load
/// over frames; a builder that yields nothing is built in one step.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);

/// <summary>
/// Scenes by build index. A load replaces the active scene at the end of the frame: the old scene's
/// objects are destroyed (kept objects survive), per-scene statics are reset, then the new scene's
/// objects get Awake and OnEnable, and Start on the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, (string name, SceneBuilder build)> _registered = [];
    private readonly List<SceneLoadOperation> _loads = [];
    private int _pendingLoad = -1;

    internal SceneManager(World world)
    {
        _world = world;
        activeScene = new Scene(-1, "(empty)") { IsActivated = true };
        keptScene = new Scene(-2, "DontDestroyOnLoad") { IsActivated = true };
    }

    public Scene activeScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene keptScene { get; }

    /// <summary>Where new root objects go: the scene a builder is filling, else the active scene.</summary>
    internal Scene creationScene => _building ?? activeScene;

    private Scene? _building;

    public event Action<Scene>? sceneLoaded;

    public void Register(int buildIndex, string name, SceneBuilder build) => _registered[buildIndex] = (name, build);

    public void Register(int buildIndex, string name, Action<Scene> build) =>
        Register(buildIndex, name, s =>
        {
            build(s);
            return [];
        });

    public bool IsRegistered(int buildIndex) => _registered.ContainsKey(buildIndex);

    /// <summary>
    /// Loads a scene synchronously. Inside a frame it takes effect at the end of that frame;
    /// between frames (test set-up) it takes effect at once.
    /// </summary>
    public void LoadScene(int buildIndex)
    {
        if (!_registered.ContainsKey(buildIndex))
        {
            _world.log.Error($"no scene registered at build index {buildIndex}");
            return;
        }
        if (_world.InFrame)
            _pendingLoad = buildIndex;
        else
            LoadNow(buildIndex);
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (!_registered.TryGetValue(buildIndex, out var entry))
        {
            _world.log.Error($"no scene registered at build index {buildIndex}");
            return null;
        }
        var op = new SceneLoadOperation(buildIndex) { scene = new Scene(buildIndex, entry.name) { world = _world } };
        op.steps = entry.build(op.scene).GetEnumerator();
        _loads.Add(op);
        // The first slice of work happens in the calling frame, like an engine that starts loading at once.
        Advance(op);
        return op;
    }

    /// <summary>Runs at the end of each frame: advances background loads, applies a pending load.</summary>
    internal void EndFrame()
    {
        for (var i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (!op.built)
                Advance(op);
            else if (op.allowSceneActivation)
            {
                _loads.RemoveAt(i);
                Activate(op.scene!);
                op.progress = 1f;
                op.isDone = true;
                return; // one activation per frame; the others wait for the next frame
            }
        }
        if (_pendingLoad >= 0)
        {
            var index = _pendingLoad;
            _pendingLoad = -1;
            LoadNow(index);
        }
    }

    private void Advance(SceneLoadOperation op)
    {
        _building = op.scene;
        var prev = World.SetCurrent(_world);
        try
        {
            if (op.steps!.MoveNext())
            {
                op.progress = Math.Clamp(op.steps.Current, 0f, 1f) * 0.9f;
                return;
            }
            op.steps.Dispose();
            op.built = true;
            op.progress = 0.9f;
        }
        finally
        {
            _building = null;
            World.SetCurrent(prev);
        }
    }

    private void LoadNow(int buildIndex)
    {
        var (name, build) = _registered[buildIndex];
        var scene = new Scene(buildIndex, name) { world = _world };
        _building = scene;
        var prev = World.SetCurrent(_world);
        try
        {
            foreach (var _ in build(scene))
            {
            }
        }
        finally
        {
            _building = null;
            World.SetCurrent(prev);
        }
        Activate(scene);
    }

    private void Activate(Scene scene)
    {
        var prev = World.SetCurrent(_world);
        try
        {
            var old = activeScene;
            foreach (var root in old.rootObjects.ToArray())
                _world.DestroyImmediate(root);
            old.IsUnloaded = true;
            _world.OnSceneUnloaded(old);
            StaticReset.ResetScene();
            activeScene = scene;
            scene.IsActivated = true;
            foreach (var root in scene.rootObjects.ToArray())
                if (root.IsRunning)
                    _world.lifecycle.Activate(root);
            sceneLoaded?.Invoke(scene);
        }
        finally
        {
            World.SetCurrent(prev);
        }
    }

    internal void DropPending()
    {
        _loads.Clear();
        _pendingLoad = -1;
    }
}
