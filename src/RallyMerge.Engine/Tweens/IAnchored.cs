using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tweens;

/// <summary>Something placed by an anchored position, such as an interface rectangle.</summary>
public interface IAnchored
{
    Vector2 anchoredPosition { get; set; }
}

/// <summary>Tweens of an anchored position, whole or one axis.</summary>
public static class AnchoredTweens
{
    public static Vector2Tween TweenAnchorPos(this IAnchored rect, Vector2 to, float duration) =>
        new(SystemOf(rect), rect, () => rect.anchoredPosition, v => rect.anchoredPosition = v, to, duration);

    public static FloatTween TweenAnchorPosX(this IAnchored rect, float to, float duration) =>
        new(SystemOf(rect), rect, () => rect.anchoredPosition.X, x => rect.anchoredPosition = rect.anchoredPosition with { X = x }, to, duration);

    public static FloatTween TweenAnchorPosY(this IAnchored rect, float to, float duration) =>
        new(SystemOf(rect), rect, () => rect.anchoredPosition.Y, y => rect.anchoredPosition = rect.anchoredPosition with { Y = y }, to, duration);

    private static TweenSystem SystemOf(IAnchored rect) => rect is Component c ? Tween.SystemOf(c) : Tween.System;
}
