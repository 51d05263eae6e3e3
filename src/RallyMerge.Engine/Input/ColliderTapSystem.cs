using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Input;

/// <summary>
/// Taps on scene colliders. When the pointer goes down, the ray of the main camera through it picks the
/// nearest collider; that object gets OnMouseDown. When it comes up, the object gets OnMouseUp, and also
/// OnMouseUpAsButton if the ray then picks the same collider. A pointer over the interface reaches no
/// collider: the interface sets <see cref="pointerOverInterface"/>.
/// </summary>
public sealed class ColliderTapSystem : WorldSystem
{
    private readonly List<Behaviour> _receivers = [];
    private Collider? _pressed;

    /// <summary>True while the pointer is over an interface element; set by the interface layer.</summary>
    public Func<bool>? pointerOverInterface;

    /// <summary>Layers that can be tapped.</summary>
    public int layerMask = Physics.Physics.DefaultRaycastLayers;

    /// <summary>How far the camera ray reaches, world units.</summary>
    public float maxDistance = float.PositiveInfinity;

    public override int Order => 1000;

    /// <summary>The collider the pointer went down on, while it is held.</summary>
    public Collider? pressed => _pressed is { IsLive: true } ? _pressed : null;

    protected internal override void Update()
    {
        var pointer = World.pointer;
        if (pointer.pressedThisFrame)
        {
            _pressed = Pick();
            if (_pressed is not null)
                Send(_pressed, TapKind.Down);
        }
        if (pointer.releasedThisFrame && _pressed is not null)
        {
            var down = _pressed;
            _pressed = null;
            if (!down.IsDestroyed)
            {
                var tapped = down.IsLive && ReferenceEquals(Pick(), down);
                Send(down, TapKind.Up);
                if (tapped)
                    Send(down, TapKind.Tap);
            }
        }
    }

    /// <summary>The collider under the pointer now, or null (over the interface, no camera, nothing hit).</summary>
    public Collider? Pick()
    {
        if (pointerOverInterface?.Invoke() == true)
            return null;
        var cam = Camera.Main(World);
        if (cam is null)
            return null;
        var ray = cam.ScreenPointToRay(World.pointer.position);
        return World.GetSystem<PhysicsSystem>().Raycast(ray, out var hit, maxDistance, layerMask) ? hit.collider : null;
    }

    private enum TapKind
    {
        Down,
        Up,
        Tap,
    }

    private void Send(Collider collider, TapKind kind)
    {
        _receivers.Clear();
        Add(collider.gameObjectField);
        var bodyObject = collider.attachedRigidbody?.gameObjectField;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, collider.gameObjectField))
            Add(bodyObject);
        foreach (var b in _receivers.ToArray())
        {
            if (!b.isActiveAndEnabled)
                continue;
            switch (kind)
            {
                case TapKind.Down:
                    b.OnMouseDown();
                    break;
                case TapKind.Up:
                    b.OnMouseUp();
                    break;
                default:
                    b.OnMouseUpAsButton();
                    break;
            }
        }
    }

    private void Add(GameObject? go)
    {
        if (go is null || go.IsDestroyed)
            return;
        foreach (var c in go.components)
            if (c is Behaviour { isActiveAndEnabled: true } b)
                _receivers.Add(b);
    }
}
