using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Content;

namespace RallyMerge.Game.Tests.Content;

public class ArenaMapsTests
{
    public static TheoryData<int> Maps() => new(Enumerable.Range(0, ArenaMaps.Count));

    [Theory]
    [MemberData(nameof(Maps))]
    public void Props_keep_off_the_battle_plane_and_stay_within_budget(int index)
    {
        var map = ArenaMaps.Build(index);
        var renderers = map.GetComponentsInChildren<MeshRenderer>().ToList();
        Assert.InRange(renderers.Count, 30, 200);
        foreach (var r in renderers)
        {
            var t = r.transform;
            if (t.gameObject.name is "ground" || t.gameObject.name.StartsWith("kerb_", StringComparison.Ordinal))
                continue;
            var p = t.position;
            var inside = p.X > ArenaMaps.PlaneMinX && p.X < ArenaMaps.PlaneMaxX && p.Z > ArenaMaps.PlaneMinZ && p.Z < ArenaMaps.PlaneMaxZ;
            Assert.False(inside, $"map {index}: {t.gameObject.name} stands on the plane at {p}");
        }
    }

    [Fact]
    public void A_full_fight_of_the_heaviest_looks_on_the_busiest_map_stays_within_the_draw_budget()
    {
        // 15 against 15 of the heaviest looks, with a projectile in flight for each, on the busiest map.
        var heaviest = Enum.GetValues<animal_type>()
            .SelectMany(f => Enum.GetValues<evolution>().Select(t => UnitLooks.Build(f, t, false)))
            .Max(l => l.primitiveCount + (l.projectile?.GetComponentsInChildren<MeshRenderer>().Count() ?? 0));
        var map = Enumerable.Range(0, ArenaMaps.Count).Max(i => ArenaMaps.Build(i).GetComponentsInChildren<MeshRenderer>().Count());
        Assert.True(30 * heaviest + map < 700, $"30 x {heaviest} + {map} primitives leave too little of the ~1000 budget");
    }

    [Fact]
    public void Every_map_has_its_own_palette_and_builds_the_same_each_time()
    {
        var planes = Enumerable.Range(0, ArenaMaps.Count).Select(ArenaMaps.PlaneColor).ToList();
        Assert.Equal(ArenaMaps.Count, planes.Distinct().Count());
        Assert.Equal(ArenaMaps.Count, Enumerable.Range(0, ArenaMaps.Count).Select(ArenaMaps.NameOf).Distinct().Count());
        static string Layout(GameObject m) => string.Join(";", m.GetComponentsInChildren<MeshRenderer>().Select(r => $"{r.gameObject.name}{r.transform.position}"));
        Assert.Equal(Layout(ArenaMaps.Build(4)), Layout(ArenaMaps.Build(4)));
        Assert.NotEqual(Layout(ArenaMaps.Build(4)), Layout(ArenaMaps.Build(5)));
        // An index out of range builds the nearest map rather than failing.
        Assert.Equal(Layout(ArenaMaps.Build(10)), Layout(ArenaMaps.Build(99)));
        Assert.Equal(ArenaMaps.PlaneColor(0), ArenaMaps.PlaneColor(-3));
    }
}
