using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Frame;

/// <summary>
/// Base of a per-scene behaviour looked up by type. The base never sets <see cref="instance"/> itself:
/// only <see cref="Instance"/> does. A newcomer destroys its own object only when an instance was
/// already looked up and is still alive.
/// </summary>
public abstract class SingletonBehivour<T> : EventBehaviour where T : SingletonBehivour<T>
{
    public static T? instance;

    static SingletonBehivour() => StaticReset.PerScene(() => instance = null);

    public static T? Instance
    {
        get
        {
            if (!EngineObject.Alive(instance))
                instance = World.CurrentOrNull?.FindObjectOfType<T>();
            return instance;
        }
    }

    protected override void Awake()
    {
        if (EngineObject.Alive(instance) && !ReferenceEquals(instance, this))
            World.Destroy(gameObject);
    }
}
