using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

public class TextWrapTests
{
    // Ten units per character: widths are easy to reason about.
    private static List<string> Wrap(string text, float width)
    {
        var lines = new List<string>();
        TextWrap.Lines(text, width, s => s.Length * 10f, lines);
        return lines;
    }

    public static TheoryData<string, float, string[]> Cases => new()
    {
        { "Merge two equal units", 110f, ["Merge two", "equal units"] },
        { "Merge two equal units", 1000f, ["Merge two equal units"] },
        { "Merge two equal units", 50f, ["Merge", "two", "equal", "units"] },
        // A word wider than the box keeps its own line rather than being cut.
        { "Congratulations you won", 60f, ["Congratulations", "you", "won"] },
        // The text's own breaks always break; an empty paragraph stays an empty line.
        { "LEVEL 2\n\n12 × 3 ÷ 4", 1000f, ["LEVEL 2", "", "12 × 3 ÷ 4"] },
        { "", 100f, [""] },
        { "a b", float.PositiveInfinity, ["a b"] },
        { "one two\nthree four", float.PositiveInfinity, ["one two", "three four"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_at_spaces_to_fit_and_at_the_texts_own_breaks(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Wrap(text, width));
    }

    [Fact]
    public void No_line_but_a_lone_word_is_wider_than_the_box()
    {
        const string text = "Every hit on an enemy pays coins at once and a won level unlocks the next one";
        foreach (var width in new[] { 80f, 130f, 200f, 333f })
        {
            foreach (var line in Wrap(text, width))
                Assert.True(line.Length * 10f <= width || !line.Contains(' '), $"'{line}' is wider than {width}");
            Assert.Equal(text, string.Join(' ', Wrap(text, width)));
        }
    }
}
