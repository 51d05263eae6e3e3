using System.Numerics;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A copy of the text drawn behind it: all round (outline) or offset once (shadow).</summary>
public enum TextEffect
{
    None,
    Outline,
    Shadow,
}

/// <summary>A text label laid out inside its rectangle.</summary>
public sealed class Text : Graphic
{
    private string _text = "";

    /// <summary>Never null: a null text shows nothing.</summary>
    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>In canvas units; <see cref="screenFontSize"/> is what the painter uses.</summary>
    public int fontSize = 40;

    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;

    /// <summary>Breaks lines at the rectangle's width; off, a long line runs past it.</summary>
    public bool wrap = true;

    public TextEffect effect;
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the outline or shadow copy in canvas units (x right, y up).</summary>
    public Vector2 effectDistance = new(2f, -2f);

    /// <summary>Font height in window pixels.</summary>
    public float screenFontSize => fontSize * rectTransform.screenScale;

    /// <summary>The effect offset in window pixels (y down, like the screen).</summary>
    public Vector2 screenEffectDistance
    {
        get
        {
            var s = rectTransform.screenScale;
            return new Vector2(effectDistance.X * s, -effectDistance.Y * s);
        }
    }

    /// <summary>Horizontal place of the text in its box: 0 left, 0.5 centre, 1 right.</summary>
    public float alignX => (int)alignment % 3 * 0.5f;

    /// <summary>Vertical place of the text in its box: 0 top, 0.5 middle, 1 bottom (screen order).</summary>
    public float alignY => (int)alignment / 3 * 0.5f;
}
