namespace RallyMerge.Engine.Tweens;

/// <summary>An action called after a time: a tween with nothing to move. Kill it to cancel the call.</summary>
public sealed class DelayedCallTween : Tween
{
    internal DelayedCallTween(TweenSystem system, float seconds, Action action)
        : base(system, null, seconds)
    {
        OnComplete(action);
    }

    private protected override void Capture()
    {
    }

    private protected override void Apply(float eased)
    {
    }
}
