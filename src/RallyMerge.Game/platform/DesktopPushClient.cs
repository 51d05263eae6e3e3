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

    public static bool IsValidTopic(string topic)
    {
        if (string.IsNullOrEmpty(topic) || topic.Length > 900)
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

    private void LoadTopics()
    {
        if (_topicsPath is null || !File.Exists(_topicsPath))
            return;
        try
        {
            foreach (var line in File.ReadAllLines(_topicsPath))
            {
                var topic = line.Trim();
                if (topic.Length == 0)
                    continue;
                if (IsValidTopic(topic) && !_topics.Contains(topic))
                    _topics.Add(topic);
                else
                    _log?.Warning($"push: dropped the unreadable topic line \"{topic}\" of {_topicsPath}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"push: cannot read {_topicsPath}: {e.Message}");
        }
    }

    private void SaveTopics()
    {
        if (_topicsPath is null)
            return;
        try
        {
            var folder = Path.GetDirectoryName(_topicsPath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // Write beside the file and move over it, so a kill mid-write leaves the old list whole.
            var temp = _topicsPath + ".tmp";
            File.WriteAllText(temp, string.Concat(_topics.Select(t => t + "\n")), Encoding.UTF8);
            File.Move(temp, _topicsPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
