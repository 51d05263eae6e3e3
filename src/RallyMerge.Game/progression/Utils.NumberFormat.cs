using System.Globalization;

namespace RallyMerge.Game;

/// <summary>Static helpers shared by the game's behaviours.</summary>
public static partial class Utils
{
    // Bands of the short form: below 5000 in full, then K, M, B; from 10^15 in full again.
    private const long KFrom = 5_000;
    private const long MFrom = 1_000_000;
    private const long BFrom = 1_000_000_000;
    private const long FullFrom = 1_000_000_000_000_000;

    /// <summary>The unit and letter of the band holding <paramref name="input"/>; unit 1 for the full-number bands.</summary>
    private static (long unit, string letter) Band(long input) => input switch
    {
        < KFrom => (1, ""),
        < MFrom => (1_000, "K"),
        < BFrom => (1_000_000, "M"),
        < FullFrom => (1_000_000_000, "B"),
        _ => (1, ""),
    };

    /// <summary>Short text of an amount ("12K", "3M", "1234B"), always the value <see cref="GetNumberAround(long)"/> gives.</summary>
    public static string GetNumberAroundString(long input)
    {
        Span<char> text = stackalloc char[24];
        return new string(text[..FormatNumberAround(input, text)]);
    }

    public static string GetNumberAroundString(int input) => GetNumberAroundString((long)input);

    /// <summary>
    /// Writes the short text of <paramref name="input"/> into <paramref name="into"/> (24 characters hold any
    /// amount) and returns its length: <see cref="GetNumberAroundString(long)"/> without making a string.
    /// </summary>
    public static int FormatNumberAround(long input, Span<char> into)
    {
        var (unit, letter) = Band(input);
        var value = unit == 1 ? input : input / unit;
        value.TryFormat(into, out var n, default, CultureInfo.InvariantCulture);
        letter.AsSpan().CopyTo(into[n..]);
        return n + letter.Length;
    }

    /// <summary>Rounds down to exactly what the short text shows, so the coins moved equal the label.</summary>
    public static long GetNumberAround(long input)
    {
        var (unit, _) = Band(input);
        return input - input % unit;
    }

    /// <summary>The 32-bit form; an int stays inside the "B" band, so the result always fits.</summary>
    public static int GetNumberAround(int input) => (int)GetNumberAround((long)input);

    /// <summary>The number in full with a comma between groups of three digits ("1,234,567").</summary>
    public static string GetNumberFormat(long input) => string.Format(CultureInfo.InvariantCulture, "{0:N0}", input);
}
