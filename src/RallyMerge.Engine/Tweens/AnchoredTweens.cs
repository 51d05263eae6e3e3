using System.Numerics;
using RallyMerge.Engine.Core;

using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tweens;

/// <summary>Tweens of an anchored position, whole or one axis; the other axis is left to whoever else moves it.</summary>
public static class AnchoredTweens
{
    public static Vector2Tween TweenAnchorPos(this IAnchored rect, Vector2 to, float duration) =>
        new(SystemOf(rect), rect, () => rect.anchoredPosition, v => rect.anchoredPosition = v, to, duration);

    public static FloatTween TweenAnchorPosX(this IAnchored rect, float to, float duration) =>
        new(SystemOf(rect), rect, () => rect.anchoredPosition.X, x => rect.anchoredPosition = rect.anchoredPosition with { X = x }, to, duration);

    public static FloatTween TweenAnchorPosY(this IAnchored rect, float to, float duration) =>
        new(SystemOf(rect), rect, () => rect.anchoredPosition.Y, y => rect.anchoredPosition = rect.anchoredPosition with { Y = y }, to, duration);

    /// <summary>Kills every tween of this rectangle; returns how many.</summary>
    public static int KillTweens(this IAnchored rect, bool complete = false) => Tween.KillTweensOf(rect, complete);

    private static TweenSystem SystemOf(IAnchored rect) => rect is Component c ? Tween.SystemOf(c) : Tween.CurrentSystem;
}
