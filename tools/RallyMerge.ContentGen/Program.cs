/*
 * Writes the stats and levels JSON produced by GameData into the content data folder, which is the
 * first argument or else found by searching upwards. A missing folder ends the run with status 1
 * before anything is written. Otherwise both texts go through Write and the status is 0.
 */
using RallyMerge.Game.Content;

// Usage: dotnet run --project tools/RallyMerge.ContentGen [-- <data folder>]
// Without a folder, writes into src/RallyMerge.Game/content/data of the repository it runs in.
var folder = args.Length > 0 ? args[0] : FindDataFolder();
if (folder is null || !Directory.Exists(folder))
{
    Console.Error.WriteLine($"content data folder not found{(folder is null ? "" : $": {folder}")}");
    return 1;
}
Write(Path.Combine(folder, GameData.StatsResource), GameData.StatsJson());
Write(Path.Combine(folder, GameData.LevelsResource), GameData.LevelsJson());
return 0;

static void Write(string path, string text)
{
    var old = File.Exists(path) ? File.ReadAllText(path) : null;
    // Equal text leaves the file untouched; a missing file gives null here and so gets written.
    if (old == text)
    {
        Console.WriteLine($"{path}: unchanged");
        return;
    }
    File.WriteAllText(path, text);
    Console.WriteLine($"{path}: written ({text.Length} characters)");
}

static string? FindDataFolder()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "src", "RallyMerge.Game", "content", "data");
        if (Directory.Exists(candidate))
            return candidate;
    }
    return null;
}
