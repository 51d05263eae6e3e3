using System.Numerics;

namespace RallyMerge.Engine.UI;

public enum FillMethod
{
    /// <summary>Drawn whole; <see cref="Image.fillAmount"/> is ignored.</summary>
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A picture or a plain panel: a colour, an optional sprite, rounded corners and a fill. Fill origins:
/// horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// The whole rectangle catches the pointer whatever the fill.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite;
    public FillMethod fillMethod;
    public int fillOrigin;
    public bool fillClockwise = true;

    /// <summary>Corner radius of a panel in canvas units; 0 draws square corners.</summary>
    public float cornerRadius;

    /// <summary>0 to 1; values outside are clamped, NaN counts as 0.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's pixels (and pins the anchors together, as a size needs).</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
            return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = sprite.size;
    }

    /// <summary>The part of the rectangle a linear fill covers, on the screen (the whole for other fills).</summary>
    public ScreenQuad GetFilledQuad()
    {
        var rt = rectTransform;
        var (min, size) = rt.rect;
        var amount = fillMethod is FillMethod.Horizontal or FillMethod.Vertical ? _fillAmount : 1f;
        if (fillMethod == FillMethod.Horizontal)
        {
            var w = size.X * amount;
            var x = fillOrigin == 1 ? min.X + size.X - w : min.X;
            return rt.GetScreenQuad(new Vector2(x, min.Y), new Vector2(w, size.Y));
        }
        if (fillMethod == FillMethod.Vertical)
        {
            var h = size.Y * amount;
            var y = fillOrigin == 1 ? min.Y + size.Y - h : min.Y;
            return rt.GetScreenQuad(new Vector2(min.X, y), new Vector2(size.X, h));
        }
        return rt.GetScreenQuad();
    }

    /// <summary>
    /// A radial fill as a pie: start angle and sweep in degrees on the screen, 0 pointing right and
    /// positive turning clockwise as seen (the screen's y runs down), the element's rotation included.
    /// </summary>
    public (float startDegrees, float sweepDegrees) GetRadialFill()
    {
        var start = (fillOrigin & 3) switch
        {
            0 => 90f,
            1 => 0f,
            2 => 270f,
            _ => 180f,
        };
        start += screenQuad.rotationDegrees;
        var sweep = 360f * _fillAmount * (fillClockwise ? 1f : -1f);
        return (start, sweep);
    }
}
