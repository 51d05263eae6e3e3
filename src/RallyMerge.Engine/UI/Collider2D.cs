using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.UI;

/// <summary>
/// A 2D box on an interface object, in the rectangle's own units: by default the rectangle itself,
/// or an explicit <see cref="size"/> around the pivot moved by <see cref="offset"/>. Two boxes report
/// OnTriggerEnter2D / OnTriggerExit2D to the behaviours of both objects when they start or stop
/// overlapping, if at least one is a trigger and at least one carries a <see cref="Rigidbody2D"/>
/// (on itself or a parent). Overlaps are checked once per physics step.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The body that moves this box, if any.</summary>
    public Rigidbody2D? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>The box on the screen, in window pixels.</summary>
    public abstract ScreenQuad GetScreenQuad();

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnEnable() => World.GetSystem<Trigger2DSystem>().Add(this);

    protected internal override void OnDisable() => World.FindSystem<Trigger2DSystem>()?.Remove(this);
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size;
    private bool _fitRect = true;

    public Vector2 offset;

    /// <summary>Box size in the rectangle's units; until set, the box follows the rectangle's size.</summary>
    public Vector2 size
    {
        get => _fitRect ? rectTransform.size : _size;
        set
        {
            _size = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            _fitRect = false;
        }
    }

    /// <summary>Makes the box follow the rectangle's size again.</summary>
    public void FitToRect() => _fitRect = true;

    public override ScreenQuad GetScreenQuad()
    {
        var rt = rectTransform;
        if (_fitRect)
        {
            var (min, sz) = rt.rect;
            return rt.GetScreenQuad(min + offset, sz);
        }
        return rt.GetScreenQuad(offset - _size * 0.5f, _size);
    }
}

/// <summary>Marks an interface object as moving for 2D trigger checks (a needle over reward boxes).</summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>Off, the body takes part in nothing.</summary>
    public bool simulated = true;
}
