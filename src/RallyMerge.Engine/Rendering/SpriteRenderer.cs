using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Rendering;

public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,

    /// <summary>Points along the sprite's +y.</summary>
    Arrow,
}

public enum SpriteFacing
{
    /// <summary>Always faces the camera (a billboard).</summary>
    Camera,

    /// <summary>Lies in the transform's xy plane; rotate the object 90° about x to lay it on the ground.</summary>
    Transform,
}

/// <summary>A flat coloured shape drawn after the meshes, unlit, in <see cref="Renderer.sortingOrder"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Width and height in world units, before the transform's scale.</summary>
    public Vector2 size = Vector2.One;

    public Color color = Color.white;
    public SpriteShape shape = SpriteShape.RoundedRectangle;
    public SpriteFacing facing = SpriteFacing.Camera;
    public bool flipX;
    public bool flipY;
}
