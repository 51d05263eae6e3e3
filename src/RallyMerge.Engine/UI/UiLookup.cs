using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.UI;

/// <summary>
/// The component look-ups the layout and the pointer make for every element every frame, written for
/// the two sealed types so the test is a plain type compare instead of the shared generic cast.
/// Same answers as GetComponent / GetComponentInParent.
/// </summary>
internal static class UiLookup
{
    public static RectTransform? Rect(GameObject go)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectTransform rt && !rt.IsDestroyed)
                return rt;
        return null;
    }

    public static Canvas? CanvasOn(GameObject go)
    {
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
