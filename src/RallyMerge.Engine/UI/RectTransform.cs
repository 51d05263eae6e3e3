using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.UI;

/// <summary>
/// The rectangle of an interface object. Units are canvas units (reference pixels), y up, anchors in
/// fractions of the parent's rectangle with (0, 0) at its bottom left. The anchored position is the
/// pivot's offset from the anchors' reference point and is the truth; the object's
/// <see cref="Transform.localPosition"/> is kept equal to the pivot's place in the parent, so position
/// tweens, animators and world positions all see the laid-out element. Local rotation and scale are the
/// transform's own.
/// </summary>
public sealed class RectTransform : Component, IAnchored
{
    internal override bool drivesLayout => true;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;

    // The local position this rectangle last wrote; anything else there was set from outside.
    private Vector3 _written;
    private bool _hasWritten;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            Absorb();
            _anchorMin = value;
            Reposition(recursive: true);
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            Absorb();
            _anchorMax = value;
            Reposition(recursive: true);
        }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            Absorb();
            _pivot = value;
            Reposition(recursive: true);
        }
    }

    /// <summary>Size minus the size of the anchor box, in canvas units.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            Absorb();
            _sizeDelta = value;
            Reposition(recursive: true);
        }
    }

    public Vector2 anchoredPosition
    {
        get
        {
            Absorb();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            _hasWritten = false;
            Reposition(recursive: false);
        }
    }

    /// <summary>Sets anchors, pivot, size and position in one go (what layouts built in code use).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        _hasWritten = false;
        Reposition(recursive: true);
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public RectTransform Stretch(float inset = 0f) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-2f * inset, -2f * inset), Vector2.Zero);

    /// <summary>Anchors and pivots at one point of the parent (0..1 each axis), with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position) => Set(anchor, anchor, anchor, size, position);

    /// <summary>The rectangle in its own units, relative to the pivot: x, y of the bottom-left, then size.</summary>
    public (Vector2 min, Vector2 size) rect
    {
        get
        {
            var size = ComputeSize();
            return (-_pivot * size, size);
        }
    }

    public Vector2 size => ComputeSize();

    /// <summary>The corners as they land on the screen, in window pixels (origin top left).</summary>
    public ScreenQuad GetScreenQuad()
    {
        Relayout();
        var (min, size) = rect;
        return Project(min, size);
    }

    /// <summary>A sub-rectangle given by its bottom-left (relative to the pivot) and size, on the screen.</summary>
    /// <remarks>
    /// On a world-space canvas the corners are projected through its camera; with no camera, or with a
    /// corner behind it, the quad is empty (all corners at the origin), so it is neither drawn nor hit.
    /// </remarks>
    public ScreenQuad GetScreenQuad(Vector2 min, Vector2 size)
    {
        Relayout();
        return Project(min, size);
    }

    /// <summary>The quad without bringing the layout up to date first (the system has just laid out).</summary>
    internal ScreenQuad GetScreenQuadLaidOut()
    {
        var (min, size) = rect;
        return Project(min, size);
    }

    /// <summary>As <see cref="GetScreenQuadLaidOut()"/>, for a caller that knows the nearest canvas is on the screen.</summary>
    internal ScreenQuad GetScreenQuadOnScreenCanvas()
    {
        var (min, size) = rect;
        return ProjectToScreen(transform.localToWorldMatrix, min, size);
    }

    private ScreenQuad Project(Vector2 min, Vector2 size)
    {
        var m = transform.localToWorldMatrix;
        var canvas = UiLookup.CanvasAbove(gameObject.transform);
        if (canvas is not null && canvas.isWorldSpace)
        {
            var cam = canvas.viewCamera;
            if (cam is null)
                return default;
            var ok = true;
            Vector2 ToScreen(float x, float y)
            {
                var p = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, 0f), m));
                ok &= p.Z > cam.nearClipPlane;
                return new Vector2(p.X, p.Y);
            }
            var q = new ScreenQuad(ToScreen(min.X, min.Y), ToScreen(min.X, min.Y + size.Y), ToScreen(min.X + size.X, min.Y + size.Y), ToScreen(min.X + size.X, min.Y));
            return ok ? q : default;
        }
        return ProjectToScreen(m, min, size);
    }

    private ScreenQuad ProjectToScreen(Matrix4x4 m, Vector2 min, Vector2 size)
    {
        var screenHeight = ScreenHeight();
        Vector2 Corner(float x, float y)
        {
            var w = Vector3.Transform(new Vector3(x, y, 0f), m);
            return new Vector2(w.X, screenHeight - w.Y);
        }
        return new ScreenQuad(
            Corner(min.X, min.Y),
            Corner(min.X, min.Y + size.Y),
            Corner(min.X + size.X, min.Y + size.Y),
            Corner(min.X + size.X, min.Y));
    }

    /// <summary>Screen pixels per canvas unit up this rectangle's height (for font sizes and radii).</summary>
    public float screenScale
    {
        get
        {
            var height = ComputeSize().Y;
            if (height > 1e-4f)
                return GetScreenQuad().size.Y / height;
            var canvas = UiLookup.CanvasAbove(gameObject.transform);
            return canvas is not null && canvas.isWorldSpace ? 0f : MathF.Abs(transform.lossyScale.Y);
        }
    }

    /// <summary>The parent rectangle, or null at the top of an interface tree.</summary>
    public RectTransform? parentRect => transform.parent is { } p ? UiLookup.Rect(p.gameObject) : null;

    /// <summary>Takes in a local position that was set from outside since the last layout.</summary>
    internal void Absorb()
    {
        if (!_hasWritten || gameObjectField is null)
            return;
        var local = transform.localPosition;
        if (local == _written)
            return;
        Absorb(ParentRect());
    }

    private void Absorb((Vector2 min, Vector2 size) parent)
    {
        if (!_hasWritten || gameObjectField is null)
            return;
        var local = transform.localPosition;
        if (local == _written)
            return;
        var reference = AnchorReference(parent);
        _anchoredPosition = new Vector2(local.X, local.Y) - reference;
        _written = local;
    }

    /// <summary>Writes the local position from the anchored position under the parent's present size.</summary>
    internal void Reposition(bool recursive)
    {
        if (gameObjectField is null)
            return;
        RepositionIn(ParentRect(), recursive);
    }

    // The parent's rectangle is handed down the walk, so each rectangle is sized once per layout
    // rather than once for every descendant that asks.
    private void RepositionIn((Vector2 min, Vector2 size) parent, bool recursive)
    {
        var canvas = UiLookup.CanvasOn(gameObjectField!);
        var fits = canvas is { fitsScreen: true };
        if (fits)
            canvas!.FitRoot(this);
        else
        {
            var local = transform.localPosition;
            var reference = AnchorReference(parent);
            var wanted = new Vector3(reference + _anchoredPosition, local.Z);
            if (wanted != local)
                transform.SetLaidOutPosition(wanted);
            _written = wanted;
            _hasWritten = true;
        }
        if (!recursive)
            return;
        var children = transform.children;
        if (children.Count == 0)
            return;
        var size = fits ? canvas!.canvasSize : (_anchorMax - _anchorMin) * parent.size + _sizeDelta;
        var mine = (-_pivot * size, size);
        for (var i = 0; i < children.Count; i++)
        {
            // An inactive branch is laid out when it is switched on (its rectangles relayout on activation).
            var child = children[i].gameObject;
            if (!child.activeSelf)
                continue;
            var rt = UiLookup.Rect(child);
            if (rt is null)
                continue;
            rt.Absorb(mine);
            if (rt.gameObjectField is not null)
                rt.RepositionIn(mine, recursive: true);
        }
    }

    internal void RepositionTree()
    {
        Absorb();
        Reposition(recursive: true);
    }

    internal void Relayout()
    {
        parentRect?.Relayout();
        Absorb();
        Reposition(recursive: false);
    }

    internal void MarkRootWritten()
    {
        _written = transform.localPosition;
        _hasWritten = true;
        _anchoredPosition = Vector2.Zero;
    }

    private Vector2 AnchorReference((Vector2 min, Vector2 size) parent)
    {
        var (pMin, pSize) = parent;
        var aMin = pMin + _anchorMin * pSize;
        var aMax = pMin + _anchorMax * pSize;
        return aMin + (aMax - aMin) * _pivot;
    }

    private (Vector2 min, Vector2 size) ParentRect()
    {
        var p = parentRect;
        return p is null ? (Vector2.Zero, Vector2.Zero) : p.rect;
    }

    private Vector2 ComputeSize()
    {
        if (gameObjectField is not null && UiLookup.CanvasOn(gameObjectField) is { fitsScreen: true } canvas)
            return canvas.canvasSize;
        var (_, pSize) = ParentRect();
        return (_anchorMax - _anchorMin) * pSize + _sizeDelta;
    }

    private float ScreenHeight() => gameObject.world?.app.screenHeight ?? 0;
}
