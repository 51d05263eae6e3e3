using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Frame;

/// <summary>Turns a tap on this object's collider into <see cref="onClick"/>, unless the tap landed on the interface.</summary>
public sealed class ButtonCollider : Behaviour
{
    public UIEvent? onClick;

    protected override void OnMouseUpAsButton()
    {
        if (Utils.IsPointerOverUIElement())
            return;
        onClick?.Invoke();
    }
}
