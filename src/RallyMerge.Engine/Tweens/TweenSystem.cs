using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tweens;

/// <summary>
/// Steps the world's tweens: physics-clock tweens on every physics step, the others once per frame after
/// the behaviours' Update and the routines. Tweens run in the order they were made. A tween made or
/// killed while the tweens step joins or leaves the list once the pass is over.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private static readonly Predicate<Tween> s_isOver = t =>
    {
        if (t.IsActive)
            return false;
        t.listed = false;
        return true;
    };

    private readonly List<Tween> _tweens = [];
    // Above 0 while a pass over the list runs: the list is only appended to then, compacted after.
    private int _passes;

    // Ahead of the physics system, so the bodies a physics-step tween moves are seen by that step's contacts.
    public override int Order => -100;

    /// <summary>Tweens running, paused or waiting for their delay.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t.IsActive)
                    n++;
            return n;
        }
    }

    /// <summary>Kills every tween whose target or id is <paramref name="key"/>; returns how many.</summary>
    public int KillTweensOf(object key, bool complete = false)
    {
        var n = 0;
        _passes++;
        try
        {
            // Up to the count at the call: tweens that completion callbacks add are not killed.
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.IsActive && t.Matches(key))
                {
                    t.Kill(complete);
                    n++;
                }
            }
        }
        finally
        {
            _passes--;
        }
        Compact();
        return n;
    }

    public bool IsTweening(object key)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.Matches(key))
                return true;
        return false;
    }

    public void KillAll(bool complete = false)
    {
        _passes++;
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
                _tweens[i].Kill(complete);
        }
        finally
        {
            _passes--;
        }
        Compact();
    }

    internal void Add(Tween tween)
    {
        tween.listed = true;
        _tweens.Add(tween);
    }

    internal double Now(TweenClock clock) => clock switch
    {
        TweenClock.Physics => World.time.fixedTimeAsDouble,
        TweenClock.Unscaled => World.time.unscaledTimeAsDouble,
        _ => World.time.timeAsDouble,
    };

    protected internal override void FixedStep() => Run(physics: true);

    protected internal override void Update() => Run(physics: false);

    private void Run(bool physics)
    {
        if (_tweens.Count == 0)
            return;
        _passes++;
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.IsActive && (t.clock == TweenClock.Physics) == physics)
                    t.Advance();
            }
        }
        finally
        {
            _passes--;
        }
        Compact();
    }

    private void Compact()
    {
        if (_passes == 0)
            _tweens.RemoveAll(s_isOver);
    }

    /// <summary>Drops the ended tweens from the list now, unless a pass over it runs; false then.</summary>
    internal bool DropEnded()
    {
        Compact();
        return _passes == 0;
    }

    protected internal override void HashState(ref StateHash hash)
    {
        foreach (var t in _tweens)
        {
            if (!t.IsActive)
                continue;
            hash.Add(t.Elapsed);
            hash.Add(t.IsPlaying);
        }
    }
}
