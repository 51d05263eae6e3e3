namespace RallyMerge.Game.Replay;

/// <summary>
/// Writes down a session's input as it is fed: only changes (a press, a move, a release, the back key,
/// a new window size), each with the frame it comes before.
/// </summary>
public sealed class ReplayRecorder
{
    private FrameInput? _last;

    public ReplayRecorder(SessionStart start) => file = new ReplayFile { start = start };

    /// <summary>The recording so far; <see cref="Finish"/> gives it its end.</summary>
    public ReplayFile file { get; }

    public void Observe(int frame, in FrameInput input)
    {
        var events = file.events;
        if (_last is not { } last || last.width != input.width || last.height != input.height)
            events.Add(new ReplayEvent(frame, ReplayEventKind.Size, width: input.width, height: input.height));
        if (input.back)
            events.Add(new ReplayEvent(frame, ReplayEventKind.Back));
        var wasDown = _last is { down: true };
        // Presses and releases within the frame become events of the same frame, in order.
        for (var i = 0; i < input.edges.count; i++)
        {
            var press = input.edges.IsPress(i);
            if (press == wasDown)
                continue;
            events.Add(new ReplayEvent(frame, press ? ReplayEventKind.Down : ReplayEventKind.Up, input.pointer));
            wasDown = press;
        }
        if (input.down != wasDown)
            events.Add(new ReplayEvent(frame, input.down ? ReplayEventKind.Down : ReplayEventKind.Up, input.pointer));
        else if (_last is null || _last.Value.pointer != input.pointer)
            events.Add(new ReplayEvent(frame, ReplayEventKind.Move, input.pointer));
        _last = input;
    }

    /// <summary>The recording as it stands, to be kept while the session runs: its frames so far, no end hash.</summary>
    public ReplayFile SoFar(GameSession session)
    {
        file.frames = session.frame;
        file.hash = null;
        return file;
    }

    /// <summary>Closes the recording on the session's frame count and state.</summary>
    public ReplayFile Finish(GameSession session)
    {
        file.frames = session.frame;
        file.hash = session.StateHash();
        return file;
    }
}
