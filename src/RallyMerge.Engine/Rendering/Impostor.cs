using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Rendering;

/// <summary>
/// Marks a hierarchy the backend may draw as one camera-facing picture while it is small on screen (a
/// crowd member far down the track): its shown mesh renderers are rendered once per view into a
/// picture, which then stands in for all of them. Hierarchies with equal <see cref="look"/> must look
/// alike; the hierarchy must stand upright (it may turn about y and scale evenly).
/// </summary>
public sealed class Impostor : Behaviour
{
    internal int registryIndex = -1;

    /// <summary>What makes two hierarchies look the same (the template they were made from); null draws meshes only.</summary>
    public object? look;

    /// <summary>The part the picture moves with (an animated body's bob); this object when null.</summary>
    public Transform? anchor;

    /// <summary>Pictures are kept per state of this animator (its first layer) and per phase of it, so a jump or a slide gets its own and a walk still moves.</summary>
    public Animation.Animator? pose;

    /// <summary>
    /// The backend's own note on this hierarchy (its parts, found once); dropped when the hierarchy is
    /// switched off, so parts shown or hidden while it was off are found again. Never copied.
    /// </summary>
    public object? backendData;

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().AddImpostor(this);

    protected internal override void OnDisable()
    {
        backendData = null;
        // No longer drawn as a picture: its whole pose is written again.
        pose?.Unlean();
        World.GetSystem<RenderSystem>().RemoveImpostor(this);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        registryIndex = -1;
        backendData = null;
    }
}
