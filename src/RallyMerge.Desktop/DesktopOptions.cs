using System.Globalization;

namespace RallyMerge.Desktop;

/// <summary>The program's switches. Parsing lives here alone so it can be swapped for a shared parser.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Folder for saved data, passed on to the game; null for the platform default.</summary>
    public string? dataDir;

    /// <summary>Write frame <see cref="frames"/> to this PNG and exit.</summary>
    public string? screenshotPath;

    public int frames = 30;
    public string? scene;
    public int width = DefaultWidth;
    public int height = DefaultHeight;

    /// <summary>Seconds per loop of the render benchmark; null when not benchmarking.</summary>
    public float? benchSeconds;

    /// <summary>Seconds per loop of the crowd-run benchmark; null when not benchmarking.</summary>
    public float? benchRunSeconds;

    /// <summary>Seconds of fight (three rounds together) of the fight benchmark; null when not benchmarking.</summary>
    public float? benchFightSeconds;

    /// <summary>"x10" gates to time in the window (<c>--bench-gate [GATES]</c>).</summary>
    public int? benchGates;

    /// <summary>4× multisampling: smoother edges, but 15–35 % slower under software GL, so off by default.</summary>
    public bool msaa;

    public bool help;

    /// <summary>Print where start-up time goes, up to the first frame shown, then exit.</summary>
    public bool startupTrace;

    /// <summary>Build this runner track (its index in the track list) on every level; null for the level's own choice.</summary>
    public int? track;

    /// <summary>Write every frame's input, and what fixes the start, to this replay file.</summary>
    public string? recordPath;

    /// <summary>Play this replay file instead of taking the mouse, then exit on whether it ended on its recorded state.</summary>
    public string? replayPath;

    /// <summary>Seed of the world's random numbers.</summary>
    public int seed = 1;

    /// <summary>The arguments as given, for the parts of the game that read their own switches.</summary>
    public IReadOnlyList<string> args = [];

    /// <summary>Parses the arguments; on a mistake returns null and a message for the user.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions { args = [.. args] };
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count)
                    return args[++i];
                return null;
            }
            // A bench switch takes an optional number after it: used (and clamped) when the next argument is one.
            float Optional(float fallback, float min, float max)
            {
                if (i + 1 < args.Count && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                {
                    i++;
                    return Math.Clamp(v, min, max);
                }
                return fallback;
            }
            switch (a)
            {
                case "--data-dir":
                    o.dataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.dataDir))
                        return Fail("--data-dir needs a folder", out error);
                    break;
                case "--screenshot":
                    o.screenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.screenshotPath))
                        return Fail("--screenshot needs a file name", out error);
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, 1_000_000, out o.frames))
                        return Fail("--frames needs a whole number from 1", out error);
                    break;
                case "--scene":
                    o.scene = Value();
                    if (string.IsNullOrWhiteSpace(o.scene))
                        return Fail("--scene needs a scene name", out error);
                    break;
                case "--width":
                    if (!TryInt(Value(), 160, 8192, out o.width))
                        return Fail("--width needs a number of pixels from 160 to 8192", out error);
                    break;
                case "--height":
                    if (!TryInt(Value(), 160, 8192, out o.height))
                        return Fail("--height needs a number of pixels from 160 to 8192", out error);
                    break;
                case "--bench-render":
                    o.benchSeconds = Optional(4f, 0.5f, 120f);
                    break;
                case "--track":
                    if (!TryInt(Value(), 0, 999, out var track))
                        return Fail("--track needs a track number from 0", out error);
                    o.track = track;
                    break;
                case "--bench-run":
                    o.benchRunSeconds = Optional(6f, 0.5f, 120f);
                    break;
                case "--record":
                    o.recordPath = Value();
                    if (string.IsNullOrWhiteSpace(o.recordPath))
                        return Fail("--record needs a file name", out error);
                    break;
                case "--replay":
                    o.replayPath = Value();
                    if (string.IsNullOrWhiteSpace(o.replayPath))
                        return Fail("--replay needs a file name", out error);
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.seed))
                        return Fail("--seed needs a whole number", out error);
                    break;
                case "--bench-gate":
                    o.benchGates = 6;
                    if (i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var gs))
                    {
                        i++;
                        o.benchGates = Math.Clamp(gs, 1, 40);
                    }
                    break;
                case "--bench-fight":
                    o.benchFightSeconds = Optional(9f, 1.5f, 120f);
                    break;
                case "--msaa":
                    o.msaa = true;
                    break;
                case "--startup-trace":
                    o.startupTrace = true;
                    break;
                case "--help" or "-h":
                    o.help = true;
                    break;
                // The stand-in ad network's switches (read by the platform layer).
                case "--ad-autoclose":
                    break;
                case "--ad-fill" or "--ad-latency":
                    if (Value() is null)
                        return Fail($"{a} needs a value", out error);
                    break;
                case var eq when eq.StartsWith("--ad-fill=", StringComparison.Ordinal) || eq.StartsWith("--ad-latency=", StringComparison.Ordinal):
                    break;
                case var dir when dir.StartsWith("--data-dir=", StringComparison.Ordinal):
                    o.dataDir = dir["--data-dir=".Length..];
                    if (string.IsNullOrWhiteSpace(o.dataDir))
                        return Fail("--data-dir needs a folder", out error);
                    break;
                default:
                    return Fail($"unknown argument '{a}' (try --help)", out error);
            }
        }
        if (o.recordPath is not null && o.replayPath is not null)
            return Fail("--record and --replay cannot be used together", out error);
        return o;
    }

    public const string Usage =
        "usage: RallyMerge [--data-dir DIR] [--scene NAME] [--track N] [--width W --height H] [--msaa]\n" +
        "                  [--screenshot FILE.png --frames N] [--bench-render [SECONDS]]\n" +
        "                  [--bench-run [SECONDS]] [--seed N] [--record FILE | --replay FILE]\n" +
        "                  [--bench-fight [SECONDS]] [--bench-gate [GATES]] [--startup-trace]\n" +
        "                  [--ad-fill SHARE] [--ad-latency SECONDS] [--ad-autoclose]";

    private static bool TryInt(string? s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static DesktopOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
