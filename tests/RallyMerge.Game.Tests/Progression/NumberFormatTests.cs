/*
 * Checks how Utils abbreviates, rounds and groups numbers for display. Fixed rows pin the edges of
 * the bands: below 5,000 and from 10^15 upwards the digits stay whole, and between them a K, M or
 * B form cuts off the remainder. A seeded random sweep then ties the short text to the rounded
 * value and the 32-bit overloads to the 64-bit ones. A last test switches the current culture to
 * show that the output does not depend on it.
 */
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Tests.Progression;

public sealed class NumberFormatTests
{
    [Theory]
    [InlineData(0L, "0", 0L, "0")]
    [InlineData(4999L, "4999", 4999L, "4,999")]
    [InlineData(5000L, "5K", 5000L, "5,000")]
    [InlineData(5999L, "5K", 5000L, "5,999")]
    [InlineData(12345L, "12K", 12000L, "12,345")]
    [InlineData(999999L, "999K", 999000L, "999,999")]
    [InlineData(1000000L, "1M", 1000000L, "1,000,000")]
    [InlineData(2500000L, "2M", 2000000L, "2,500,000")]
    [InlineData(999999999L, "999M", 999000000L, "999,999,999")]
    [InlineData(1000000000L, "1B", 1000000000L, "1,000,000,000")]
    [InlineData(1234567890123L, "1234B", 1234000000000L, "1,234,567,890,123")]
    [InlineData(999999999999999L, "999999B", 999999000000000L, "999,999,999,999,999")]
    [InlineData(1000000000000000L, "1000000000000000", 1000000000000000L, "1,000,000,000,000,000")]
    [InlineData(-20000L, "-20000", -20000L, "-20,000")]
    [InlineData(long.MaxValue, "9223372036854775807", long.MaxValue, "9,223,372,036,854,775,807")]
    [InlineData(long.MinValue, "-9223372036854775808", long.MinValue, "-9,223,372,036,854,775,808")]
    public void Sixty_four_bit_forms(long input, string text, long rounded, string full)
    {
        Assert.Equal(text, Utils.GetNumberAroundString(input));
        // The longest result, long.MinValue, takes 20 characters, so 24 leave room.
        // FormatNumberAround returns the length it wrote, and the slice drops the unused tail
        // before the comparison.
        Span<char> into = stackalloc char[24];
        Assert.Equal(text, new string(into[..Utils.FormatNumberAround(input, into)]));
        Assert.Equal(rounded, Utils.GetNumberAround(input));
        Assert.Equal(full, Utils.GetNumberFormat(input));
    }

    [Theory]
    [InlineData(0, "0", 0)]
    [InlineData(4999, "4999", 4999)]
    [InlineData(5000, "5K", 5000)]
    [InlineData(987654, "987K", 987000)]
    [InlineData(1999999, "1M", 1000000)]
    [InlineData(2147483647, "2B", 2000000000)]
    [InlineData(-1, "-1", -1)]
    [InlineData(-2147483648, "-2147483648", -2147483648)]
    public void Thirty_two_bit_forms_follow_the_same_bands(int input, string text, int rounded)
    {
        Assert.Equal(text, Utils.GetNumberAroundString(input));
        Assert.Equal(rounded, Utils.GetNumberAround(input));
    }

    [Fact]
    public void The_short_text_is_always_the_rounded_value_in_its_bands_unit_and_never_rounds_up()
    {
        // The fixed seed makes a failing input come back on the next run.
        var random = new Random(12345);
        var inputs = new List<long> { 4999, 5000, 999_999, 1_000_000, 999_999_999, 1_000_000_000, 999_999_999_999_999, 1_000_000_000_000_000, long.MaxValue, long.MinValue };
        for (var i = 0; i < 20_000; i++)
        {
            // Spread over every order of magnitude, both signs.
            var digits = random.Next(1, 19);
            // digits runs from 1 to 18, as the upper bound of Next is exclusive, so v stays below
            // 10^18 and fits a long.
            var v = (long)(random.NextDouble() * Math.Pow(10, digits));
            inputs.Add(random.Next(8) == 0 ? -v : v);
        }
        foreach (var x in inputs)
        {
            var text = Utils.GetNumberAroundString(x);
            var rounded = Utils.GetNumberAround(x);
            // Reads the unit back from the last character, so 12K becomes 12 times 1,000 and must
            // equal the rounded 12,000; text ending in a digit has unit 1.
            var (unit, digitsText) = text[^1] switch
            {
                'K' => (1_000L, text[..^1]),
                'M' => (1_000_000L, text[..^1]),
                'B' => (1_000_000_000L, text[..^1]),
                _ => (1L, text),
            };
            Assert.Equal(rounded, long.Parse(digitsText, System.Globalization.CultureInfo.InvariantCulture) * unit);
            // Rounding goes down by less than one unit: 5,999 gives 5,000 and a gap of 999. With
            // unit 1 the gap must be 0, so the value is unchanged.
            Assert.True(rounded <= x && x - rounded < unit, $"{x} rounds to {rounded}");
            if (x is >= 5000 and < 1_000_000_000_000_000)
                Assert.NotEqual(1L, unit);
            if (x is >= int.MinValue and <= int.MaxValue)
            {
                Assert.Equal(text, Utils.GetNumberAroundString((int)x));
                Assert.Equal(rounded, Utils.GetNumberAround((int)x));
            }
        }
    }

    [Fact]
    public void Full_form_does_not_follow_the_current_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting groups digits with dots, so a formatter that used the current
            // culture would give 1.234.567 here.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1,234,567", Utils.GetNumberFormat(1234567));
            Assert.Equal("12K", Utils.GetNumberAroundString(12345L));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
