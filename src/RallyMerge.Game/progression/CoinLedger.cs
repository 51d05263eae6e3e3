using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Progression;

/// <summary>Where coins paid into the balance came from.</summary>
public enum CoinSource
{
    /// <summary>Hits on enemies.</summary>
    hit,

    /// <summary>The level-end video bonus.</summary>
    bonus,

    /// <summary>The runner-end consolation for a lost run.</summary>
    consolation,

    /// <summary>The gift and the new-tier bonus.</summary>
    gift,

    /// <summary>The daily reward and the HUD's add-coin offer.</summary>
    reward,

    /// <summary>A runner member with no cell, or a purchase that could not be placed.</summary>
    refund,

    /// <summary>The one-time move of an old balance, and anything not named above.</summary>
    other,
}

/// <summary>
/// Counts every coin that goes into or out of the balance, by source, as the balance changes. The game
/// only writes to it; reports and checks read it (coins paid must equal the balance's movement).
/// </summary>
public sealed class CoinLedger : WorldSystem
{
    public static readonly int SourceCount = Enum.GetValues<CoinSource>().Length;

    private readonly long[] _paid = new long[SourceCount];

    /// <summary>Coins taken for purchases.</summary>
    public long spent { get; private set; }

    /// <summary>Raised after every movement: the source (null for a purchase) and the coins that moved.</summary>
    public event Action<CoinSource?, long>? moved;

    public long Paid(CoinSource source) => _paid[(int)source];

    /// <summary>Every coin paid in, whatever its source.</summary>
    public long totalPaid
    {
        get
        {
            var t = 0L;
            foreach (var p in _paid)
                t += p;
            return t;
        }
    }

    /// <summary>A change of balance from <paramref name="before"/> to <paramref name="after"/> paid by <paramref name="source"/>.</summary>
    internal void RecordPaid(CoinSource source, long before, long after)
    {
        var amount = after - before;
        _paid[(int)source] += amount;
        moved?.Invoke(source, amount);
    }

    internal void RecordSpent(long before, long after)
    {
        var amount = before - after;
        spent += amount;
        moved?.Invoke(null, amount);
    }
}
