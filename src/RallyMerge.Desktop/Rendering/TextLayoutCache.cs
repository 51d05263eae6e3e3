using System.Text;
using Raylib_cs;
using RallyMerge.Desktop.Text;
using RallyMerge.Engine.UI;
using UIText = RallyMerge.Engine.UI.Text;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// The lines of each label, broken at its box width and measured, kept as UTF-8 until the text or the
/// box's width in font heights changes: a label that stays the same, or only scales (a pressed
/// button), costs no measuring and no allocation. Widths scale with the size (the fonts' spacing
/// does). Entries of labels not drawn for a while are dropped.
/// </summary>
internal sealed class TextLayoutCache(TextPainter painter)
{
    private const int ForgetAfterFrames = 120;

    private readonly Dictionary<UIText, TextLayout> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIText> _stale = [];
    private readonly List<string> _lines = [];
    private int _frame;

    public int count => _entries.Count;

    public TextLayout Get(UIText label, float size, float boxWidth)
    {
        if (!_entries.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            _entries[label] = layout;
        }
        layout.lastFrame = _frame;
        var wrapWidth = label.wrap ? MathF.Round(boxWidth) : float.PositiveInfinity;
        if (layout.Matches(label.version, size, wrapWidth, label.bold))
            return layout;
        Build(layout, label.text, label.version, size, wrapWidth, label.bold);
        return layout;
    }

    /// <summary>Ends a frame: forgets labels that have not been drawn lately (destroyed, or off screen).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % ForgetAfterFrames != 0)
            return;
        _stale.Clear();
        foreach (var (label, layout) in _entries)
            if (_frame - layout.lastFrame > ForgetAfterFrames)
                _stale.Add(label);
        foreach (var label in _stale)
            _entries.Remove(label);
        _stale.Clear();
    }

    private void Build(TextLayout layout, string text, int version, float size, float wrapWidth, bool bold)
    {
        layout.version = version;
        layout.size = size;
        layout.wrapWidth = wrapWidth;
        layout.bold = bold;
        layout.lines.Clear();
        var font = painter.FontOf(bold);
        var spacing = TextPainter.Spacing(font, size);
        _lines.Clear();
        TextWrap.Lines(text, wrapWidth, s => Raylib.MeasureTextEx(font, s, size, spacing).X, _lines);
        foreach (var line in _lines)
            Add(layout, line, font, size, spacing);
        _lines.Clear();
    }

    private static void Add(TextLayout layout, string line, Font font, float size, float spacing)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1]; // zero-terminated for the native side
        Encoding.UTF8.GetBytes(line, bytes);
        var width = line.Length == 0 ? 0f : Raylib.MeasureTextEx(font, line, size, spacing).X;
        layout.lines.Add(new TextLine(bytes, width));
    }
}

internal readonly record struct TextLine(byte[] utf8, float width);

internal sealed class TextLayout
{
    public readonly List<TextLine> lines = [];
    // The label's version the lines were built from; none before the first build.
    public int version = -1;
    public float size;
    public float wrapWidth;
    public bool bold;
    public int lastFrame;

    /// <summary>Width in pixels of line <paramref name="i"/> at <paramref name="atSize"/> pixels.</summary>
    public float Width(int i, float atSize) => size > 0f ? lines[i].width * (atSize / size) : 0f;

    public bool Matches(int v, float s, float w, bool b)
    {
        if (bold != b || version != v)
            return false;
        if (float.IsPositiveInfinity(w) || float.IsPositiveInfinity(wrapWidth))
            return w == wrapWidth;
        // Same breaks while the box is the same number of font heights wide (within half a pixel).
        return MathF.Abs(w / s - wrapWidth / size) * s < 0.5f;
    }
}
