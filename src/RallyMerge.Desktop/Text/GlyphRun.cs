using System.Numerics;
using System.Text;
using Raylib_cs;
using RallyMerge.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace RallyMerge.Desktop.Text;

/// <summary>
/// One font's glyph quads written straight into the 2D batch, placed exactly as the library's own
/// text drawing places them (same pen advance, offsets and padding), but able to carry an outline to
/// <see cref="TextShader"/> so that outlined text is one quad a glyph. The glyph table is read once.
/// </summary>
internal sealed class GlyphRun
{
    private readonly struct Glyph(float offsetX, float offsetY, float advance, float width, float u0, float v0, float u1, float v1, float quadWidth, float quadHeight)
    {
        public readonly float offsetX = offsetX, offsetY = offsetY, advance = advance, width = width;
        public readonly float u0 = u0, v0 = v0, u1 = u1, v1 = v1, quadWidth = quadWidth, quadHeight = quadHeight;
    }

    private readonly Glyph[] _glyphs;
    private readonly int[] _low = new int[256];
    private readonly Dictionary<int, int> _high = [];
    private readonly Font _font;

    public unsafe GlyphRun(Font font)
    {
        _font = font;
        texture = font.Texture.Id;
        baseSize = font.BaseSize;
        padding = font.GlyphPadding;
        _glyphs = new Glyph[font.GlyphCount];
        float tw = font.Texture.Width, th = font.Texture.Height;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            float x = r.X - padding, y = r.Y - padding, w = r.Width + 2f * padding, h = r.Height + 2f * padding;
            _glyphs[i] = new Glyph(g.OffsetX - padding, g.OffsetY - padding, g.AdvanceX, r.Width, x / tw, y / th, (x + w) / tw, (y + h) / th, w, h);
        }
        for (var c = 0; c < _low.Length; c++)
            _low[c] = Raylib.GetGlyphIndex(font, c);
    }

    public uint texture { get; }

    public int baseSize { get; }

    /// <summary>Empty atlas texels round each glyph's quad.</summary>
    public int padding { get; }

    private int Index(int codepoint)
    {
        if ((uint)codepoint < (uint)_low.Length)
            return _low[codepoint];
        if (!_high.TryGetValue(codepoint, out var index))
            _high[codepoint] = index = Raylib.GetGlyphIndex(_font, codepoint);
        return index;
    }

    /// <summary>
    /// Writes the glyphs of one line (UTF-8, up to a zero byte or the span's end) from
    /// <paramref name="at"/>, its top-left, along <paramref name="xAxis"/> (a unit vector; the line's
    /// down is square to it). <paramref name="outline"/> carries the shader's outline fields, or
    /// none for plain text.
    /// </summary>
    public void Line(ReadOnlySpan<byte> utf8, Vector2 at, float size, float spacing, Color fill, Vector2 xAxis, in OutlineFields outline)
    {
        var end = utf8.IndexOf((byte)0);
        if (end >= 0)
            utf8 = utf8[..end];
        if (utf8.IsEmpty)
            return;
        var scale = size / baseSize;
        var down = new Vector2(-xAxis.Y, xAxis.X);
        Rlgl.CheckRenderBatchLimit(4 * utf8.Length);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(fill.R, fill.G, fill.B, fill.A);
        var pen = 0f;
        var z = outline.depth;
        var du = 2f * outline.alphaCode;
        var dv = 2f * outline.widthCode;
        while (!utf8.IsEmpty)
        {
            Rune.DecodeFromUtf8(utf8, out var rune, out var used);
            utf8 = utf8[Math.Max(1, used)..];
            var cp = rune.Value;
            ref readonly var g = ref _glyphs[Index(cp)];
            if (cp != ' ' && cp != '\t')
            {
                var x0 = pen + g.offsetX * scale;
                var y0 = g.offsetY * scale;
                var x1 = x0 + g.quadWidth * scale;
                var y1 = y0 + g.quadHeight * scale;
                Corner(at, xAxis, down, x0, y0, g.u0 + du, g.v0 + dv, z);
                Corner(at, xAxis, down, x0, y1, g.u0 + du, g.v1 + dv, z);
                Corner(at, xAxis, down, x1, y1, g.u1 + du, g.v1 + dv, z);
                Corner(at, xAxis, down, x1, y0, g.u1 + du, g.v0 + dv, z);
            }
            pen += (g.advance == 0 ? g.width : g.advance) * scale + spacing;
        }
        Rlgl.End();
    }

    private static void Corner(Vector2 at, Vector2 xAxis, Vector2 down, float x, float y, float u, float v, float z)
    {
        var p = at + xAxis * x + down * y;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, z);
    }
}

/// <summary>The outline a glyph quad carries: colour bits in the depth, alpha and width codes in the texture coordinates.</summary>
internal readonly struct OutlineFields(float depth, int alphaCode, int widthCode)
{
    public readonly float depth = depth;
    public readonly int alphaCode = alphaCode;
    public readonly int widthCode = widthCode;

    /// <summary>Plain text: no outline.</summary>
    public static OutlineFields None => new(GlyphOutline.TextDepth, 0, 0);

    /// <param name="copies">How many offset copies the outline stands for: where they overlap, a see-through outline is denser.</param>
    public static OutlineFields Of(Color edge, float widthTexels, int copies) =>
        new(GlyphOutline.Depth(edge.R, edge.G, edge.B), edge.A, GlyphOutline.WidthCode(widthTexels, copies));
}
