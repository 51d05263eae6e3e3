namespace RallyMerge.Engine.Core;

/// <summary>
/// Resets of static fields. A class registers its reset from its static constructor, which runs before
/// the field is first set, so a field that was never set needs no reset.
/// <see cref="PerScene"/> fields are cleared at every scene load and at every new world;
/// <see cref="PerWorld"/> fields (values that outlast a level) only at a new world.
/// </summary>
public static class StaticReset
{
    private static readonly List<Action> s_scene = [];
    private static readonly List<Action> s_world = [];
    private static readonly Lock s_lock = new();

    public static void PerScene(Action reset)
    {
        lock (s_lock)
            s_scene.Add(reset);
    }

    public static void PerWorld(Action reset)
    {
        lock (s_lock)
            s_world.Add(reset);
    }

    internal static void ResetScene()
    {
        Action[] resets;
        lock (s_lock)
            resets = [.. s_scene];
        foreach (var r in resets)
            r();
    }

    internal static void ResetWorld()
    {
        ResetScene();
        Action[] resets;
        lock (s_lock)
            resets = [.. s_world];
        foreach (var r in resets)
            r();
    }
}
