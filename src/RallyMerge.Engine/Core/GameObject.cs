using RallyMerge.Engine.Scenes;

namespace RallyMerge.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active switch, a transform and components.
/// An object is either live (in a scene of a world, its behaviours run) or a template
/// (built but dormant; <see cref="World.Instantiate(GameObject, Transform?)"/> copies it into a scene).
/// </summary>
public sealed partial class GameObject : EngineObject
{
    private readonly List<Component> _components;
    internal bool activeSelfField = true;

    private int _layer;

    public string tag = "Untagged";

    /// <summary>0 to 31; the world's systems hear of a change (physics keeps its colliders by layer).</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
                return;
            var previous = _layer;
            _layer = value;
            world?.OnLayerChanged(this, previous);
        }
    }

    public Transform transform { get; }

    /// <summary>The world the object lives in; null for a template.</summary>
    public World? world { get; internal set; }

    /// <summary>The scene holding the root of this object; null for a template.</summary>
    public Scene? scene { get; internal set; }

    public bool IsTemplate => scene is null;

    internal List<Component> components => _components;

    // The contact callbacks the behaviours here override and the behaviours that override any,
    // in component order (physics keeps both; -1 until asked, and again whenever a component comes
    // or goes).
    internal int contactKinds = -1;
    internal Behaviour[] contactListeners = [];

    // Which interface parts are among the components (a bit set the interface keeps; -1 until asked,
    // and again whenever a component comes or goes).
    internal int uiKinds = -1;

    /// <summary>Creates a live object at the root of the world's current scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, World.Current, null)
    {
    }

    /// <summary>Creates an object under a parent; it is live or a template as the parent is.</summary>
    public GameObject(string name, Transform parent)
        : this(name, null, parent)
    {
    }

    private GameObject(string name, World? world, Transform? parent)
    {
        this.name = name;
        _components = [];
        transform = new Transform(this);
        _components.Add(transform);
        if (parent is not null)
        {
            this.world = parent.gameObject.world;
            scene = parent.gameObject.scene;
            transform.SetParentRaw(parent);
            if (this.world is not null && scene is not null)
                this.world.Register(this);
        }
        else if (world is not null)
        {
            this.world = world;
            scene = world.scenes.creationScene;
            scene.AddRoot(this);
            world.Register(this);
        }
    }

    /// <summary>Creates a dormant template root; its children are templates too.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null);

    // A dormant copy sized for what it will hold (components, transform included, and children).
    private GameObject(string name, int components, int children)
    {
        this.name = name;
        _components = new List<Component>(components);
        transform = new Transform(this, children);
        _components.Add(transform);
    }

    internal static GameObject CreateCopy(string name, int components, int children) => new(name, components, children);

    public bool activeSelf => activeSelfField;

    // The answer is kept until an object of the world is switched, moved under another parent or
    // destroyed: physics, the animators and the interface ask it of the same objects many times a step.
    private World? _activeWorld;
    private int _activeStamp;
    private bool _activeCached;

    public bool activeInHierarchy
    {
        get
        {
            var w = world;
            if (w is not null && ReferenceEquals(_activeWorld, w) && _activeStamp == w.activityVersion)
                return _activeCached;
            bool active;
            if (!activeSelfField || IsDestroyed)
                active = false;
            else
                active = transform.parent is not { } p || p.gameObject.activeInHierarchy;
            if (w is not null)
            {
                _activeWorld = w;
                _activeStamp = w.activityVersion;
                _activeCached = active;
            }
            return active;
        }
    }

    /// <summary>True when the object's behaviours run: live, in an activated scene, active in hierarchy.</summary>
    internal bool IsRunning => world is not null && scene is { IsActivated: true } && activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelfField == value || IsDestroyed)
            return;
        var wasRunning = IsRunning;
        activeSelfField = value;
        if (world is not null)
            world.activityVersion++;
        if (transform.inLayout)
            transform.LayoutChanged();
        var nowRunning = IsRunning;
        if (world is null || wasRunning == nowRunning)
            return;
        if (nowRunning)
            world.lifecycle.Activate(this);
        else
            world.lifecycle.Deactivate(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.gameObjectField is not null)
            throw new InvalidOperationException($"{component} already belongs to {component.gameObjectField}");
        if (component is Transform)
            throw new InvalidOperationException("an object has exactly one transform");
        component.gameObjectField = this;
        _components.Add(component);
        contactKinds = -1;
        uiKinds = -1;
        if (world is { } w)
            w.structureVersion++;
        if (component.drivesLayout)
        {
            transform.inLayout = true;
            transform.LayoutChanged();
        }
        if (IsRunning)
            world!.lifecycle.ActivateComponent(component);
        return component;
    }

    internal void RemoveComponentRaw(Component c)
    {
        _components.Remove(c);
        contactKinds = -1;
        uiKinds = -1;
        if (world is { } w)
            w.structureVersion++;
        if (c.drivesLayout)
            transform.LayoutChanged();
    }

    internal void InsertComponentRaw(Component c)
    {
        _components.Add(c);
        contactKinds = -1;
        uiKinds = -1;
        if (world is { } w)
            w.structureVersion++;
        if (c.drivesLayout)
            transform.inLayout = true;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The live components of type <typeparamref name="T"/> into <paramref name="results"/> (emptied first), without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        !includeInactive && !activeInHierarchy ? null : FindBelow<T>(includeInactive);

    // Under an object active in the hierarchy a child is active when it is active itself, so the walks
    // down ask each child once instead of walking up to the root for every object.
    private T? FindBelow<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in transform.childList)
        {
            var go = child.gameObject;
            if (!includeInactive && (!go.activeSelfField || go.IsDestroyed))
                continue;
            var found = go.FindBelow<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        CollectBelow(into, includeInactive);
    }

    private void CollectBelow<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                into.Add(t);
        foreach (var child in transform.childList)
        {
            var go = child.gameObject;
            if (includeInactive || (go.activeSelfField && !go.IsDestroyed))
                go.CollectBelow(into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public bool CompareTag(string other) => tag == other;
}
