using RallyMerge.Engine.Core;
using RallyMerge.Engine.Scenes;

namespace RallyMerge.Desktop;

/// <summary>
/// The scenes the program can open, by build index and name. The first one registered opens unless
/// <c>--scene</c> names another.
/// </summary>
public sealed class SceneCatalog
{
    private readonly List<(int index, string name, SceneBuilder build)> _scenes = [];

    public IReadOnlyList<string> names => _scenes.ConvertAll(s => s.name);

    public void Add(int buildIndex, string name, SceneBuilder build) => _scenes.Add((buildIndex, name, build));

    public void Add(int buildIndex, string name, Action<Scene> build) =>
        Add(buildIndex, name, s =>
        {
            build(s);
            return [];
        });

    /// <summary>True when <paramref name="name"/> is a known scene, or null and at least one scene exists.</summary>
    public bool Contains(string? name) =>
        name is null ? _scenes.Count > 0 : _scenes.Exists(s => string.Equals(s.name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Registers every scene with the world; the build index to open, or null when the name is unknown.</summary>
    public int? RegisterAll(World world, string? startName)
    {
        foreach (var (index, name, build) in _scenes)
            world.scenes.Register(index, name, StartupTrace.enabled ? StartupTrace.Traced(name, build) : build);
        if (_scenes.Count == 0)
            return null;
        if (startName is null)
            return _scenes[0].index;
        foreach (var s in _scenes)
            if (string.Equals(s.name, startName, StringComparison.OrdinalIgnoreCase))
                return s.index;
        return null;
    }
}
