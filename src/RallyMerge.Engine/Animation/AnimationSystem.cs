using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Animation;

/// <summary>
/// Steps the enabled animators once per frame, after the behaviours' Update and the tweens, before
/// LateUpdate, so late code sees this frame's pose.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<Animator> _animators = [];
    private readonly List<Animator> _snapshot = [];

    public override int Order => 100;

    public int count => _animators.Count;

    /// <summary>Animators holding their parts back (<see cref="Animator.Lean"/>); while none does, nothing needs settling.</summary>
    internal int leanCount;

    /// <summary>Writes every held-back pose, so the parts show the state as stepped.</summary>
    protected internal override void Settle()
    {
        if (leanCount <= 0)
            return;
        foreach (var a in _animators)
            a.Settle();
    }

    /// <summary>
    /// Writes the held-back poses that <paramref name="root"/>'s hierarchy shows (before it is copied): its
    /// own animators' and those above it, whose parts it may be or hold.
    /// </summary>
    internal void SettleTree(GameObject root)
    {
        if (leanCount <= 0)
            return;
        for (var up = root.transform.parent; up is not null; up = up.parent)
            SettleOn(up.gameObject);
        SettleDown(root);
    }

    private static void SettleDown(GameObject go)
    {
        SettleOn(go);
        foreach (var t in go.transform.childList)
            SettleDown(t.gameObject);
    }

    private static void SettleOn(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Animator a)
                a.Settle();
    }

    internal void Add(Animator a)
    {
        if (!_animators.Contains(a))
            _animators.Add(a);
    }

    internal void Remove(Animator a) => _animators.Remove(a);

    protected internal override void Update()
    {
        var dt = World.time.deltaTime;
        // Animation events of a sort (a part destroyed, an animator switched off) may edit the list.
        _snapshot.Clear();
        _snapshot.AddRange(_animators);
        foreach (var a in _snapshot)
        {
            if (!a.isActiveAndEnabled)
                continue;
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception e)
            {
                World.log.Error($"{a} on {a.gameObject.name} failed to animate: {e.Message}");
            }
        }
    }
}
