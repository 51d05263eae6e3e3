using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tweens;

/// <summary>
/// A value that runs from a start to an end over a time. The position is computed from the time elapsed
/// since the tween was created, so every step lands exactly where that moment says, whatever the frame
/// lengths were. The start value is read when the delay is over. Settings are made fluently right after
/// creation: <c>transform.TweenMove(to, 1f).WithEase(Ease.Linear).WithDelay(0.5f)</c>.
/// A tween whose target is destroyed ends silently: no callback, no exception.
/// </summary>
public abstract partial class Tween
{
    // A microsecond: sums of float frame and physics steps fall short of round times by a little.
    private const double EndTolerance = 1e-6;

    private readonly TweenSystem _system;
    private Ease _ease;
    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private TweenClock _clock;
    private float _timeScale = 1f;
    private bool _speedBased;
    private Action? _onComplete;
    private Action? _onUpdate;

    private bool _started;
    private bool _paused;
    private bool _killed;

    // Elapsed time (delay included, time scale applied) = anchor elapsed + (clock now - anchor clock) * time scale.
    // Re-anchored whenever the time scale, the clock or the pause state changes.
    private double _anchorClock;
    private double _anchorElapsed;

    // Seconds for a timed tween, units per second for a speed-based one.
    private readonly float _durationOrSpeed;
    private float _duration;

    private protected Tween(TweenSystem system, object? target, float durationOrSpeed)
    {
        _system = system;
        this.target = target;
        _durationOrSpeed = Checked(durationOrSpeed, "duration");
        _duration = _durationOrSpeed;
        _ease = TweenSettings.defaultEase;
        _anchorClock = system.Now(_clock);
        system.Add(this);
    }

    /// <summary>What the tween animates; <see cref="KillTweensOf"/> finds tweens by it.</summary>
    public object? target { get; private set; }

    /// <summary>A free key; <see cref="KillTweensOf"/> finds tweens by it too.</summary>
    public object? id { get; private set; }

    /// <summary>Running or waiting for its delay: neither killed nor complete.</summary>
    public bool IsActive => !_killed;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => !_killed && !_paused;

    /// <summary>Reached its end (by itself or by <c>Kill(complete: true)</c>).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds of one run (one loop). For a speed-based tween it is known once the tween has started.</summary>
    public float Duration => _duration;

    /// <summary>Seconds counted since creation, delay included, in the tween's clock and time scale.</summary>
    public double Elapsed => ElapsedAt(_system.Now(_clock));

    public Ease ease => _ease;

    public TweenClock clock => _clock;

    /// <summary>Speed factor of this tween alone; may change while it runs (0 holds it).</summary>
    public float timeScale
    {
        get => _timeScale;
        set
        {
            Reanchor();
            _timeScale = Checked(value, "time scale");
        }
    }

    // ---- settings ----

    public Tween WithEase(Ease value)
    {
        _ease = value;
        return this;
    }

    /// <summary>Seconds to wait before starting; the start value is read when they are over.</summary>
    public Tween WithDelay(float seconds)
    {
        _delay = Checked(seconds, "delay");
        return this;
    }

    /// <summary>Runs <paramref name="count"/> times in all; -1 repeats forever.</summary>
    public Tween WithLoops(int count, LoopType type = LoopType.Restart)
    {
        _loops = count < 0 ? -1 : Math.Max(1, count);
        _loopType = type;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween Relative(bool on = true)
    {
        relative = on;
        return this;
    }

    /// <summary>The duration given at creation is a speed in units per second (degrees per second for rotations).</summary>
    public Tween SpeedBased(bool on = true)
    {
        _speedBased = on;
        return this;
    }

    /// <summary>Which clock the tween counts; it keeps the time already elapsed.</summary>
    public Tween UpdateOn(TweenClock value)
    {
        Reanchor();
        _clock = value;
        _anchorClock = _system.Now(value);
        return this;
    }

    public Tween WithTimeScale(float value)
    {
        timeScale = value;
        return this;
    }

    public Tween WithTarget(object? value)
    {
        target = value;
        return this;
    }

    public Tween WithId(object? value)
    {
        id = value;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (also by <c>Kill(complete: true)</c>).</summary>
    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Called on every step that moves the tween, after the value is set.</summary>
    public Tween OnUpdate(Action? action)
    {
        _onUpdate = action;
        return this;
    }

    // ---- control ----

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
            return;
        if (!complete || IsTargetGone())
        {
            _killed = true;
            return;
        }
        if (!_started)
            Begin();
        Apply(EndFraction());
        Finish();
    }

    /// <summary>
    /// Runs a tween that has ended (completed or killed) again from now with the same settings, as a
    /// new one made now would: it joins the end of the running order, waits its delay and reads its
    /// start value afresh. An owner that runs the same move over and over keeps one tween this way
    /// instead of making one each time. Refused (false) while the tween is still active, and while it
    /// still stands in the list of a pass over the tweens that has not finished.
    /// </summary>
    public bool Restart()
    {
        if (!_killed || (listed && !_system.DropEnded()))
            return false;
        _started = false;
        _paused = false;
        _killed = false;
        IsComplete = false;
        _duration = _durationOrSpeed;
        _anchorElapsed = 0.0;
        _anchorClock = _system.Now(_clock);
        _system.Add(this);
        return true;
    }

    /// <summary>In its system's list; an ended tween leaves it when the list is next compacted.</summary>
    internal bool listed;

    public Tween Pause()
    {
        if (!_killed && !_paused)
        {
            Reanchor();
            _paused = true;
        }
        return this;
    }

    public Tween Play()
    {
        if (!_killed && _paused)
        {
            _anchorClock = _system.Now(_clock);
            _paused = false;
        }
        return this;
    }

    // ---- for the kinds of tween ----

    private protected bool relative { get; private set; }

    private protected TweenSystem system => _system;

    /// <summary>Reads the start value and works out the end value (relative or not).</summary>
    private protected abstract void Capture();

    /// <summary>Sets the value at an eased fraction; 0 is the start, 1 the end, beyond for overshooting eases.</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Length of one run in the tween's units, for speed-based timing.</summary>
    private protected virtual float Distance() => 0f;

    // ---- stepping ----

    internal void Advance()
    {
        if (_killed)
            return;
        if (IsTargetGone())
        {
            _killed = true;
            return;
        }
        if (_paused)
            return;
        var elapsed = ElapsedAt(_system.Now(_clock));
        if (elapsed < _delay - EndTolerance)
            return;
        if (!_started)
            Begin();
        var t = Math.Max(0.0, elapsed - _delay);
        var d = (double)_duration;
        var done = d <= 0 || (_loops > 0 && t >= d * _loops - EndTolerance);
        if (done)
        {
            Apply(EndFraction());
        }
        else
        {
            var loop = Math.Floor(t / d);
            var fraction = (float)((t - loop * d) / d);
            if (_loopType == LoopType.Yoyo && ((long)loop & 1) == 1)
                fraction = 1f - fraction;
            Apply(Easing.Evaluate(_ease, fraction));
        }
        if (_onUpdate is not null && !IsTargetGone())
            _onUpdate();
        if (done && !_killed)
            Finish();
    }

    internal bool IsTargetGone() =>
        target is EngineObject o && (o.IsDestroyed || o is Component { gameObjectField.IsDestroyed: true });

    internal bool Matches(object key) => ReferenceEquals(target, key) || ReferenceEquals(id, key);

    private void Begin()
    {
        _started = true;
        Capture();
        if (!_speedBased)
            return;
        var distance = Distance();
        if (distance <= 0f)
            _duration = 0f;
        else if (_durationOrSpeed > 0f && float.IsFinite(distance / _durationOrSpeed))
            _duration = distance / _durationOrSpeed;
        else
        {
            _system.World.log.Warning($"tween of {target}: speed {_durationOrSpeed} cannot cover {distance}; it ends at once");
            _duration = 0f;
        }
    }

    // Authored times and speeds may be out of range: a warning and 0 rather than a tween that never ends.
    private float Checked(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0f)
            return value;
        _system.World.log.Warning($"tween of {target}: {what} {value} is out of range; using 0");
        return 0f;
    }

    private void Finish()
    {
        _killed = true;
        IsComplete = true;
        if (_onComplete is not null && !IsTargetGone())
            _onComplete();
    }

    // A yoyo with an even number of runs ends back at its start.
    private float EndFraction() => _loopType == LoopType.Yoyo && _loops > 0 && (_loops & 1) == 0 ? 0f : 1f;

    private double ElapsedAt(double now) =>
        _paused ? _anchorElapsed : _anchorElapsed + Math.Max(0.0, now - _anchorClock) * _timeScale;

    private void Reanchor()
    {
        var now = _system.Now(_clock);
        _anchorElapsed = ElapsedAt(now);
        _anchorClock = now;
    }
}
