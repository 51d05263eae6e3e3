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
    private readonly Stack<TextLayout> _spare = new();
    private int _frame;

    public int count => _entries.Count;

    public TextLayout Get(UIText label, float size, float boxWidth)
    {
        if (!_entries.TryGetValue(label, out var layout))
        {
            // A pooled label (a money label) comes back after a while: a forgotten layout's buffers serve it.
            layout = _spare.Count > 0 ? _spare.Pop() : new TextLayout();
            layout.version = -1;
            _entries[label] = layout;
        }
        layout.lastFrame = _frame;
        var wrapWidth = label.wrap ? MathF.Round(boxWidth) : float.PositiveInfinity;
        if (layout.Matches(label.version, size, wrapWidth, label.bold))
            return layout;
        Build(layout, label.chars, label.version, size, wrapWidth, label.bold);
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
            if (_entries.Remove(label, out var layout))
                _spare.Push(layout);
        _stale.Clear();
    }

    private void Build(TextLayout layout, ReadOnlySpan<char> text, int version, float size, float wrapWidth, bool bold)
    {
        layout.version = version;
        layout.size = size;
        layout.wrapWidth = wrapWidth;
        layout.bold = bold;
        var font = painter.FontOf(bold);
        var spacing = TextPainter.Spacing(font, size);
        _ranges.Clear();
        TextWrap.Ranges(text, wrapWidth, new Measure(this, font, size, spacing), _ranges);
        // The lines' buffers are kept and written over: a counter laid out every frame allocates nothing.
        var old = layout.lines.Count;
        for (var i = 0; i < _ranges.Count; i++)
        {
            var line = text[_ranges[i]];
            var buffer = i < old ? layout.lines[i].utf8 : null;
            Encode(line, ref buffer);
            var width = line.IsEmpty ? 0f : MeasureUtf8(font, buffer!, size, spacing);
            var entry = new TextLine(buffer!, width);
            if (i < old)
                layout.lines[i] = entry;
            else
                layout.lines.Add(entry);
        }
        if (old > _ranges.Count)
            layout.lines.RemoveRange(_ranges.Count, old - _ranges.Count);
        _ranges.Clear();
    }

    /// <summary>Writes <paramref name="text"/> as zero-terminated UTF-8 into <paramref name="buffer"/>, growing it when short.</summary>
    private static int Encode(ReadOnlySpan<char> text, ref byte[]? buffer)
    {
        var needed = Encoding.UTF8.GetByteCount(text) + 1;
        if (buffer is null || buffer.Length < needed)
            buffer = new byte[Math.Max(16, needed * 2)];
        var n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return n;
    }

    private static unsafe float MeasureUtf8(Font font, byte[] utf8, float size, float spacing)
    {
        fixed (byte* p = utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }

    private readonly List<Range> _ranges = [];
    private byte[]? _scratch;

    private readonly struct Measure(TextLayoutCache owner, Font font, float size, float spacing) : ITextMeasure
    {
        float ITextMeasure.Measure(ReadOnlySpan<char> text)
        {
            Encode(text, ref owner._scratch);
            return MeasureUtf8(font, owner._scratch!, size, spacing);
        }
    }
}

/// <summary>One laid-out line: zero-terminated UTF-8 (the buffer may be longer) and its width at the layout's size.</summary>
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
