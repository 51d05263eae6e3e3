using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tweens;

// Tweens of anything through a getter and a setter, delayed calls, and kills by target, in the world
// the calling code runs in (World.Current): Tween.To(() => fill, v => fill = v, 0.5f, 0.2f).
public abstract partial class Tween
{
    /// <summary>The tweens of the current world.</summary>
    public static TweenSystem CurrentSystem => World.Current.GetSystem<TweenSystem>();

    public static FloatTween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        new(CurrentSystem, null, getter, setter, to, duration);

    public static Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        new(CurrentSystem, null, getter, setter, to, duration);

    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new(CurrentSystem, null, getter, setter, to, duration);

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        new(CurrentSystem, null, getter, setter, to, duration);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>, of unscaled time unless told otherwise.</summary>
    public static DelayedCallTween DelayedCall(float seconds, Action action, bool unscaled = true)
    {
        var call = new DelayedCallTween(CurrentSystem, seconds, action);
        if (unscaled)
            call.UpdateOn(TweenClock.Unscaled);
        return call;
    }

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int KillTweensOf(object targetOrId, bool complete = false) =>
        FindSystemOf(targetOrId)?.KillTweensOf(targetOrId, complete) ?? 0;

    public static bool IsTweening(object targetOrId) => FindSystemOf(targetOrId)?.IsTweening(targetOrId) ?? false;

    // An object's own world, else the current one; null where no tween was ever made.
    private static TweenSystem? FindSystemOf(object key) =>
        ((key as GameObject)?.world ?? (key as Component)?.gameObjectField?.world ?? World.CurrentOrNull)?.FindSystem<TweenSystem>();

    // The world an object lives in; templates and detached parts fall back to the current world.
    internal static TweenSystem SystemOf(Component c) =>
        (c.gameObjectField?.world ?? World.Current).GetSystem<TweenSystem>();
}
