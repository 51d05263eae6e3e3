/*
 * Puts an unusual profile.json into a temporary folder, starts an ArenaWorld on a
 * FileKeyValueStore over it and compares the outcome with a table of cases. The table pairs a way
 * of making the file with the coins, level and occupied cells expected, and with how much is set
 * aside. Once the first launch is disposed, the folder and log are inspected, and a second launch
 * must find the same progress. A separate test blocks the write path to check that a failed save
 * is reported once and succeeds later.
 */
using System.Text;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>
/// Profiles as a player who edits or copies files leaves them: each one is launched into the home
/// scene, and what the player keeps (coins, level, army) and what is set aside is checked.
/// </summary>
[Collection("Statics")]
public sealed class OddProfileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rm-odd-" + Guid.NewGuid().ToString("N"));

    public OddProfileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string ProfilePath => Path.Combine(_folder, "profile.json");

    // Two units: a tier-2 animal on cell 2 and a tier-1 human on cell 5.
    private const string Team = "{\\\"positions\\\":[{\\\"type\\\":0,\\\"evolution\\\":1,\\\"index_pos\\\":2},{\\\"type\\\":1,\\\"evolution\\\":0,\\\"index_pos\\\":5}]}";

    /// <summary>
    /// The arguments are raw JSON tokens, quotes included: coins default to text and the level to a
    /// number. extra has to begin with a comma, as it follows the team directly. Team already has
    /// its quotes escaped, because the team is JSON held inside a JSON string.
    /// </summary>
    private static string Profile(string coins = "\"5000\"", string level = "3", string extra = "") =>
        $"{{\"convert_to_long_coin\": 1, \"long_coin\": {coins}, \"level_unlock\": {level}, \"current_team\": \"{Team}\"{extra}}}";

    /// <summary>What is set aside: nothing, single entries in a side file, or the whole file.</summary>
    public enum Aside { None, Entries, Whole }

    /// <summary>
    /// file receives the profile path and either returns the bytes to write or creates the entry
    /// itself and returns an empty array. level is counted from 0, and army lists occupied cells in
    /// ascending order.
    /// </summary>
    private sealed record Case(Func<string, byte[]> file, long coins, int level, int[] army, Aside aside);

    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["a plain profile"] = new(_ => Bytes(Profile()), 5000, 3, [2, 5], Aside.None),
        ["a byte-order mark"] = new(_ => [0xEF, 0xBB, 0xBF, .. Bytes(Profile())], 5000, 3, [2, 5], Aside.None),
        ["a boolean entry"] = new(_ => Bytes(Profile(extra: ", \"rate_use\": true")), 5000, 3, [2, 5], Aside.Entries),
        ["a null entry"] = new(_ => Bytes(Profile(extra: ", \"sound\": null")), 5000, 3, [2, 5], Aside.Entries),
        ["an object entry"] = new(_ => Bytes(Profile(extra: ", \"music\": {\"on\": 1}")), 5000, 3, [2, 5], Aside.Entries),
        ["a level written as a fraction"] = new(_ => Bytes(Profile(level: "3.0")), 5000, 3, [2, 5], Aside.None),
        ["a level of 1.5"] = new(_ => Bytes(Profile(level: "1.5")), 5000, 0, [2, 5], Aside.Entries),
        ["a level written as text"] = new(_ => Bytes(Profile(level: "\"3\"")), 5000, 3, [2, 5], Aside.None),
        ["coins written as a number"] = new(_ => Bytes(Profile(coins: "5000")), 5000, 3, [2, 5], Aside.None),
        ["coins beyond 32 bits"] = new(_ => Bytes(Profile(coins: "9000000000123")), 9_000_000_000_123, 3, [2, 5], Aside.None),
        ["coins beyond 64 bits"] = new(_ => Bytes(Profile(coins: "92233720368547758070")), 0, 3, [2, 5], Aside.Entries),
        ["a repeated key"] = new(_ => Bytes(Profile(extra: ", \"long_coin\": \"7000\"")), 7000, 3, [2, 5], Aside.Entries),
        ["a level past the list"] = new(_ => Bytes(Profile(level: "99999")), 5000, 99, [2, 5], Aside.None),
        ["the level after the last"] = new(_ => Bytes(Profile(level: "100")), 5000, 99, [2, 5], Aside.None),
        ["a negative level"] = new(_ => Bytes(Profile(level: "-3")), 5000, 0, [2, 5], Aside.None),
        ["a tier past the catalogue"] = new(_ => Bytes(Profile(extra: ", \"animal_level\": 99, \"human_level\": -4")), 5000, 3, [2, 5], Aside.None),
        ["not JSON at all"] = new(_ => Bytes("long_coin=5000"), 0, 0, [2], Aside.Whole),
        ["a 1 GiB file"] = new(path =>
        {
            // Sparse, so the test costs no disk; reading it whole would cost a gigabyte of memory.
            using var fs = new FileStream(path, FileMode.CreateNew);
            // A readable profile comes first, then SetLength extends the file to 1,073,741,824
            // bytes; the case still expects a fresh player and the whole file set aside.
            fs.Write(Bytes(Profile()));
            fs.SetLength(1L << 30);
            return [];
        }, 0, 0, [2], Aside.Whole),
        ["a folder in its place"] = new(path =>
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "note.txt"), "kept");
            return [];
        }, 0, 0, [2], Aside.Whole),
    };

    /// <summary>
    /// Passes just the names, as Case is private and holds a delegate; the test looks the case up
    /// again by name.
    /// </summary>
    public static TheoryData<string> Cases => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_odd_profile_keeps_what_can_be_read_and_sets_aside_the_rest(string name)
    {
        var c = s_cases[name];
        var original = c.file(ProfilePath);
        // An empty array means the case has already made its file or folder, which a write here
        // would replace or collide with.
        if (original.Length > 0)
            File.WriteAllBytes(ProfilePath, original);
        var log = new MemoryLogSink();
        // Stacked usings unwind in reverse, so the world is disposed before the store, and both
        // are gone when the folder is inspected below.
        using (var store = new FileKeyValueStore(ProfilePath, new Logger(log)))
        using (var w = new ArenaWorld(store: store))
        {
            Assert.Equal(c.coins, w.ui.long_coin);
            Assert.Equal(c.level, w.ui.level_unlock);
            // Allies are matched by grid cell and sorted, so their order in the list does not
            // matter.
            Assert.Equal(c.army, w.lc.allies.Select(a => w.lc.grid!.IndexOf(a.grid)).Order());
            // Whatever was stored, the level shown is one of the list, with enemies to fight.
            Assert.NotEmpty(w.lc.enemies);
            // The stored level starts at 0 and the label at 1: 99999 is clamped to 99 and shown as
            // LEVEL 100/100.
            Assert.Equal($"LEVEL {c.level + 1}/100", w.lc.txt_level!.text);
            Assert.InRange(w.ui.animal_level, 1, 15);
            Assert.InRange(w.ui.human_level, 1, 15);
            // A fresh player's first load computes no prices; every other load sane ones.
            if (c.aside != Aside.Whole)
            {
                Assert.InRange(w.lc.price_animal, 1, 1_000_000);
                Assert.InRange(w.lc.price_human, 1, 1_000_000);
            }
        }
        var sideFiles = Directory.GetFileSystemEntries(_folder, "profile.set-aside-*");
        var wholeFiles = Directory.GetFileSystemEntries(_folder, "profile.corrupt-*");
        Assert.Equal(c.aside == Aside.Entries ? 1 : 0, sideFiles.Length);
        Assert.Equal(c.aside == Aside.Whole ? 1 : 0, wholeFiles.Length);
        // The count checked above guarantees that wholeFiles[0] exists here. File.Exists is false
        // for a folder, and the 1 GiB case has an empty original, so those two are checked
        // separately below.
        if (c.aside == Aside.Whole && File.Exists(wholeFiles[0]) && original.Length > 0)
            Assert.Equal(original, File.ReadAllBytes(wholeFiles[0]));
        if (name == "a 1 GiB file")
            Assert.Equal(1L << 30, new FileInfo(wholeFiles[0]).Length);
        if (name == "a folder in its place")
            Assert.Equal("kept", File.ReadAllText(Path.Combine(wholeFiles[0], "note.txt")));
        // A whole file set aside leaves its name free, so a new one must have been written there.
        Assert.True(File.Exists(ProfilePath), "the new profile was never written");
        if (c.aside != Aside.None)
            Assert.Contains(log.lines, l => l.level == LogLevel.Error && (l.message.Contains("set aside") || l.message.Contains("unreadable")));
        else
            Assert.DoesNotContain(log.lines, l => l.message.Contains(ProfilePath));

        // The next launch finds the same progress, from a file every build reads whole.
        using (var store = new FileKeyValueStore(ProfilePath, new Logger(log)))
        using (var w = new ArenaWorld(store: store))
        {
            Assert.Equal(c.coins, w.ui.long_coin);
            Assert.Equal(c.level, w.ui.level_unlock);
            Assert.Equal(c.army, w.lc.allies.Select(a => w.lc.grid!.IndexOf(a.grid)).Order());
        }
        // An unchanged count means the second launch set nothing further aside.
        Assert.Equal(sideFiles.Length, Directory.GetFileSystemEntries(_folder, "profile.set-aside-*").Length);
    }

    [Fact]
    public void A_profile_that_cannot_be_written_is_told_to_the_player_once_and_retried()
    {
        File.WriteAllBytes(ProfilePath, Bytes(Profile()));
        var log = new MemoryLogSink();
        using var store = new FileKeyValueStore(ProfilePath, new Logger(log));
        using var w = new ArenaWorld(store: store);
        // A folder where the temporary file must go fails every write, as a full or read-only disk would.
        var blocker = ProfilePath + ".tmp";
        Directory.CreateDirectory(blocker);
        w.ui.AddCoins(10, CoinSource.other);
        store.Save();
        Assert.NotNull(store.saveFailure);
        w.Step(70);
        // The message is in the popup if the scene has one, otherwise in lastToast.
        var told = w.ui.NotiPopup is { } p ? p.txtNoti?.text : w.ui.lastToast;
        Assert.Equal(UIController.CannotSave + store.saveFailure, told);
        // saveFailure starts with the path, so the player is told which file is affected.
        Assert.StartsWith(UIController.CannotSave + ProfilePath, told);

        // Still failing a while later: no second message, and the coins stay in play.
        w.ui.AddCoins(10, CoinSource.other);
        store.Save();
        w.Step(60 * 5);
        Assert.Single(w.log.lines, l => l.message.StartsWith("Profile: ", StringComparison.Ordinal));
        // 5000 from the profile plus the two additions of 10; the failed saves did not roll
        // anything back.
        Assert.Equal(5020, w.ui.long_coin);

        Directory.Delete(blocker);
        // No coins change before this save, so it must still write what the earlier attempts could
        // not, and clear saveFailure.
        store.Save();
        Assert.Null(store.saveFailure);
        Assert.Contains("\"5020\"", File.ReadAllText(ProfilePath));
    }

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);
}
