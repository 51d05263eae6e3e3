/*
 * Builds the animal looks. BuildAnimal first lays down the shared body: a torso, a head pivot with
 * skull and eyes, two legs and, while t is below 11, two paws. A switch on t then adds the
 * features of one creature, and b.Finish receives the pivots and measures and returns the
 * UnitLook. Small helpers place the features that several creatures share, such as ears, tails and
 * wings. Face features are children of the head pivot, so they follow the head when it moves,
 * while tails, bellies and wings hang from the model.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using static RallyMerge.Game.Content.Primitives;

namespace RallyMerge.Game.Content;

/// <summary>
/// Animals: a round critter on two feet that grows from a chick into a crowned dragon. Each tier swaps in
/// its own ears, snout, tail, horns, mane or wings; the top three carry gold and a gem.
/// </summary>
public static partial class UnitLooks
{
    private static readonly Color Ivory = Color.FromHex("#F4EAD0");
    private static readonly Color Beak = Color.FromHex("#FFA12B");

    private static UnitLook BuildAnimal(LookBuilder b)
    {
        var t = b.t;
        var m = b.model;
        // Later tiers stand on sturdier, longer bodies.
        var bulk = 1f + 0.025f * t;
        var torsoColor = b.main;
        Part("torso", m, PrimitiveMesh.Sphere, torsoColor, new Vector3(0, 0.5f, 0), new Vector3(0.8f * bulk, 0.7f, 0.86f * (1f + 0.02f * t)));

        const float r = 0.3f; // head radius
        var head = b.Pivot("head", m, new Vector3(0, 0.98f, 0.2f + 0.01f * t));
        // The scale is a diameter, hence 2 * r: 0.6 wide and deep, and 0.57 high after the slight
        // flattening.
        Part("skull", head, PrimitiveMesh.Sphere, b.main, Vector3.Zero, new Vector3(2 * r, 2 * r * 0.95f, 2 * r));
        b.Eyes(head, r, 0.11f, 0.05f);

        Transform Leg(string name, float x)
        {
            // The pivot is the hip and the foot hangs 0.12 below it, so turning the pivot swings
            // the foot. The capsule is laid along z, which makes the y of its scale the foot's
            // length and the z its height.
            var leg = b.Pivot(name, m, new Vector3(x, 0.26f, 0.04f));
            Part("foot", leg, PrimitiveMesh.Capsule, b.dark, new Vector3(0, -0.12f, 0.05f), new Vector3(0.22f, 0.13f, 0.26f), new Vector3(90, 0, 0));
            return leg;
        }
        var leftLeg = Leg("leg_l", -0.21f * bulk);
        var rightLeg = Leg("leg_r", 0.21f * bulk);

        // Front paws, for the walk swing, the strike and the cheer; the winged tiers spend those parts on wings.
        Transform? leftPaw = null, rightPaw = null;
        // This limit must match the first case below that calls Wings. From 11 on both paws stay
        // null and are handed to Finish that way.
        if (t < 11)
        {
            Transform Paw(string name, float x)
            {
                var paw = b.Pivot(name, m, new Vector3(x, 0.62f, 0.3f));
                Part("paw", paw, PrimitiveMesh.Sphere, b.dark, new Vector3(0, -0.1f, 0.06f), new Vector3(0.17f, 0.15f, 0.19f));
                return paw;
            }
            leftPaw = Paw("paw_l", -0.3f * bulk);
            rightPaw = Paw("paw_r", 0.3f * bulk);
        }

        // Extra height for features that rise well above the skull, added to the base of 1.3 in
        // the Finish call. The bunny's ears give 1.6 and the last dragon 1.7; a new tall feature
        // needs its own value here.
        var extrasHeight = 0f;
        switch (t)
        {
            case 0: // chick
                Part("beak", head, PrimitiveMesh.Box, Beak, new Vector3(0, -0.06f, r * 0.95f), new Vector3(0.13f, 0.08f, 0.16f), new Vector3(0, 45, 0));
                Part("tuft", head, PrimitiveMesh.Sphere, b.light, new Vector3(0, r * 0.95f, 0), new Vector3(0.12f, 0.2f, 0.12f), new Vector3(-20, 0, 0));
                break;
            case 1: // mouse
                RoundEars(head, r, 0.27f, b.light);
                Tail(b, m, b.dark, 0.05f, 0.34f, -55f);
                break;
            case 2: // bunny
                // The loop runs twice, with s = -1 for the left side and 1 for the right.
                // Multiplying x and the roll by s mirrors the part, and a roll of -s leans its top
                // outwards.
                for (var s = -1; s <= 1; s += 2)
                    Part(s < 0 ? "ear_l" : "ear_r", head, PrimitiveMesh.Capsule, b.light, new Vector3(s * 0.12f, r + 0.2f, -0.02f), new Vector3(0.12f, 0.22f, 0.06f), new Vector3(0, 0, -s * 10f));
                Part("tail", m, PrimitiveMesh.Sphere, Color.white, new Vector3(0, 0.45f, -0.44f), new Vector3(0.24f, 0.24f, 0.24f));
                extrasHeight = 0.3f;
                break;
            case 3: // cat
                PointyEars(head, r, 0.15f, b.dark);
                Snout(b, head, r, new Vector3(0.22f, 0.13f, 0.1f));
                Tail(b, m, b.dark, 0.08f, 0.3f, -30f);
                break;
            case 4: // fox
                PointyEars(head, r, 0.2f, b.dark);
                Snout(b, head, r, new Vector3(0.17f, 0.13f, 0.3f));
                Part("tail", m, PrimitiveMesh.Capsule, b.main, new Vector3(0, 0.55f, -0.5f), new Vector3(0.24f, 0.3f, 0.24f), new Vector3(-55, 0, 0));
                // Placed by hand near the end of the tilted tail, so a change to the tail's length
                // or angle means moving this part as well.
                Part("tail_tip", m, PrimitiveMesh.Sphere, Color.white, new Vector3(0, 0.82f, -0.72f), new Vector3(0.2f, 0.2f, 0.2f));
                break;
            case 5: // bear
                RoundEars(head, r, 0.16f, b.dark);
                Snout(b, head, r, new Vector3(0.26f, 0.17f, 0.14f));
                Part("belly", m, PrimitiveMesh.Sphere, b.light, new Vector3(0, 0.44f, 0.3f), new Vector3(0.5f, 0.46f, 0.2f));
                break;
            case 6: // wolf
                PointyEars(head, r, 0.22f, b.dark);
                Snout(b, head, r, new Vector3(0.17f, 0.14f, 0.34f));
                Part("ruff", m, PrimitiveMesh.Sphere, b.light, new Vector3(0, 0.78f, 0.24f), new Vector3(0.6f, 0.3f, 0.3f));
                Part("tail", m, PrimitiveMesh.Capsule, b.dark, new Vector3(0, 0.5f, -0.5f), new Vector3(0.2f, 0.28f, 0.2f), new Vector3(-65, 0, 0));
                break;
            case 7: // boar
                // Turning the cylinder 90 degrees about x points its flat end forward, so the
                // small y scale is the disc's thickness.
                Part("snout", head, PrimitiveMesh.Cylinder, b.light, new Vector3(0, -0.06f, r * 0.95f), new Vector3(0.22f, 0.06f, 0.18f), new Vector3(90, 0, 0));
                for (var s = -1; s <= 1; s += 2)
                    Part(s < 0 ? "tusk_l" : "tusk_r", head, PrimitiveMesh.Capsule, Ivory, new Vector3(s * 0.12f, -0.04f, r * 0.95f), new Vector3(0.05f, 0.09f, 0.05f), new Vector3(0, 0, -s * 25f));
                Part("ridge", m, PrimitiveMesh.Box, b.dark, new Vector3(0, 0.88f, -0.1f), new Vector3(0.1f, 0.16f, 0.6f), new Vector3(-10, 0, 0));
                break;
            case 8: // bull
                Horns(head, r, Ivory, 0.2f, 60f);
                Part("snout", head, PrimitiveMesh.Sphere, b.light, new Vector3(0, -0.1f, r * 0.8f), new Vector3(0.34f, 0.2f, 0.2f));
                Part("nose_ring", head, PrimitiveMesh.Cylinder, Gold, new Vector3(0, -0.2f, r * 1.0f), new Vector3(0.12f, 0.02f, 0.12f), new Vector3(90, 0, 0));
                break;
            case 9: // lion
                // Wider than the skull but shallow and set back, so it frames the face without
                // covering it: its front reaches z = 0.17, the skull's 0.3.
                Part("mane", head, PrimitiveMesh.Sphere, Color.Lerp(b.light, Gold, 0.6f), new Vector3(0, 0, -0.08f), new Vector3(0.95f, 0.95f, 0.5f));
                // The larger radius only moves the ears outwards, to about the rim of the mane;
                // with plain r they would sink into it.
                RoundEars(head, r + 0.1f, 0.13f, b.main);
                Tail(b, m, b.dark, 0.05f, 0.32f, -40f);
                Part("tail_tuft", m, PrimitiveMesh.Sphere, Color.Lerp(b.light, Gold, 0.6f), new Vector3(0, 0.92f, -0.84f), new Vector3(0.16f, 0.16f, 0.16f));
                break;
            case 10: // rhino
                // A positive turn about x leans a part's top forward, as for this horn; a negative
                // one leans it back, as for tails and crests.
                Part("horn", head, PrimitiveMesh.Capsule, Ivory, new Vector3(0, 0.02f, r + 0.08f), new Vector3(0.12f, 0.2f, 0.12f), new Vector3(35, 0, 0));
                Part("horn_small", head, PrimitiveMesh.Capsule, Ivory, new Vector3(0, 0.17f, r * 0.8f), new Vector3(0.07f, 0.1f, 0.07f), new Vector3(20, 0, 0));
                RoundEars(head, r, 0.12f, b.dark);
                Part("armour", m, PrimitiveMesh.Sphere, b.dark, new Vector3(0, 0.68f, -0.1f), new Vector3(0.86f, 0.46f, 0.8f));
                break;
            case 11: // griffin
                Wings(m, b.light, 1f);
                Part("beak", head, PrimitiveMesh.Box, Gold, new Vector3(0, -0.04f, r * 0.95f), new Vector3(0.12f, 0.12f, 0.24f), new Vector3(20, 0, 0));
                Part("crest", head, PrimitiveMesh.Capsule, b.light, new Vector3(0, r * 0.9f, -0.08f), new Vector3(0.09f, 0.18f, 0.09f), new Vector3(-35, 0, 0));
                Tail(b, m, b.dark, 0.08f, 0.3f, -45f);
                break;
            case 12: // dragon
                DragonBelly(b, m);
                Wings(m, b.dark, 1.15f);
                Horns(head, r, Ivory, 0.22f, 25f);
                // Placed directly because Tail starts from a height of 0.5, while this one trails
                // low at 0.32 and almost flat.
                Part("tail", m, PrimitiveMesh.Capsule, b.main, new Vector3(0, 0.32f, -0.62f), new Vector3(0.16f, 0.36f, 0.16f), new Vector3(-75, 0, 0));
                extrasHeight = 0.15f;
                break;
            case 13: // dragon lord
                DragonBelly(b, m);
                Wings(m, b.dark, 1.25f);
                Horns(head, r, Gold, 0.22f, 25f);
                Crown(head, r, 0.34f);
                Part("gem", head, PrimitiveMesh.Box, GemColor(b.enemy), new Vector3(0, 0.12f, r * 0.95f), new Vector3(0.09f, 0.09f, 0.05f), new Vector3(0, 0, 45));
                extrasHeight = 0.25f;
                break;
            // Takes 14 and also any other value without a case, so a t out of range still gets a
            // complete body.
            default: // celestial dragon
                DragonBelly(b, m);
                Wings(m, Color.Lerp(Gold, Color.white, 0.35f), 1.4f);
                Horns(head, r, Gold, 0.26f, 25f);
                Crown(head, r, 0.34f);
                Part("gem", head, PrimitiveMesh.Sphere, GemColor(b.enemy), new Vector3(0, r + 0.3f, 0), new Vector3(0.16f, 0.16f, 0.16f));
                extrasHeight = 0.4f;
                break;
        }

        return b.Finish(head, leftPaw, rightPaw, leftLeg, rightLeg, 1.3f + extrasHeight, 0.85f * bulk,
            new Vector3(0, 0.7f, 0.5f), b.light);
    }

    private static void RoundEars(Transform head, float r, float ear, Color color)
    {
        // The two factors put each ear's centre just outside the skull: with r = 0.3 it lies at
        // 0.216 and 0.234, about 0.32 from the head's centre.
        for (var s = -1; s <= 1; s += 2)
            Part(s < 0 ? "ear_l" : "ear_r", head, PrimitiveMesh.Sphere, color, new Vector3(s * r * 0.72f, r * 0.78f, -0.02f), new Vector3(ear, ear, 0.07f));
    }

    private static void PointyEars(Transform head, float r, float ear, Color color)
    {
        // A box turned 45 degrees on its face reads as a triangle ear poking out of the head.
        for (var s = -1; s <= 1; s += 2)
            Part(s < 0 ? "ear_l" : "ear_r", head, PrimitiveMesh.Box, color, new Vector3(s * r * 0.55f, r * 0.8f, -0.02f), new Vector3(ear * 0.75f, ear, 0.06f), new Vector3(0, 0, 45 - s * 8f));
    }

    /// <summary>
    /// A quarter of the snout's depth is added to z, so a longer snout reaches further out while
    /// its back stays inside the skull. The fox's depth of 0.3 gives a centre at 0.33, the cat's
    /// 0.1 gives 0.28.
    /// </summary>
    private static void Snout(LookBuilder b, Transform head, float r, Vector3 scale) =>
        Part("snout", head, PrimitiveMesh.Sphere, b.light, new Vector3(0, -0.08f, r * 0.85f + scale.Z * 0.25f), scale);

    /// <summary>
    /// Tilt is in degrees and expected to be negative, which points the tail up and back. The
    /// centre shifts along the same direction so that the root stays near the rump: the mouse's
    /// length 0.34 and tilt -55 put it at about y 0.62, z -0.67.
    /// </summary>
    private static void Tail(LookBuilder b, Transform model, Color color, float thick, float length, float tilt) =>
        Part("tail", model, PrimitiveMesh.Capsule, color, new Vector3(0, 0.5f + 0.6f * length * MathF.Cos(tilt * MathF.PI / 180f), -0.42f - 0.9f * length * MathF.Sin(-tilt * MathF.PI / 180f)),
            new Vector3(thick, length, thick), new Vector3(tilt, 0, 0));

    private static void Horns(Transform head, float r, Color color, float length, float spread)
    {
        // Spread is the sideways roll: 60 lays the bull's horns out wide, 25 keeps a dragon's
        // steep. The fixed -20 sweeps them back.
        for (var s = -1; s <= 1; s += 2)
            Part(s < 0 ? "horn_l" : "horn_r", head, PrimitiveMesh.Capsule, color, new Vector3(s * r * 0.7f, r * 0.75f, -0.04f), new Vector3(0.08f, length, 0.08f), new Vector3(-20, 0, -s * spread));
    }

    private static void Wings(Transform model, Color color, float span)
    {
        // The centre moves out as the span grows, so the inner edge stays near the shoulder.
        // Before the tilt it lies at 0.29 for a span of 1 and at about 0.26 for 1.4.
        for (var s = -1; s <= 1; s += 2)
            // Flat sheets raised from the shoulders and swept back.
            Part(s < 0 ? "wing_l" : "wing_r", model, PrimitiveMesh.Sphere, color, new Vector3(s * (0.36f + 0.26f * span), 0.92f, -0.3f),
                new Vector3(0.66f * span, 0.07f, 0.4f * span), new Vector3(0, s * 15f, s * 22f));
    }

    /// <summary>
    /// The z of 0.5 suits the long torsos of the dragon tiers, whose front lies at about 0.53 when
    /// t is 12; on a shorter body the belly would stick out further.
    /// </summary>
    private static void DragonBelly(LookBuilder b, Transform model) =>
        Part("belly", model, PrimitiveMesh.Sphere, Color.Lerp(b.light, Gold, 0.5f), new Vector3(0, 0.46f, 0.5f), new Vector3(0.5f, 0.5f, 0.24f));
}
