using System.Text;
using System.Text.Json;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;

namespace RallyMerge.Game.Platform;

/// <summary>
/// The desktop's analytics client: each event becomes one JSON line appended to a log file, e.g.
/// <c>{"time":"2026-12-29T22:10:00","event":"ad_impression","parameters":{"value":0.012}}</c>.
/// A file that cannot be written costs the event and one log line, never the game.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    private readonly ILocalClock? _clock;
    private readonly Logger? _log;
    private bool _reportedFailure;

    /// <summary>The file is rotated once it passes this size: path.1 is the newest older file.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>Older files kept beside the current one (path.1 to path.N).</summary>
    public const int KeptFiles = 3;

    private readonly long _maxBytes;

    public FileAnalytics(string path, ILocalClock? clock = null, Logger? log = null, long maxBytes = DefaultMaxBytes)
    {
        this.path = path;
        _clock = clock;
        _log = log;
        _maxBytes = maxBytes;
    }

    public string path { get; }

    public int written { get; private set; }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var line = ToJsonLine(name, parameters, _clock?.Now);
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            RotateIfFull();
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
            written++;
            _reportedFailure = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_reportedFailure)
                _log?.Error($"analytics: cannot append to {path}: {e.Message}");
            _reportedFailure = true;
        }
    }

    // Without it the log grows for as long as the game is played.
    private void RotateIfFull()
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < _maxBytes)
            return;
        File.Delete($"{path}.{KeptFiles}");
        for (var i = KeptFiles - 1; i >= 1; i--)
        {
            var from = $"{path}.{i}";
            if (File.Exists(from))
                File.Move(from, $"{path}.{i + 1}", overwrite: true);
        }
        File.Move(path, path + ".1", overwrite: true);
    }

    internal static string ToJsonLine(string name, AnalyticsParameter[] parameters, DateTime? time)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            if (time is { } t)
                w.WriteString("time", t.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                if (p.text is not null)
                    w.WriteString(p.name, p.text);
                else if (double.IsFinite(p.number))
                    w.WriteNumber(p.name, p.number);
                else
                    w.WriteNull(p.name); // JSON has no NaN or infinity
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
