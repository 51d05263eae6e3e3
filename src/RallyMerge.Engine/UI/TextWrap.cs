namespace RallyMerge.Engine.UI;

/// <summary>Width of a piece of text in the painter's font, without making a string of it.</summary>
public interface ITextMeasure
{
    float Measure(ReadOnlySpan<char> text);
}

/// <summary>
/// Breaks a label's text into lines no wider than its box: at the text's own line breaks, and at
/// spaces when a line would grow too wide. A word wider than the box stays whole on its own line.
/// The width of a piece of text comes from the painter's font.
/// </summary>
public static class TextWrap
{
    /// <summary>Adds the lines of <paramref name="text"/> to <paramref name="lines"/> (at least one).</summary>
    /// <param name="maxWidth">Box width in the measure's units; infinity keeps each paragraph whole.</param>
    public static void Lines(string text, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var ranges = new List<Range>();
        Ranges(text, maxWidth, new StringMeasure(measure), ranges);
        foreach (var r in ranges)
            lines.Add(text[r]);
    }

    /// <summary>
    /// The lines of <paramref name="text"/> as ranges of it (at least one): each line is a stretch of the
    /// text, the space or line break where it ends left out. Allocates nothing once
    /// <paramref name="lines"/> has room, so a label whose characters change every frame can be laid out again.
    /// </summary>
    public static void Ranges<TMeasure>(ReadOnlySpan<char> text, float maxWidth, TMeasure measure, List<Range> lines)
        where TMeasure : ITextMeasure
    {
        var start = 0;
        while (true)
        {
            var rest = text[start..];
            var nl = rest.IndexOf('\n');
            var end = nl < 0 ? text.Length : start + nl;
            if (float.IsPositiveInfinity(maxWidth))
                lines.Add(start..end);
            else
                Paragraph(text, start, end, maxWidth, ref measure, lines);
            if (nl < 0)
                return;
            start = end + 1;
        }
    }

    // Words go onto the line while the line with them still fits; a line is never left without a word.
    private static void Paragraph<TMeasure>(ReadOnlySpan<char> text, int start, int end, float maxWidth, ref TMeasure measure, List<Range> lines)
        where TMeasure : ITextMeasure
    {
        var lineStart = start;
        var lineEnd = -1; // no word on the line yet
        var word = start;
        while (true)
        {
            var space = text[word..end].IndexOf(' ');
            var wordEnd = space < 0 ? end : word + space;
            if (lineEnd >= 0 && measure.Measure(text[lineStart..wordEnd]) > maxWidth)
            {
                lines.Add(lineStart..lineEnd);
                lineStart = word;
            }
            lineEnd = wordEnd;
            if (space < 0)
                break;
            word = wordEnd + 1;
        }
        lines.Add(lineStart..lineEnd);
    }

    private readonly struct StringMeasure(Func<string, float> measure) : ITextMeasure
    {
        public float Measure(ReadOnlySpan<char> text) => measure(text.ToString());
    }
}
