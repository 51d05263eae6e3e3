using System.Globalization;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Game.Replay;

// Usage: RallyMerge.Replay FILE [--every N] [--log]
// Plays the replay headless and prints the state hash every N frames and at the end.
// Exit status: 0 when the end matches the recorded hash (or the file has none to compare),
// 1 when it does not, 2 when the file cannot be played.
string? path = null;
var every = 600;
var showLog = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--every" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
            every = n;
            i++;
            break;
        case "--log":
            showLog = true;
            break;
        case var a when !a.StartsWith("--", StringComparison.Ordinal) && path is null:
            path = a;
            break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'");
            path = null;
            i = args.Length;
            break;
    }
}
if (path is null)
{
    Console.Error.WriteLine("usage: RallyMerge.Replay FILE [--every N] [--log]");
    return 2;
}

var file = ReplayFile.Load(path, out var error);
if (file is null)
{
    Console.Error.WriteLine($"replay refused: {error}");
    return 2;
}
Console.WriteLine($"{path}: {file.FramesToPlay} frames, {file.events.Count} events, seed {file.start.seed}, scene {file.start.scene ?? "(first)"}, recorded by version {file.start.gameVersion}");
var log = new Logger(new ConsoleLogSink()) { minimumLevel = showLog ? LogLevel.Info : LogLevel.Error };
ReplayResult result;
try
{
    result = HeadlessReplay.Play(file, log, (frame, hash) => Console.WriteLine($"frame {frame} hash {GameStateHash.Text(hash)}"), every);
}
catch (ArgumentException e)
{
    // A scene only the window has (the renderer's test card) cannot be played here.
    Console.Error.WriteLine($"replay refused: {e.Message}");
    return 2;
}
Console.WriteLine(result.Summary());
if (result.faults > 0)
    Console.WriteLine($"{result.faults} frames raised a fault (logged above)");
return result.recordedHash is null || result.matches ? 0 : 1;
