using System.Numerics;
using Raylib_cs;
using RallyMerge.Desktop.Rendering;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using EColor = RallyMerge.Engine.Rendering.Color;

namespace RallyMerge.Desktop.Text;

/// <summary>
/// Draws crisp text at any pixel size from one large glyph atlas per weight (DejaVu Sans when
/// installed, else the built-in bitmap font). Multi-line text is aligned line by line. The atlases
/// keep each texel's distance from the glyphs, so that <see cref="TextShader"/> draws an outline in the
/// same quad as its glyph; without the shader (or with <c>RALLY_MERGE_OUTLINE_COPIES=1</c>) outlines
/// are offset copies of the text.
/// </summary>
public sealed class TextPainter : IDisposable
{
    /// <summary>Glyph height in the atlas; big enough that large labels stay sharp.</summary>
    public const int AtlasSize = 96;

    public const string DefaultFontFolder = "/usr/share/fonts/truetype/dejavu";

    private readonly Font _regular;
    private readonly Font _bold;
    private readonly bool _ownRegular;
    private readonly bool _ownBold;
    private readonly GlyphRun _regularRun;
    private readonly GlyphRun _boldRun;
    private readonly bool _regularDistance;
    private readonly bool _boldDistance;
    private readonly TextShader? _shader;

    public TextPainter(string fontFolder = DefaultFontFolder)
    {
        // The shader first: without it the atlases keep their plain white grey and draw as they always did.
        if (Environment.GetEnvironmentVariable("RALLY_MERGE_OUTLINE_COPIES") != "1")
        {
            var shader = new TextShader();
            if (shader.isValid)
                _shader = shader;
            else
                Console.Error.WriteLine("warning: the text shader did not compile; outlines are drawn as copies");
        }
        var distances = _shader is not null;
        (_regular, _ownRegular, _regularDistance) = Load(Path.Combine(fontFolder, "DejaVuSans.ttf"), distances);
        (_bold, _ownBold, _boldDistance) = Load(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"), distances);
        usesVectorFont = _ownRegular;
        _regularRun = new GlyphRun(_regular);
        _boldRun = new GlyphRun(_bold);
    }

    /// <summary>Whether text is drawn through <see cref="TextShader"/> (then <see cref="BeginShaded"/> before its glyphs).</summary>
    internal bool shaded => _shader is not null;

    internal GlyphRun RunOf(bool bold) => bold ? _boldRun : _regularRun;

    /// <summary>
    /// Whether an outline of <paramref name="outline"/> pixels round <paramref name="size"/>-pixel text
    /// goes into the glyphs' own quads (else it is drawn as copies: no shader, an atlas without
    /// distances, or an outline wider than the glyphs' margin).
    /// </summary>
    internal bool OutlineInQuad(bool bold, float size, float outline) =>
        _shader is not null && (bold ? _boldDistance : _regularDistance)
        && GlyphOutline.Fits(outline, size / FontOf(bold).BaseSize, FontOf(bold).GlyphPadding);

    /// <summary>Flushes what was drawn so far and draws on with the text shader, when there is one.</summary>
    internal void BeginShaded()
    {
        if (_shader is not null)
            Raylib.BeginShaderMode(_shader.shader);
    }

    internal void EndShaded()
    {
        if (_shader is not null)
            Raylib.EndShaderMode();
    }

    /// <summary>False when the built-in bitmap font stands in for a missing TTF.</summary>
    public bool usesVectorFont { get; }

    /// <summary>ASCII plus the multiplication and division signs the interface shows.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        list.Add(0x00D7);
        list.Add(0x00F7);
        return [.. list];
    }

    private static (Font font, bool owned, bool distances) Load(string path, bool withDistances)
    {
        if (File.Exists(path))
        {
            var cps = Codepoints();
            var (f, distances) = LoadPadded(path, cps, withDistances);
            if (Raylib.IsFontValid(f))
                return (f, true, distances);
            f = Raylib.LoadFontEx(path, AtlasSize, cps, cps.Length);
            if (Raylib.IsFontValid(f))
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return (f, true, false);
            }
            Console.Error.WriteLine($"warning: font {path} could not be loaded; using the built-in font");
        }
        return (Raylib.GetFontDefault(), false, false);
    }

    /// <summary>
    /// Empty texels around each glyph in the atlas. Small text samples the smaller mipmaps, where a glyph's
    /// soft edge spreads past a thin margin and the glyph's quad would cut it off (a clipped first
    /// letter at 12 px); at 12 texels the margin stays over a texel wide down to an eighth of the size.
    /// </summary>
    public const int GlyphPadding = 12;

    private static unsafe (Font font, bool distances) LoadPadded(string path, int[] codepoints, bool withDistances)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return default;
        }
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
                return default;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
            // The grey of a grey-and-alpha atlas is all white: it carries the distance from the glyphs instead.
            var distances = withDistances && atlas.Format == PixelFormat.UncompressedGrayAlpha && atlas.Mipmaps == 1 && atlas.Data != null;
            if (distances)
                GlyphDistance.Encode(new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height);
            var font = new Font
            {
                BaseSize = AtlasSize,
                GlyphCount = codepoints.Length,
                GlyphPadding = GlyphPadding,
                Glyphs = glyphs,
                Recs = recs,
                // Mipmaps made here: the driver's own cost a shader compile at start-up.
                Texture = Upload(atlas),
            };
            Raylib.UnloadImage(atlas);
            return (font, distances);
        }
    }

    private static unsafe Texture2D Upload(Raylib_cs.Image atlas)
    {
        if (atlas.Format is not (PixelFormat.UncompressedGrayAlpha or PixelFormat.UncompressedR8G8B8A8 or PixelFormat.UncompressedGrayscale) || atlas.Mipmaps != 1)
        {
            var t = Raylib.LoadTextureFromImage(atlas);
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            return t;
        }
        var bpp = atlas.Format == PixelFormat.UncompressedR8G8B8A8 ? 4 : atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
        return MipTexture.Upload(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bpp), atlas.Width, atlas.Height, atlas.Format);
    }

    internal Font FontOf(bool bold) => bold ? _bold : _regular;

    internal static float Spacing(Font f, float size) => f.BaseSize <= 16 ? size / 10f : 0f;

    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size, bool bold = false)
    {
        var f = FontOf(bold);
        return Raylib.MeasureTextEx(f, text, size, Spacing(f, size));
    }

    public void Draw(string text, Vector2 position, float size, EColor color, TextAnchor anchor = TextAnchor.UpperLeft,
        bool bold = false, float outline = 0f, EColor? outlineColor = null)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f)
            return;
        var f = FontOf(bold);
        var spacing = Spacing(f, size);
        var lines = text.Split('\n');
        var lineHeight = size;
        var blockHeight = lineHeight * lines.Length;
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var top = position.Y - row * 0.5f * blockHeight;
        var fill = Space.ToRl(color);
        var edge = Space.ToRl(outlineColor ?? EColor.black.WithAlpha(color.a));
        var run = RunOf(bold);
        var inQuad = outline > 0f && OutlineInQuad(bold, size, outline);
        BeginShaded();
        try
        {
            for (var i = 0; i < lines.Length; i++)
            {
                var line = lines[i];
                var w = Raylib.MeasureTextEx(f, line, size, spacing).X;
                // Whole pixels keep glyph edges sharp.
                var at = new Vector2(MathF.Round(position.X - column * 0.5f * w), MathF.Round(top + i * lineHeight));
                if (outline > 0f && !inQuad)
                {
                    var steps = outline > 2f ? 16 : 8;
                    for (var k = 0; k < steps; k++)
                    {
                        var a = k * MathF.Tau / steps;
                        Line(f, run, line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, size, spacing, edge, OutlineFields.None);
                    }
                }
                Line(f, run, line, at, size, spacing, fill, inQuad ? OutlineFields.Of(edge, outline * f.BaseSize / size, outline > 2f ? 16 : 8) : OutlineFields.None);
            }
        }
        finally
        {
            EndShaded();
        }
    }

    /// <summary>
    /// One plain line with its top-left at <paramref name="at"/>, as the library's own text drawing
    /// places it; through the text shader when there is one (the atlas's grey is not white then).
    /// </summary>
    public void DrawLine(string line, Vector2 at, float size, Raylib_cs.Color color, bool bold = false)
    {
        if (string.IsNullOrEmpty(line) || size <= 0f)
            return;
        var f = FontOf(bold);
        BeginShaded();
        try
        {
            Line(f, RunOf(bold), line, at, size, Spacing(f, size), color, OutlineFields.None);
        }
        finally
        {
            EndShaded();
        }
    }

    private void Line(Font f, GlyphRun run, string line, Vector2 at, float size, float spacing, Raylib_cs.Color color, in OutlineFields outline)
    {
        if (_shader is null)
        {
            Raylib.DrawTextEx(f, line, at, size, spacing, color);
            return;
        }
        var needed = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length);
        if (_utf8.Length < needed)
            _utf8 = new byte[needed * 2];
        var n = System.Text.Encoding.UTF8.GetBytes(line, _utf8);
        run.Line(_utf8.AsSpan(0, n), at, size, spacing, color, Vector2.UnitX, outline);
    }

    private byte[] _utf8 = new byte[64];

    /// <summary>
    /// Draws <paramref name="text"/> inside a box (top-left and size in pixels), placed by
    /// <paramref name="anchor"/> and broken into lines at the box width when <paramref name="wrap"/> is set.
    /// A shadow, when given, is one copy offset by that many pixels.
    /// </summary>
    public void DrawInBox(string text, Vector2 topLeft, Vector2 box, float size, EColor color, TextAnchor anchor,
        bool bold = false, bool wrap = true, float outline = 0f, EColor? effectColor = null, Vector2? shadow = null)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f)
            return;
        var laid = wrap ? string.Join('\n', Wrap(text, size, box.X, bold)) : text;
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var at = topLeft + new Vector2(column * 0.5f * box.X, row * 0.5f * box.Y);
        if (shadow is { } offset)
            Draw(laid, at + offset, size, effectColor ?? EColor.black.WithAlpha(0.5f), anchor, bold);
        Draw(laid, at, size, color, anchor, bold, outline, effectColor);
    }

    /// <summary>Lines of <paramref name="text"/> no wider than <paramref name="maxWidth"/> pixels, broken at spaces (a lone long word stays whole).</summary>
    public List<string> Wrap(string text, float size, float maxWidth, bool bold = false)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, size, bold).X > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                    line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    public void Dispose()
    {
        _shader?.Dispose();
        if (_ownRegular)
            Raylib.UnloadFont(_regular);
        if (_ownBold)
            Raylib.UnloadFont(_bold);
    }
}
