using RallyMerge.Engine.Core;
using RallyMerge.Engine.Scenes;
using RallyMerge.Game.Content;

namespace RallyMerge.Game.Frame;

/// <summary>The game's scenes by build index, and the extra scenes reachable by name.</summary>
public static class GameScenes
{
    public const int SandboxIndex = 100;

    public static void Register(World world)
    {
        world.scenes.Register((int)SceneEnum.Splash, "Splash", SplashScene.Build);
        world.scenes.Register((int)SceneEnum.Home, "Home", HomeScene.Build);
        world.scenes.Register(LookbookScene.LookbookIndex, "lookbook", s => { LookbookScene.Build(s); return []; });
        world.scenes.Register(LookbookScene.MapsIndex, "maps", s => { LookbookScene.BuildMaps(s); return []; });
    }

    /// <summary>Build index of a scene named on the command line; null for an unknown name.</summary>
    public static int? IndexOf(string name) => name.ToLowerInvariant() switch
    {
        "splash" => (int)SceneEnum.Splash,
        "home" => (int)SceneEnum.Home,
        "sandbox" => SandboxIndex,
        "lookbook" => LookbookScene.LookbookIndex,
        "maps" => LookbookScene.MapsIndex,
        _ => null,
    };
}
