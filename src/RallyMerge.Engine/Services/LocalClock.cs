namespace RallyMerge.Engine.Services;

/// <summary>The device's local date and time and its zone's offset from universal time.</summary>
public interface ILocalClock
{
    DateTime Now { get; }

    TimeSpan UtcOffset { get; }
}

/// <summary>A local clock that tests set by hand.</summary>
public sealed class ManualLocalClock(DateTime now, TimeSpan utcOffset) : ILocalClock
{
    public DateTime Now { get; set; } = now;

    public TimeSpan UtcOffset { get; set; } = utcOffset;
}

/// <summary>The system's clock: the one place that reads the wall clock, used by the desktop program.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    public DateTime Now => DateTime.Now;

    public TimeSpan UtcOffset => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
}

/// <summary>
/// A local clock that starts at a given moment and runs with a world's clock: the date and time a
/// replay sees follow its frames, never the machine it plays on.
/// </summary>
public sealed class SteppedLocalClock(DateTime start, TimeSpan utcOffset, Time.Clock clock) : ILocalClock
{
    public DateTime start { get; } = start;

    public DateTime Now => start + TimeSpan.FromSeconds(clock.realtimeSinceStartupAsDouble);

    public TimeSpan UtcOffset { get; } = utcOffset;
}
