using RallyMerge.Desktop.Text;
using RallyMerge.Engine.Core;
using EngineCamera = RallyMerge.Engine.Rendering.Camera;

namespace RallyMerge.Desktop.Rendering;

/// <summary>What an overlay painter gets each frame: the target size in pixels, text, the camera drawn.</summary>
public sealed class RenderContext
{
    internal RenderContext(TextPainter text) => this.text = text;

    public TextPainter text { get; }

    public int width { get; internal set; }

    public int height { get; internal set; }

    /// <summary>The engine camera the 3D pass used, or null when the scene has none.</summary>
    public EngineCamera? camera { get; internal set; }

    /// <summary>Seconds since the previous frame, unscaled.</summary>
    public float deltaTime { get; internal set; }
}

/// <summary>Draws in window pixels over the 3D picture (interface, debug text). Painters run in the order added.</summary>
public interface IOverlayPainter
{
    void Paint(World world, RenderContext ctx);
}
