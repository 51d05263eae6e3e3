/*
 * Checks how the ad mediation settings travel between memory and a JSON file. The settings class
 * is static, so the constructor points it at a temporary folder and Dispose points it away again
 * before deleting that folder. A test writes the file by hand, calls a getter, a setter or
 * ValidateConfig, and then compares both the returned values and the raw text on disk. Getters
 * reuse what is already loaded while ValidateConfig goes back to the file, so the order of file
 * writes and calls within a test matters.
 */
using System.Text.Json;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Services.Ads;
using Config = RallyMerge.Game.Services.Ads.KorvoMediation_Config;

namespace RallyMerge.Game.Tests.Services;

/// <summary>
/// Config keeps its base directory and loaded settings in statics. Tests of one xUnit collection do
/// not run in parallel with each other, so no other member of "Statics" can change them midway.
/// </summary>
[Collection("Statics")]
public sealed class MediationConfigTests : IDisposable
{
    /// <summary>
    /// The exact text expected on disk: no spaces, this key order and one closing newline. It is
    /// compared as a whole string, so adding, renaming or reordering a settings field means
    /// changing it here too.
    /// </summary>
    private const string Defaults =
        "{\"korvomediationVersion\":\"v2.6\",\"enableLogData4Game\":false," +
        "\"ironsource\":{\"ironsource_key_android\":\"\",\"ironsource_key_ios\":\"\"}," +
        "\"max\":{\"MaxSdkKey\":\"\",\"InterstitialAdUnitId\":\"\",\"RewardedAdUnitId\":\"\",\"RewardedInterstitialAdUnitId\":\"\",\"BannerAdUnitId\":\"\",\"MRecAdUnitId\":\"\"}}\n";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and never
    /// sees a file left by another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rm-config-" + Guid.NewGuid().ToString("N"));
    private readonly World _world = new(); // a new world forgets what an earlier test loaded

    public MediationConfigTests()
    {
        Config.baseDirectory = _root;
        // Only the folder is made, not the file. A test that writes nothing therefore meets a
        // missing file rather than a missing directory.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
    }

    private string FilePath => Path.Combine(_root, Config.configPath);

    public void Dispose()
    {
        // Reset before the folder goes, so that the static does not keep pointing at a deleted
        // directory.
        Config.baseDirectory = null;
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void An_empty_file_is_replaced_by_the_defaults_on_the_first_read()
    {
        File.WriteAllText(FilePath, "");
        var c = Config.ValidateConfig();
        Assert.Equal("v2.6", c.korvomediationVersion);
        Assert.Equal(Defaults, File.ReadAllText(FilePath));
    }

    /// <summary>
    /// Each row holds a label, the setter call and the JSON fragment it must leave in the file. The
    /// lambdas run inside the test, after the constructor has set the directory. The values for
    /// "max keys" all differ, so two swapped arguments would show, and its closing "}}" also pins
    /// the max block as the last one.
    /// </summary>
    public static TheoryData<string, Action, string> Setters => new()
    {
        { "log switch", () => Config.SetLogData4Game(true), "\"enableLogData4Game\":true" },
        { "version", () => Config.SetSdkVersion("v3.0"), "\"korvomediationVersion\":\"v3.0\"" },
        { "ironsource keys", () => Config.ConfigIronsource("and", "ios"), "\"ironsource\":{\"ironsource_key_android\":\"and\",\"ironsource_key_ios\":\"ios\"}" },
        { "ironsource record", () => Config.SetIronsourceConfig(new Config.ironsourceConfig { ironsource_key_ios = "i" }), "\"ironsource_key_ios\":\"i\"" },
        {
            "max keys", () => Config.ConfigMAX("k", "inter", "video", "rinter", "banner", "mrec"),
            "\"max\":{\"MaxSdkKey\":\"k\",\"InterstitialAdUnitId\":\"inter\",\"RewardedAdUnitId\":\"video\",\"RewardedInterstitialAdUnitId\":\"rinter\",\"BannerAdUnitId\":\"banner\",\"MRecAdUnitId\":\"mrec\"}}"
        },
        { "max record", () => Config.SetMaxConfig(new Config.maxConfig { BannerAdUnitId = "b" }), "\"BannerAdUnitId\":\"b\"" },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Every_setter_reads_if_needed_and_writes_the_whole_file_at_once(string name, Action set, string expected)
    {
        // Nothing is loaded at this point, so the setter has to read the empty file and take the
        // defaults before it can apply its change.
        File.WriteAllText(FilePath, "");
        set();
        var text = File.ReadAllText(FilePath);
        Assert.True(text.Contains(expected, StringComparison.Ordinal), $"{name}: {text}");
        Assert.EndsWith("}\n", text, StringComparison.Ordinal);
        // Proves compact output. This works only while no value used in the rows contains a space
        // itself.
        Assert.DoesNotContain(" ", text, StringComparison.Ordinal);
        Assert.StartsWith("{\"korvomediationVersion\":", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Getters_read_only_when_nothing_is_loaded_and_ValidateConfig_always_reads_again()
    {
        File.WriteAllText(FilePath, "{\"max\":{\"MaxSdkKey\":\"one\"}}");
        Assert.Equal("one", Config.GetMaxConfig().MaxSdkKey);

        File.WriteAllText(FilePath, "{\"max\":{\"MaxSdkKey\":\"two\"}}");
        // The file already says "two", but a getter answers from memory once something is loaded.
        Assert.Equal("one", Config.GetMaxConfig().MaxSdkKey);

        var loaded = Config.ValidateConfig();
        Assert.Equal("two", loaded.max.MaxSdkKey);
        // Changes only the object in memory. The next ValidateConfig builds its answer from the
        // file again, so the edit is lost and "two" comes back.
        loaded.max.MaxSdkKey = "unsaved";
        Assert.Equal("two", Config.ValidateConfig().max.MaxSdkKey);
    }

    [Fact]
    public void Getters_hand_out_copies_that_count_only_once_passed_to_a_setter()
    {
        File.WriteAllText(FilePath, "");
        var max = Config.GetMaxConfig();
        max.RewardedAdUnitId = "changed";
        var iron = Config.GetIronsourceConfig();
        iron.ironsource_key_android = "changed";
        // Asking again shows that the edits above touched neither the loaded settings nor the
        // file.
        Assert.Equal("", Config.GetMaxConfig().RewardedAdUnitId);
        Assert.Equal("", Config.GetIronsourceConfig().ironsource_key_android);
        Assert.Equal(Defaults, File.ReadAllText(FilePath));

        Config.SetMaxConfig(max);
        Assert.Equal("changed", Config.GetMaxConfig().RewardedAdUnitId);
        Assert.Contains("\"RewardedAdUnitId\":\"changed\"", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void The_short_constructor_puts_each_key_in_its_own_field()
    {
        // The argument order here is rewarded before interstitial, while ConfigMAX takes
        // interstitial first. Distinct strings make a mix-up visible.
        var c = new Config.config(true, "sdk", "video", "inter", "banner");
        Assert.Equal((true, "sdk", "video", "inter", "banner", "v2.6"),
            (c.enableLogData4Game, c.max.MaxSdkKey, c.max.RewardedAdUnitId, c.max.InterstitialAdUnitId, c.max.BannerAdUnitId, c.korvomediationVersion));
        Assert.Equal("none", Config.GetIronsourceVersion());
    }

    [Fact]
    public void Missing_keys_keep_their_defaults_unknown_keys_and_nulls_are_harmless()
    {
        // Covers four cases in one text: an absent version keeps "v2.6", the unknown "extra" is
        // skipped, a null block falls back to its defaults, and a null string is read as "".
        File.WriteAllText(FilePath, "{\"enableLogData4Game\":true,\"extra\":[1,2],\"ironsource\":null,\"max\":{\"MaxSdkKey\":null,\"BannerAdUnitId\":\"b\"}}");
        var c = Config.ValidateConfig();
        Assert.True(c.enableLogData4Game);
        Assert.Equal("v2.6", c.korvomediationVersion);
        Assert.Equal("", Config.GetIronsourceConfig().ironsource_key_ios);
        Assert.Equal(("", "b"), (c.max.MaxSdkKey, c.max.BannerAdUnitId));
    }

    [Fact]
    public void A_missing_file_fails_the_call_and_loads_nothing()
    {
        // ThrowsAny also accepts derived types, which is needed because a missing file raises
        // FileNotFoundException, a kind of IOException.
        Assert.ThrowsAny<IOException>(() => Config.GetMaxConfig());
        Assert.Null(Config.loaded);
    }

    /// <summary>
    /// The first text is not JSON at all. The other two are valid JSON but not an object, and must
    /// fail with the same kind of exception.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void An_unreadable_file_fails_the_call_and_keeps_the_earlier_read(string text)
    {
        File.WriteAllText(FilePath, "{\"max\":{\"MaxSdkKey\":\"kept\"}}");
        Config.ValidateConfig();
        File.WriteAllText(FilePath, text);

        Assert.ThrowsAny<JsonException>(() => Config.ValidateConfig());

        Assert.Equal("kept", Config.GetMaxConfig().MaxSdkKey);
        // Unlike an empty file, a broken one is not overwritten with the defaults, so its content
        // can still be rescued.
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_failed_write_of_the_defaults_fails_the_call_and_keeps_the_defaults_loaded()
    {
        File.WriteAllText(FilePath, "");
        Directory.CreateDirectory(FilePath + ".tmp"); // nothing can be written where the new text goes first

        var e = Record.Exception(() => Config.ValidateConfig());
        // Which exception comes from writing to a path held by a directory depends on the
        // platform, so both kinds pass.
        Assert.True(e is IOException or UnauthorizedAccessException, $"{e}");

        // The defaults are in memory although the write failed, while the real file stays empty
        // because the new text never got past the temporary name.
        Assert.NotNull(Config.loaded);
        Assert.Equal("v2.6", Config.loaded!.korvomediationVersion);
        Assert.Equal("", File.ReadAllText(FilePath));
    }
}
