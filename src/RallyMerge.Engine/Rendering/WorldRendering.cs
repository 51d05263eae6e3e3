using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Core;

public sealed partial class World
{
    /// <summary>The renderers, lights and lighting settings of this world.</summary>
    public RenderSystem rendering => GetSystem<RenderSystem>();
}
