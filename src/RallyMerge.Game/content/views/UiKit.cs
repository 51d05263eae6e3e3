using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Content;

/// <summary>Builds interface objects in code: canvases, panels and labels laid out in reference pixels.</summary>
public static class UiKit
{
    public const int UILayer = InterfaceSystem.UILayer;

    public static readonly Color Ink = Color.FromHex("#1E2233");
    public static readonly Color Cream = Color.FromHex("#FFF6E0");
    public static readonly Color Gold = Color.FromHex("#FFC83D");

    /// <summary>A screen canvas authored at 1080x1920, matching the width (portrait phones and windows).</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.layer = UILayer;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.matchWidthOrHeight = 0f;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent)
    {
        var go = new GameObject(name, parent) { layer = UILayer };
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A filled panel; <paramref name="radius"/> rounds its corners (reference pixels).</summary>
    public static Image Panel(string name, Transform parent, Color color, float radius = 0f, bool raycast = false)
    {
        var rt = Rect(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var rt = Rect(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.bold = bold;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>Anchors a rectangle at a point of its parent (0..1) with a size and an offset.</summary>
    public static T At<T>(this T graphic, float ax, float ay, float w, float h, float x = 0f, float y = 0f) where T : Graphic
    {
        graphic.rectTransform.Place(new Vector2(ax, ay), new Vector2(w, h), new Vector2(x, y));
        return graphic;
    }

    public static T Fill<T>(this T graphic, float inset = 0f) where T : Graphic
    {
        graphic.rectTransform.Stretch(inset);
        return graphic;
    }
}
