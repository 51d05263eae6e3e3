namespace RallyMerge.Engine.Rendering;

/// <summary>Lighting that belongs to the scene, not to an object. Reset when a scene is unloaded.</summary>
public sealed class RenderSettings
{
    public static readonly Color DefaultAmbient = new(0.42f, 0.45f, 0.5f);

    public Color ambientLight = DefaultAmbient;

    /// <summary>Used when no camera supplies its own background.</summary>
    public Color fallbackBackground = new(0.19f, 0.3f, 0.47f);

    internal void Reset()
    {
        ambientLight = DefaultAmbient;
        fallbackBackground = new Color(0.19f, 0.3f, 0.47f);
    }
}
