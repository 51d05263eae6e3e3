using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.UI;

/// <summary>One element under the pointer.</summary>
public readonly record struct InterfaceHit(Graphic graphic, Canvas canvas, int sortingOrder, int drawIndex)
{
    public GameObject gameObject => graphic.gameObject;

    /// <summary>On a canvas placed in the 3D world (drawn before the screen's canvases, never hit).</summary>
    public bool worldSpace => canvas.isWorldSpace;
}

/// <summary>
/// Runs the interfaces of a world: lays the rectangles out against the screen, keeps the draw order
/// (world-space canvases far to near, then screen canvases by sorting order, depth-first hierarchy
/// order inside a canvas) and casts the pointer
/// against it each frame, top-most first, sending enter / exit / down / up / click to the handlers.
/// A handler is found by walking up from the element that was hit, so a label on a button presses the
/// button. Only raycast targets on canvases whose raycaster is on take part.
/// </summary>
public sealed class InterfaceSystem : WorldSystem
{
    /// <summary>Layer number of "UI"; the layer table elsewhere gives the same number.</summary>
    public const int UILayer = 5;

    private readonly List<Canvas> _canvases = [];
    private readonly List<InterfaceHit> _drawList = [];
    private readonly List<InterfaceHit> _hits = [];
    private readonly List<(int group, int order, float key, int index, Canvas canvas)> _roots = [];
    private readonly List<(int order, int seq, Graphic graphic, Canvas canvas)> _entries = [];
    private readonly List<Behaviour> _receivers = [];
    private readonly List<GameObject> _hovered = [];
    private readonly List<GameObject> _nextHovered = [];
    private readonly PointerEventData _event = new();
    private GameObject? _pressTarget;
    private GameObject? _clickTarget;
    private int _laidOutVersion = -1;

    // The roots the last walk laid out, with the render mode and root size it laid them out for.
    private readonly List<(Canvas canvas, RectTransform rect, RenderMode mode, Vector2 size)> _laidOutRoots = [];

    /// <summary>Whole layout walks so far (a skipped layout is not one).</summary>
    internal int layoutWalks { get; private set; }

    /// <summary>Runs before tweens and animators, so handlers see this frame's press.</summary>
    public override int Order => -100;

    // A screen that holds the world (a full-screen ad) still takes its pointer and follows the window.
    protected internal override bool RunsWhileHeld => true;

    public IReadOnlyList<Canvas> canvases => _canvases;

    /// <summary>The element the pointer is over now (after this frame's cast), or null.</summary>
    public GameObject? hoveredObject => _hovered.Count > 0 ? _hovered[0] : null;

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c))
            _canvases.Add(c);
        World.layoutVersion++;
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        World.layoutVersion++;
    }

    protected internal override void OnComponentActivated(Component component)
    {
        if (component is RectTransform rt)
        {
            rt.Relayout();
            World.layoutVersion++;
        }
    }

    protected internal override void OnComponentDeactivated(Component component)
    {
        if (component is RectTransform)
            World.layoutVersion++;
    }

    protected internal override void Update()
    {
        Layout();
        Dispatch();
    }

    /// <summary>Brings every rectangle in line with the screen and the anchored positions.</summary>
    /// <remarks>
    /// Asked several times a frame (the system, then every behaviour that checks the pointer), it walks
    /// the trees only after their shape changed. Otherwise it pins the screen canvases' roots again
    /// (they follow the screen and their own transforms) and takes in only the rectangles whose position
    /// was written from outside: a rectangle's place depends on its parent's size, never on its
    /// parent's place, and the rectangles' own setters lay out what they change at once.
    /// </remarks>
    public void Layout()
    {
        var touched = World.layoutTouched;
        if (World.layoutVersion == _laidOutVersion && RootsSettled())
        {
            for (var i = 0; i < touched.Count; i++)
            {
                var t = touched[i];
                t.layoutTouched = false;
                if (!t.IsDestroyed && UiLookup.Rect(t.gameObject) is { } rt && ReachedByWalk(rt))
                {
                    rt.Absorb();
                    rt.Reposition(recursive: false);
                }
            }
            touched.Clear();
            return;
        }
        layoutWalks++;
        _laidOutRoots.Clear();
        foreach (var c in _canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas)
            {
                var rt = c.rectTransform;
                rt.RepositionTree();
                _laidOutRoots.Add((c, rt, c.renderMode, c.fitsScreen ? c.canvasSize : default));
            }
        foreach (var t in touched)
            t.layoutTouched = false;
        touched.Clear();
        _laidOutVersion = World.layoutVersion;
    }

    // The walk starts at the root canvases and goes down through active children that hold a rectangle;
    // a rectangle it would not reach keeps its place until it is reached (as on activation).
    private bool ReachedByWalk(RectTransform rt)
    {
        for (var t = rt.transform; ;)
        {
            var go = t.gameObject;
            if (UiLookup.CanvasOn(go) is { } c && c.isRootCanvas)
                return c.isActiveAndEnabled && _canvases.Contains(c);
            if (!go.activeSelf || t.parent is not { } p || UiLookup.Rect(p.gameObject) is null)
                return false;
            t = p;
        }
    }

    // Which canvases are live roots changes only with a bump, so the last walk's roots are still the
    // roots. Their settings are plain fields and the screen can change size: a root laid out for other
    // ones needs the whole walk.
    private bool RootsSettled()
    {
        for (var i = 0; i < _laidOutRoots.Count; i++)
        {
            var (c, rt, mode, size) = _laidOutRoots[i];
            if (c.renderMode != mode)
                return false;
            if (mode == RenderMode.WorldSpace)
                continue;
            if (c.canvasSize != size)
                return false;
            c.FitRoot(rt);
        }
        return true;
    }

    /// <summary>
    /// Every drawn graphic in draw order (first is drawn first): what the painter walks. Rebuilt on each
    /// call, so it reflects the objects as they are now.
    /// </summary>
    public IReadOnlyList<InterfaceHit> GetDrawList()
    {
        BuildDrawList();
        return _drawList;
    }

    /// <summary>All raycast targets under a screen point, top-most first.</summary>
    public IReadOnlyList<InterfaceHit> RaycastAll(Vector2 screenPoint)
    {
        Layout();
        return RaycastLaidOut(screenPoint);
    }

    private IReadOnlyList<InterfaceHit> RaycastLaidOut(Vector2 screenPoint)
    {
        // World-space canvases never take the pointer: leave them out of the pointer's walk.
        BuildDrawList(screenOnly: true);
        _hits.Clear();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var h = _drawList[i];
            if (!h.graphic.raycastTarget || !h.canvas.raycastEnabled || h.worldSpace)
                continue;
            if (h.graphic.rectTransform.GetScreenQuadLaidOut().Contains(screenPoint))
                _hits.Add(h);
        }
        return _hits;
    }

    /// <summary>True when an element on <paramref name="layer"/> lies under the pointer now.</summary>
    public bool IsPointerOverInterface(int layer)
    {
        // Whether any target is hit does not depend on the draw order: walk the trees and stop at the
        // first, without building or sorting the draw list.
        Layout();
        var point = World.pointer.position;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // The field first: most canvases are labels over units, and the others walk up the parents.
            if (c.renderMode == RenderMode.WorldSpace || !c.isActiveAndEnabled || !c.isRootCanvas)
                continue;
            if (c.gameObject.activeInHierarchy && AnyHit(c.gameObject, c, c.isWorldSpace, point, layer))
                return true;
        }
        return false;
    }

    // The same elements RaycastAll would report, tested one by one. The caller has found the object
    // active in the hierarchy, so a child is active when it is active itself.
    private static bool AnyHit(GameObject go, Canvas canvas, bool worldSpace, Vector2 point, int layer)
    {
        var own = UiLookup.CanvasOn(go);
        if (own is not null && own != canvas)
        {
            if (!own.isActiveAndEnabled)
                return false;
            canvas = own;
            worldSpace = own.isWorldSpace;
        }
        if (go.layer == layer && canvas.raycastEnabled && !worldSpace && (UiLookup.Kinds(go) & UiLookup.HasGraphic) != 0)
        {
            var components = go.components;
            for (var i = 0; i < components.Count; i++)
                if (UiLookup.AsGraphic(components[i]) is { raycastTarget: true } g && g.isActiveAndEnabled &&
                    g.rectTransform.GetScreenQuadOnScreenCanvas().Contains(point))
                    return true;
        }
        var children = go.transform.childList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelfField && !child.IsDestroyed && AnyHit(child, canvas, worldSpace, point, layer))
                return true;
        }
        return false;
    }

    /// <summary>True when an element on the "UI" layer lies under the pointer now.</summary>
    public bool IsPointerOverUI() => IsPointerOverInterface(UILayer);

    private void BuildDrawList(bool screenOnly = false)
    {
        _drawList.Clear();
        SortRoots(screenOnly);
        foreach (var (_, _, _, _, root) in _roots)
        {
            _entries.Clear();
            var seq = 0;
            if (root.gameObject.activeInHierarchy)
                Collect(root.gameObject, root, root.effectiveSortingOrder, ref seq);
            // A nested canvas that overrides sorting moves its part of the tree within its root.
            // Most trees hold no such canvas and arrive in order already.
            if (!EntriesInOrder())
                _entries.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
            foreach (var e in _entries)
                _drawList.Add(new InterfaceHit(e.graphic, e.canvas, e.order, _drawList.Count));
        }
    }

    private void SortRoots(bool screenOnly)
    {
        _roots.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if ((screenOnly && c.renderMode == RenderMode.WorldSpace) || !c.isActiveAndEnabled || !c.isRootCanvas)
                continue;
            // World-space canvases first, by sorting order and within one order far to near (labels that
            // float over units can draw over every health bar); then the screen's by sorting order. Ties
            // keep arrival order.
            var world = c.renderMode == RenderMode.WorldSpace;
            var key = world ? -(c.viewCamera?.WorldToScreenPoint(c.transform.position).Z ?? 0f) : 0f;
            _roots.Add((world ? 0 : 1, c.sortingOrder, key, i, c));
        }
        _roots.Sort(static (a, b) => a.group != b.group ? a.group.CompareTo(b.group)
            : a.order != b.order ? a.order.CompareTo(b.order)
            : a.key != b.key ? a.key.CompareTo(b.key)
            : a.index.CompareTo(b.index));
    }

    private bool EntriesInOrder()
    {
        // seq rises along the list, so ascending orders mean the sort would change nothing.
        for (var i = 1; i < _entries.Count; i++)
            if (_entries[i].order < _entries[i - 1].order)
                return false;
        return true;
    }

    // As the pointer's walk: the object is known active in the hierarchy, and the canvas's sorting
    // order is worked out once where the canvas changes.
    private void Collect(GameObject go, Canvas canvas, int order, ref int seq)
    {
        var own = UiLookup.CanvasOn(go);
        if (own is not null && own != canvas)
        {
            if (!own.isActiveAndEnabled)
                return; // a switched-off canvas hides its tree
            canvas = own;
            order = own.effectiveSortingOrder;
        }
        var components = go.components;
        var graphics = (UiLookup.Kinds(go) & UiLookup.HasGraphic) != 0;
        for (var i = 0; graphics && i < components.Count; i++)
            if (UiLookup.AsGraphic(components[i]) is { } g && g.isActiveAndEnabled)
                _entries.Add((order, seq++, g, canvas));
        var children = go.transform.childList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelfField && !child.IsDestroyed)
                Collect(child, canvas, order, ref seq);
        }
    }

    // The first of RaycastAll's hits without building the draw list: the roots from the top down, and in
    // each the hit that would sort last (highest order, then latest in the walk); the first root with a
    // hit holds the answer, so the roots under it are not walked.
    private GameObject? TopHitLaidOut(Vector2 screenPoint)
    {
        SortRoots(screenOnly: true);
        for (var r = _roots.Count - 1; r >= 0; r--)
        {
            var root = _roots[r].canvas;
            if (!root.gameObject.activeInHierarchy)
                continue;
            var best = (Graphic?)null;
            var bestOrder = int.MinValue;
            TopIn(root.gameObject, root, root.effectiveSortingOrder, screenPoint, ref best, ref bestOrder);
            if (best is not null)
                return best.gameObject;
        }
        return null;
    }

    // Collect's walk, keeping only the hit that sorts last instead of every graphic.
    private static void TopIn(GameObject go, Canvas canvas, int order, Vector2 point, ref Graphic? best, ref int bestOrder)
    {
        var own = UiLookup.CanvasOn(go);
        if (own is not null && own != canvas)
        {
            if (!own.isActiveAndEnabled)
                return;
            canvas = own;
            order = own.effectiveSortingOrder;
        }
        var components = go.components;
        var graphics = (UiLookup.Kinds(go) & UiLookup.HasGraphic) != 0;
        for (var i = 0; graphics && i < components.Count; i++)
            if (UiLookup.AsGraphic(components[i]) is { } g && g.isActiveAndEnabled)
            {
                // Walked in sequence, so an equal order met later sorts after the one kept.
                if (order >= bestOrder && g.raycastTarget && canvas.raycastEnabled && !canvas.isWorldSpace &&
                    g.rectTransform.GetScreenQuadLaidOut().Contains(point))
                {
                    best = g;
                    bestOrder = order;
                }
            }
        var children = go.transform.childList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelfField && !child.IsDestroyed)
                TopIn(child, canvas, order, point, ref best, ref bestOrder);
        }
    }

    // ---- pointer ----

    private void Dispatch()
    {
        var pointer = World.pointer;
        _event.position = pointer.position;
        var top = TopHitLaidOut(pointer.position);
        _event.pointerCurrentRaycast = top;
        UpdateHover(top);
        if (pointer.pressedThisFrame)
        {
            _event.pressPosition = pointer.position;
            var down = FindHandler<IPointerDownHandler>(top);
            _clickTarget = FindHandler<IPointerClickHandler>(top);
            _pressTarget = down ?? _clickTarget;
            _event.pointerPress = _pressTarget;
            if (down is not null)
                Send<IPointerDownHandler>(down, h => h.OnPointerDown(_event));
        }
        else if (pointer.releasedThisFrame)
        {
            var press = _pressTarget;
            var click = _clickTarget;
            _pressTarget = null;
            _clickTarget = null;
            if (press is not null && EngineObject.Alive(press))
                Send<IPointerUpHandler>(press, h => h.OnPointerUp(_event));
            if (click is not null && EngineObject.Alive(click) && FindHandler<IPointerClickHandler>(top) == click)
                Send<IPointerClickHandler>(click, h => h.OnPointerClick(_event));
            _event.pointerPress = null;
        }
    }

    private void UpdateHover(GameObject? top)
    {
        _nextHovered.Clear();
        for (var t = top?.transform; t is not null; t = t.parent)
            _nextHovered.Add(t.gameObject);
        foreach (var old in _hovered)
            if (!_nextHovered.Contains(old) && EngineObject.Alive(old))
                Send<IPointerExitHandler>(old, h => h.OnPointerExit(_event));
        for (var i = _nextHovered.Count - 1; i >= 0; i--)
        {
            var go = _nextHovered[i];
            if (!_hovered.Contains(go))
            {
                _event.pointerEnter = top;
                Send<IPointerEnterHandler>(go, h => h.OnPointerEnter(_event));
            }
        }
        _hovered.Clear();
        _hovered.AddRange(_nextHovered);
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i] is Behaviour { isActiveAndEnabled: true })
                    return t.gameObject;
        }
        return null;
    }

    private void Send<T>(GameObject target, Action<T> call) where T : class
    {
        // Handlers may add or remove components: call over a copy.
        var start = _receivers.Count;
        var components = target.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i] is Behaviour b)
                _receivers.Add(b);
        var end = _receivers.Count;
        for (var i = start; i < end; i++)
        {
            var b = _receivers[i];
            if (b is not T handler || !b.isActiveAndEnabled)
                continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                // One broken handler must not wedge the pointer state of the whole interface.
                World.log.Error($"{b} pointer handler failed: {e.Message}");
            }
        }
        _receivers.RemoveRange(start, end - start);
    }

    protected internal override void HashState(ref StateHash hash)
    {
        hash.Add(_hovered.Count);
        hash.Add(_pressTarget?.name);
    }
}
