using System.Text;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Time;

namespace RallyMerge.Game.Platform;

/// <summary>
/// The desktop's push client: no service behind it, but topic requests are answered after a short
/// latency and the subscribed topics are kept in a file (one per line) so the next run sees them.
/// A topic name outside the service's alphabet faults with <see cref="PushErrorCode.InvalidTopicName"/>.
/// </summary>
public sealed class DesktopPushClient : IPushMessaging, IPlatformTicker
{
    private readonly Clock _clock;
    private readonly string? _topicsPath;
    private readonly Logger? _log;
    private readonly float _latency;
    private readonly List<string> _topics = [];
    private readonly List<(double at, Action run)> _queue = [];
    private readonly List<Action> _due = [];
    private Action<string>? _tokenHandlers;
    private bool _tokenQueued;

    public DesktopPushClient(Clock clock, string? topicsPath = null, Logger? log = null, float latency = 0.25f, int seed = 1)
    {
        _clock = clock;
        _topicsPath = topicsPath;
        _log = log;
        _latency = latency;
        token = MakeToken(seed);
        LoadTopics();
    }

    public string token { get; }

    public IReadOnlyList<string> subscribedTopics => _topics;

    public event Action<string>? TokenReceived
    {
        add
        {
            _tokenHandlers += value;
            // A client hands its token to the first listener once it has registered.
            if (!_tokenQueued && value is not null)
            {
                _tokenQueued = true;
                Later(() => _tokenHandlers?.Invoke(token));
            }
        }
        remove => _tokenHandlers -= value;
    }

    public event Action<PushMessage>? MessageReceived;

    /// <summary>Delivers a message in the next frame, as the service would.</summary>
    public void Deliver(PushMessage message) => Later(() => MessageReceived?.Invoke(message));

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var tcs = new TaskCompletionSource<DependencyStatus>();
        Later(() => tcs.SetResult(DependencyStatus.Available));
        return tcs.Task;
    }

    // A desktop has no permission dialog: the request is granted.
    public Task RequestPermissionAsync() => Answer(() => { });

    public Task SubscribeAsync(string topic) => Answer(() =>
    {
        Validate(topic);
        if (_topics.Contains(topic))
            return;
        _topics.Add(topic);
        try
        {
            SaveTopics();
        }
        catch
        {
            _topics.Remove(topic); // the file is the truth: a failed write subscribed nothing
            throw;
        }
    });

    public Task UnsubscribeAsync(string topic) => Answer(() =>
    {
        Validate(topic);
        var at = _topics.IndexOf(topic);
        if (at < 0)
            return;
        _topics.RemoveAt(at);
        try
        {
            SaveTopics();
        }
        catch
        {
            _topics.Insert(at, topic);
            throw;
        }
    });

    public void Tick()
    {
        if (_queue.Count == 0)
            return;
        var now = _clock.unscaledTimeAsDouble;
        _due.Clear();
        for (var i = 0; i < _queue.Count; i++)
        {
            if (_queue[i].at > now + 1e-9)
                continue;
            _due.Add(_queue[i].run);
            _queue.RemoveAt(i--);
        }
        foreach (var run in _due)
            run();
        _due.Clear();
    }

    public static bool IsValidTopic(string topic) => topic is not null && IsValidTopic(topic.AsSpan());

    public static bool IsValidTopic(ReadOnlySpan<char> topic)
    {
        if (topic.IsEmpty || topic.Length > 900)
            return false;
        foreach (var c in topic)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~' or '%'))
                return false;
        return true;
    }

    private static void Validate(string topic)
    {
        if (!IsValidTopic(topic))
            throw new PushException(PushErrorCode.InvalidTopicName, $"invalid topic name \"{topic}\"");
    }

    private Task Answer(Action work)
    {
        var tcs = new TaskCompletionSource();
        Later(() =>
        {
            try
            {
                work();
                tcs.SetResult();
            }
            catch (Exception e)
            {
                tcs.SetException(e);
            }
        });
        return tcs.Task;
    }

    private void Later(Action run) => _queue.Add((_clock.unscaledTimeAsDouble + _latency, run));

    /// <summary>More than any real list of topics; the rest of a larger file is not read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    // A file of junk must not flood the log: a few lines, then a count.
    private const int MaxLoggedLines = 10;
    private const int MaxLoggedChars = 80;

    private void LoadTopics()
    {
        if (_topicsPath is null || !File.Exists(_topicsPath))
            return;
        byte[] bytes;
        int length;
        bool truncated;
        try
        {
            using var fs = new FileStream(_topicsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            bytes = new byte[MaxFileBytes];
            length = 0;
            int n;
            while (length < bytes.Length && (n = fs.Read(bytes, length, bytes.Length - length)) > 0)
                length += n;
            truncated = length == bytes.Length && fs.ReadByte() >= 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"push: cannot read {_topicsPath}: {e.Message}");
            return;
        }
        var text = Encoding.UTF8.GetString(bytes, 0, length);
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        if (truncated)
        {
            // The last line read is cut short; only whole lines count.
            var lastBreak = text.LastIndexOf('\n');
            text = lastBreak < 0 ? "" : text[..lastBreak];
            _log?.Warning($"push: {_topicsPath} is larger than {MaxFileBytes} bytes; the rest is not read");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var bad = 0;
        foreach (var range in text.AsSpan().Split('\n'))
        {
            var line = text.AsSpan(range).Trim();
            if (line.Length == 0)
                continue;
            if (!IsValidTopic(line))
            {
                if (++bad <= MaxLoggedLines)
                    _log?.Warning($"push: dropped the unreadable topic line \"{Escaped(line)}\" of {_topicsPath}");
                continue;
            }
            var topic = line.ToString();
            if (seen.Add(topic))
                _topics.Add(topic);
        }
        if (bad > MaxLoggedLines)
            _log?.Warning($"push: {bad - MaxLoggedLines} more unreadable topic lines dropped from {_topicsPath}");
    }

    /// <summary>A line as a log can show it: control and other odd characters escaped, long ones cut.</summary>
    internal static string Escaped(ReadOnlySpan<char> line)
    {
        var sb = new StringBuilder(Math.Min(line.Length, MaxLoggedChars) + 8);
        var i = 0;
        for (; i < line.Length && sb.Length < MaxLoggedChars; i++)
        {
            var c = line[i];
            if (c == '"' || c == '\\')
                sb.Append('\\').Append(c);
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        if (i < line.Length)
            sb.Append($"... ({line.Length} chars)");
        return sb.ToString();
    }

    private void SaveTopics()
    {
        if (_topicsPath is null)
            return;
        var temp = _topicsPath + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(_topicsPath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // Write beside the file and move over it, so a kill mid-write leaves the old list whole. The
            // temporary file is made afresh and exclusively: a link planted at its name is removed, never followed.
            File.Delete(temp);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(new UTF8Encoding(false).GetBytes(string.Concat(_topics.Select(t => t + "\n"))));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, _topicsPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
                // the write's own failure is the one to report
            }
            throw new PushException(PushErrorCode.StorageFailure, $"cannot write {_topicsPath}: {e.Message}", e);
        }
    }

    private static string MakeToken(int seed)
    {
        var random = new GameRandom(seed);
        var sb = new StringBuilder("desktop-");
        for (var i = 0; i < 4; i++)
            sb.Append(random.NextUInt().ToString("x8", System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
