using System.Text;

namespace RallyMerge.Engine.UI;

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
        var line = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            line.Clear();
            if (float.IsPositiveInfinity(maxWidth))
            {
                lines.Add(paragraph);
                continue;
            }
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0)
                {
                    var candidate = line + " " + word;
                    if (measure(candidate) > maxWidth)
                    {
                        lines.Add(line.ToString());
                        line.Clear();
                    }
                    else
                        line.Append(' ');
                }
                line.Append(word);
            }
            lines.Add(line.ToString());
        }
    }
}
