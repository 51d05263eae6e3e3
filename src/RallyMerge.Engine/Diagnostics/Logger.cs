namespace RallyMerge.Engine.Diagnostics;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The world's logger. <see cref="enabled"/> is the off switch that release builds flip;
/// <see cref="minimumLevel"/> filters below a level. Safe to call from a background thread
/// (the store's writer logs from one): lines are handed to the sinks one at a time.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Lock _gate = new();

    public bool enabled = true;
    public LogLevel minimumLevel = LogLevel.Debug;

    public Logger(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
            _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
            _sinks.Remove(sink);
    }

    public void Log(LogLevel level, string message)
    {
        if (!enabled || level < minimumLevel)
            return;
        lock (_gate)
            foreach (var sink in _sinks)
                sink.Write(level, message);
    }

    public void Debug(string message) => Log(LogLevel.Debug, message);

    public void Info(string message) => Log(LogLevel.Info, message);

    public void Warning(string message) => Log(LogLevel.Warning, message);

    public void Error(string message) => Log(LogLevel.Error, message);
}

/// <summary>Keeps every line in memory; what tests read back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel level, string message)> lines = [];

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public bool Contains(string message) => lines.Exists(l => l.message == message);
}

/// <summary>Writes to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level}] {message}");
}
