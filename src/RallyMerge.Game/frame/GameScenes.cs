using RallyMerge.Engine.Core;
using RallyMerge.Engine.Scenes;
using RallyMerge.Game.Content;

namespace RallyMerge.Game.Frame;

/// <summary>The game's scenes by build index: the splash first, then the home scene, then preview scenes.</summary>
public static class GameScenes
{
    public const int SandboxIndex = 100;

    /// <summary>Every scene, in the order they are offered; the first opens a launch.</summary>
    public static IReadOnlyList<(int index, string name, SceneBuilder build)> All { get; } =
    [
        ((int)SceneEnum.Splash, "Splash", Sync(SplashScene.Build)),
        ((int)SceneEnum.Home, "Home", HomeScene.Build),
        (SandboxIndex, SandboxScene.Name, Sync(SandboxScene.Build)),
        (105, "HomeFight", ArenaAutoStart.BuildFighting),
        (LookbookScene.LookbookIndex, "lookbook", Sync(LookbookScene.Build)),
        (LookbookScene.MapsIndex, "maps", Sync(LookbookScene.BuildMaps)),
        (PopupsPreviewScene.Index, PopupsPreviewScene.Name, Sync(PopupsPreviewScene.Build)),
        (106, LevelEndPreview.Name, LevelEndPreview.Build),
        (107, "HomeRun", RunnerAutoPlay.BuildRunning),
    ];

    public static void Register(World world)
    {
        foreach (var (index, name, build) in All)
            world.scenes.Register(index, name, build);
    }

    /// <summary>Build index of a scene named on the command line; null for an unknown name.</summary>
    public static int? IndexOf(string name)
    {
        foreach (var s in All)
            if (string.Equals(s.name, name, StringComparison.OrdinalIgnoreCase))
                return s.index;
        return null;
    }

    private static SceneBuilder Sync(Action<Scene> build) => s =>
    {
        build(s);
        return [];
    };
}
