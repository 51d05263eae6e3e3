using RallyMerge.Engine.Time;

namespace RallyMerge.Engine.Routines;

/// <summary>Handle of a delayed call; <see cref="Kill"/> cancels it.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(double dueAt, Action action, bool unscaled)
    {
        this.dueAt = dueAt;
        this.action = action;
        this.unscaled = unscaled;
    }

    internal readonly double dueAt;
    internal readonly Action action;
    internal readonly bool unscaled;

    public bool IsActive { get; internal set; } = true;

    public void Kill() => IsActive = false;
}

/// <summary>Calls an action after a delay, counted in unscaled time unless asked otherwise.</summary>
public sealed class Scheduler
{
    private readonly Clock _clock;
    private readonly List<DelayedCall> _calls = [];
    private readonly List<DelayedCall> _due = [];

    internal Scheduler(Clock clock) => _clock = clock;

    public int Count => _calls.Count;

    public DelayedCall DelayedCall(float seconds, Action action, bool unscaled = true)
    {
        var now = unscaled ? _clock.unscaledTimeAsDouble : _clock.timeAsDouble;
        var call = new DelayedCall(now + seconds, action, unscaled);
        _calls.Add(call);
        return call;
    }

    internal void Update()
    {
        if (_calls.Count == 0)
            return;
        _due.Clear();
        foreach (var c in _calls)
        {
            var now = c.unscaled ? _clock.unscaledTimeAsDouble : _clock.timeAsDouble;
            if (c.IsActive && now >= c.dueAt - 1e-9)
                _due.Add(c);
        }
        foreach (var c in _due)
        {
            if (!c.IsActive)
                continue;
            c.IsActive = false;
            c.action();
        }
        // Emptied at once: a fired call's action holds its target (a fallen unit, say), which must not
        // outlive its destruction until the next call comes due.
        _due.Clear();
        _calls.RemoveAll(c => !c.IsActive);
    }

    internal void Clear() => _calls.Clear();
}
