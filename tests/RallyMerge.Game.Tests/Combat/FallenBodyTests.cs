using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>
/// A fallen unit stays on the arena for the rest of the fight: its body must lie on the floor where a
/// player sees it, not sink under it and leave its disc and a stray hand behind.
/// </summary>
[Collection("Statics")]
public class FallenBodyTests
{
    public static TheoryData<animal_type, evolution> Units() => new()
    {
        { animal, e1 }, { animal, e8 }, { animal, e15 },
        { human, e1 }, { human, e6 }, { human, e12 },
    };

    [Theory]
    [MemberData(nameof(Units))]
    public void A_fallen_unit_of_either_side_lies_on_the_floor_in_view(animal_type type, evolution tier)
    {
        using var w = new ArenaWorld(levels: ArenaWorld.Levels([(type, tier)]), team: ArenaWorld.Team((type, tier, 7)),
            stats: ArenaWorld.FlatStats(100000, 1));
        w.lc.StartBattle();
        w.Step(2);
        Fighter[] both = [w.lc.allies[0], w.lc.enemies[0]];
        foreach (var f in both)
            f.TakeDamage(1000000, false);
        // Past the die clip and the animator's stop on both sides.
        w.Step(120);
        var faults = new List<string>();
        foreach (var f in both)
        {
            Assert.True(f.dead);
            var body = f.transform.Find("body")!;
            var (bottom, top) = HeightRange(body);
            var floor = f.transform.position.Y;
            var height = top - bottom;
            if (top - floor < 0.5f * height)
                faults.Add($"{f.tag} {type} {tier}: the body spans {bottom - floor:F2} to {top - floor:F2} over the floor, mostly under it");
        }
        Assert.Empty(faults);
    }

    /// <summary>Lowest and highest world height reached by the boxes of the meshes under a part.</summary>
    private static (float bottom, float top) HeightRange(Transform part)
    {
        var (lo, hi) = (float.MaxValue, float.MinValue);
        foreach (var r in part.GetComponentsInChildren<MeshRenderer>())
        {
            var half = r.mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
            var m = r.transform.localToWorldMatrix;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var y = Vector3.Transform(corner, m).Y;
                (lo, hi) = (MathF.Min(lo, y), MathF.Max(hi, y));
            }
        }
        return (lo, hi);
    }
}
