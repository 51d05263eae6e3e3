namespace RallyMerge.Game.Platform;

/// <summary>A named parameter of an analytics event: text or a number.</summary>
public readonly record struct AnalyticsParameter(string name, string? text, double number)
{
    public bool isText => text is not null;

    public static AnalyticsParameter Text(string name, string value) => new(name, value ?? "", 0);

    public static AnalyticsParameter Number(string name, double value) => new(name, null, value);
}

/// <summary>An analytics client: named events with ordered parameters.</summary>
public interface IAnalytics
{
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

/// <summary>Keeps events in memory: the client of a headless world.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    public readonly List<(string name, AnalyticsParameter[] parameters)> events = [];

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => events.Add((name, [.. parameters]));
}
