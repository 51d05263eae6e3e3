using RallyMerge.Engine.Diagnostics;

namespace RallyMerge.Engine.Storage;

/// <summary>
/// A key-value store kept in one JSON file. Reads come from memory. Changes are coalesced and written
/// by a background timer at most <see cref="flushDelay"/> after the first unsaved change, so a set
/// costs a lock and a dictionary write on the calling thread. Every write goes through a temporary file,
/// flushed to disk and renamed over the old one: a process killed at any instant leaves the previous or
/// the next complete file. An entry that cannot be read (a boolean, a fraction, an object, an earlier
/// value of a repeated key) goes to a side file, profile.set-aside-N.json, and the rest is kept; only a
/// file of which nothing can be read is moved aside whole (never overwritten) and the store starts
/// empty. Write errors are logged and retried; the values stay in memory meanwhile.
/// <see cref="Save"/> writes at once; <see cref="Dispose"/> writes what is pending and stops the timer.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore, IDisposable
{
    public const string DefaultFileName = "profile.json";

    public static readonly TimeSpan DefaultFlushDelay = TimeSpan.FromMilliseconds(50);

    private static readonly TimeSpan s_firstRetryDelay = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan s_maxRetryDelay = TimeSpan.FromSeconds(5);

    private readonly Logger _log;
    private readonly Lock _gate = new();

    // One file write at a time, whether from the timer, Save or Dispose.
    private readonly Lock _writeGate = new();
    private readonly Dictionary<string, StoreEntry> _entries = new(StringComparer.Ordinal);
    private readonly ITimer _timer;

    // Guarded by _gate.
    private long _version;
    private long _savedVersion;
    private bool _timerArmed;
    private bool _failing;
    private bool _disposed;
    private bool _warnedClosed;
    private bool _asidePending;

    // The side file of unreadable entries, until it is written; the profile is not written before it.
    private byte[]? _oddPending;
    private TimeSpan _retryDelay = s_firstRetryDelay;
    private int _failedAttempts;
    private string? _saveFailure;

    /// <param name="path">The file; its folder is created when missing.</param>
    /// <param name="log">Where unreadable files and write errors are reported.</param>
    /// <param name="timeProvider">Drives the flush timer; tests pass a manual one.</param>
    public FileKeyValueStore(string path, Logger log, TimeProvider? timeProvider = null, TimeSpan? flushDelay = null)
    {
        this.path = Path.GetFullPath(path);
        _log = log;
        this.flushDelay = flushDelay ?? DefaultFlushDelay;
        Load();
        _timer = (timeProvider ?? TimeProvider.System).CreateTimer(static s => ((FileKeyValueStore)s!).OnTimer(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Opens <see cref="DefaultFileName"/> in a data folder.</summary>
    public static FileKeyValueStore OpenInFolder(string folder, Logger log) => new(Path.Combine(folder, DefaultFileName), log);

    public string path { get; }

    public TimeSpan flushDelay { get; }

    /// <summary>True while changes wait to be written (or a failed write waits for its retry).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
                return _version != _savedVersion || _asidePending;
        }
    }

    /// <summary>While writes fail: where the profile should go and why it cannot; null once a write succeeds.</summary>
    public string? saveFailure
    {
        get
        {
            lock (_gate)
                return _saveFailure;
        }
    }

    /// <summary>Completed writes of the file, for tests and diagnostics.</summary>
    public int WriteCount { get; private set; }

    // ---- reads ----

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && !e.IsText ? e.number : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.IsText ? e.Text : defaultValue;
    }

    public bool TryGetLongText(string key, out long value)
    {
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var e))
                return e.TryGetLong(out value);
        }
        value = 0;
        return false;
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _entries.ContainsKey(key);
    }

    public IReadOnlyList<StoreItem> Entries()
    {
        var list = new List<StoreItem>();
        lock (_gate)
            foreach (var (k, e) in _entries)
                list.Add(e.IsText ? new StoreItem(k, 0, e.Text) : new StoreItem(k, e.number, null));
        list.Sort(static (a, b) => string.CompareOrdinal(a.key, b.key));
        return list;
    }

    // ---- writes ----

    public void SetInt(string key, int value) => Set(key, new StoreEntry(value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new StoreEntry(0, value));
    }

    public void SetLongText(string key, long value) => Set(key, StoreEntry.LongText(value));

    private void Set(string key, StoreEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool warnClosed;
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old == entry)
                return;
            _entries[key] = entry;
            warnClosed = MarkChangedLocked();
        }
        if (warnClosed)
            _log.Warning($"Profile store {path} is closed; later changes stay in memory only");
    }

    public void DeleteKey(string key)
    {
        bool warnClosed;
        lock (_gate)
        {
            if (!_entries.Remove(key))
                return;
            warnClosed = MarkChangedLocked();
        }
        if (warnClosed)
            _log.Warning($"Profile store {path} is closed; later changes stay in memory only");
    }

    public void DeleteAll()
    {
        bool warnClosed;
        lock (_gate)
        {
            if (_entries.Count == 0)
                return;
            _entries.Clear();
            warnClosed = MarkChangedLocked();
        }
        if (warnClosed)
            _log.Warning($"Profile store {path} is closed; later changes stay in memory only");
    }

    /// <summary>Bumps the version and arms the flush timer on the first unsaved change. True once after closing.</summary>
    private bool MarkChangedLocked()
    {
        _version++;
        if (_disposed)
        {
            if (_warnedClosed)
                return false;
            _warnedClosed = true;
            return true;
        }
        // While a write is failing the retry timer is already armed with its back-off.
        if (!_timerArmed && !_failing)
            ArmLocked(flushDelay);
        return false;
    }

    private void ArmLocked(TimeSpan due)
    {
        if (_disposed)
            return;
        _timerArmed = true;
        _timer.Change(due, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Writes pending changes now and returns when they are on disk (or the write failed and was logged).</summary>
    public void Save() => Flush();

    private void OnTimer() => Flush();

    private void OnProcessExit(object? sender, EventArgs e) => Flush();

    /// <summary>Writes the current snapshot if it differs from the file. False when the write failed.</summary>
    private bool Flush()
    {
        lock (_writeGate)
        {
            long version;
            KeyValuePair<string, StoreEntry>[] snapshot;
            bool setAside;
            lock (_gate)
            {
                _timerArmed = false;
                if (_version == _savedVersion && !_asidePending)
                    return true;
                version = _version;
                snapshot = [.. _entries];
                setAside = _asidePending;
            }
            try
            {
                if (setAside)
                    SetAsideUnreadable();
                WriteOddEntries();
                var bytes = StoreFile.Serialize(snapshot);
                // A file the next launch would refuse to read must never replace the good one.
                if (bytes.Length > StoreFile.MaxFileBytes)
                    throw new IOException($"the profile would take {bytes.Length / (1024 * 1024)} MB, more than the {StoreFile.MaxFileBytes / (1024 * 1024)} MB a profile may hold");
                StoreFile.WriteAtomically(path, bytes);
            }
            catch (Exception e)
            {
                // Anything thrown here would end the process from the timer thread.
                OnWriteFailed(e);
                return false;
            }
            int recoveredAfter;
            lock (_gate)
            {
                WriteCount++;
                _savedVersion = version;
                recoveredAfter = _failing ? _failedAttempts : 0;
                _failing = false;
                _saveFailure = null;
                _failedAttempts = 0;
                _retryDelay = s_firstRetryDelay;
                // Changes made while the file was written: their flush is due from now.
                if (_version != _savedVersion && !_timerArmed)
                    ArmLocked(flushDelay);
            }
            if (recoveredAfter > 0)
                _log.Info($"Profile saved to {path} after {recoveredAfter} failed attempt(s)");
            return true;
        }
    }

    private void OnWriteFailed(Exception e)
    {
        TimeSpan retry;
        int attempt;
        lock (_gate)
        {
            _failing = true;
            _saveFailure = $"{path}: {e.Message}";
            attempt = ++_failedAttempts;
            retry = _retryDelay;
            _retryDelay = TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, s_maxRetryDelay.Ticks));
            ArmLocked(retry);
        }
        _log.Error($"Could not save the profile to {path} (attempt {attempt}): {e.GetType().Name}: {e.Message}. The values stay in memory; retrying in {retry.TotalSeconds:0.###} s");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _timer.Dispose();
        var saved = Flush();
        if (!saved)
            _log.Error($"Profile store {path} closed with changes that could not be written");
    }

    // ---- loading ----

    private void Load()
    {
        StoreFile.TryDelete(path + ".tmp");
        byte[]? bytes;
        try
        {
            if (Directory.Exists(path))
            {
                FailLoad("a folder stands in its place");
                return;
            }
            if (!File.Exists(path))
                return;
            bytes = ReadBounded(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailLoad($"it cannot be read ({e.GetType().Name}: {e.Message})");
            return;
        }
        if (bytes is null)
        {
            FailLoad($"it is larger than {StoreFile.MaxFileBytes / (1024 * 1024)} MB, far beyond any profile; not read");
            return;
        }
        var odd = new List<OddEntry>();
        if (!StoreFile.TryParse(bytes, _entries, odd, out var reason))
        {
            FailLoad(reason);
            return;
        }
        if (odd.Count > 0)
            KeepOddEntries(odd);
    }

    /// <summary>The whole file, or null when it holds more than <see cref="StoreFile.MaxFileBytes"/> (then nothing more is read).</summary>
    private static byte[]? ReadBounded(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        if (fs.CanSeek && fs.Length > StoreFile.MaxFileBytes)
            return null;
        // The length may change while it is read: never take in more than the limit and one byte.
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > StoreFile.MaxFileBytes)
                return null;
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Entries that could not be read go to a side file before anything is written, so the rest of the
    /// profile stays in play and nothing of the old file is lost.
    /// </summary>
    private void KeepOddEntries(List<OddEntry> odd)
    {
        var keys = string.Join(", ", odd.Take(10).Select(o => $"\"{Shorten(o.key)}\" ({o.reason})"));
        if (odd.Count > 10)
            keys += $" and {odd.Count - 10} more";
        _log.Error($"Profile file {path}: {odd.Count} entr{(odd.Count == 1 ? "y" : "ies")} could not be read and are set aside: {keys}");
        _oddPending = StoreFile.SerializeOdd(path, odd);
        try
        {
            WriteOddEntries();
        }
        catch (Exception e)
        {
            // Stays pending: every write tries again first, so the old file is never overwritten before.
            _log.Error($"Could not write the set-aside entries of {path} ({e.Message}); the file will not be overwritten until they are");
        }
    }

    private void WriteOddEntries()
    {
        if (_oddPending is not { } bytes)
            return;
        var side = StoreFile.WriteBeside(path, "set-aside", bytes);
        _oddPending = null;
        _log.Error($"Unreadable profile entries kept in {side}");
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>The file is unusable: start empty and keep the file under another name before anything is written.</summary>
    private void FailLoad(string reason)
    {
        _entries.Clear();
        _log.Error($"Profile file {path} is unreadable: {reason}. Starting with an empty profile");
        _asidePending = true;
        try
        {
            SetAsideUnreadable();
        }
        catch (Exception e)
        {
            // Stays pending: every write tries again first, so the file is never overwritten.
            _log.Error($"Could not move the unreadable profile file {path} aside ({e.Message}); it will not be overwritten");
        }
    }

    private void SetAsideUnreadable()
    {
        if (File.Exists(path) || Directory.Exists(path))
        {
            var moved = StoreFile.SetAside(path);
            _log.Error($"Unreadable profile file moved to {moved}");
        }
        lock (_gate)
            _asidePending = false;
    }
}
