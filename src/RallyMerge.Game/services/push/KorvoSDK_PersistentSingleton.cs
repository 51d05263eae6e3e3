using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Services.Push;

/// <summary>
/// A behaviour of which the first instance stays for the whole run, across scene loads; a later
/// duplicate destroys its own object (at the end of the frame, so its own Awake still completes).
/// </summary>
public abstract class KorvoSDK_PersistentSingleton<T> : Behaviour where T : KorvoSDK_PersistentSingleton<T>, new()
{
    static KorvoSDK_PersistentSingleton() => StaticReset.PerWorld(() => _instance = null);

    private static T? _instance;

    /// <summary>The instance: the one that runs, else an active one in the loaded scenes, else a new one.</summary>
    public static T Instance
    {
        get
        {
            if (EngineObject.Alive(_instance))
                return _instance!;
            _instance = World.Current.FindObjectOfType<T>() ?? new GameObject(typeof(T).Name).AddComponent<T>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (!EngineObject.Alive(_instance))
        {
            _instance = (T)this;
            World.DontDestroyOnLoad(gameObject);
        }
        else if (_instance != this)
            World.Destroy(gameObject);
    }
}
