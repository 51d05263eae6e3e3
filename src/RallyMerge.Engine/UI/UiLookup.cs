using System.Runtime.CompilerServices;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.UI;

/// <summary>
/// The component look-ups the layout and the pointer make for every element every frame, written for
/// the two sealed types so the test is a plain type compare instead of the shared generic cast.
/// Same answers as GetComponent / GetComponentInParent.
/// </summary>
internal static class UiLookup
{
    public const int HasRect = 1, HasCanvas = 2, HasGraphic = 4;

    /// <summary>
    /// Which of a rectangle, a canvas and a graphic the object holds (destroyed ones included, so a
    /// set bit still needs the look-up): most objects the walks pass hold none, and skip the loops.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Kinds(GameObject go)
    {
        var kinds = go.uiKinds;
        return kinds >= 0 ? kinds : FindKinds(go);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FindKinds(GameObject go)
    {
        var kinds = 0;
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
            kinds |= components[i] switch
            {
                RectTransform => HasRect,
                Canvas => HasCanvas,
                Graphic => HasGraphic,
                _ => 0,
            };
        go.uiKinds = kinds;
        return kinds;
    }

    /// <summary>The component as a graphic, or null; the same answer as <c>as Graphic</c>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Graphic? AsGraphic(Component? c) => c is { isGraphic: true } ? Unsafe.As<Graphic>(c) : null;

    public static RectTransform? Rect(GameObject go)
    {
        if ((Kinds(go) & HasRect) == 0)
            return null;
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectTransform rt && !rt.IsDestroyed)
                return rt;
        return null;
    }

    public static Canvas? CanvasOn(GameObject go)
    {
        if ((Kinds(go) & HasCanvas) == 0)
            return null;
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Canvas c && !c.IsDestroyed)
                return c;
        return null;
    }

    public static Canvas? CanvasAbove(Transform? from)
    {
        for (var t = from; t is not null; t = t.parent)
            if (CanvasOn(t.gameObject) is { } c)
                return c;
        return null;
    }
}
