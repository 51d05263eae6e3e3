using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using static RallyMerge.Game.Content.Primitives;

namespace RallyMerge.Game.Content;

/// <summary>
/// Humans: archers (e1-e4) with bows, long-arm brawlers (e5-e9) with gloves on stretching arms, then
/// throwers and mages (e10-e15) with hats, staffs, capes and, at the top, crowns and gems.
/// </summary>
public static partial class UnitLooks
{
    private static readonly Color Skin = Color.FromHex("#F2C7A0");
    private static readonly Color Wood = Color.FromHex("#8B5A2B");
    private static readonly Color Leather = Color.FromHex("#6E4A2F");
    private static readonly Color Steel = Color.FromHex("#B9C2CC");
    private static readonly Color DarkSteel = Color.FromHex("#5D6673");

    /// <summary>World size of the long-arm rig's unit: a stretch of d rig units reaches d x 0.75 m.</summary>
    public const float LongArmRigScale = 0.75f;

    /// <summary>
    /// How far ahead of the shoulders the rig's node sits (m). A stretch is the distance from that node
    /// plus 4 rig units: with the node ahead the fists land on targets 4 to 9 m away, the usual range of
    /// a standing fight, where a node on the shoulders would punch far past the nearer half of them.
    /// </summary>
    public const float LongArmReachOffset = 2f;

    /// <summary>How far ahead of the shoulders the two fists of a stretch come together (m).</summary>
    public const float LongArmFistsMeet = 6f;

    private static UnitLook BuildHuman(LookBuilder b)
    {
        var t = b.t;
        var m = b.model;
        var longHand = IsLongHand(b.tier);

        Transform Leg(string name, float x)
        {
            var leg = b.Pivot(name, m, new Vector3(x, 0.42f, 0));
            Part("leg", leg, PrimitiveMesh.Capsule, b.dark, new Vector3(0, -0.2f, 0), new Vector3(0.19f, 0.2f, 0.19f));
            return leg;
        }
        var leftLeg = Leg("leg_l", -0.13f);
        var rightLeg = Leg("leg_r", 0.13f);
        Part("torso", m, PrimitiveMesh.Capsule, b.main, new Vector3(0, 0.72f, 0), new Vector3(0.52f, 0.3f, 0.4f));

        const float r = 0.23f;
        var head = b.Pivot("head", m, new Vector3(0, 1.24f, 0));
        Part("skull", head, PrimitiveMesh.Sphere, Skin, Vector3.Zero, new Vector3(2 * r, 2 * r, 2 * r));
        b.Eyes(head, r, 0.085f, 0.02f);

        Transform? leftArm = null, rightArm = null;
        LongArmLook? rig = null;
        if (longHand)
            rig = LongArms(b, GloveColor(b));
        else
        {
            Transform Arm(string name, float x)
            {
                var arm = b.Pivot(name, m, new Vector3(x, 0.98f, 0));
                Part("sleeve", arm, PrimitiveMesh.Capsule, b.main, new Vector3(0, -0.2f, 0), new Vector3(0.15f, 0.2f, 0.15f));
                return arm;
            }
            leftArm = Arm("arm_l", -0.34f);
            rightArm = Arm("arm_r", 0.34f);
        }

        var extra = 0f;
        switch (t)
        {
            case 0: // hooded archer
                Part("hood", head, PrimitiveMesh.Sphere, b.dark, new Vector3(0, 0.05f, -0.05f), new Vector3(0.52f, 0.5f, 0.5f));
                Bow(leftArm!, Wood);
                break;
            case 1: // hunter with a cap and a quiver
                Part("cap", head, PrimitiveMesh.Cylinder, Leather, new Vector3(0, r * 0.75f, 0), new Vector3(0.5f, 0.07f, 0.5f));
                Bow(leftArm!, Wood);
                Part("quiver", m, PrimitiveMesh.Box, Leather, new Vector3(0.1f, 0.85f, -0.24f), new Vector3(0.14f, 0.45f, 0.12f), new Vector3(0, 0, -20));
                break;
            case 2: // ranger with a plumed hat
                Part("hat", head, PrimitiveMesh.Cylinder, b.dark, new Vector3(0, r * 0.8f, 0), new Vector3(0.62f, 0.05f, 0.62f));
                Part("plume", head, PrimitiveMesh.Capsule, Gold, new Vector3(0.12f, r + 0.12f, -0.05f), new Vector3(0.06f, 0.16f, 0.06f), new Vector3(-25, 0, -30));
                Bow(leftArm!, Wood);
                extra = 0.1f;
                break;
            case 3: // knight archer
                Part("helmet", head, PrimitiveMesh.Sphere, Steel, new Vector3(0, 0.07f, -0.02f), new Vector3(0.52f, 0.44f, 0.52f));
                Cape(b, m, b.dark);
                Bow(leftArm!, Gold);
                break;
            case 4: // brawler
                Part("headband", head, PrimitiveMesh.Cylinder, Color.FromHex("#F5F5F5"), new Vector3(0, 0.08f, 0), new Vector3(0.48f, 0.04f, 0.48f));
                break;
            case 5: // topknot fighter
                Part("topknot", head, PrimitiveMesh.Sphere, Color.FromHex("#2E2233"), new Vector3(0, r + 0.04f, -0.04f), new Vector3(0.2f, 0.2f, 0.2f));
                break;
            case 6: // iron fist
                Part("helmet", head, PrimitiveMesh.Sphere, Steel, new Vector3(0, 0.07f, -0.02f), new Vector3(0.52f, 0.44f, 0.52f));
                break;
            // The two top brawlers wear one piece each: their tapered arms and fists take the rest of the budget.
            case 7: // crested champion
                Part("crest", head, PrimitiveMesh.Box, DarkSteel, new Vector3(0, r + 0.04f, -0.03f), new Vector3(0.08f, 0.2f, 0.44f));
                extra = 0.12f;
                break;
            case 8: // golden warlord
                Cape(b, m, Gold);
                break;
            case 9: // stone slinger
                Part("cap", head, PrimitiveMesh.Sphere, Leather, new Vector3(0, 0.09f, 0), new Vector3(0.5f, 0.32f, 0.5f));
                Part("pouch", m, PrimitiveMesh.Box, Leather, new Vector3(-0.26f, 0.55f, 0.05f), new Vector3(0.14f, 0.18f, 0.2f));
                break;
            case 10: // bomber
                Part("helmet", head, PrimitiveMesh.Sphere, DarkSteel, new Vector3(0, 0.08f, -0.02f), new Vector3(0.52f, 0.42f, 0.52f));
                Part("bomb_pack", m, PrimitiveMesh.Sphere, Color.FromHex("#2A2A33"), new Vector3(0, 0.85f, -0.3f), new Vector3(0.36f, 0.36f, 0.3f));
                Part("fuse", m, PrimitiveMesh.Box, Color.FromHex("#FF8A1F"), new Vector3(0, 1.06f, -0.32f), new Vector3(0.04f, 0.12f, 0.04f));
                break;
            case 11: // mage
                WizardHat(head, r, b.dark, 0.32f);
                Staff(rightArm!, Wood, GemColor(b.enemy), 0.09f);
                extra = 0.3f;
                break;
            case 12: // archmage
                WizardHat(head, r, Color.Lerp(b.dark, b.main, 0.3f), 0.4f);
                Staff(rightArm!, Wood, GemColor(b.enemy), 0.12f);
                Cape(b, m, b.dark);
                extra = 0.4f;
                break;
            case 13: // king
                Crown(head, r, 0.36f);
                Cape(b, m, Color.Lerp(b.dark, Gold, 0.15f));
                Staff(rightArm!, Gold, GemColor(b.enemy), 0.12f);
                extra = 0.1f;
                break;
            default: // emperor
                Crown(head, r, 0.46f);
                Part("crown_gem", head, PrimitiveMesh.Sphere, GemColor(b.enemy), new Vector3(0, r + 0.14f, 0.1f), new Vector3(0.11f, 0.11f, 0.11f));
                Cape(b, m, Gold);
                Staff(rightArm!, Gold, GemColor(b.enemy), 0.16f);
                extra = 0.2f;
                break;
        }

        var look = b.Finish(head, leftArm, rightArm, leftLeg, rightLeg, 1.5f + extra, 0.75f,
            new Vector3(0.2f, 1.0f, 0.45f), Skin);
        if (rig is not null)
            look.longArm = rig;
        else
        {
            look.projectile = Projectile(b.tier, b.enemy);
            look.projectileHops = ProjectileHops(b.tier);
        }
        return look;
    }

    private static Color GloveColor(LookBuilder b) => b.t switch
    {
        4 => Color.FromHex("#D9372B"),
        5 => b.light,
        6 => Steel,
        7 => DarkSteel,
        _ => Gold,
    };

    /// <summary>
    /// Each long arm lies along the -z of its side's frame, a node on the shoulder under the rig (the
    /// rig is turned to face backwards). Each long part is a bare node one rig unit long on its y axis,
    /// turned a quarter onto z: stretching its y scale by d with its centre moved d/2 forward keeps the
    /// shoulder end in place, and the fist moved d forward stays on the far end. Under the node a sleeve
    /// (side colour) and a thinner forearm (darker shade) each fill half the length, so a stretched arm
    /// tapers to the fist with an elbow at half way. The side frames toe in a few degrees so that the two
    /// fists meet on the target instead of running past it on parallel rails.
    /// </summary>
    private static LongArmLook LongArms(LookBuilder b, Color glove)
    {
        var rigScale = LongArmRigScale / b.size;
        var rig = b.Pivot("long_arm_rig", b.model, new Vector3(0, 0.92f, 0.05f + LongArmReachOffset / b.size), new Vector3(0, 180, 0));
        rig.localScale = new Vector3(rigScale, rigScale, rigScale);
        var shoulder = 0.34f / rigScale;
        // The shoulders, behind the rig's node by the reach offset.
        var z0 = LongArmReachOffset / LongArmRigScale;
        var toeIn = MathF.Asin(0.34f * b.size / LongArmFistsMeet) * MathX.Rad2Deg;
        // The rig's +x is the unit's left: the left frame turns its -z towards -x, the right one the other way.
        Transform Side(string name, float x, float yaw) => b.Pivot(name, rig, new Vector3(x, 0, z0), new Vector3(0, yaw, 0));
        Transform Long(Transform side, string name)
        {
            var arm = b.Pivot(name, side, Vector3.Zero, new Vector3(90, 0, 0));
            arm.localScale = new Vector3(1f, 0.5f, 1f);
            // Local +y is the shoulder end.
            Part("sleeve", arm, PrimitiveMesh.Cylinder, b.main, new Vector3(0, 0.5f, 0), new Vector3(0.17f, 0.5f, 0.17f));
            Part("forearm", arm, PrimitiveMesh.Cylinder, b.dark, new Vector3(0, -0.5f, 0), new Vector3(0.12f, 0.5f, 0.12f));
            return arm;
        }
        Transform Hand(Transform side, string name)
        {
            var hand = b.Pivot(name, side, new Vector3(0, 0, -0.5f));
            Part("fist", hand, PrimitiveMesh.Sphere, glove, new Vector3(0, 0, -0.1f), new Vector3(0.52f, 0.46f, 0.56f));
            return hand;
        }
        var left = Side("left_side", shoulder, toeIn);
        var right = Side("right_side", -shoulder, -toeIn);
        return new LongArmLook
        {
            rig = rig,
            leftLong = Long(left, "left_long"),
            rightLong = Long(right, "right_long"),
            leftHand = Hand(left, "left_hand"),
            rightHand = Hand(right, "right_hand"),
            leftDuration = 0.1f,
            rightDuration = 0.1f,
        };
    }

    private static void Bow(Transform arm, Color color)
    {
        Part("bow", arm, PrimitiveMesh.Capsule, color, new Vector3(0, -0.4f, 0.1f), new Vector3(0.08f, 0.4f, 0.08f));
        Part("bow_string", arm, PrimitiveMesh.Box, Color.FromHex("#F0F0F0"), new Vector3(0, -0.4f, -0.02f), new Vector3(0.02f, 0.7f, 0.02f));
    }

    private static void Staff(Transform arm, Color shaft, Color gem, float gemSize)
    {
        // Held upright in the hand, the gem above the head.
        Part("staff", arm, PrimitiveMesh.Cylinder, shaft, new Vector3(0.02f, -0.22f, 0.12f), new Vector3(0.05f, 0.58f, 0.05f));
        Part("staff_gem", arm, PrimitiveMesh.Sphere, gem, new Vector3(0.02f, 0.36f + gemSize, 0.12f), new Vector3(gemSize * 2, gemSize * 2, gemSize * 2));
    }

    private static void Cape(LookBuilder b, Transform model, Color color) =>
        Part("cape", model, PrimitiveMesh.Box, color, new Vector3(0, 0.68f, -0.24f), new Vector3(0.56f, 0.72f, 0.05f), new Vector3(12, 0, 0));

    private static void WizardHat(Transform head, float r, Color color, float tall)
    {
        Part("hat_brim", head, PrimitiveMesh.Cylinder, color, new Vector3(0, r * 0.7f, 0), new Vector3(0.6f, 0.03f, 0.6f));
        Part("hat", head, PrimitiveMesh.Capsule, color, new Vector3(0, r * 0.7f + tall * 0.9f, -0.05f), new Vector3(0.2f, tall, 0.2f), new Vector3(-15, 0, 0));
    }

    private static void Crown(Transform head, float r, float width) =>
        Part("crown", head, PrimitiveMesh.Cylinder, Gold, new Vector3(0, r * 0.92f, 0), new Vector3(width, 0.07f, width));
}
