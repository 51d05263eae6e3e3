namespace RallyMerge.Engine.Scenes;

/// <summary>
/// A background scene load. <see cref="progress"/> runs from 0 to 0.9 while the scene is built and
/// stays at 0.9 while activation is held back; it is 1 once the scene has replaced the old one.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => this.buildIndex = buildIndex;

    public int buildIndex { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>While false the built scene waits; setting it true activates it at the end of a frame.</summary>
    public bool allowSceneActivation { get; set; } = true;

    internal bool built;
    internal Scene? scene;
    internal IEnumerator<float>? steps;
}
