using System.Numerics;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Input;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Scenes;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;
using RallyMerge.Engine.Time;

namespace RallyMerge.Engine.Core;

public sealed class WorldOptions
{
    public int seed = 1;
    public IKeyValueStore? store;
    public Logger? logger;
    public AppServices? app;
    public ILocalClock? localClock;

    /// <summary>
    /// Collect the heap before a held first picture shows (<see cref="Scenes.Scene.ReleasePicture"/>). A
    /// headless test host may switch it off: it costs time and changes nothing a test can see.
    /// </summary>
    public bool collectBeforeFirstPicture = true;
}

/// <summary>
/// One game world: a clock, scenes, the running behaviours and the facilities. Headless by itself:
/// the desktop program steps it at the display rate; a test steps it with a fixed frame time.
/// Creating a world clears every registered per-scene and per-world static.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? t_current;

    private readonly List<WorldSystem> _systems = [];
    private readonly Dictionary<Type, WorldSystem> _systemsByType = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<(double at, EngineObject target)> _delayedDestroys = [];

    /// <summary>
    /// One bit per layer whose objects moved, changed shape or came and went since physics last
    /// indexed that layer for queries; physics clears the bits it has caught up with.
    /// </summary>
    internal int movedLayers = ~0;

    /// <summary>Bumped whenever a live object changes parent; caches of what lies above an object key on it.</summary>
    internal int hierarchyVersion;

    /// <summary>
    /// Bumped by a change of the interface trees' shape: a parent, the activity of a rectangle's object,
    /// a rectangle or a canvas coming or going. The interface walks its whole layout again after one.
    /// </summary>
    internal int layoutVersion;

    /// <summary>Bumped when an object is switched on or off, changes parent or is destroyed.</summary>
    internal int activityVersion;

    /// <summary>
    /// Bumped when a component comes or goes or a scene's roots change: with the two counts above, a
    /// walk for components of a type finds the same ones while none of the three moved.
    /// </summary>
    internal int structureVersion;

    /// <summary>Rectangles whose local position was written from outside since the last layout.</summary>
    internal readonly List<Transform> layoutTouched = [];

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        StaticReset.ResetWorld();
        time = new Clock();
        log = options.logger ?? new Logger(new MemoryLogSink());
        prefs = options.store ?? new MemoryKeyValueStore();
        app = options.app ?? new AppServices();
        localClock = options.localClock ?? new ManualLocalClock(new DateTime(2026, 1, 1, 12, 0, 0), TimeSpan.Zero);
        random = new GameRandom(options.seed);
        collectBeforeFirstPicture = options.collectBeforeFirstPicture;
        pointer = new Pointer();
        backKey = new BackKey();
        lifecycle = new Lifecycle(this);
        routines = new RoutineRunner(time);
        scheduler = new Scheduler(time);
        scenes = new SceneManager(this);
        t_current = this;
    }

    /// <summary>The world the calling code runs in (set while it steps, and by the last world created).</summary>
    public static World Current => t_current ?? throw new InvalidOperationException("no world is running on this thread");

    public static World? CurrentOrNull => t_current;

    internal static World? SetCurrent(World? w)
    {
        var prev = t_current;
        t_current = w;
        return prev;
    }

    public Clock time { get; }

    public Logger log { get; }

    public IKeyValueStore prefs { get; }

    public AppServices app { get; }

    public ILocalClock localClock { get; set; }

    public GameRandom random { get; }

    /// <summary>Whether a scene that held its first picture collects the heap before showing it.</summary>
    public bool collectBeforeFirstPicture { get; }

    public Pointer pointer { get; }

    public BackKey backKey { get; }

    public SceneManager scenes { get; }

    public RoutineRunner routines { get; }

    public Scheduler scheduler { get; }

    internal Lifecycle lifecycle { get; }

    /// <summary>True between the start and the end of <see cref="Step(float)"/>.</summary>
    public bool InFrame { get; private set; }

    public int RunningBehaviourCount => lifecycle.RunningCount;

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s))
            return (T)s;
        return CreateSystem<T>();
    }

    // Apart from the lookup: the lambda's capture would otherwise be allocated on every call.
    private T CreateSystem<T>() where T : WorldSystem, new()
    {
        var created = new T { World = this };
        _systemsByType[typeof(T)] = created;
        var i = _systems.FindIndex(x => x.Order > created.Order);
        _systems.Insert(i < 0 ? _systems.Count : i, created);
        created.Initialize();
        return created;
    }

    public T? FindSystem<T>() where T : WorldSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Steps one frame of <paramref name="deltaTime"/> seconds (unscaled).</summary>
    public void Step(float deltaTime)
    {
        var prev = SetCurrent(this);
        InFrame = true;
        try
        {
            time.BeginFrame(deltaTime);
            pointer.BeginFrame();
            backKey.BeginFrame();
            if (time.frameHeld)
            {
                StepHeld();
                return;
            }
            lifecycle.RunStarts();
            var steps = time.TakeFixedSteps();
            for (var i = 0; i < steps; i++)
            {
                time.inFixedTimeStep = true;
                time.AdvanceFixed();
                lifecycle.RunFixedUpdate();
                // By index: a system first used inside a callback joins the list during the walk.
                for (var si = 0; si < _systems.Count; si++)
                    _systems[si].FixedStep();
                routines.AfterFixedStep();
                time.inFixedTimeStep = false;
            }
            lifecycle.RunUpdate();
            routines.Update();
            scheduler.Update();
            for (var si = 0; si < _systems.Count; si++)
                _systems[si].Update();
            lifecycle.RunLateUpdate();
            for (var si = 0; si < _systems.Count; si++)
                _systems[si].LateUpdate();
            RunDelayedDestroys();
            FlushDestroyQueue();
            scenes.EndFrame();
            FlushDestroyQueue();
            lifecycle.Compact();
            time.EndFrame();
        }
        finally
        {
            time.inFixedTimeStep = false;
            InFrame = false;
            SetCurrent(prev);
        }
    }

    // A held frame: the world stands; only what keeps the holding screen going runs (its pointer, its
    // platform client), and what a callback destroys or loads still goes at the end of the frame.
    private void StepHeld()
    {
        for (var si = 0; si < _systems.Count; si++)
            if (_systems[si].RunsWhileHeld)
                _systems[si].Update();
        for (var si = 0; si < _systems.Count; si++)
            if (_systems[si].RunsWhileHeld)
                _systems[si].LateUpdate();
        FlushDestroyQueue();
        scenes.EndFrame();
        FlushDestroyQueue();
        time.EndFrame();
    }

    /// <summary>Steps <paramref name="frames"/> frames of a fixed length.</summary>
    public void Step(int frames, float deltaTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
            Step(deltaTime);
    }

    /// <summary>
    /// Steps fixed frames until at least <paramref name="seconds"/> of real time have passed (the
    /// unscaled time, except that real time goes on while the clock is paused).
    /// </summary>
    public void StepSeconds(float seconds, float deltaTime = 1f / 60f)
    {
        var end = time.realtimeSinceStartupAsDouble + seconds - 1e-9;
        while (time.realtimeSinceStartupAsDouble < end)
            Step(deltaTime);
    }

    /// <summary>Steps until the condition holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float deltaTime = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step(deltaTime);
        }
        return condition();
    }

    // ---- objects ----

    internal void Register(GameObject go)
    {
        if (go.IsRunning)
            lifecycle.Activate(go);
    }

    internal void MoveToScene(GameObject go, Scene? scene)
    {
        SetSceneRecursive(go, scene);
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.childList)
            SetSceneRecursive(c.gameObject, scene);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.scene is null || root.scene == scenes.keptScene)
            return;
        root.scene.RemoveRoot(root);
        scenes.keptScene.AddRoot(root);
        var wasRunning = root.IsRunning;
        SetSceneRecursive(root, scenes.keptScene);
        if (!wasRunning && root.IsRunning)
            lifecycle.Activate(root);
    }

    /// <summary>Copies a template or a live object (with its children and components) into the scene.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var prev = SetCurrent(this);
        // A copy takes the poses as stepped, not as last drawn.
        FindSystem<Animation.AnimationSystem>()?.SettleTree(original);
        // The map and list are kept from copy to copy, so a gate's hundreds of copies do not grow
        // fresh tables each time; a copy made from inside OnCloned or Awake takes new ones.
        var scratch = _cloneScratch ?? new CloneScratch();
        _cloneScratch = null;
        try
        {
            var map = scratch.map;
            var copies = scratch.components;
            var copy = CloneTree(original, map, copies);
            foreach (var c in copies)
                if (c is not Transform)
                    map.RemapFields(c);
            foreach (var c in copies)
                c.OnCloned(map);
            // Attach last so Awake sees a complete hierarchy.
            var targetScene = parent?.gameObject.scene ?? scenes.creationScene;
            if (parent is not null && parent.gameObject.scene is null)
                throw new InvalidOperationException("instantiate under a template: build templates with their own children");
            copy.world = this;
            SetWorldRecursive(copy, this, targetScene);
            if (parent is null)
                targetScene.AddRoot(copy);
            else
                copy.transform.SetParentRaw(parent);
            scratch.Clear();
            _cloneScratch = scratch;
            if (copy.IsRunning)
                lifecycle.Activate(copy);
            return copy;
        }
        finally
        {
            scratch.Clear();
            SetCurrent(prev);
        }
    }

    private CloneScratch? _cloneScratch;

    private sealed class CloneScratch
    {
        public readonly CloneMap map = new();
        public readonly List<Component> components = [];

        public void Clear()
        {
            map.Clear();
            components.Clear();
        }
    }

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // Pose first, then attach, so Awake sees the final pose.
        var copy = Instantiate(original, parent);
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        return copy;
    }

    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = Instantiate(original.gameObject, parent);
        var index = IndexOfComponent(original);
        return (T)go.components[index];
    }

    private static int IndexOfComponent(Component c)
    {
        var list = c.gameObject.components;
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c))
                return i;
        return 0;
    }

    private static void SetWorldRecursive(GameObject go, World w, Scene scene)
    {
        go.world = w;
        go.scene = scene;
        foreach (var c in go.transform.childList)
            SetWorldRecursive(c.gameObject, w, scene);
    }

    // Copies in depth-first order, each object's components before its children's.
    private static GameObject CloneTree(GameObject original, CloneMap map, List<Component> copies)
    {
        var originalComponents = original.components;
        var children = original.transform.childList;
        var copy = GameObject.CreateCopy(original.name, originalComponents.Count, children.Count);
        copy.tag = original.tag;
        copy.layer = original.layer;
        copy.activeSelfField = original.activeSelfField;
        copy.transform.CopyLocalsFrom(original.transform);
        map.Add(original, copy);
        map.Add(original.transform, copy.transform);
        copies.Add(copy.transform);
        for (var i = 0; i < originalComponents.Count; i++)
        {
            var c = originalComponents[i];
            if (c is Transform || c.IsDestroyed)
                continue;
            var cc = c.CloneRaw();
            cc.ResetAfterClone();
            cc.gameObjectField = copy;
            copy.InsertComponentRaw(cc);
            map.Add(c, cc);
            copies.Add(cc);
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.IsDestroyed)
                continue;
            copy.transform.AttachCopiedChild(CloneTree(child, map, copies).transform);
        }
        return copy;
    }

    /// <summary>Destroys an object at the end of the frame (at once when called between frames).</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed)
            return;
        if (!InFrame)
        {
            DestroyImmediate(go);
            return;
        }
        _destroyQueue.Add(go);
    }

    /// <summary>Destroys an object or a component after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(EngineObject? target, float delay)
    {
        if (target is null || target.IsDestroyed)
            return;
        _delayedDestroys.Add((time.timeAsDouble + delay, target));
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
            return;
        if (component is Transform t)
        {
            Destroy(t.gameObject);
            return;
        }
        DestroyComponentNow(component);
    }

    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        var prev = SetCurrent(this);
        try
        {
            // Children first, like the order of OnDestroy of an unloaded hierarchy.
            foreach (var child in go.transform.children.ToArray())
                DestroyImmediate(child.gameObject);
            foreach (var c in go.components.ToArray())
                if (c is not Transform)
                    DestroyComponentNow(c);
            go.IsDestroyed = true;
            go.transform.IsDestroyed = true;
            activityVersion++;
            if (go.transform.parent is { } p)
                p.DetachChildRaw(go.transform);
            else
                go.scene?.RemoveRoot(go);
        }
        finally
        {
            SetCurrent(prev);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c is Behaviour b)
            lifecycle.DestroyBehaviour(b);
        else if (c.gameObjectField is { IsRunning: true })
            OnComponentDeactivated(c);
        c.IsDestroyed = true;
        c.gameObjectField?.RemoveComponentRaw(c);
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
            return;
        var now = time.timeAsDouble;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (at, target) = _delayedDestroys[i];
            if (now < at - 1e-9)
                continue;
            _delayedDestroys.RemoveAt(i);
            if (target is GameObject g)
                _destroyQueue.Add(g);
            else if (target is Component c)
                Destroy(c);
        }
    }

    private void FlushDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in batch)
                DestroyImmediate(go);
        }
    }

    /// <summary>The first running behaviour of a type, kept scene included; null when none runs.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var b in lifecycle.Running())
            if (b is T t && b.isActiveAndEnabled)
                return t;
        foreach (var root in AllRoots())
        {
            var c = root.GetComponentInChildren<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>The active objects' components of type <typeparamref name="T"/> into <paramref name="results"/> (emptied first), without allocating.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var r in scenes.activeScene.rootObjects)
            r.CollectInChildren(results, includeInactive: false);
        foreach (var r in scenes.keptScene.rootObjects)
            r.CollectInChildren(results, includeInactive: false);
    }

    /// <summary>Finds an active object by name among all scene roots and their children.</summary>
    public GameObject? Find(string objectName)
    {
        foreach (var root in AllRoots())
        {
            var hit = FindIn(root, objectName);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string objectName)
    {
        if (!go.activeInHierarchy)
            return null;
        if (go.name == objectName)
            return go;
        foreach (var c in go.transform.childList)
        {
            var hit = FindIn(c.gameObject, objectName);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in scenes.activeScene.rootObjects)
            yield return r;
        foreach (var r in scenes.keptScene.rootObjects)
            yield return r;
    }

    // ---- system hooks ----

    internal void OnComponentActivated(Component c)
    {
        for (var si = 0; si < _systems.Count; si++)
            _systems[si].OnComponentActivated(c);
    }

    internal void OnComponentDeactivated(Component c)
    {
        for (var si = 0; si < _systems.Count; si++)
            _systems[si].OnComponentDeactivated(c);
    }

    internal void OnBehaviourEnabled(Behaviour b)
    {
        for (var si = 0; si < _systems.Count; si++)
            _systems[si].OnBehaviourEnabled(b);
    }

    internal void OnBehaviourDisabled(Behaviour b)
    {
        for (var si = 0; si < _systems.Count; si++)
            _systems[si].OnBehaviourDisabled(b);
    }

    internal void OnLayerChanged(GameObject go, int previousLayer)
    {
        movedLayers |= LayerBit(previousLayer) | LayerBit(go.layer);
        for (var si = 0; si < _systems.Count; si++)
            _systems[si].OnLayerChanged(go, previousLayer);
    }

    internal static int LayerBit(int layer) => 1 << (layer & 31);

    internal void OnSceneUnloaded(Scene scene)
    {
        for (var si = 0; si < _systems.Count; si++)
            _systems[si].OnSceneUnloaded(scene);
    }

    /// <summary>
    /// A hash of what the world holds: clock, random state, every live object's name, activity and pose,
    /// and what each system adds. Equal inputs and seeds must give equal hashes, in any process.
    /// </summary>
    public int ComputeStateHash()
    {
        var v = ComputeStateHash64();
        return (int)(v ^ (v >> 32));
    }

    /// <inheritdoc cref="ComputeStateHash"/>
    public ulong ComputeStateHash64()
    {
        var h = new StateHash();
        HashState(ref h);
        return h.Value;
    }

    /// <summary>Adds the world's state to <paramref name="h"/>, for hashes that cover more than the world.</summary>
    public void HashState(ref StateHash h)
    {
        foreach (var s in _systems)
            s.Settle();
        h.Add(time.frameCount);
        h.Add(time.timeAsDouble);
        random.HashState(ref h);
        foreach (var root in AllRoots())
            HashObject(root, ref h);
        foreach (var s in _systems)
            s.HashState(ref h);
    }

    private static void HashObject(GameObject go, ref StateHash h)
    {
        h.Add(go.name);
        h.Add(go.activeSelf);
        var t = go.transform;
        h.Add(t.localPosition);
        h.Add(t.localRotation);
        h.Add(t.localScale);
        foreach (var c in go.components)
            if (c is IStateHashed sh)
                sh.HashState(ref h);
        foreach (var c in t.childList)
            HashObject(c.gameObject, ref h);
    }

    public void Dispose()
    {
        scenes.DropPending();
        routines.Clear();
        scheduler.Clear();
        foreach (var s in _systems)
            if (s is IDisposable d)
                d.Dispose();
        if (t_current == this)
            t_current = null;
    }
}

/// <summary>A component whose private state belongs in the world's state hash.</summary>
public interface IStateHashed
{
    void HashState(ref StateHash hash);
}
