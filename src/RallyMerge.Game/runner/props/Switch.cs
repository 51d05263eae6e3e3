using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Runner;

/// <summary>A pad on the track: every time the crowd runs over it, it fires its event (a bridge closes).</summary>
public class Switch : Behaviour
{
    public UIEvent on_switch = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "movement")
            return;
        on_switch.Invoke();
        Sounds.Shot(static s => s.closing_door);
    }
}
