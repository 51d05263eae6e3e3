using System.Globalization;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;

namespace RallyMerge.Game.Platform;

/// <summary>What the desktop program sets up for the platform clients, from its command line.</summary>
public sealed class DesktopPlatformOptions
{
    public const string AdFillSwitch = "--ad-fill";
    public const string AdLatencySwitch = "--ad-latency";
    public const string AdAutoCloseSwitch = "--ad-autoclose";

    public DesktopAdNetworkOptions ads = new();

    /// <summary>
    /// Reads the switches of the platform clients and ignores every other argument:
    /// <c>--ad-fill=0.3</c> (share of ad loads that fill, 0 for none), <c>--ad-latency=2</c> (seconds a
    /// load takes), <c>--ad-autoclose</c> (ads close themselves when their countdown ends).
    /// A value that does not parse is logged and the default kept.
    /// </summary>
    public static DesktopPlatformOptions FromArgs(IReadOnlyList<string> args, Logger? log = null)
    {
        var o = new DesktopPlatformOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var (name, value) = Split(args, ref i);
            switch (name)
            {
                case AdFillSwitch:
                    if (TryFloat(value, 0f, 1f, out var fill))
                        o.ads.fillRate = fill;
                    else
                        log?.Error($"{AdFillSwitch} takes a share from 0 to 1, not \"{value}\"");
                    break;
                case AdLatencySwitch:
                    if (TryFloat(value, 0f, 60f, out var latency))
                        o.ads.loadLatency = latency;
                    else
                        log?.Error($"{AdLatencySwitch} takes seconds from 0 to 60, not \"{value}\"");
                    break;
                case AdAutoCloseSwitch:
                    o.ads.autoClose = true;
                    break;
            }
        }
        return o;
    }

    private static (string name, string? value) Split(IReadOnlyList<string> args, ref int i)
    {
        var a = args[i];
        var eq = a.IndexOf('=', StringComparison.Ordinal);
        if (eq > 0)
            return (a[..eq], a[(eq + 1)..]);
        if (a is AdFillSwitch or AdLatencySwitch && i + 1 < args.Count)
            return (a, args[++i]);
        return (a, null);
    }

    private static bool TryFloat(string? text, float min, float max, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}

/// <summary>Installs the desktop's clients into a world: files go to the user's data folder.</summary>
public static class DesktopPlatform
{
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string PushTopicsFileName = "push_topics.txt";

    /// <summary>Call after creating the world and before loading the first scene.</summary>
    public static PlatformServices Install(World world, string dataFolder, DesktopPlatformOptions options)
    {
        var platform = world.GetSystem<PlatformServices>();
        platform.adNetwork = new DesktopAdNetwork(world.time, options.ads);
        platform.analytics = new FileAnalytics(Path.Combine(dataFolder, AnalyticsFileName), world.localClock, world.log);
        platform.push = new DesktopPushClient(world.time, Path.Combine(dataFolder, PushTopicsFileName), world.log);
        return platform;
    }
}
