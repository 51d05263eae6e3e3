using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Game.Content;

/// <summary>
/// What a unit looks like, as a dormant template built from primitives: the parts that combat code and
/// the animator need, by role. The behaviours, colliders, health bar and effects are added on top by
/// the unit templates.
/// </summary>
public sealed class UnitLook
{
    /// <summary>The template root; the fight never rotates it.</summary>
    public GameObject root = null!;

    /// <summary>Turned to face targets and scaled in on creation.</summary>
    public Transform body = null!;

    /// <summary>The parts the animator moves, as paths under <see cref="root"/> (below <see cref="body"/>).</summary>
    public ClipParts clipParts = null!;

    /// <summary>Height of the unit in world units (the health bar and labels sit above it).</summary>
    public float height = 1f;

    /// <summary>Footprint of the unit for its colliders (x and z), in world units.</summary>
    public float width = 1f;

    /// <summary>Where projectiles leave from (humans); the body for others.</summary>
    public Transform throwPosition = null!;

    /// <summary>Where the health bar sits, above the head.</summary>
    public Transform healthBarAnchor = null!;

    /// <summary>An archer's projectile, a dormant template; null for units that do not shoot.</summary>
    public GameObject? projectile;

    /// <summary>Projectiles of this unit arc (hop) to their target rather than fly straight.</summary>
    public bool projectileHops;

    /// <summary>The long-arm rig of a long-arm fighter; null otherwise.</summary>
    public LongArmLook? longArm;

    public Color mainColor = Color.white;
    public Color accentColor = Color.gray;

    /// <summary>The disc under the unit that tells the sides apart (light for allies, dark for enemies).</summary>
    public Transform? baseRing;

    /// <summary>The node that carries the model's size (scaled by tier), below <see cref="body"/>.</summary>
    public Transform? model;

    /// <summary>Colour of hit particles and money labels for this unit.</summary>
    public Color hitColor = Color.white;

    /// <summary>Length of the look's attack clip (s): the first hit lands this long before the attack interval ends.</summary>
    public float attackClipLength = 0.5f;

    /// <summary>Drawn primitives in the look, for the frame budget (the projectile not counted).</summary>
    public int primitiveCount;
}

/// <summary>The stretching parts of a long-arm fighter: the long parts scale on y, the hands move on z.</summary>
public sealed class LongArmLook
{
    public Transform leftLong = null!;
    public Transform rightLong = null!;
    public Transform leftHand = null!;
    public Transform rightHand = null!;

    /// <summary>The rig's own node: the long-arm behaviour goes here; distances are measured from it.</summary>
    public Transform? rig;

    /// <summary>Seconds of each stretch and each retraction, per side.</summary>
    public float leftDuration = 0.1f;
    public float rightDuration = 0.1f;
}
