using System.Numerics;
using RallyMerge.Engine.Diagnostics;

namespace RallyMerge.Game.Replay;

/// <summary>Turns a replay's events back into the input of each frame, in order.</summary>
public sealed class ReplayPlayer
{
    private readonly ReplayFile _file;
    private int _next;
    private Vector2 _pointer;
    private bool _down;
    private int _width;
    private int _height;

    public ReplayPlayer(ReplayFile file)
    {
        _file = file;
        _width = file.start.width;
        _height = file.start.height;
    }

    /// <summary>The next frame to be played.</summary>
    public int frame { get; private set; }

    public bool finished => frame >= _file.FramesToPlay;

    /// <summary>The input of the next frame; past the end, the pointer stays where it was.</summary>
    public FrameInput Next()
    {
        var back = false;
        var edges = default(PointerEdges);
        var pressedOrReleased = false;
        var events = _file.events;
        while (_next < events.Count && events[_next].frame <= frame)
        {
            var e = events[_next++];
            switch (e.kind)
            {
                case ReplayEventKind.Down or ReplayEventKind.Up:
                    // A second press or release in one frame: the earlier ones were a quick tap's edges.
                    if (pressedOrReleased)
                        edges = edges.With(_down);
                    pressedOrReleased = true;
                    _pointer = e.at;
                    _down = e.kind == ReplayEventKind.Down;
                    break;
                case ReplayEventKind.Move:
                    _pointer = e.at;
                    break;
                case ReplayEventKind.Back:
                    back = true;
                    break;
                case ReplayEventKind.Size:
                    _width = e.width;
                    _height = e.height;
                    break;
            }
        }
        frame++;
        return new FrameInput(_pointer, _down, back, _width, _height, edges);
    }
}

/// <summary>What playing a replay came to.</summary>
public readonly record struct ReplayResult(int frames, ulong hash, ulong? recordedHash, int faults)
{
    public bool matches => recordedHash == hash;

    public string Summary() => recordedHash is { } r
        ? $"final hash {GameStateHash.Text(hash)} after {frames} frames; recorded {GameStateHash.Text(r)}: {(matches ? "match" : "MISMATCH")}"
        : $"final hash {GameStateHash.Text(hash)} after {frames} frames; the recording has no end hash to compare";
}

/// <summary>Plays replays without a window, through the same session the window runs.</summary>
public static class HeadlessReplay
{
    /// <summary>
    /// Plays <paramref name="file"/> to its end on a profile in memory; <paramref name="progress"/> hears
    /// every <paramref name="every"/>th frame with the state hash then.
    /// </summary>
    public static ReplayResult Play(ReplayFile file, Logger logger, Action<int, ulong>? progress = null, int every = 600)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"rally-merge-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            using var session = new GameSession(file.start, new SessionServices { store = file.start.ProfileStore(), logger = logger, dataFolder = folder });
            session.Open();
            var player = new ReplayPlayer(file);
            var faults = 0;
            while (!player.finished)
            {
                var fault = session.Frame(player.Next());
                if (fault is not null)
                {
                    faults++;
                    logger.Error($"frame {session.frame}: {fault}");
                }
                if (progress is not null && every > 0 && session.frame % every == 0)
                    progress(session.frame, session.StateHash());
            }
            return new ReplayResult(session.frame, session.StateHash(), file.hash, faults);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
