using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Runner;

/// <summary>A piece of track that breaks when the crowd runs onto it: members over the hole fall unless the crowd is in the air.</summary>
public class GroundDrop : Behaviour
{
    public GameObject? renderer;
    public List<GameObject> break_pieces = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "movement")
            return;
        // It breaks once: its collider stays off.
        if (GetComponent<Collider>() is { } own)
            own.enabled = false;
        renderer?.SetActive(false);
        foreach (var piece in break_pieces)
            piece.SetActive(true);
        Sounds.Shot(static s => s.ground_fall);
    }
}
