using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Scenes;

/// <summary>A set of root objects. The world holds the active scene and one scene of kept objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    public Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public int buildIndex { get; }

    public string name { get; }

    /// <summary>False while a background load is still building or holding the scene.</summary>
    public bool IsActivated { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<GameObject> rootObjects => _roots;

    private int _pictureHolds;

    /// <summary>The world that loaded the scene; none for a scene made by hand.</summary>
    internal World? world;

    /// <summary>
    /// True while something in the scene is still setting up what the player should first see: a
    /// window steps the world on, unseen, until nothing holds it.
    /// </summary>
    public bool pictureHeld => _pictureHolds > 0;

    /// <summary>Holds the scene's first picture back; each hold wants its own <see cref="ReleasePicture"/>.</summary>
    public void HoldPicture() => _pictureHolds++;

    /// <summary>
    /// Lets the first picture show once every hold is released. The last release collects the whole
    /// heap first, while the picture is still held: what the set-up made (and what the last scene left)
    /// is dealt with now, unseen, and not by the first collection that happens to fall in play (a gate's
    /// copies, say). Twice: a collection moves survivors up one generation, and the set-up's objects
    /// left in the middle one were copied again by the first collection of play.
    /// </summary>
    public void ReleasePicture()
    {
        if (_pictureHolds == 0)
            return;
        if (--_pictureHolds == 0 && world is { collectBeforeFirstPicture: true })
        {
            GC.Collect();
            GC.Collect();
        }
    }

    internal void AddRoot(GameObject go)
    {
        _roots.Add(go);
        RootsChanged(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        _roots.Remove(go);
        RootsChanged(go);
    }

    private void RootsChanged(GameObject go)
    {
        if ((world ?? go.world) is { } w)
            w.structureVersion++;
    }

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
        RootsChanged(go);
    }

    public override string ToString() => $"Scene({buildIndex}, {name})";
}
