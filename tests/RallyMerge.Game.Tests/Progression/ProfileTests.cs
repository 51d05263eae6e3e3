/*
 * Checks how the HUD controller's properties map to store entries and how an old int balance in
 * "coin" becomes the text balance in "long_coin". The conversion runs while the controller is
 * being created, so tests about it fill the store before calling StartHome, and tests about
 * properties write to the store afterwards. The store and log outlive a world, so calling
 * StartHome twice acts as a relaunch. The remaining tests cover the static instance's lifetime and
 * the clock behind GetNetTime.
 */
using RallyMerge.Game.Progression;
using System.Globalization;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The stored properties of the HUD controller and the coin conversion at its creation.</summary>
[Collection("Statics")]
public sealed class ProfileTests : IDisposable
{
    private readonly MemoryKeyValueStore _store = new();
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Null until a test starts a world. Tests that build their own assign it here too, so that
    /// Dispose releases it.
    /// </summary>
    private World? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>A fresh world over the shared store with one HUD controller created in it.</summary>
    private UIController StartHome()
    {
        // The old world goes first, because a controller that is still alive would make the new
        // one destroy itself.
        _world?.Dispose();
        _world = new World(new WorldOptions { store = _store, logger = new Logger(_log), app = new AppServices { internetReachability = NetworkReachability.NotReachable } });
        return new GameObject("UIController").AddComponent<UIController>();
    }

    /// <summary>
    /// The conversion logs its progress at Error level, so this filter returns its messages in the
    /// order they were written.
    /// </summary>
    private string[] ErrorLines() => [.. _log.lines.Where(l => l.level == LogLevel.Error).Select(l => l.message)];

    // The values set and then written behind the controller's back; the level and the tiers read
    // only values inside the level list and the catalogue, so theirs are chosen inside.
    [Theory]
    [InlineData("open_game_count", "first_open", 0, 37, -8)]
    [InlineData("level_unlock", "level_unlock", 0, 37, 12)]
    [InlineData("human_spawn_count", "human_spawn_count", 0, 37, -8)]
    [InlineData("animal_spawn_count", "animal_spawn_count", 0, 37, -8)]
    [InlineData("sound", "sound", 1, 37, -8)]
    [InlineData("music", "music", 1, 37, -8)]
    [InlineData("coin", "coin", 0, 37, -8)]
    [InlineData("login_day", "login_day", -1, 37, -8)]
    [InlineData("day_claimed", "day_claimed", -1, 37, -8)]
    [InlineData("day_count_from_install", "day_count_from_install", -1, 37, -8)]
    [InlineData("animal_level", "animal_level", 1, 13, 4)]
    [InlineData("human_level", "human_level", 1, 13, 4)]
    public void Int_properties_read_and_write_their_own_int_entry_with_no_copy(string property, string key, int absent, int set, int behind)
    {
        var ui = StartHome();
        var p = typeof(UIController).GetProperty(property)!;
        // Removed after the start, so the fallback is read from a truly absent entry whatever
        // creation stored.
        _store.DeleteKey(key);
        Assert.Equal(absent, p.GetValue(ui));

        p.SetValue(ui, set);
        Assert.Equal(set, _store.GetInt(key, -999));
        // Reading the entry as text yields the fallback, which shows that it is held as an int
        // with no text copy under the same key.
        Assert.Equal("not text", _store.GetString(key, "not text"));

        // A change made behind the controller's back is seen at once.
        _store.SetInt(key, behind);
        Assert.Equal(behind, p.GetValue(ui));
        Assert.Equal(behind, p.GetValue(UIController.instace));
    }

    // Stored value, what it reads as (and is stored back as) with the shipped 100 levels and 15 tiers.
    [Theory]
    [InlineData("level_unlock", 99, 99)]
    [InlineData("level_unlock", 100, 99)]
    [InlineData("level_unlock", 99999, 99)]
    [InlineData("level_unlock", int.MaxValue, 99)]
    [InlineData("level_unlock", -3, 0)]
    [InlineData("level_unlock", int.MinValue, 0)]
    [InlineData("animal_level", 15, 15)]
    [InlineData("animal_level", 16, 15)]
    [InlineData("animal_level", 99, 15)]
    [InlineData("animal_level", 0, 1)]
    [InlineData("human_level", -5, 1)]
    [InlineData("human_level", int.MaxValue, 15)]
    public void The_level_and_the_tiers_read_inside_the_level_list_and_the_catalogue(string key, int stored, int reads)
    {
        // The controller starts before the value is stored, so the clamping seen below comes from
        // the property read and not from creation.
        var ui = StartHome();
        _store.SetInt(key, stored);
        var p = typeof(UIController).GetProperty(key)!;
        Assert.Equal(reads, p.GetValue(ui));
        // The getter also writes back what it clamped: a stored level of 99999 reads as 99 and the
        // entry becomes 99. Levels are indexes 0 to 99, while tiers count from 1 to 15.
        Assert.Equal(reads, _store.GetInt(key, -999));
    }

    [Fact]
    public void Bool_properties_follow_their_own_rules()
    {
        var ui = StartHome();
        Assert.False(ui.rate_use);
        _store.SetInt("rate_use", 5);
        // 5 reads as true, so this flag does not require exactly 1, unlike the conversion flag
        // below.
        Assert.True(ui.rate_use);
        ui.rate_use = false;
        Assert.Equal(0, _store.GetInt("rate_use", -1));
        ui.rate_use = true;
        Assert.Equal(1, _store.GetInt("rate_use"));

        // The conversion flag is true only for exactly 1, and any set stores 1.
        _store.SetInt("convert_to_long_coin", 2);
        Assert.False(ui.convert_to_long_coin);
        ui.convert_to_long_coin = false;
        Assert.Equal(1, _store.GetInt("convert_to_long_coin"));
        Assert.True(ui.convert_to_long_coin);

        Assert.Equal(0, ui.vibrate);
        // The property has no setter, so callers cannot switch vibration on through it.
        Assert.Null(typeof(UIController).GetProperty("vibrate")!.SetMethod);
    }

    [Fact]
    public void The_saved_team_is_a_text_entry_empty_when_absent()
    {
        var ui = StartHome();
        Assert.Equal("", ui.current_team);
        ui.current_team = "{\"list\":[]}";
        Assert.Equal("{\"list\":[]}", _store.GetString("current_team"));
    }

    /// <summary>
    /// The last case is long.MaxValue and reads in full, while the value one higher overflows and
    /// reads 0. "12.5" and "1e3" are numbers but not plain integers, so they read 0 as well.
    /// </summary>
    [Theory]
    [InlineData(null, 0L)]
    [InlineData("", 0L)]
    [InlineData("abc", 0L)]
    [InlineData("12.5", 0L)]
    [InlineData("1e3", 0L)]
    [InlineData("-5", 0L)]
    [InlineData("-9223372036854775808", 0L)]
    [InlineData("9223372036854775808", 0L)]
    [InlineData("0", 0L)]
    [InlineData("1234", 1234L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    public void The_balance_reads_zero_for_anything_but_a_non_negative_64_bit_integer(string? entry, long expected)
    {
        var ui = StartHome();
        // Creation has already stored "0" here, so without the delete the null case would not test
        // an absent entry.
        _store.DeleteKey("long_coin");
        if (entry is not null)
            _store.SetString("long_coin", entry);
        Assert.Equal(expected, ui.long_coin);
        // Reading never repairs the entry.
        Assert.Equal(entry ?? "", _store.GetString("long_coin"));
    }

    [Fact]
    public void The_balance_is_stored_as_invariant_decimal_text()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A culture with its own number format shows whether saving or parsing leans on the
            // current one; the stored text must keep plain digits and a plain minus sign.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            var ui = StartHome();
            ui.long_coin = long.MaxValue;
            Assert.Equal("9223372036854775807", _store.GetString("long_coin"));
            Assert.Equal(long.MaxValue, ui.long_coin);
            // The setter stores a negative as it is, and the getter turns it into 0, so the entry
            // and the property differ here.
            ui.long_coin = -3;
            Assert.Equal("-3", _store.GetString("long_coin"));
            Assert.Equal(0, ui.long_coin);
        }
        finally
        {
            // Restored even when an assertion throws, so that code running later on this thread
            // does not inherit the culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_fresh_install_stores_a_zero_balance_and_the_flag()
    {
        StartHome();
        Assert.Equal("0", _store.GetString("long_coin"));
        Assert.Equal(1, _store.GetInt("convert_to_long_coin"));
        // The flag's value is logged before the conversion, hence False first, even though the
        // flag is 1 by the end.
        Assert.Equal(["convert_to_long_coin: False", "coin ok"], ErrorLines());
    }

    [Fact]
    public void An_old_balance_moves_once_and_a_second_start_leaves_it()
    {
        _store.SetInt("coin", 1234);
        StartHome();
        Assert.Equal("1234", _store.GetString("long_coin"));
        Assert.Equal(1, _store.GetInt("convert_to_long_coin"));
        Assert.Equal(["convert_to_long_coin: False", "coin ok"], ErrorLines());

        _log.lines.Clear();
        // A different old balance makes a repeated conversion visible: it would turn 1234 into 99.
        _store.SetInt("coin", 99);
        var second = StartHome();
        Assert.Equal(1234, second.long_coin);
        Assert.Equal(1, _store.GetInt("convert_to_long_coin"));
        Assert.Equal(["convert_to_long_coin: True"], ErrorLines());
    }

    [Fact]
    public void A_flag_holding_2_reads_false_so_the_conversion_runs_again_and_stores_1()
    {
        _store.SetInt("convert_to_long_coin", 2);
        _store.SetInt("coin", 77);
        // The existing balance of 5000 is overwritten with 77 from "coin", so a flag other than 1
        // costs the player the newer balance.
        _store.SetString("long_coin", "5000");
        StartHome();
        Assert.Equal("77", _store.GetString("long_coin"));
        Assert.Equal(1, _store.GetInt("convert_to_long_coin"));
        Assert.Equal(["convert_to_long_coin: False", "coin ok"], ErrorLines());
    }

    /// <summary>
    /// The cases sit on both sides of each step in the grant: 4 and 5, 9 and 10, 14 and 15, 17 and
    /// 18, 19 and 20. Level 1000 lies beyond the level list and still gets the top grant.
    /// </summary>
    [Theory]
    [InlineData(0, 1000L)]
    [InlineData(4, 1000L)]
    [InlineData(5, 10000L)]
    [InlineData(9, 10000L)]
    [InlineData(10, 1000000L)]
    [InlineData(12, 1000000L)]
    [InlineData(14, 1000000L)]
    [InlineData(15, 10000000L)]
    [InlineData(17, 10000000L)]
    [InlineData(18, 200000000L)]
    [InlineData(19, 200000000L)]
    [InlineData(20, 500000000L)]
    [InlineData(1000, 500000000L)]
    public void An_overflowed_old_balance_is_replaced_by_a_grant_for_the_level_reached(int level, long grant)
    {
        // A negative int is what marks the old balance as overflowed; both entries are stored
        // before the start because the conversion reads them during creation.
        _store.SetInt("coin", -1);
        _store.SetInt("level_unlock", level);
        var ui = StartHome();
        Assert.Equal(grant, ui.long_coin);
        Assert.Equal(1, _store.GetInt("convert_to_long_coin"));
        Assert.Equal(["convert_to_long_coin: False", "coin negative"], ErrorLines());
    }

    [Fact]
    public void The_logger_switched_off_hides_the_lines_but_the_conversion_still_runs()
    {
        _store.SetInt("coin", int.MinValue);
        // Built by hand because StartHome uses an enabled logger. No level is stored, so it counts
        // as 0 and the grant is 1000.
        _world = new World(new WorldOptions { store = _store, logger = new Logger(_log) { enabled = false } });
        new GameObject("UIController").AddComponent<UIController>();
        Assert.Empty(_log.lines);
        Assert.Equal("1000", _store.GetString("long_coin"));
    }

    [Fact]
    public void A_second_controller_while_one_lives_destroys_its_object_and_runs_nothing()
    {
        var first = StartHome();
        // Cleared so that a line logged by the duplicate, such as the flag's value, would show up
        // below.
        _log.lines.Clear();
        var duplicate = new GameObject("UIController copy");
        duplicate.AddComponent<UIController>();
        Assert.Same(first, UIController.instace);
        // Checked without stepping the world, so the duplicate has to be destroyed while its
        // component is being added.
        Assert.True(duplicate.IsDestroyed);
        Assert.Empty(_log.lines);

        // Once the first is gone, a new one takes over.
        _world!.DestroyImmediate(first.gameObject);
        var next = new GameObject("UIController next").AddComponent<UIController>();
        Assert.Same(next, UIController.instace);
    }

    [Fact]
    public void A_scene_load_clears_the_singleton()
    {
        StartHome();
        Assert.NotNull(UIController.instace);
        // The scene's builder is empty, so no new controller appears to refill the static after
        // the load.
        _world!.scenes.Register(0, "Splash", _ => { });
        _world.scenes.LoadScene(0);
        // The load is given one step to take effect before the static is checked.
        _world.Step(1f / 60f);
        Assert.Null(UIController.instace);
    }

    [Fact]
    public void GetNetTime_is_the_worlds_local_clock()
    {
        // The seven-hour offset is not added to the result: GetNetTime returns the local time
        // exactly as set.
        var clock = new ManualLocalClock(new DateTime(2027, 3, 9, 23, 59, 59), TimeSpan.FromHours(7));
        _world = new World(new WorldOptions { localClock = clock });
        Assert.Equal(new DateTime(2027, 3, 9, 23, 59, 59), UIController.GetNetTime());
        // One second after 23:59:59 is midnight, so the date moves on to the 10th along with the
        // time.
        clock.Now = clock.Now.AddSeconds(1);
        Assert.Equal(new DateTime(2027, 3, 10), UIController.GetNetTime());
    }
}
