namespace RallyMerge.Game.Frame;

/// <summary>Scenes by build index.</summary>
public enum SceneEnum
{
    Splash = 0,
    Home = 1,
    Ingame = 2,
}
