using RallyMerge.Engine.Tweens;

namespace RallyMerge.Game.Combat;

/// <summary>
/// A value run from a start to an end over a time, stepped by its owner. The fight's frequent effects
/// (health bars, labels, decorations, projectiles, arms) use these instead of tweens so a hit or a shot
/// creates nothing.
/// </summary>
public struct Timeline
{
    public float from, to, duration;
    public double startAt;
    public Ease ease;
    public bool running;

    public void Start(float from, float to, float duration, double now, float delay = 0f, Ease ease = Ease.OutQuad)
    {
        this.from = from;
        this.to = to;
        this.duration = duration;
        this.ease = ease;
        startAt = now + delay;
        running = true;
    }

    /// <summary>True once the start (after its delay) has been reached.</summary>
    public readonly bool Begun(double now) => now >= startAt - 1e-9;

    /// <summary>The value at <paramref name="now"/>; clears <see cref="running"/> at the end.</summary>
    public float Sample(double now)
    {
        var u = duration <= 0f ? 1f : (float)Math.Clamp((now - startAt) / duration, 0.0, 1.0);
        if (u >= 1f)
            running = false;
        return from + (to - from) * Easing.Evaluate(ease, u);
    }
}
