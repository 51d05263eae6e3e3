using RallyMerge.Engine.Input;

namespace RallyMerge.Engine.Core;

/// <summary>
/// Pointer callbacks for behaviours on an object with a collider (or on the body owning it), sent by
/// <see cref="ColliderTapSystem"/> after the frame's Update.
/// </summary>
public abstract partial class Behaviour
{
    /// <summary>The pointer went down over this object's collider.</summary>
    protected internal virtual void OnMouseDown()
    {
    }

    /// <summary>The pointer came up after going down over this object, wherever it is now.</summary>
    protected internal virtual void OnMouseUp()
    {
    }

    /// <summary>A tap: the pointer came up over the same collider it went down on.</summary>
    protected internal virtual void OnMouseUpAsButton()
    {
    }
}
