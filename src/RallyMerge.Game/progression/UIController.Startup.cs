namespace RallyMerge.Game.Progression;

// The profile bookkeeping run when the controller becomes the singleton.
public partial class UIController
{
    /// <summary>One-time move of the balance from the old 32-bit "coin" entry to "long_coin".</summary>
    private void ConvertToLongCoin()
    {
        Log.Error("convert_to_long_coin: " + convert_to_long_coin);
        if (convert_to_long_coin)
            return;
        // The flag goes first: a crash after it must not run the conversion twice.
        convert_to_long_coin = true;
        var old = coin;
        var before = long_coin;
        if (old >= 0)
        {
            Log.Error("coin ok");
            long_coin = old;
        }
        else
        {
            // The old balance overflowed past the 32-bit range: grant a sum fitting the progress made.
            Log.Error("coin negative");
            long_coin = NegativeCoinGrant(level_unlock);
        }
        World.GetSystem<CoinLedger>().RecordPaid(CoinSource.other, before, long_coin);
    }

    /// <summary>The balance given for an overflowed old balance, by the level reached.</summary>
    internal static long NegativeCoinGrant(int levelUnlock) => levelUnlock switch
    {
        >= 20 => 500_000_000,
        >= 18 => 200_000_000,
        >= 15 => 10_000_000,
        >= 10 => 1_000_000,
        >= 5 => 10_000,
        _ => 1_000,
    };

    /// <summary>Counts a new day of play and opens the daily reward while today's is unclaimed.</summary>
    /// <param name="date">The local date taken when the controller was created.</param>
    private void CheckDay(DateTime date)
    {
        // A scene reload within the second destroys this controller; its successor runs its own check.
        if (!Alive(this))
            return;
        var d = date.Day;
        var sameDay = d == login_day;
        if (sameDay && day_claimed >= day_count_from_install)
            return;
        login_day = d;
        if (!sameDay)
            day_count_from_install += 1;
        var day = day_count_from_install;
        if (day <= 0)
            return;
        if (DailyRewardPopup is null || !Alive(DailyRewardPopup))
        {
            Log.Error("UIController: no daily reward popup to show day " + day);
            return;
        }
        // After a popup already on screen (a new arena announced), never over it.
        ShowWhenFree(DailyRewardPopup, day);
    }
}
