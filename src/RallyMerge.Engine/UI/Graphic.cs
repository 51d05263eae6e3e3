using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.UI;

/// <summary>
/// Something an interface draws: a colour, a rectangle and whether it catches the pointer. Drawn only
/// while active and enabled, under a canvas; the painter multiplies <see cref="color"/> by
/// <see cref="tint"/> (buttons tint their graphic when pressed or disabled).
/// </summary>
public abstract class Graphic : Behaviour
{
    protected Graphic() => isGraphic = true;

    public Color color = Color.white;

    /// <summary>Catches the pointer (and blocks what lies under it) when set.</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplier set by a button's state; white leaves the colour alone.</summary>
    public Color tint = Color.white;

    public RectTransform rectTransform => UiLookup.Rect(gameObject) ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas above (or on) this object, or null when the graphic is outside any.</summary>
    public Canvas? canvas => UiLookup.CanvasAbove(gameObject.transform);

    /// <summary>The colour to paint: <see cref="color"/> times <see cref="tint"/>.</summary>
    public Color drawColor => new(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a);

    /// <summary>Where the graphic lands, in window pixels (origin top left).</summary>
    public ScreenQuad screenQuad => rectTransform.GetScreenQuad();

    protected internal override void Awake() => _ = rectTransform;
}
