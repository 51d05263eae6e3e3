using RallyMerge.Engine.Core;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Content;

namespace RallyMerge.Game.Progression;

/// <summary>The keys of the player profile in the key-value store.</summary>
public static class ProfileKeys
{
    public const string open_game_count = "first_open";
    public const string rate_use = "rate_use";
    public const string level_unlock = "level_unlock";
    public const string human_spawn_count = "human_spawn_count";
    public const string animal_spawn_count = "animal_spawn_count";
    public const string current_team = "current_team";
    public const string sound = "sound";
    public const string music = "music";
    public const string convert_to_long_coin = "convert_to_long_coin";
    public const string coin = "coin";
    public const string long_coin = "long_coin";
    public const string login_day = "login_day";
    public const string day_claimed = "day_claimed";
    public const string day_count_from_install = "day_count_from_install";
    public const string animal_level = "animal_level";
    public const string human_level = "human_level";

    /// <summary>The arena maps already announced, one bit per map index.</summary>
    public const string map_seen = "map_seen";
}

// The stored properties: no copy is kept here, every get reads the store and every set writes it.
public partial class UIController
{
    private IKeyValueStore prefs => (gameObject.world ?? World.Current).prefs;

    /// <summary>Launch counter, raised once per launch by the ads facade.</summary>
    public int open_game_count
    {
        get => ReadInt(prefs, ProfileKeys.open_game_count, 0);
        set => prefs.SetInt(ProfileKeys.open_game_count, value);
    }

    /// <summary>The player pressed the rate button; any nonzero entry reads true.</summary>
    public bool rate_use
    {
        get => ReadInt(prefs, ProfileKeys.rate_use, 0) != 0;
        set => prefs.SetInt(ProfileKeys.rate_use, value ? 1 : 0);
    }

    /// <summary>Zero-based index of the level to play.</summary>
    public int level_unlock
    {
        get => ReadLevel(prefs);
        set => prefs.SetInt(ProfileKeys.level_unlock, value);
    }

    public int human_spawn_count
    {
        get => ReadInt(prefs, ProfileKeys.human_spawn_count, 0);
        set => prefs.SetInt(ProfileKeys.human_spawn_count, value);
    }

    public int animal_spawn_count
    {
        get => ReadInt(prefs, ProfileKeys.animal_spawn_count, 0);
        set => prefs.SetInt(ProfileKeys.animal_spawn_count, value);
    }

    /// <summary>The saved formation as JSON text; empty when none was saved.</summary>
    public string current_team
    {
        get => prefs.GetString(ProfileKeys.current_team, "");
        set => prefs.SetString(ProfileKeys.current_team, value ?? "");
    }

    /// <summary>Sound effects: 0 off, anything else on.</summary>
    public int sound
    {
        get => ReadInt(prefs, ProfileKeys.sound, 1);
        set => prefs.SetInt(ProfileKeys.sound, value);
    }

    public int music
    {
        get => ReadInt(prefs, ProfileKeys.music, 1);
        set => prefs.SetInt(ProfileKeys.music, value);
    }

    /// <summary>Vibration is off for good: there is no key and no setter.</summary>
    public int vibrate => 0;

    /// <summary>True only for an entry of exactly 1; a set stores 1 whatever it is given.</summary>
    public bool convert_to_long_coin
    {
        get => ReadInt(prefs, ProfileKeys.convert_to_long_coin, 0) == 1;
        set => prefs.SetInt(ProfileKeys.convert_to_long_coin, 1);
    }

    /// <summary>The 32-bit balance of earlier versions; only the coin conversion reads it.</summary>
    public int coin
    {
        get => ReadInt(prefs, ProfileKeys.coin, 0);
        set => prefs.SetInt(ProfileKeys.coin, value);
    }

    /// <summary>
    /// The coin balance, stored as decimal text. An absent, empty, unreadable or negative entry reads 0
    /// (and stays as it is until the next set).
    /// </summary>
    public long long_coin
    {
        get => ReadBalance(prefs);
        set => WriteBalance(prefs, value);
    }

    /// <summary>Pays coins into the balance and returns the new balance; it stops at the largest value rather than wrap.</summary>
    public long AddCoins(long amount, CoinSource source) => AddToProfile(World, amount, source);

    /// <summary>Takes coins from the balance and returns the new balance, which never goes below 0.</summary>
    public long TakeCoins(long amount)
    {
        var before = long_coin;
        var after = Plus(before, amount == long.MinValue ? long.MaxValue : -amount);
        long_coin = after;
        World.GetSystem<CoinLedger>().RecordSpent(before, after);
        return after;
    }

    /// <summary>
    /// Pays coins into the profile's balance, with or without a controller alive (a video watched while
    /// its scene was left still pays), and counts them by source. Returns the new balance.
    /// </summary>
    public static long AddToProfile(World world, long amount, CoinSource source)
    {
        var before = ReadBalance(world.prefs);
        var after = Plus(before, amount);
        WriteBalance(world.prefs, after);
        world.GetSystem<CoinLedger>().RecordPaid(source, before, after);
        return after;
    }

    /// <summary>A balance plus a (possibly negative) amount, held between 0 and the largest 64-bit value.</summary>
    public static long Plus(long balance, long amount)
    {
        balance = Math.Max(balance, 0);
        if (amount >= 0)
            return balance > long.MaxValue - amount ? long.MaxValue : balance + amount;
        // balance >= 0 and amount < 0: the sum cannot overflow.
        return Math.Max(balance + amount, 0);
    }

    /// <summary>The balance in a profile, for code that may outlive the controller.</summary>
    public static long ReadBalance(IKeyValueStore store)
    {
        // A balance written as a plain number (by hand, or by another tool) counts as that number.
        var v = store.TryGetLongText(ProfileKeys.long_coin, out var text) ? text : store.GetInt(ProfileKeys.long_coin, 0);
        return v >= 0 ? v : 0;
    }

    /// <summary>
    /// The level reached, held inside the level list: a stored value past it would show a level with no
    /// enemies and a fight that never ends. A corrected value is stored back, so the file mends itself.
    /// </summary>
    internal static int ReadLevel(IKeyValueStore store)
    {
        var count = LevelControl.instance?.level_data?.levels.Count is > 0 and var n ? n : GameData.LevelCount;
        return ReadClamped(store, ProfileKeys.level_unlock, 0, 0, count - 1);
    }

    /// <summary>A family's best tier, held inside the catalogue (1 to 15).</summary>
    internal static int ReadTier(IKeyValueStore store, string key) => ReadClamped(store, key, 1, 1, AnimalLevelData.TierCount);

    private static int ReadClamped(IKeyValueStore store, string key, int defaultValue, int min, int max)
    {
        var raw = ReadInt(store, key, defaultValue);
        var v = Math.Clamp(raw, min, max);
        if (v != raw)
            store.SetInt(key, v);
        return v;
    }

    /// <summary>
    /// An integer entry; a text entry holding just a whole number in range (a level typed in quotes)
    /// reads as that number rather than the default.
    /// </summary>
    internal static int ReadInt(IKeyValueStore store, string key, int defaultValue)
    {
        if (store.TryGetLongText(key, out var v))
            return v is >= int.MinValue and <= int.MaxValue ? (int)v : defaultValue;
        return store.GetInt(key, defaultValue);
    }

    // Kept as text in the profile; set as a number so a paid hit makes no new string.
    internal static void WriteBalance(IKeyValueStore store, long value) => store.SetLongText(ProfileKeys.long_coin, value);

    /// <summary>Day of the month (1 to 31) of the last day check; −1 before the first.</summary>
    public int login_day
    {
        get => ReadInt(prefs, ProfileKeys.login_day, -1);
        set => prefs.SetInt(ProfileKeys.login_day, value);
    }

    /// <summary>The day count at the last daily-reward claim.</summary>
    public int day_claimed
    {
        get => ReadInt(prefs, ProfileKeys.day_claimed, -1);
        set => prefs.SetInt(ProfileKeys.day_claimed, value);
    }

    /// <summary>Days of play: 0 on the first day, then one more for each later day the check runs.</summary>
    public int day_count_from_install
    {
        get => ReadInt(prefs, ProfileKeys.day_count_from_install, -1);
        set => prefs.SetInt(ProfileKeys.day_count_from_install, value);
    }

    /// <summary>Highest tier of the animal family ever reached, from 1.</summary>
    public int animal_level
    {
        get => ReadTier(prefs, ProfileKeys.animal_level);
        set => prefs.SetInt(ProfileKeys.animal_level, value);
    }

    public int human_level
    {
        get => ReadTier(prefs, ProfileKeys.human_level);
        set => prefs.SetInt(ProfileKeys.human_level, value);
    }
}
