using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.UI;

public enum RenderMode
{
    /// <summary>Fitted to the screen and drawn over everything.</summary>
    ScreenSpaceOverlay,

    /// <summary>Laid out like an overlay; the camera is kept for the code that hands one over.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle placed in the 3D world by its transform (health bars, money labels over units).</summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface tree, drawn over the 3D view. It scales its tree with the screen: the
/// reference resolution is what the layout was authored for, and <see cref="matchWidthOrHeight"/>
/// blends between fitting the width (0) and the height (1), on a log scale so halfway stays fair.
/// The root rectangle covers the screen; its transform sits at the screen centre in pixels (y up)
/// with the scale factor as its scale, so world positions of interface objects are screen pixels.
/// A world-space canvas is instead an ordinary rectangle placed by its transform and seen through the
/// camera; it never takes the pointer (taps on units go to their colliders).
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode;

    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>0 fits the width, 1 the height, in between blends.</summary>
    public float matchWidthOrHeight;

    /// <summary>Higher draws later and receives the pointer first.</summary>
    public int sortingOrder;

    /// <summary>A nested canvas uses its own sorting order only when this is set.</summary>
    public bool overrideSorting;

    /// <summary>The pointer raycaster of this canvas; off, the canvas ignores the pointer (it still draws).</summary>
    public bool raycastEnabled = true;

    /// <summary>The camera a world-space canvas is seen through (the main camera when empty).</summary>
    public Camera? worldCamera;

    // A canvas coming or going above others changes which of them are roots.
    internal override bool drivesLayout => true;

    public bool isWorldSpace => rootCanvas.renderMode == RenderMode.WorldSpace;

    /// <summary>The camera that projects a world-space canvas, or null when none is running.</summary>
    public Camera? viewCamera
    {
        get
        {
            var root = rootCanvas;
            if (EngineObject.Alive(root.worldCamera) && root.worldCamera!.isActiveAndEnabled)
                return root.worldCamera;
            return root.gameObjectField?.world is { } w ? Camera.Main(w) : null;
        }
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas => UiLookup.CanvasAbove(transform.parent) is null;

    /// <summary>A root canvas pinned to the screen (its rectangle is the screen's).</summary>
    internal bool fitsScreen => renderMode != RenderMode.WorldSpace && isRootCanvas;

    public Canvas rootCanvas => UiLookup.CanvasAbove(transform.parent)?.rootCanvas ?? this;

    /// <summary>The sorting order that applies to this canvas's elements.</summary>
    public int effectiveSortingOrder => isRootCanvas || overrideSorting ? sortingOrder : rootCanvas.effectiveSortingOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var (w, h) = ScreenSize();
            if (w <= 0 || h <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
                return 1f;
            var logWidth = MathF.Log2(w / referenceResolution.X);
            var logHeight = MathF.Log2(h / referenceResolution.Y);
            var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    /// <summary>The root rectangle's size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 canvasSize
    {
        get
        {
            var (w, h) = ScreenSize();
            var s = scaleFactor;
            return new Vector2(Math.Max(w, 0) / s, Math.Max(h, 0) / s);
        }
    }

    protected internal override void Awake()
    {
        _ = rectTransform;
        World.GetSystem<InterfaceSystem>();
    }

    protected internal override void OnEnable() => World.GetSystem<InterfaceSystem>().AddCanvas(this);

    protected internal override void OnDisable() => World.FindSystem<InterfaceSystem>()?.RemoveCanvas(this);

    /// <summary>Pins the root rectangle to the screen.</summary>
    internal void FitRoot(RectTransform rt)
    {
        var (w, h) = ScreenSize();
        var s = scaleFactor;
        var t = transform;
        var p = new Vector3(rt.pivot.X * w, rt.pivot.Y * h, 0f);
        if (t.position != p)
            t.SetLaidOutPosition(t.parent is null ? p : t.parent.InverseTransformPoint(p));
        if (t.rotation != Quaternion.Identity)
            t.rotation = Quaternion.Identity;
        var ls = new Vector3(s, s, s);
        if (t.lossyScale != ls)
            t.localScale = t.parent is null ? ls : ls / t.parent.lossyScale;
        rt.MarkRootWritten();
    }

    private (float w, float h) ScreenSize()
    {
        var app = gameObjectField?.world?.app;
        return app is null ? (referenceResolution.X, referenceResolution.Y) : (app.screenWidth, app.screenHeight);
    }
}
