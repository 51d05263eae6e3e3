using System.Globalization;
using System.Text;
using RallyMerge.Game.Progression;

namespace RallyMerge.Autoplay;

/// <summary>One level as played, over all its tries: what the balance report is built on.</summary>
public sealed class LevelRecord
{
    public int level;
    public int tries;
    public bool won;

    /// <summary>Members at the path end of the last try that reached it; 0 when none did.</summary>
    public int crowdAtEnd;

    public readonly long[] earned = new long[CoinLedger.SourceCount];
    public long spent;
    public long balanceAtStart;
    public long cheapestAtStart;

    /// <summary>Hit points times damage per second summed over each side, as the last fight started.</summary>
    public double armyStrength, enemyStrength;

    public long frames;

    public static string CsvHeader
    {
        get
        {
            var sb = new StringBuilder("level,tries,won,crowd_at_end");
            foreach (var s in Enum.GetValues<CoinSource>())
                sb.Append(",coins_").Append(s);
            sb.Append(",coins_spent,balance_at_start,cheapest_price_at_start,army_strength,enemy_strength,frames");
            return sb.ToString();
        }
    }

    public string ToCsv()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(c, $"{level},{tries},{(won ? 1 : 0)},{crowdAtEnd}");
        foreach (var e in earned)
            sb.Append(',').Append(e.ToString(c));
        sb.Append(c, $",{spent},{balanceAtStart},{cheapestAtStart},{armyStrength.ToString("F0", c)},{enemyStrength.ToString("F0", c)},{frames}");
        return sb.ToString();
    }
}
