using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Rendering;

/// <summary>
/// Something the backend draws. A renderer is listed with the world's <see cref="RenderSystem"/> while it
/// is active and enabled, so the backend walks short lists instead of the scene graph.
/// </summary>
public abstract class Renderer : Behaviour
{
    internal int registryIndex = -1;

    /// <summary>Draw order among sprites and particles: lower first.</summary>
    public int sortingOrder;

    protected internal sealed override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);

    protected internal sealed override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        registryIndex = -1;
    }
}
