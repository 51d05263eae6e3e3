using System.Numerics;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Rendering;

public enum SpriteFacing
{
    /// <summary>Always faces the camera (a billboard).</summary>
    Camera,

    /// <summary>Lies in the transform's xy plane; rotate the object 90° about x to lay it on the ground.</summary>
    Transform,
}

/// <summary>
/// A flat picture in the scene, drawn after the meshes, unlit, in <see cref="Renderer.sortingOrder"/>.
/// The picture is the same <see cref="Sprite"/> description interface images use: its shape, its
/// colour (multiplied by <see cref="color"/>) and its accent (rim or outline).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The picture; none draws a plain rectangle in <see cref="color"/>.</summary>
    public Sprite? sprite;

    /// <summary>Width and height in world units, before the transform's scale.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Tint over the sprite's own colour.</summary>
    public Color color = Color.white;

    public SpriteFacing facing = SpriteFacing.Camera;
    public bool flipX;
    public bool flipY;

    public SpriteShape shape => sprite?.shape ?? SpriteShape.Rectangle;

    /// <summary>The colour the body is drawn in: sprite colour times tint.</summary>
    public Color bodyColor => sprite is null ? color : Multiply(sprite.color, color);

    /// <summary>The accent colour times the tint's alpha, or null without an accent.</summary>
    public Color? accentColor => sprite?.accent is { } a ? a with { a = a.a * color.a } : null;

    private static Color Multiply(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
}
