using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using Physics = RallyMerge.Engine.Physics.Physics;

namespace RallyMerge.Game.Runner;

/// <summary>
/// Casts a ray down from above the unit every frame and reports, once, a unit with no track under
/// it, unless the crowd is in the air (jumping) or on a slide.
/// </summary>
public sealed class DetectGround : Behaviour
{
    public bool grounding = true;
    public int ground_layer = 1 << LayerMask.NameToLayer("ground");
    public Action? onUnGrounding;
    public bool ungrounding;

    /// <summary>The ray starts this far above the unit and reaches this far down.</summary>
    public const float RayLift = 2f, RayLength = 20f;

    protected override void Update()
    {
        var origin = transform.position + new Vector3(0f, RayLift, 0f);
        if (Physics.Raycast(World, new Ray(origin, -Vector3.UnitY), out _, RayLength, ground_layer))
        {
            grounding = true;
            return;
        }
        if (ungrounding || PlayerMovement.jumping || PlayerMovement.sliding)
            return;
        grounding = false;
        ungrounding = true;
        onUnGrounding?.Invoke();
        Log.Error("Unground: " + gameObject.name);
    }
}
