/*
 * Pins down the order in which DataPaths looks for the data folder: the --data-dir switch,
 * RALLY_MERGE_DATA_DIR, XDG_DATA_HOME, then HOME. Variables come from a lookup function built by
 * Env, so the real environment does not affect the expected results. Choose is checked for its
 * path, source and warning, while Prepare is also expected to create the folder on disk.
 */
using RallyMerge.Engine.Storage;

namespace RallyMerge.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    /// <summary>
    /// A name not in the list yields the default tuple, whose value is null, so it reads as unset;
    /// an empty string is passed on as it is.
    /// </summary>
    private static Func<string, string?> Env(params (string name, string value)[] vars) =>
        name => vars.FirstOrDefault(v => v.name == name).value;

    /// <summary>
    /// Each row holds a label, the arguments, the variables, the expected path and the expected
    /// source. The switch and RALLY_MERGE_DATA_DIR give the folder itself, while XDG_DATA_HOME
    /// gains /rally-merge and HOME gains /.local/share/rally-merge.
    /// </summary>
    public static TheoryData<string, string[], (string, string)[], string, string> Cases => new()
    {
        { "switch first", ["--data-dir", "/d/switch"], [("RALLY_MERGE_DATA_DIR", "/d/env"), ("XDG_DATA_HOME", "/x"), ("HOME", "/h")], "/d/switch", "--data-dir" },
        { "switch with =", ["--autoplay", "3", "--data-dir=/d/eq"], [("RALLY_MERGE_DATA_DIR", "/d/env")], "/d/eq", "--data-dir" },
        { "environment next", ["--autoplay", "3"], [("RALLY_MERGE_DATA_DIR", "/d/env"), ("XDG_DATA_HOME", "/x"), ("HOME", "/h")], "/d/env", "RALLY_MERGE_DATA_DIR" },
        { "switch without a folder", ["--data-dir"], [("RALLY_MERGE_DATA_DIR", "/d/env")], "/d/env", "RALLY_MERGE_DATA_DIR" },
        { "switch followed by a switch", ["--data-dir", "--seed"], [("HOME", "/h")], "/h/.local/share/rally-merge", "HOME" },
        { "empty variables are unset", [], [("RALLY_MERGE_DATA_DIR", ""), ("XDG_DATA_HOME", ""), ("HOME", "/h")], "/h/.local/share/rally-merge", "HOME" },
        { "XDG data home", [], [("XDG_DATA_HOME", "/x/data"), ("HOME", "/h")], "/x/data/rally-merge", "XDG_DATA_HOME" },
        { "relative XDG data home is ignored", [], [("XDG_DATA_HOME", "rel/data"), ("HOME", "/h")], "/h/.local/share/rally-merge", "HOME" },
        { "home last", [], [("HOME", "/home/p")], "/home/p/.local/share/rally-merge", "HOME" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_source_present_chooses_the_folder(string what, string[] args, (string, string)[] env, string expected, string source)
    {
        var choice = DataPaths.Choose(args, Env(env));
        // Uses True rather than Equal so that a failure names the row.
        Assert.True(expected == choice.path, $"{what}: {choice.path}");
        Assert.Equal(source, choice.source);
    }

    [Fact]
    public void Ignored_inputs_are_reported()
    {
        Assert.Contains("--data-dir", DataPaths.Choose(["--data-dir"], Env(("HOME", "/h"))).warning);
        Assert.Contains("XDG_DATA_HOME", DataPaths.Choose([], Env(("XDG_DATA_HOME", "x"), ("HOME", "/h"))).warning);
        Assert.Null(DataPaths.Choose([], Env(("HOME", "/h"))).warning);
    }

    [Fact]
    public void A_relative_switch_is_made_absolute_and_prepare_creates_the_folder()
    {
        using var folder = new StoreTestFolder();
        var target = Path.Combine(folder.path, "a", "b");
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, target);
        // Env() leaves every variable unset, so only the switch can supply the folder. Nothing
        // before this call creates a or b, so both levels are left to Prepare.
        var choice = DataPaths.Prepare(["--data-dir", relative], Env());
        Assert.Equal(target, choice.path);
        Assert.True(Directory.Exists(target));
    }
}
