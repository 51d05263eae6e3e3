namespace RallyMerge.Game.Runner;

/// <summary>
/// A gate's label: an operator ("+", "-", "x", "÷") followed by decimal digits, read up to the first
/// character that is not a digit. Numbers are read in 64 bits and stop growing at the largest one, so
/// no label can wrap a count.
/// </summary>
public static class GateLabel
{
    /// <summary>The operator and value of a label that changes the crowd; false for one that changes nothing.</summary>
    public static bool TryParse(string? label, out char op, out long value)
    {
        op = '\0';
        value = 0;
        if (string.IsNullOrEmpty(label))
            return false;
        op = label[0];
        for (var i = 1; i < label.Length && label[i] is >= '0' and <= '9'; i++)
        {
            var digit = label[i] - '0';
            value = value > (long.MaxValue - digit) / 10 ? long.MaxValue : value * 10 + digit;
        }
        return value != 0 && op is '+' or '-' or 'x' or '÷';
    }

    /// <summary>The count after the gate, kept within 0 and <paramref name="max"/>.</summary>
    public static int Apply(char op, int n, long v, int max)
    {
        long result = op switch
        {
            '+' => v > max ? max : n + v,
            '-' => n - Math.Min(v, n),
            'x' => v > max ? (n == 0 ? 0 : max) : n * v,
            '÷' => n / v,
            _ => n,
        };
        return (int)Math.Clamp(result, 0, max);
    }
}
