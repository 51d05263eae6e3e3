using System.Runtime.CompilerServices;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Time;

namespace RallyMerge.Engine.Core;

/// <summary>A part attached to a <see cref="GameObject"/>.</summary>
public abstract partial class Component : EngineObject
{
    internal GameObject? gameObjectField;

    /// <summary>Set by the graphic's constructor: the interface walks test this instead of a class cast.</summary>
    internal bool isGraphic;

    // Read on every hot path: the failure is built out of line, so the getter stays small enough to inline.
    public GameObject gameObject => gameObjectField ?? NotAttached();

    public Transform transform => gameObject.transform;

    /// <summary>True for the rectangle: its object's position writes, activity and removal concern the layout.</summary>
    internal virtual bool drivesLayout => false;

    /// <summary>The world of the object; fails on a template.</summary>
    public World World => gameObject.world ?? OnTemplate();

    public Clock Time => World.time;

    public Logger Log => World.log;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public bool CompareTag(string other) => gameObject.tag == other;

    /// <summary>
    /// Called on the copy after <see cref="World.Instantiate(GameObject, Transform?)"/> has copied the fields
    /// and remapped references into the copied hierarchy. Deep-copy private state here.
    /// </summary>
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private World OnTemplate() => throw new InvalidOperationException($"{gameObject.name} is a template");

    internal Component CloneRaw() => (Component)MemberwiseClone();

    internal virtual void ResetAfterClone()
    {
        gameObjectField = null;
        IsDestroyed = false;
    }
}
