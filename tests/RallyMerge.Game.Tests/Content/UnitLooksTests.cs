using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Content;

namespace RallyMerge.Game.Tests.Content;

public class UnitLooksTests
{
    public static TheoryData<animal_type, evolution, bool> AllLooks()
    {
        var data = new TheoryData<animal_type, evolution, bool>();
        foreach (var family in new[] { animal_type.animal, animal_type.human })
            for (var t = 0; t < AnimalLevelData.TierCount; t++)
                foreach (var enemy in new[] { false, true })
                    data.Add(family, (evolution)t, enemy);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLooks))]
    public void Every_look_is_complete_and_within_the_frame_budget(animal_type family, evolution tier, bool enemy)
    {
        var look = UnitLooks.Build(family, tier, enemy);
        Assert.False(look.root.activeInHierarchy && look.root.scene is not null, "a look is a dormant template");
        // Every animated part resolves under the root, and the body the fight turns is above them all.
        var p = look.clipParts;
        foreach (var path in new[] { p.body, p.head, p.leftArm, p.rightArm, p.leftLeg, p.rightLeg }.OfType<string>())
        {
            var part = look.root.transform.Find(path);
            Assert.NotNull(part);
            Assert.True(part!.IsChildOf(look.body), $"{path} is not below the body");
            Assert.NotEqual(look.body, part);
        }
        Assert.NotNull(p.head);
        Assert.NotNull(p.leftLeg);
        Assert.True(look.throwPosition.IsChildOf(look.root.transform));
        Assert.True(look.healthBarAnchor.position.Y > look.height);
        Assert.InRange(look.primitiveCount, 8, 14);

        var longHand = family == animal_type.human && UnitLooks.IsLongHand(tier);
        Assert.Equal(longHand, look.longArm is not null);
        Assert.Equal(family == animal_type.human && !longHand, look.projectile is not null);
        if (look.projectile is { } shot)
        {
            Assert.Equal(UnitLooks.ProjectileHops(tier), look.projectileHops);
            Assert.Equal(tier >= evolution.e12 ? "rotate" : "body", shot.transform.GetChild(0).gameObject.name);
            Assert.NotEmpty(shot.GetComponentsInChildren<MeshRenderer>());
        }
        if (longHand)
            Assert.Null(p.rightArm); // the rig owns the arms; a clip turning them would fight the stretch
    }

    [Fact]
    public void Archers_shoot_straight_then_hop_and_the_top_three_spin()
    {
        Assert.All(Enumerable.Range(0, 4), t => Assert.False(UnitLooks.ProjectileHops((evolution)t)));
        Assert.All(Enumerable.Range(4, 5), t => Assert.True(UnitLooks.IsLongHand((evolution)t)));
        Assert.All(Enumerable.Range(9, 6), t => Assert.True(UnitLooks.ProjectileHops((evolution)t)));
        Assert.Equal([evolution.e12, evolution.e13, evolution.e14, evolution.e15],
            Enum.GetValues<evolution>().Where(UnitLooks.ProjectileSpins));
    }

    [Fact]
    public void Units_grow_with_their_tier_and_the_sides_wear_different_colours()
    {
        foreach (var family in new[] { animal_type.animal, animal_type.human })
        {
            var looks = Enumerable.Range(0, 15).Select(t => UnitLooks.Build(family, (evolution)t, false)).ToList();
            // The model scale grows every tier; ears and hats may make a lower tier stand a little taller.
            for (var t = 1; t < 15; t++)
                Assert.True(looks[t].model!.localScale.Y > looks[t - 1].model!.localScale.Y, $"{family} e{t + 1} is smaller than e{t}");
            Assert.True(looks[14].height > 1.6f * looks[0].height);
            Assert.True(looks[14].width > 1.5f * looks[0].width);
        }
        for (var t = 0; t < 15; t++)
        {
            var ally = UnitLooks.SideColor(false, (evolution)t);
            var enemy = UnitLooks.SideColor(true, (evolution)t);
            // Allies are blue-green (blue above red), enemies red-purple (red above green).
            Assert.True(ally.b > ally.r + 0.2f, $"ally e{t + 1} is not blue enough: {ally}");
            Assert.True(enemy.r > enemy.g + 0.2f, $"enemy e{t + 1} is not red enough: {enemy}");
            var allyRing = UnitLooks.Build(animal_type.animal, (evolution)t, false).baseRing!.GetComponent<MeshRenderer>()!.color;
            var enemyRing = UnitLooks.Build(animal_type.animal, (evolution)t, true).baseRing!.GetComponent<MeshRenderer>()!.color;
            Assert.True(allyRing.r + allyRing.g + allyRing.b > 2.4f && enemyRing.r + enemyRing.g + enemyRing.b < 0.6f);
        }
    }

    /// <summary>
    /// The long-arm behaviour stretches each long part's y scale by d and moves it d/2 forward, and the
    /// hand d - 0.5 forward: the arm must lie along the -z of the frame it shares with its hand, with unit
    /// length, so that it stays on the shoulder and the hand stays on its end, and that -z must be the
    /// body's forward (the side frames toe in by a few degrees only).
    /// </summary>
    [Theory]
    [InlineData(evolution.e5, 4f)]
    [InlineData(evolution.e9, 10f)]
    public void Long_arms_stay_on_the_shoulder_and_the_hand_on_the_arm_when_stretched(evolution tier, float d)
    {
        var look = UnitLooks.Build(animal_type.human, tier, false);
        var rig = look.longArm!;
        foreach (var (arm, hand) in new[] { (rig.leftLong, rig.leftHand), (rig.rightLong, rig.rightHand) })
        {
            Assert.Equal(arm.parent, hand.parent);
            Assert.Equal(rig.rig, arm.parent!.parent);
            var restNear = Ends(arm).near;
            var s = arm.localScale;
            var z = arm.localPosition.Z;
            arm.localScale = s with { Y = s.Y * d };
            arm.localPosition = arm.localPosition with { Z = z - d * 0.5f };
            var handZ = hand.localPosition.Z;
            hand.localPosition = hand.localPosition with { Z = handZ - d + 0.5f };
            var (near, far) = Ends(arm);
            Assert.InRange(near, restNear - 0.51f, restNear + 0.01f);
            Assert.Equal(far, hand.localPosition.Z, 0.01f);
            // Forward of the arm's frame (its -z) is forward of the body (+z).
            var forward = Vector3.Transform(-Vector3.UnitZ, arm.parent.rotation);
            var bodyForward = look.body.forward;
            Assert.True(Vector3.Dot(forward, bodyForward) > 0.99f);
        }
    }

    /// <summary>Near (largest z) and far (smallest z) ends of a cylinder lying along the rig's z.</summary>
    private static (float near, float far) Ends(Transform arm)
    {
        // A cylinder is 2 units tall on its local y; turned a quarter on x, that axis lies along the parent's z.
        var axis = Vector3.Transform(Vector3.UnitY, arm.localRotation) * arm.localScale.Y;
        var a = arm.localPosition.Z + axis.Z;
        var b = arm.localPosition.Z - axis.Z;
        return (Math.Max(a, b), Math.Min(a, b));
    }
}
