using System.Numerics;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.UI;

/// <summary>The outlines a painter knows how to draw; pictures are drawn by code, not loaded.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Triangle,
    Diamond,
    Star,
    Heart,
    Arrow,
    Coin,
    Check,
    Lock,
    Hand,
}

/// <summary>
/// A picture described rather than stored: a name, a size in pixels, a base colour and a shape.
/// Images tint it with their own colour. Shared between the images that show it.
/// </summary>
public sealed class Sprite
{
    public string name;
    public Vector2 size;
    public Color color;
    public SpriteShape shape;

    /// <summary>Corner radius in pixels for <see cref="SpriteShape.RoundedRectangle"/>.</summary>
    public float cornerRadius;

    /// <summary>An optional second colour (rim of a coin, outline of a heart).</summary>
    public Color? accent;

    public Sprite(string name, float width, float height, SpriteShape shape = SpriteShape.Rectangle, Color? color = null)
    {
        this.name = name;
        size = new Vector2(Math.Max(width, 0f), Math.Max(height, 0f));
        this.shape = shape;
        this.color = color ?? Color.white;
    }

    public override string ToString() => $"Sprite({name} {size.X}x{size.Y} {shape})";
}
