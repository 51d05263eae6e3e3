namespace RallyMerge.Engine.Time;

/// <summary>
/// The world's clock, in seconds. Advanced only by <see cref="World.Step(float)"/>; nothing reads the wall clock.
/// Inside a physics step <see cref="deltaTime"/> is the fixed step, as behaviours expect.
/// <see cref="paused"/> holds the whole world still, as a phone's game is held while another screen
/// (a full-screen ad) has it.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private double _time;
    private double _unscaledTime;
    private double _fixedTime;
    private double _realtime;
    private float _frameDelta;

    public float timeScale = 1f;

    /// <summary>
    /// Holds the world from the next frame on until cleared: held frames advance only the real time.
    /// Game, unscaled and physics time stand, so routines, delayed calls, tweens, animation and sound
    /// wait where they are; behaviours get no callbacks and only the systems that say so run
    /// (<see cref="Core.WorldSystem.RunsWhileHeld"/>).
    /// </summary>
    public bool paused { get; set; }

    /// <summary>The frame now running is held (<see cref="paused"/> was set when it began).</summary>
    public bool frameHeld { get; private set; }

    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Physics steps allowed per frame; the rest of a long frame is dropped.</summary>
    public int maxFixedStepsPerFrame { get; set; } = 8;

    public bool inFixedTimeStep { get; internal set; }

    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : _frameDelta;

    public float unscaledDeltaTime { get; private set; }

    /// <summary>Game time: the sum of scaled frame times (the physics time inside a physics step).</summary>
    public float time => (float)(inFixedTimeStep ? _fixedTime : _time);

    public double timeAsDouble => inFixedTimeStep ? _fixedTime : _time;

    public float unscaledTime => (float)_unscaledTime;

    public double unscaledTimeAsDouble => _unscaledTime;

    public float fixedTime => (float)_fixedTime;

    public double fixedTimeAsDouble => _fixedTime;

    /// <summary>Seconds since the world started, whatever the time scale; the real frame times on the desktop.</summary>
    public float realtimeSinceStartup => (float)_realtime;

    public double realtimeSinceStartupAsDouble => _realtime;

    public int frameCount { get; private set; }

    private double _accumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        frameHeld = paused;
        _realtime += unscaledDelta;
        if (frameHeld)
        {
            unscaledDeltaTime = 0f;
            _frameDelta = 0f;
            return;
        }
        unscaledDeltaTime = unscaledDelta;
        _frameDelta = unscaledDelta * timeScale;
        _unscaledTime += unscaledDelta;
        _time += _frameDelta;
        _accumulator += _frameDelta;
    }

    /// <summary>How many physics steps this frame owes, capped; a capped remainder is dropped.</summary>
    internal int TakeFixedSteps()
    {
        var steps = (int)Math.Floor((_accumulator + 1e-9) / fixedDeltaTime);
        if (steps > maxFixedStepsPerFrame)
        {
            // Drop the rest, so the last capped step lands on the frame's game time.
            _accumulator = 0;
            _fixedTime = _time - maxFixedStepsPerFrame * (double)fixedDeltaTime;
            return maxFixedStepsPerFrame;
        }
        _accumulator -= steps * fixedDeltaTime;
        if (_accumulator < 0)
            _accumulator = 0;
        return steps;
    }

    internal void AdvanceFixed() => _fixedTime += fixedDeltaTime;

    internal void EndFrame() => frameCount++;
}
