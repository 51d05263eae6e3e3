using System.Diagnostics;
using System.Globalization;
using RallyMerge.Autoplay;
using RallyMerge.Game.Progression;

// Usage: RallyMerge.Autoplay --levels N --policy greedy|random --seed S [--soak] [--csv FILE]
//        [--videos refuse|watch|random] [--ad-fill SHARE] [--real-frames]
// Plays a fresh profile headless through the pointer and prints the world's state hash at the end.
AutoplayOptions options;
try
{
    options = Cli.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: RallyMerge.Autoplay --levels N --policy greedy|random --seed S [--soak] [--csv FILE] [--videos refuse|watch|random] [--ad-fill SHARE] [--real-frames]");
    return 2;
}

// A soak is a few seconds of mostly first-seen code: the profile-guided tier's extra compiles cost it
// a quarter of its rate, while the long greedy runs gain from that tier. The runtime reads the switch
// only at its start, so a soak started with the shipped setting plays in a child process without it
// (unless the caller chose the setting itself).
if (options.soak && Environment.GetEnvironmentVariable(SoakProcess.Switch) is null && SoakProcess.TryRun(args, out var childExit))
    return childExit;

using var run = new AutoplayRun(options);
var progress = new ProgressLine(Console.Out, !Console.IsOutputRedirected);
var clock = Stopwatch.StartNew();
var failure = (string?)null;
try
{
    run.Play(r =>
    {
        if ((r.frame & 63) == 0)
            progress.Update(r, clock.Elapsed);
    });
}
catch (Exception e)
{
    failure = e is InvariantBroken ? e.Message : e.ToString();
}
run.Close();
progress.Finish(run, clock.Elapsed);

var c = CultureInfo.InvariantCulture;
var won = run.records.Count(r => r.won);
var paid = Enum.GetValues<CoinSource>().Select(s => $"{s} {run.records.Sum(r => r.earned[(int)s]).ToString(c)}");
Console.Out.WriteLine(string.Create(c, $"{run.policy.name} seed {options.seed}: {won} levels won, {run.triesPlayed} tries, {run.frame} frames in {clock.Elapsed.TotalSeconds:F1} s ({run.frame / Math.Max(clock.Elapsed.TotalSeconds, 1e-6):F0} frames/s)"));
Console.Out.WriteLine(string.Create(c, $"time: world {run.worldTicks / (double)Stopwatch.Frequency:F1} s, player {run.playerTicks / (double)Stopwatch.Frequency:F1} s"));
Console.Out.WriteLine("coins paid: " + string.Join(", ", paid) + string.Create(c, $"; spent {run.records.Sum(r => r.spent)}; balance {run.view.balance}"));
Console.Out.WriteLine(string.Create(c, $"state hash {run.StateHash():X8}"));
if (failure is not null)
{
    Console.Out.WriteLine(string.Create(c, $"STOPPED at frame {run.frame}, seed {options.seed}, level {run.current?.level}: {failure}"));
    Console.Out.WriteLine("last gestures:\n  " + string.Join("\n  ", run.finger.history));
    return 1;
}
return 0;

internal static class Cli
{
    public static AutoplayOptions Parse(string[] args)
    {
        var o = new AutoplayOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--levels":
                    o.levels = Int(Value(), 1, 1_000_000, "--levels");
                    break;
                case "--seed":
                    o.seed = Int(Value(), int.MinValue, int.MaxValue, "--seed");
                    break;
                case "--policy":
                    o.policy = Value();
                    if (o.policy is not ("greedy" or "random"))
                        throw new ArgumentException($"--policy is greedy or random, not \"{o.policy}\"");
                    break;
                case "--soak":
                    o.soak = true;
                    break;
                case "--real-frames":
                    o.realFrames = true;
                    break;
                case "--csv":
                    o.csv = Value();
                    break;
                case "--videos":
                    var v = Value();
                    o.videos = v switch
                    {
                        "refuse" => VideoChoice.Refuse,
                        "watch" => VideoChoice.Watch,
                        "random" => VideoChoice.Random,
                        _ => throw new ArgumentException($"--videos is refuse, watch or random, not \"{v}\""),
                    };
                    break;
                case "--ad-fill":
                    var f = Value();
                    o.adFill = float.TryParse(f, NumberStyles.Float, CultureInfo.InvariantCulture, out var share) && share is >= 0f and <= 1f
                        ? share
                        : throw new ArgumentException($"--ad-fill takes a share from 0 to 1, not \"{f}\"");
                    break;
                default:
                    throw new ArgumentException($"unknown switch \"{args[i]}\"");
            }
        }
        return o;
    }

    private static int Int(string text, int min, int max, string name) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw new ArgumentException($"{name} takes a whole number from {min} to {max}, not \"{text}\"");
}

internal static class SoakProcess
{
    public const string Switch = "DOTNET_TieredPGO";

    /// <summary>Runs this program again with the same arguments and the profile-guided tier off; false when it cannot start.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        var host = Environment.ProcessPath;
        if (host is null)
            return false;
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Started as "dotnet RallyMerge.Autoplay.dll": the host needs the program's file again.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            start.ArgumentList.Add(typeof(SoakProcess).Assembly.Location);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment[Switch] = "0";
        try
        {
            using var child = Process.Start(start);
            if (child is null)
                return false;
            child.WaitForExit();
            exitCode = child.ExitCode;
            return true;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"autoplay: could not start the soak's own process ({e.Message}); playing in this one");
            return false;
        }
    }
}
