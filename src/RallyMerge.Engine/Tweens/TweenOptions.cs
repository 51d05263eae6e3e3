using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tweens;

/// <summary>What a repetition of a looping tween does.</summary>
public enum LoopType
{
    /// <summary>Each repetition starts again from the start value.</summary>
    Restart,

    /// <summary>Every other repetition runs backwards: there, back, there ...</summary>
    Yoyo,
}

/// <summary>Which clock a tween counts.</summary>
public enum TweenClock
{
    /// <summary>Game time, advanced once per frame; stops when the time scale is 0.</summary>
    Frame,

    /// <summary>Game time, advanced on every physics step and only there.</summary>
    Physics,

    /// <summary>Unscaled time, advanced once per frame whatever the time scale.</summary>
    Unscaled,
}

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end orientation, whatever the angles say.</summary>
    Shortest,

    /// <summary>Each euler angle runs from its start to its end value, so 720 degrees make two turns.</summary>
    EulerAngles,
}

/// <summary>Settings shared by every tween.</summary>
public static class TweenSettings
{
    static TweenSettings() => StaticReset.PerWorld(() => defaultEase = Ease.OutQuad);

    /// <summary>The ease of a tween that is given none. Back to out-quad in every new world.</summary>
    public static Ease defaultEase = Ease.OutQuad;
}
