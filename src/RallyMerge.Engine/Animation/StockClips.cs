using System.Numerics;

namespace RallyMerge.Engine.Animation;

/// <summary>
/// The parts a stock clip moves, as paths under the animator. <see cref="body"/> is required and should
/// be a node below the one game code turns to face a target, since the animator owns the properties it
/// animates and would undo the turn. The limbs
/// and the head are optional and left out of the clips when empty. <see cref="height"/> is the unit's
/// height in world units; every distance of the clips scales with it. <see cref="width"/> is its width
/// across the body, which a body lying on its side stands up from the floor.
/// </summary>
public sealed record ClipParts(
    string body,
    string? head = null,
    string? leftArm = null,
    string? rightArm = null,
    string? leftLeg = null,
    string? rightLeg = null,
    float height = 1f,
    float width = 0.5f);

/// <summary>
/// Builders for the clips every unit needs, named as the game asks for them. Offsets are from the rest
/// pose; units are world units scaled by <see cref="ClipParts.height"/>, angles degrees.
/// </summary>
public static class StockClips
{
    private const CurveInterpolation Smooth = CurveInterpolation.Smooth;

    /// <summary>Breathing: the body rises a little and swells, on a loop.</summary>
    public static AnimationClip Idle(ClipParts p, string name = "idle", float length = 1.6f)
    {
        var h = p.height;
        var c = new AnimationClip(name, length, loop: true)
            .Position(p.body, Smooth, (0f, Vector3.Zero), (length * 0.5f, new Vector3(0f, 0.025f * h, 0f)), (length, Vector3.Zero))
            .Scale(p.body, Smooth, (0f, Vector3.One), (length * 0.5f, new Vector3(1.02f, 1.035f, 1.02f)), (length, Vector3.One));
        if (p.head is { Length: > 0 } head)
            c.Rotation(head, Smooth, (0f, Vector3.Zero), (length * 0.5f, new Vector3(-4f, 0f, 0f)), (length, Vector3.Zero));
        return c;
    }

    /// <summary>Walking: two bobs per cycle, a sway, and arms and legs swinging against each other.</summary>
    public static AnimationClip Walk(ClipParts p, string name = "walk", float length = 0.6f)
    {
        var h = p.height;
        var q = length * 0.25f;
        var c = new AnimationClip(name, length, loop: true)
            .Position(p.body, Smooth,
                (0f, Vector3.Zero), (q, new Vector3(0f, 0.06f * h, 0f)), (2 * q, Vector3.Zero),
                (3 * q, new Vector3(0f, 0.06f * h, 0f)), (length, Vector3.Zero))
            .Rotation(p.body, Smooth,
                (0f, new Vector3(0f, 0f, 4f)), (2 * q, new Vector3(0f, 0f, -4f)), (length, new Vector3(0f, 0f, 4f)));
        Swing(c, p.leftLeg, 30f, length, false);
        Swing(c, p.rightLeg, 30f, length, true);
        Swing(c, p.leftArm, 25f, length, true);
        Swing(c, p.rightArm, 25f, length, false);
        return c;
    }

    /// <summary>A strike: a short wind-up back, a lunge forward with a lean, back to rest.</summary>
    public static AnimationClip Attack(ClipParts p, string name = "attack", float length = 0.5f)
    {
        var h = p.height;
        var c = new AnimationClip(name, length, loop: false)
            .Position(p.body, Smooth,
                (0f, Vector3.Zero), (length * 0.3f, new Vector3(0f, 0f, -0.12f * h)),
                (length * 0.5f, new Vector3(0f, 0.03f * h, 0.35f * h)), (length, Vector3.Zero))
            .Rotation(p.body, Smooth,
                (0f, Vector3.Zero), (length * 0.3f, new Vector3(-12f, 0f, 0f)),
                (length * 0.5f, new Vector3(20f, 0f, 0f)), (length, Vector3.Zero));
        if (p.rightArm is { Length: > 0 } arm)
            c.Rotation(arm, Smooth, (0f, Vector3.Zero), (length * 0.3f, new Vector3(-110f, 0f, 0f)), (length * 0.5f, new Vector3(60f, 0f, 0f)), (length, Vector3.Zero));
        return c;
    }

    /// <summary>Death: the body tips over sideways onto the floor; a one-shot, so it stays down.</summary>
    public static AnimationClip Die(ClipParts p, string name = "die", float length = 1f)
    {
        return new AnimationClip(name, length, loop: false)
            .Rotation(p.body, Smooth, (0f, Vector3.Zero), (length * 0.15f, new Vector3(-10f, 0f, 0f)), (length * 0.7f, new Vector3(0f, 0f, 90f)), (length, new Vector3(0f, 0f, 90f)))
            // The body turns about its feet, so lying on its side it would be half under the floor: it
            // rises by half its width as it goes over and ends resting on the floor.
            .Position(p.body, Smooth, (0f, Vector3.Zero), (length * 0.7f, new Vector3(0f, 0.5f * p.width, 0f)), (length, new Vector3(0f, 0.5f * p.width, 0f)));
    }

    /// <summary>Picked up: hops up and hangs there with the legs tucked (holds until another state plays).</summary>
    public static AnimationClip FlyUp(ClipParts p, string name = "fly_up", float length = 0.25f)
    {
        var h = p.height;
        var c = new AnimationClip(name, length, loop: false)
            .Position(p.body, Smooth, (0f, Vector3.Zero), (length, new Vector3(0f, 0.5f * h, 0f)))
            .Scale(p.body, Smooth, (0f, Vector3.One), (length * 0.5f, new Vector3(0.92f, 1.1f, 0.92f)), (length, Vector3.One));
        Tuck(c, p.leftLeg, length);
        Tuck(c, p.rightLeg, length);
        return c;
    }

    /// <summary>Landing: drops from the raised pose and squashes on touch-down.</summary>
    public static AnimationClip FlyDown(ClipParts p, string name = "fly_down", float length = 0.35f)
    {
        var h = p.height;
        return new AnimationClip(name, length, loop: false)
            .Position(p.body, CurveInterpolation.Linear, (0f, new Vector3(0f, 0.5f * h, 0f)), (length * 0.6f, Vector3.Zero), (length, Vector3.Zero))
            .Scale(p.body, Smooth, (0f, Vector3.One), (length * 0.6f, Vector3.One), (length * 0.8f, new Vector3(1.15f, 0.8f, 1.15f)), (length, Vector3.One));
    }

    /// <summary>Sliding: crouches low and leans back, held while the slide lasts.</summary>
    public static AnimationClip Slide(ClipParts p, string name = "slide", float length = 0.2f)
    {
        var h = p.height;
        var c = new AnimationClip(name, length, loop: false)
            .Scale(p.body, Smooth, (0f, Vector3.One), (length, new Vector3(1.1f, 0.55f, 1.1f)))
            .Position(p.body, Smooth, (0f, Vector3.Zero), (length, new Vector3(0f, -0.15f * h, 0f)))
            .Rotation(p.body, Smooth, (0f, Vector3.Zero), (length, new Vector3(-25f, 0f, 0f)));
        Tuck(c, p.leftLeg, length);
        Tuck(c, p.rightLeg, length);
        return c;
    }

    /// <summary>Cheering: jumps with the arms up and a half turn each way, on a loop.</summary>
    public static AnimationClip Victory(ClipParts p, string name = "victory", float length = 0.8f)
    {
        var h = p.height;
        var c = new AnimationClip(name, length, loop: true)
            .Position(p.body, Smooth,
                (0f, Vector3.Zero), (length * 0.15f, new Vector3(0f, -0.05f * h, 0f)),
                (length * 0.5f, new Vector3(0f, 0.45f * h, 0f)), (length * 0.85f, Vector3.Zero), (length, Vector3.Zero))
            .Scale(p.body, Smooth,
                (0f, Vector3.One), (length * 0.15f, new Vector3(1.1f, 0.85f, 1.1f)), (length * 0.35f, new Vector3(0.95f, 1.1f, 0.95f)),
                (length * 0.85f, Vector3.One), (length, Vector3.One));
        if (p.leftArm is { Length: > 0 } la)
            c.Rotation(la, Smooth, (0f, Vector3.Zero), (length * 0.5f, new Vector3(0f, 0f, 150f)), (length, Vector3.Zero));
        if (p.rightArm is { Length: > 0 } ra)
            c.Rotation(ra, Smooth, (0f, Vector3.Zero), (length * 0.5f, new Vector3(0f, 0f, -150f)), (length, Vector3.Zero));
        return c;
    }

    /// <summary>An interface fade: the graphic at <paramref name="path"/> goes from clear to its own opacity.</summary>
    public static AnimationClip FadeIn(string name, string path = "", float length = 0.4f) =>
        new AnimationClip(name, length, loop: false).Alpha(path, CurveInterpolation.Linear, (0f, 0f), (length, 1f));

    /// <summary>A looping grow-and-shrink that draws the eye to a button.</summary>
    public static AnimationClip Pulse(string name, string path = "", float length = 0.8f, float grow = 1.12f) =>
        new AnimationClip(name, length, loop: true)
            .Scale(path, Smooth, (0f, Vector3.One), (length * 0.5f, new Vector3(grow, grow, 1f)), (length, Vector3.One));

    /// <summary>Back and forth between two offsets on a loop (a needle over a row of reward boxes).</summary>
    public static AnimationClip PingPong(string name, string path, Vector3 from, Vector3 to, float length = 2f) =>
        new AnimationClip(name, length, loop: true)
            .Position(path, Smooth, (0f, from), (length * 0.5f, to), (length, from));

    /// <summary>The whole stock set in the order units declare their clips: idle, walk, die, victory, fly_up, slide, fly_down, attack.</summary>
    public static AnimationClip[] All(ClipParts p) =>
        [Idle(p), Walk(p), Die(p), Victory(p), FlyUp(p), Slide(p), FlyDown(p), Attack(p)];

    private static void Swing(AnimationClip c, string? part, float degrees, float length, bool opposite)
    {
        if (part is not { Length: > 0 })
            return;
        var a = opposite ? -degrees : degrees;
        c.Rotation(part, Smooth,
            (0f, new Vector3(a, 0f, 0f)), (length * 0.5f, new Vector3(-a, 0f, 0f)), (length, new Vector3(a, 0f, 0f)));
    }

    private static void Tuck(AnimationClip c, string? leg, float length)
    {
        if (leg is not { Length: > 0 })
            return;
        c.Rotation(leg, Smooth, (0f, Vector3.Zero), (length, new Vector3(-45f, 0f, 0f)));
    }
}
