using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Rendering;

/// <summary>A directional light shining along its transform's forward. The brightest enabled one lights the scene.</summary>
public sealed class Light : Behaviour
{
    public Color color = Color.white;
    public float intensity = 1f;

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().AddLight(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().RemoveLight(this);
}
