namespace RallyMerge.Game.Frame;

/// <summary>Root of a scene's interface, looked up by type.</summary>
public sealed class UIManager : SingletonBehivour<UIManager>
{
}

/// <summary>An interface root that survives scene loads.</summary>
public sealed class UIManagerDontDestroyOnload : SingletonBehivour<UIManagerDontDestroyOnload>
{
    protected override void Awake()
    {
        base.Awake();
        if (!gameObject.IsDestroyed)
            World.DontDestroyOnLoad(gameObject);
    }
}
