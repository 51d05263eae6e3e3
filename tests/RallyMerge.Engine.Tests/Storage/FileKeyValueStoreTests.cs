/*
 * Exercises a key-value store that keeps its entries in one JSON file, using real files in a
 * throwaway folder. A test opens a store on the shared profile path, changes entries, then lets a
 * write happen by moving the fake clock, calling Save or disposing. What reached the disk is
 * checked either by parsing the file directly, without the store, or by opening a second store on
 * it. Problems are checked through the log lines collected in the sink. Further down, the file
 * store and the in-memory store go through the same whole-number cases, and the flushing of a
 * folder is checked on its own.
 */
using System.Text;
using Microsoft.Extensions.Time.Testing;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;

namespace RallyMerge.Engine.Tests.Storage;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private readonly StoreTestFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Logger _log;
    /// <summary>
    /// Time moves only when a test calls Advance. The tests assert right after that call, so a
    /// timed write has to be finished by the time Advance returns.
    /// </summary>
    private readonly FakeTimeProvider _time = new();

    public FileKeyValueStoreTests() => _log = new Logger(_sink);

    public void Dispose() => _folder.Dispose();

    private string ProfilePath => _folder.File("profile.json");

    /// <summary>
    /// Gives no flush delay, so the store's default applies; the timing tests pin it at 50 ms.
    /// Stores opened in one test share path, log and clock, so the first must be saved or disposed
    /// before a second can see its changes.
    /// </summary>
    private FileKeyValueStore Open() => new(ProfilePath, _log, _time);

    /// <summary>
    /// Keeps the messages in the order they were logged, so a test can count failed attempts as
    /// well as look for a text.
    /// </summary>
    private string[] ErrorLines() => [.. _sink.lines.Where(l => l.level == LogLevel.Error).Select(l => l.message)];

    [Fact]
    public void Entries_keep_their_type_across_a_reopen()
    {
        // No Save here: leaving this block disposes the store, and that must write the pending
        // entries before the file is opened again below.
        using (var store = Open())
        {
            store.SetInt("level_unlock", 7);
            store.SetString("long_coin", "9223372036854775807");
            store.SetString("current_team", "{\"a\":[1,2]} \"quoted\" \u00e9\u4e2d");
            // The last setter decides the type of an entry: was_text goes from integer to string,
            // and was_int goes the other way.
            store.SetInt("was_text", 1);
            store.SetString("was_int", "now text");
            store.SetString("was_text", "x");
            store.SetInt("was_int", -5);
            store.SetInt("gone", 3);
            store.DeleteKey("gone");
        }
        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("level_unlock"));
        Assert.Equal("9223372036854775807", reopened.GetString("long_coin"));
        Assert.Equal("{\"a\":[1,2]} \"quoted\" \u00e9\u4e2d", reopened.GetString("current_team"));
        Assert.Equal("x", reopened.GetString("was_text"));
        Assert.Equal(-5, reopened.GetInt("was_int"));
        Assert.False(reopened.HasKey("gone"));
        // A key read as the other type gives the default, not a conversion.
        Assert.Equal(42, reopened.GetInt("long_coin", 42));
        Assert.Equal("none", reopened.GetString("level_unlock", "none"));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void Changes_are_written_once_the_flush_delay_has_passed_since_the_first_unsaved_change()
    {
        using var store = Open();
        store.SetInt("a", 1);
        _time.Advance(TimeSpan.FromMilliseconds(30));
        // This change comes 30 ms into the wait. If it restarted the delay, the write would fall
        // due at 80 ms instead of 50.
        store.SetInt("a", 2);
        store.SetInt("a", 3);
        // 30 + 19 = 49 ms since the first change, one short of the delay, so there must be no file
        // yet.
        _time.Advance(TimeSpan.FromMilliseconds(19));
        Assert.False(File.Exists(ProfilePath));
        Assert.True(store.HasUnsavedChanges);

        // Due 50 ms after the first change, not after the last one; all three coalesce in one write.
        _time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(3, ReadFileInt("a"));
        Assert.False(store.HasUnsavedChanges);

        // Nothing changed: no more writes however long it waits.
        _time.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(1, store.WriteCount);

        // A set of an equal value is not a change either.
        store.SetInt("a", 3);
        _time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, store.WriteCount);

        // A real change after a write starts a new 50 ms wait, and the write count goes up by
        // exactly one.
        store.SetInt("a", 4);
        _time.Advance(TimeSpan.FromMilliseconds(50));
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(4, ReadFileInt("a"));
    }

    [Fact]
    public void Save_writes_at_once_and_dispose_writes_what_is_pending()
    {
        var store = Open();
        store.SetString("long_coin", "12");
        // The clock has not moved, so the file can only have been written by Save itself.
        store.Save();
        Assert.Equal("12", ReadFileString("long_coin"));

        store.SetString("long_coin", "13");
        store.Dispose();
        Assert.Equal("13", ReadFileString("long_coin"));
        // Writes go through this temporary name, and none may be left behind after closing.
        Assert.False(File.Exists(ProfilePath + ".tmp"));

        // After closing, values still change in memory, with one warning, and the file stays as it was.
        store.SetString("long_coin", "14");
        store.SetString("long_coin", "15");
        Assert.Equal("15", store.GetString("long_coin"));
        Assert.Equal("13", ReadFileString("long_coin"));
        // Two sets followed the closing, yet just one warning may appear, so a caller that keeps
        // setting does not fill the log.
        Assert.Single(_sink.lines, l => l.level == LogLevel.Warning);
    }

    [Fact]
    public void A_failing_write_is_logged_and_retried_and_the_values_stay_in_memory()
    {
        using var store = Open();
        store.SetInt("a", 1);
        store.Save();

        // A folder where the temporary file must go makes every write fail, as a full disk would.
        var blocker = ProfilePath + ".tmp";
        Directory.CreateDirectory(blocker);
        store.SetInt("a", 2);
        // The first failure comes from the timer here and the second from the explicit Save below,
        // which makes the two errors counted next. Save reports the failure in the log and does
        // not throw.
        _time.Advance(TimeSpan.FromMilliseconds(50));
        store.Save();
        var errors = ErrorLines();
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.Contains("Could not save the profile", e));
        Assert.Equal(2, store.GetInt("a"));
        Assert.True(store.HasUnsavedChanges);
        // The file still holds the 1 from before the blocker: a failed write must leave the
        // previous file whole.
        Assert.Equal(1, ReadFileInt("a"));

        // Sets while failing do not hammer the disk every 50 ms: only the backed-off retries write.
        for (var i = 0; i < 20; i++)
        {
            store.SetInt("a", 3 + i);
            _time.Advance(TimeSpan.FromMilliseconds(50));
        }
        // The loop covers 20 × 50 ms = 1 s. Two errors were there already, so 3 to 5 in total
        // means one to three retries in that second, where a retry at each flush delay would have
        // added about twenty.
        Assert.InRange(ErrorLines().Length, 3, 5);

        Directory.Delete(blocker);
        // Five seconds is enough for the next backed-off retry to fall due. It writes the value of
        // that moment, 3 + 19 = 22 from the last pass of the loop, not the 2 that failed first.
        _time.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(22, ReadFileInt("a"));
        Assert.False(store.HasUnsavedChanges);
        Assert.Contains(_sink.lines, l => l.level == LogLevel.Info && l.message.Contains("failed attempt"));
    }

    [Fact]
    public void A_string_too_large_to_read_back_never_replaces_the_good_file_and_the_failure_is_reported()
    {
        using var store = Open();
        store.SetInt("level_unlock", 7);
        store.SetString("long_coin", "123456");
        store.Save();

        // A file past the read limit would be set aside unread at the next launch, with everything in it.
        store.SetString("note", new string('n', (int)StoreFile.MaxFileBytes + 10));
        store.SetInt("level_unlock", 8);
        store.Save();
        Assert.Contains(ErrorLines(), e => e.Contains("more than the 16 MB a profile may hold"));
        // The failure stays readable on the store after Save returns, and goes back to null once a
        // later write succeeds, as checked at the end.
        Assert.NotNull(store.saveFailure);
        Assert.True(new FileInfo(ProfilePath).Length < 1024);
        // The file is written as a whole or not at all: the new level 8 is held back with the
        // oversized note, and the file keeps the 7 of the last good save.
        Assert.Equal(7, ReadFileInt("level_unlock"));
        Assert.Equal("123456", ReadFileString("long_coin"));

        // Once the entry is small again the retry writes everything else.
        store.SetString("note", "short");
        // No Save is called, so it is the scheduled retry that brings the 8 to the file.
        _time.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(8, ReadFileInt("level_unlock"));
        Assert.Null(store.saveFailure);
    }

    /// <summary>
    /// Each case is a name for the failure message and the text of the file. These are refused as a
    /// whole, even where a readable entry comes before the break, unlike the odd entries below,
    /// which cost only themselves. The nested case puts 100 arrays inside an object, 101 levels in
    /// all.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "empty", "" },
        { "truncated", "{\n  \"a\": 12,\n  \"b\": \"hel" },
        { "not JSON", "level_unlock=3" },
        { "binary", "\u0000\u0001\u00ff\u00fe" },
        { "an array", "[1, 2, 3]" },
        { "a bare number", "12" },
        { "a trailing comma", "{\"a\": 1,}" },
        { "nested past any profile", "{\"a\": " + new string('[', 100) + new string(']', 100) + "}" },
    };

    // Each file holds the same readable entries around one odd one (its JSON text, then what it reads as:
    // null when it is set aside, else the entry kept in its place).
    public static TheoryData<string, string, string?> OddEntries => new()
    {
        { "a boolean", "true", null },
        { "a null", "null", null },
        { "an object", "{\"b\": [1, {\"c\": 2}]}", null },
        { "an array", "[1, 2]", null },
        { "a fraction", "1.5", null },
        { "a number past 64 bits", "1e30", null },
        { "an integral fraction", "5.0", "int 5" },
        { "an exponent", "3e2", "int 300" },
        { "a number past 32 bits", "9000000000", "text 9000000000" },
        { "a negative past 32 bits", "-9000000000", "text -9000000000" },
    };

    /// <summary>
    /// Opens a profile with one odd entry, checks what was kept, set aside and logged, then changes
    /// an entry so that closing rewrites the file, and checks that file too.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddEntries))]
    public void An_odd_entry_is_set_aside_alone_and_the_rest_of_the_profile_is_kept(string what, string odd, string? readsAs)
    {
        // The odd entry sits between good ones, so the entries after it show that reading goes on
        // past it.
        var content = $"{{\"level_unlock\": 7, \"odd\": {odd}, \"long_coin\": \"123456789012\", \"current_team\": \"{{\\\"positions\\\":[]}}\"}}";
        File.WriteAllText(ProfilePath, content);
        using (var store = Open())
        {
            Assert.Equal(7, store.GetInt("level_unlock"));
            Assert.True(store.TryGetLongText("long_coin", out var coins), what);
            Assert.Equal(123456789012, coins);
            Assert.Equal("{\"positions\":[]}", store.GetString("current_team"));
            // The whole-file treatment must not be used here: a corrupt copy would mean that the
            // good entries were given up as well.
            Assert.Empty(Directory.GetFiles(_folder.path, "*.corrupt-*"));
            if (readsAs is null)
            {
                Assert.False(store.HasKey("odd"), what);
                var side = _folder.File("profile.set-aside-1.json");
                // The side file is itself valid JSON: an object whose entries array holds one key
                // and value pair for each entry set aside.
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(side));
                var kept = Assert.Single(doc.RootElement.GetProperty("entries").EnumerateArray());
                Assert.Equal("odd", kept.GetProperty("key").GetString());
                // Comparing raw text shows that the value was kept as written, down to the spaces
                // inside {"b": [1, {"c": 2}]}.
                Assert.Equal(System.Text.Json.JsonDocument.Parse(odd).RootElement.GetRawText(), kept.GetProperty("value").GetRawText());
                Assert.Contains(ErrorLines(), e => e.Contains("\"odd\"") && e.Contains(ProfilePath));
                Assert.Contains(ErrorLines(), e => e.Contains(side));
            }
            else
            {
                // Splits a case such as "int 300" into the kind of entry and its value. 9000000000
                // is past the 32-bit limit of 2147483647, so it is kept as the text of its digits
                // instead of being cut down or dropped.
                var kind = readsAs.Split(' ')[0];
                var value = readsAs.Split(' ')[1];
                if (kind == "int")
                    Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), store.GetInt("odd", -1));
                else
                    Assert.Equal(value, store.GetString("odd"));
                // An entry that can be converted loses nothing, so there is no side file and no
                // error line.
                Assert.Equal(["profile.json"], _folder.Names());
                Assert.Empty(ErrorLines());
            }
            // Untouched until something changes.
            Assert.Equal(content, File.ReadAllText(ProfilePath));
            // Leaves a change pending, so that the end of this block writes the file again in the
            // store's own form.
            store.SetInt("level_unlock", 8);
        }
        // The rewritten file is one older builds read whole (no odd kinds, no numbers past 32 bits).
        var rewritten = ParseFile().RootElement;
        Assert.Equal(8, rewritten.GetProperty("level_unlock").GetInt32());
        Assert.Equal("123456789012", rewritten.GetProperty("long_coin").GetString());
        // Whatever the odd value was, each entry must now be a string or a 32-bit integer.
        foreach (var p in rewritten.EnumerateObject())
            Assert.True(p.Value.ValueKind == System.Text.Json.JsonValueKind.String || p.Value.TryGetInt32(out _), p.Name);
        using var reopened = Open();
        Assert.Equal(8, reopened.GetInt("level_unlock"));
    }

    [Fact]
    public void Of_a_repeated_key_the_last_value_counts_and_the_earlier_ones_are_set_aside()
    {
        // The key appears three times with another key in between: 70 comes last and wins, while 5
        // and 900 must be set aside in file order.
        File.WriteAllText(ProfilePath, "{\"long_coin\": \"5\", \"level_unlock\": 3, \"long_coin\": \"900\", \"long_coin\": \"70\"}");
        using (var store = Open())
        {
            Assert.Equal("70", store.GetString("long_coin"));
            Assert.Equal(3, store.GetInt("level_unlock"));
        }
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(_folder.File("profile.set-aside-1.json")));
        // Raw text includes the quotes, so this also shows that the values were kept as strings
        // and not turned into numbers.
        Assert.Equal(["\"5\"", "\"900\""], doc.RootElement.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("value").GetRawText()));
    }

    [Fact]
    public void A_second_profile_with_odd_entries_never_overwrites_the_first_side_file()
    {
        File.WriteAllText(ProfilePath, "{\"a\": true, \"b\": 1}");
        using (var store = Open())
            store.SetInt("b", 2);
        // Replaces the profile after the first store has closed, so the next opening meets a new
        // odd entry while side file 1 already exists and has to take number 2.
        File.WriteAllText(ProfilePath, "{\"a\": false, \"b\": 3}");
        // Nothing is set in this store: opening and closing it is enough to produce the side file.
        using (Open())
        {
        }
        Assert.Contains("true", File.ReadAllText(_folder.File("profile.set-aside-1.json")));
        Assert.Contains("false", File.ReadAllText(_folder.File("profile.set-aside-2.json")));
    }

    [Fact]
    public void A_byte_order_mark_is_skipped()
    {
        // Written as raw bytes because GetBytes adds no byte order mark of its own.
        File.WriteAllBytes(ProfilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"long_coin\": \"42\", \"level_unlock\": 4}")]);
        using var store = Open();
        Assert.Equal("42", store.GetString("long_coin"));
        Assert.Equal(4, store.GetInt("level_unlock"));
        // No corrupt or set-aside copy may appear, so the mark does not count as damage.
        Assert.Equal(["profile.json"], _folder.Names());
        Assert.Empty(ErrorLines());
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_with_a_log_line_and_the_store_starts_empty(string what, string content)
    {
        File.WriteAllText(ProfilePath, content);
        // Read back from the disk, so the later comparisons are byte for byte with what the store
        // found there.
        var original = File.ReadAllBytes(ProfilePath);
        using var store = Open();

        // Some of the samples have a readable "a" before the damage, such as 12 in the truncated
        // one. It must not be loaded, since a half-read profile could pass for a whole one.
        Assert.False(store.HasKey("a"), what);
        Assert.Contains(ErrorLines(), e => e.Contains("is unreadable") && e.Contains(ProfilePath));
        Assert.Contains(ErrorLines(), e => e.Contains("profile.corrupt-1.json"));
        Assert.Equal(original, File.ReadAllBytes(_folder.File("profile.corrupt-1.json")));

        store.SetInt("a", 5);
        store.Save();
        Assert.Equal(5, ReadFileInt("a"));
        // Checked again after a save, because writing the new profile must leave the damaged copy
        // as it was.
        Assert.Equal(original, File.ReadAllBytes(_folder.File("profile.corrupt-1.json")));
    }

    [Fact]
    public void A_second_unreadable_file_never_overwrites_an_earlier_one()
    {
        // Numbers 1 and 2 are taken in advance, so the unreadable profile has to go on to 3.
        File.WriteAllText(_folder.File("profile.corrupt-1.json"), "first");
        File.WriteAllText(_folder.File("profile.corrupt-2.json"), "second");
        File.WriteAllText(ProfilePath, "third");
        using (Open())
        {
        }
        Assert.Equal("first", File.ReadAllText(_folder.File("profile.corrupt-1.json")));
        Assert.Equal("second", File.ReadAllText(_folder.File("profile.corrupt-2.json")));
        Assert.Equal("third", File.ReadAllText(_folder.File("profile.corrupt-3.json")));
    }

    [Fact]
    public void A_leftover_temporary_file_is_ignored_and_removed()
    {
        File.WriteAllText(ProfilePath, "{\"a\": 1}");
        // The leftover holds a newer value but is cut short, as after a write that was
        // interrupted. The store must trust the finished file, which says 1, and not this one.
        File.WriteAllText(ProfilePath + ".tmp", "{\"a\": 2, \"b\"");
        using var store = Open();
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(["profile.json"], _folder.Names());
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void A_missing_folder_is_created_on_the_first_write()
    {
        // Neither x nor y exists, so more than one level has to be created, and opening a store on
        // such a path must not fail.
        var nested = Path.Combine(_folder.path, "x", "y", "profile.json");
        using var store = new FileKeyValueStore(nested, _log, _time);
        store.SetInt("a", 1);
        store.Save();
        Assert.True(File.Exists(nested));
    }

    [Fact]
    public void A_lone_surrogate_is_stored_as_the_replacement_character_instead_of_failing_every_write()
    {
        using (var store = Open())
        {
            store.SetString("name", "ab\uD800c");
            store.Save();
            Assert.Empty(ErrorLines());
        }
        using var reopened = Open();
        Assert.Equal("ab\uFFFDc", reopened.GetString("name"));
    }

    [Fact]
    public void Sets_racing_the_background_writer_all_reach_the_file()
    {
        // Real timer threads, a short delay: the main thread keeps setting while files are written.
        using (var store = new FileKeyValueStore(ProfilePath, _log, flushDelay: TimeSpan.FromMilliseconds(1)))
        {
            for (var i = 1; i <= 20_000; i++)
            {
                store.SetInt("a", i);
                store.SetString("b", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // A value must be readable at once on the setting thread, even while an older one
                // is being written.
                Assert.Equal(i, store.GetInt("a"));
            }
        }
        // Closing has to write whatever the last timed write missed, so both keys must hold the
        // final step.
        Assert.Equal(20_000, ReadFileInt("a"));
        Assert.Equal("20000", ReadFileString("b"));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void A_whole_number_set_as_text_is_a_string_entry_in_the_file_and_after_a_reopen()
    {
        using (var store = Open())
        {
            // long.MaxValue does not fit an integer entry, so SetLongText stores the digits as a
            // string. GetString sees the same entry.
            store.SetLongText("long_coin", long.MaxValue);
            store.SetLongText("debt", -12);
            Assert.Equal("9223372036854775807", store.GetString("long_coin"));
            store.Save();
            Assert.Equal("9223372036854775807", ReadFileString("long_coin"));
            Assert.Equal("-12", ReadFileString("debt"));

            // The same value again is no change; a new one is.
            var writes = store.WriteCount;
            // Counted against the writes so far: setting an equal number leaves the count alone,
            // and setting 5 adds exactly one.
            store.SetLongText("long_coin", long.MaxValue);
            _time.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(writes, store.WriteCount);
            store.SetLongText("long_coin", 5);
            _time.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(writes + 1, store.WriteCount);
            Assert.Equal("5", ReadFileString("long_coin"));
        }
        using var reopened = Open();
        Assert.Equal("5", reopened.GetString("long_coin"));
        Assert.True(reopened.TryGetLongText("long_coin", out var coins));
        Assert.Equal(5, coins);
        Assert.Empty(ErrorLines());
    }

    /// <summary>
    /// Goes around the store to the file itself. GetInt32 throws on a string entry, so this checks
    /// the kind as well as the value; GetString in the next helper likewise throws on a number.
    /// </summary>
    private int ReadFileInt(string key) => ParseFile().RootElement.GetProperty(key).GetInt32();

    private string ReadFileString(string key) => ParseFile().RootElement.GetProperty(key).GetString()!;

    /// <summary>
    /// Decoding this way keeps a byte order mark in the text, which the parser refuses, so these
    /// helpers also require that the store writes none.
    /// </summary>
    private System.Text.Json.JsonDocument ParseFile() => System.Text.Json.JsonDocument.Parse(Encoding.UTF8.GetString(File.ReadAllBytes(ProfilePath)));
}

/// <summary>Both stores read whole numbers out of their string entries alike.</summary>
public sealed class LongTextTests : IDisposable
{
    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Any kind other than "file" gives the memory store. The clock of the file store never moves,
    /// so no timed write runs; the tests dispose the store through a cast, before the folder goes.
    /// </summary>
    private IKeyValueStore Open(string kind) => kind == "file"
        ? new FileKeyValueStore(_folder.File("profile.json"), new Logger(new MemoryLogSink()), new FakeTimeProvider())
        : new MemoryKeyValueStore();

    /// <summary>
    /// Each text is tried on both stores. A leading sign is accepted, while spaces, exponents and
    /// group separators are not. 9223372036854775808 is one more than long.MaxValue and must be
    /// refused, not wrapped to a negative number.
    /// </summary>
    public static TheoryData<string, string, bool, long> Texts()
    {
        var data = new TheoryData<string, string, bool, long>();
        foreach (var kind in new[] { "file", "memory" })
        {
            data.Add(kind, "42", true, 42);
            data.Add(kind, "-7", true, -7);
            data.Add(kind, "+3", true, 3);
            data.Add(kind, "9223372036854775807", true, long.MaxValue);
            data.Add(kind, "9223372036854775808", false, 0);
            data.Add(kind, " 5", false, 0);
            data.Add(kind, "1e3", false, 0);
            data.Add(kind, "1,000", false, 0);
            data.Add(kind, "", false, 0);
            data.Add(kind, "coins", false, 0);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_string_entry_reads_as_a_whole_number_only_when_it_is_one(string kind, string text, bool ok, long expected)
    {
        var store = Open(kind);
        store.SetString("long_coin", text);
        Assert.Equal(ok, store.TryGetLongText("long_coin", out var value));
        // A refused text must leave 0 in the out value, which is what the failing cases expect.
        Assert.Equal(expected, value);
        (store as IDisposable)?.Dispose();
    }

    /// <summary>
    /// Walks one key through missing, integer, text and deleted, checking after each change that
    /// nothing of the previous type remains readable.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("memory")]
    public void Missing_keys_and_integer_entries_are_not_whole_number_texts_and_sets_replace_each_other(string kind)
    {
        var store = Open(kind);
        Assert.False(store.TryGetLongText("long_coin", out _));
        store.SetInt("long_coin", 9);
        // An integer entry is refused even though 9 is a whole number: only string entries are
        // read this way.
        Assert.False(store.TryGetLongText("long_coin", out _));

        store.SetLongText("long_coin", 1234567890123);
        // The text has replaced the 9, so reading it as an integer gives the default 0.
        Assert.Equal(0, store.GetInt("long_coin"));
        Assert.Equal("1234567890123", store.GetString("long_coin"));
        Assert.True(store.HasKey("long_coin"));

        store.SetString("long_coin", "x");
        Assert.False(store.TryGetLongText("long_coin", out _));
        store.SetLongText("long_coin", 8);
        store.SetInt("long_coin", 3);
        Assert.Equal(3, store.GetInt("long_coin"));
        // The integer 3 has replaced the text "8", so the string read falls back to the given
        // default.
        Assert.Equal("none", store.GetString("long_coin", "none"));

        store.SetLongText("long_coin", 8);
        store.DeleteKey("long_coin");
        Assert.False(store.HasKey("long_coin"));
        (store as IDisposable)?.Dispose();
    }
}

public sealed class DirectorySyncTests
{
    [Fact]
    public void The_folder_of_a_rename_is_flushed_where_the_system_allows_it()
    {
        using var folder = new StoreTestFolder();
        var flushed = DirectorySync.Flush(folder.path);
        // The result tells whether a flush took place: true on Linux and macOS, false elsewhere,
        // without an exception.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), flushed);
        // A missing folder gives false on every system, so a caller gets a result to test and not
        // an exception.
        Assert.False(DirectorySync.Flush(Path.Combine(folder.path, "missing")));
    }
}
