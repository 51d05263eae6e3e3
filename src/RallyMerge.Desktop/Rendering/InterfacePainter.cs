using System.Numerics;
using Raylib_cs;
using RallyMerge.Desktop.Text;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using EColor = RallyMerge.Engine.Rendering.Color;
using Image = RallyMerge.Engine.UI.Image;
using UIText = RallyMerge.Engine.UI.Text;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// Draws every canvas of the world's interface in the interface's draw order: world-space canvases
/// (already projected through the camera by the layout) then the screen's. Images are fanned from
/// their <see cref="ImageOutline"/> through the four screen corners, so rotation, scale, fills and
/// rounded corners all come out of one path; shaped sprites sample the shared masks. Texts come from
/// a layout cache and are drawn from UTF-8 kept per label. Everything goes through one rlgl batch in
/// quad mode, broken only where the texture changes; plain panels borrow a white texel of the bold
/// glyph atlas, so panels and bold labels do not break it. With the text shader a plain or rounded
/// panel (a health bar's frame and fill, a button) is one quad whose corners the shader rounds.
/// </summary>
public sealed class InterfacePainter(TextureCache textures, TextPainter text) : IOverlayPainter
{
    /// <summary>Rim of a procedural panel with an accent colour, as a share of its shorter side.</summary>
    public const float AccentShare = 0.07f;

    /// <summary>Corner radius of a rounded-rectangle sprite that names none, as a share of the shorter side.</summary>
    public const float DefaultRoundShare = 0.15f;

    private readonly ImageOutline _outline = new();
    private readonly TextLayoutCache _layouts = new(text);
    private readonly (uint texture, Vector2 uv) _white = WhiteTexel(text);

    public InterfacePainter(SceneRenderer renderer) : this(renderer.textures, renderer.context.text)
    {
        _renderer = renderer;
    }

    // Holds the textures of the interface's portraits; without it portraits are left blank.
    private readonly SceneRenderer? _renderer;

    /// <summary>Graphics drawn in the last frame (images and texts with something to show).</summary>
    public int lastDrawnCount { get; private set; }

    public void Paint(World world, RenderContext ctx)
    {
        var ui = world.FindSystem<InterfaceSystem>();
        if (ui is null)
            return;
        var list = ui.GetDrawList();
        var drawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored elements wind the other way
        text.BeginShaded();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                switch (list[i].graphic)
                {
                    case Image image:
                        drawn += DrawImage(image) ? 1 : 0;
                        break;
                    case UIText label:
                        drawn += DrawText(label) ? 1 : 0;
                        break;
                    case PortraitImage portrait:
                        drawn += DrawPortrait(portrait) ? 1 : 0;
                        break;
                }
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            text.EndShaded();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            _layouts.EndFrame();
        }
        lastDrawnCount = drawn;
    }

    private static bool IsEmpty(in ScreenQuad q) => q.bottomLeft == Vector2.Zero && q.topLeft == Vector2.Zero && q.topRight == Vector2.Zero && q.bottomRight == Vector2.Zero;

    private bool DrawImage(Image image)
    {
        var quad = image.screenQuad;
        if (IsEmpty(quad))
            return false;
        var color = image.drawColor;
        var sprite = image.sprite;
        var body = sprite is null ? color : Multiply(color, sprite.color);
        var accent = sprite?.accent is { } a ? Multiply(color, a) : (EColor?)null;
        if (body.a <= 0.002f && (accent is null || accent.Value.a <= 0.002f))
            return false;
        var size = image.rectTransform.size;
        var shortSide = MathF.Min(size.X, size.Y);
        var pixelsPerUnit = size.Y > 1e-4f ? quad.size.Y / size.Y : 0f;

        var shape = sprite?.shape ?? SpriteShape.Rectangle;
        if (shape is SpriteShape.Rectangle or SpriteShape.RoundedRectangle)
        {
            var radius = image.cornerRadius;
            if (radius <= 0f && shape == SpriteShape.RoundedRectangle)
                radius = sprite!.cornerRadius > 0f ? sprite.cornerRadius : DefaultRoundShare * shortSide;
            if (text.shaded && PanelQuad.Handles(image.fillMethod))
            {
                // One quad each, the corners rounded by the shader.
                if (accent is { } edge)
                {
                    Panel(quad, image, size, radius, 0f, edge);
                    Panel(quad, image, size, radius, AccentShare * shortSide, body);
                }
                else
                    Panel(quad, image, size, radius, 0f, body);
                return true;
            }
            var segments = Math.Clamp((int)MathF.Ceiling(radius * pixelsPerUnit / 3f), 2, 16);
            if (accent is { } rim)
            {
                // The rim colour under the whole outline, the body over an outline inset by the rim.
                _outline.Build(image, radius, segments);
                Fan(quad, _white.texture, rim, _white.uv);
                _outline.Build(image, radius, segments, AccentShare * shortSide);
            }
            else
                _outline.Build(image, radius, segments);
            Fan(quad, _white.texture, body, _white.uv);
            return true;
        }

        _outline.Build(image, 0f, 1);
        Fan(quad, textures.Shape(shape).Id, body);
        if (accent is { } band)
            Fan(quad, textures.ShapeAccent(shape).Id, band);
        return true;
    }

    private bool DrawPortrait(PortraitImage portrait)
    {
        if (_renderer?.PortraitTexture(portrait) is not { } texture)
            return false;
        var quad = portrait.screenQuad;
        if (IsEmpty(quad))
            return false;
        _outline.Build(portrait.rectTransform.size, 0f, 1, FillMethod.None, 0, true, 1f);
        Fan(quad, texture.Id, portrait.drawColor, flipV: true);
        return true;
    }

    /// <summary>
    /// Each polygon of the outline as a fan, mapped through the quad's corners. The fan goes out as
    /// quads (two fan triangles each, convex because the polygon is): the batch stays in the mode text
    /// uses, and rlgl keeps the texture only while the mode does not change.
    /// </summary>
    /// <param name="solidUv">When set, every vertex samples this one texel (a plain colour) instead of the mask.</param>
    /// <param name="flipV">For a drawn texture, whose rows run bottom up.</param>
    private void Fan(in ScreenQuad quad, uint texture, EColor color, Vector2? solidUv = null, bool flipV = false)
    {
        if (color.a <= 0.002f || _outline.polygonCount == 0)
            return;
        var c = Space.ToRl(color);
        var points = _outline.points;
        for (var p = 0; p < _outline.polygonCount; p++)
        {
            var (start, count) = _outline.Polygon(p);
            var quads = (count - 1) / 2;
            Rlgl.CheckRenderBatchLimit(4 * quads);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var first = points[start];
            for (var k = 1; k < count - 1; k += 2)
            {
                Vertex(quad, first, solidUv, flipV);
                Vertex(quad, points[start + k], solidUv, flipV);
                Vertex(quad, points[start + k + 1], solidUv, flipV);
                // An odd triangle left at the end closes on itself.
                Vertex(quad, points[start + Math.Min(k + 2, count - 1)], solidUv, flipV);
            }
            Rlgl.End();
        }
    }

    private void Panel(in ScreenQuad quad, Image image, Vector2 size, float radius, float inset, EColor color)
    {
        if (color.a <= 0.002f || !PanelQuad.TryBuild(size, radius, image.fillMethod, image.fillOrigin, image.fillAmount, inset, out var panel))
            return;
        var c = Space.ToRl(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_white.texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise in the square (v up), as the outline's polygons go.
        PanelCorner(quad, panel, panel.min);
        PanelCorner(quad, panel, new Vector2(panel.max.X, panel.min.Y));
        PanelCorner(quad, panel, panel.max);
        PanelCorner(quad, panel, new Vector2(panel.min.X, panel.max.Y));
        Rlgl.End();
    }

    private static void PanelCorner(in ScreenQuad q, in PanelQuad panel, Vector2 uv)
    {
        var p = Vector2.Lerp(Vector2.Lerp(q.bottomLeft, q.bottomRight, uv.X), Vector2.Lerp(q.topLeft, q.topRight, uv.X), uv.Y);
        var carried = panel.Carry(uv);
        Rlgl.TexCoord2f(carried.X, carried.Y);
        Rlgl.Vertex3f(p.X, p.Y, panel.depth);
    }

    private static void Vertex(in ScreenQuad q, Vector2 uv, Vector2? solidUv, bool flipV)
    {
        // Bilinear through the corners: exact for any rotation or scale, close enough for a small
        // world-space rectangle seen in perspective.
        var bottom = Vector2.Lerp(q.bottomLeft, q.bottomRight, uv.X);
        var top = Vector2.Lerp(q.topLeft, q.topRight, uv.X);
        var p = Vector2.Lerp(bottom, top, uv.Y);
        if (solidUv is { } t)
            Rlgl.TexCoord2f(t.X, t.Y);
        else
            Rlgl.TexCoord2f(uv.X, flipV ? uv.Y : 1f - uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Where plain panels take their colour from. The glyph atlas keeps a small white square in its
    /// bottom-right corner: sampling its middle texel lets panels and bold labels (most of the game's)
    /// share one texture, so a HUD of buttons and labels stays in one draw instead of one per element.
    /// Without that square (another font build), the library's plain white texture.
    /// </summary>
    private static (uint texture, Vector2 uv) WhiteTexel(TextPainter text)
    {
        var fallback = (Rlgl.GetTextureIdDefault(), new Vector2(0.5f, 0.5f));
        var font = text.FontOf(bold: true);
        var tex = font.Texture;
        if (!text.usesVectorFont || tex.Width < 8 || tex.Height < 8)
            return fallback;
        var image = Raylib.LoadImageFromTexture(tex);
        try
        {
            var x = image.Width - 2;
            var y = image.Height - 2;
            for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                    if (Raylib.GetImageColor(image, x + dx, y + dy) is not { R: 255, G: 255, B: 255, A: 255 })
                        return fallback;
            return (tex.Id, new Vector2((x + 0.5f) / image.Width, (y + 0.5f) / image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private unsafe bool DrawText(UIText label)
    {
        if (label.chars.Length == 0)
            return false;
        var color = label.drawColor;
        if (color.a <= 0.002f)
            return false;
        var quad = label.screenQuad;
        if (IsEmpty(quad))
            return false;
        var size = label.screenFontSize;
        if (!(size >= 1f))
            return false;
        var box = quad.size;
        var layout = _layouts.Get(label, size, box.X);
        var font = text.FontOf(label.bold);
        var spacing = TextPainter.Spacing(font, size);

        var across = quad.topRight - quad.topLeft;
        var down = quad.bottomLeft - quad.topLeft;
        var xAxis = across.LengthSquared() > 1e-8f ? Vector2.Normalize(across) : Vector2.UnitX;
        var yAxis = down.LengthSquared() > 1e-8f ? Vector2.Normalize(down) : Vector2.UnitY;
        var rotation = MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI);
        var upright = MathF.Abs(rotation) < 0.05f;

        var fill = Space.ToRl(color);
        var effect = label.effect;
        var effectColor = Space.ToRl(label.effectColor with { a = label.effectColor.a * color.a });
        var offset = label.screenEffectDistance;
        var outline = MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y));
        var outlineSteps = outline > 2.5f ? 16 : 8;

        var lines = layout.lines;
        var top = label.alignY * (box.Y - lines.Count * size);
        if (text.shaded)
        {
            // One quad a glyph, the outline in it when it fits the glyphs' margin.
            var run = text.RunOf(label.bold);
            var outlined = effect == TextEffect.Outline && outline > 0f;
            var inQuad = outlined && text.OutlineInQuad(label.bold, size, outline);
            var fields = inQuad ? OutlineFields.Of(effectColor, outline * run.baseSize / size, outlineSteps) : OutlineFields.None;
            for (var i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                if (line.utf8[0] == 0)
                    continue;
                var left = label.alignX * (box.X - layout.Width(i, size));
                var at = quad.topLeft + xAxis * left + yAxis * (top + i * size);
                var glyphAxis = upright ? Vector2.UnitX : xAxis;
                if (effect == TextEffect.Shadow)
                    run.Line(line.utf8, Place(at + offset, upright), size, spacing, effectColor, glyphAxis, OutlineFields.None);
                else if (outlined && !inQuad)
                {
                    for (var k = 0; k < outlineSteps; k++)
                    {
                        var a = k * MathF.Tau / outlineSteps;
                        run.Line(line.utf8, Place(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, upright), size, spacing, effectColor, glyphAxis, OutlineFields.None);
                    }
                }
                run.Line(line.utf8, Place(at, upright), size, spacing, fill, glyphAxis, fields);
            }
            return true;
        }
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.utf8[0] == 0)
                continue;
            var left = label.alignX * (box.X - layout.Width(i, size));
            var at = quad.topLeft + xAxis * left + yAxis * (top + i * size);
            fixed (byte* bytes = line.utf8)
            {
                var s = (sbyte*)bytes;
                if (effect == TextEffect.Shadow)
                    Glyphs(font, s, at + offset, size, spacing, effectColor, rotation, upright);
                else if (effect == TextEffect.Outline && outline > 0f)
                {
                    for (var k = 0; k < outlineSteps; k++)
                    {
                        var a = k * MathF.Tau / outlineSteps;
                        Glyphs(font, s, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, size, spacing, effectColor, rotation, upright);
                    }
                }
                Glyphs(font, s, at, size, spacing, fill, rotation, upright);
            }
        }
        return true;
    }

    // Upright text starts on a whole pixel, as the library's own drawing does: glyph edges stay sharp.
    private static Vector2 Place(Vector2 at, bool upright) => upright ? new Vector2(MathF.Round(at.X), MathF.Round(at.Y)) : at;

    private static unsafe void Glyphs(Font font, sbyte* s, Vector2 at, float size, float spacing, Raylib_cs.Color color, float rotation, bool upright)
    {
        if (upright)
            Raylib.DrawTextEx(font, s, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, spacing, color); // whole pixels stay sharp
        else
            Raylib.DrawTextPro(font, s, at, Vector2.Zero, rotation, size, spacing, color);
    }

    private static EColor Multiply(EColor x, EColor y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
}
