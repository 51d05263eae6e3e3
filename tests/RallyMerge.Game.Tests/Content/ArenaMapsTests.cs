/*
 * Checks the scenery maps by building them by index and reading their renderers' positions and
 * colours: props stay off the battle plane yet dress its sides, primitive counts leave room for a
 * full fight, and the grid, lit cell and unit rings contrast with the plane. Maps feeds every
 * index to the theories that must hold for each map. The repaint test alone needs an ArenaWorld,
 * because it looks at the live grid after a level has loaded.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Content;
using RallyMerge.Game.Tests.Combat;

namespace RallyMerge.Game.Tests.Content;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the arena
/// is reached through statics such as LevelControl.instance.
/// </summary>
[Collection("Statics")]
public class ArenaMapsTests
{
    public static TheoryData<int> Maps() => new(Enumerable.Range(0, ArenaMaps.Count));

    [Theory]
    [MemberData(nameof(Maps))]
    public void Props_keep_off_the_battle_plane_and_stay_within_budget(int index)
    {
        var map = ArenaMaps.Build(index);
        var renderers = map.GetComponentsInChildren<MeshRenderer>().ToList();
        // The lower bound also keeps the loop below from passing on a map with hardly anything in
        // it. Ground and kerbs count towards both bounds.
        Assert.InRange(renderers.Count, 30, 200);
        foreach (var r in renderers)
        {
            var t = r.transform;
            if (t.gameObject.name is "ground" || t.gameObject.name.StartsWith("kerb_", StringComparison.Ordinal))
                continue;
            var p = t.position;
            // Only the position is tested, not the mesh's extent, and the strict comparisons let a
            // prop sit exactly on an edge.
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
        // Both maxima are taken separately, so the sum is a worst case even if no real fight pairs
        // them.
        var map = Enumerable.Range(0, ArenaMaps.Count).Max(i => ArenaMaps.Build(i).GetComponentsInChildren<MeshRenderer>().Count());
        // With a map at its cap of 200 renderers, a look and its projectile may have 16 primitives
        // together (30 x 16 + 200 = 680) but not 17 (710).
        Assert.True(30 * heaviest + map < 700, $"30 x {heaviest} + {map} primitives leave too little of the ~1000 budget");
    }

    [Fact]
    public void Every_map_has_its_own_palette_and_builds_the_same_each_time()
    {
        var planes = Enumerable.Range(0, ArenaMaps.Count).Select(ArenaMaps.PlaneColor).ToList();
        Assert.Equal(ArenaMaps.Count, planes.Distinct().Count());
        Assert.Equal(ArenaMaps.Count, Enumerable.Range(0, ArenaMaps.Count).Select(ArenaMaps.NameOf).Distinct().Count());
        // Two maps count as equal when names and positions match in traversal order; colour,
        // rotation and scale are not compared.
        static string Layout(GameObject m) => string.Join(";", m.GetComponentsInChildren<MeshRenderer>().Select(r => $"{r.gameObject.name}{r.transform.position}"));
        // Two separate builds must agree, so any random placement has to be repeatable for a given
        // index.
        Assert.Equal(Layout(ArenaMaps.Build(4)), Layout(ArenaMaps.Build(4)));
        // Shows that Layout can tell maps apart, without which the equalities around it would
        // prove little.
        Assert.NotEqual(Layout(ArenaMaps.Build(4)), Layout(ArenaMaps.Build(5)));
        // An index out of range builds the nearest map rather than failing.
        Assert.Equal(Layout(ArenaMaps.Build(10)), Layout(ArenaMaps.Build(99)));
        Assert.Equal(ArenaMaps.PlaneColor(0), ArenaMaps.PlaneColor(-3));
    }

    /// <summary>The disc under a unit of one side, as the unit looks build it.</summary>
    private static Color RingColor(bool enemy) =>
        UnitLooks.Build(animal_type.animal, evolution.e1, enemy).root.GetComponentsInChildren<MeshRenderer>()
            .Single(r => r.gameObject.name == "base_ring").color;

    [Theory]
    [MemberData(nameof(Maps))]
    public void Cells_the_lit_cell_and_both_sides_rings_stand_out_from_the_plane(int index)
    {
        var plane = ArenaMaps.PlaneColor(index);
        var g = ArenaMaps.GridColorsOf(index);
        // Grid colours may be see-through, so each is blended over what lies beneath it before
        // contrast is measured: the tile over the plane, then the rim and the lit colour over that
        // blended tile.
        var tile = ArenaMaps.Over(g.tile, plane);
        var rim = ArenaMaps.Over(g.tileRim, tile);
        var lit = ArenaMaps.Over(g.lit, tile);
        var name = ArenaMaps.NameOf(index);
        // Contrast ratios: 1 is invisible; about 1.5 reads at a glance on a phone.
        Assert.True(ArenaMaps.Contrast(rim, plane) >= 1.6f, $"{name}: the cell rims fade into the plane");
        Assert.True(ArenaMaps.Contrast(lit, plane) >= 1.4f, $"{name}: the lit cell fades into the plane");
        // The lit colour needs both checks: it could stand out from the plane and still match its
        // unlit neighbours.
        Assert.True(ArenaMaps.Contrast(lit, tile) >= 1.4f, $"{name}: the lit cell looks like the others");
        Assert.True(ArenaMaps.Contrast(RingColor(enemy: false), plane) >= 1.5f, $"{name}: the allies' rings fade into the plane");
        Assert.True(ArenaMaps.Contrast(RingColor(enemy: true), plane) >= 2.3f, $"{name}: the enemies' rings fade into the plane");
    }

    [Fact]
    public void Contrast_is_one_for_a_colour_against_itself_and_twenty_one_for_black_on_white()
    {
        Assert.Equal(1f, ArenaMaps.Contrast(Color.FromHex("#7A625A"), Color.FromHex("#7A625A")), 3);
        // White has luminance 1 and black 0, so the ratio is (1 + 0.05) / (0 + 0.05) = 21.
        Assert.Equal(21f, ArenaMaps.Contrast(Color.black, Color.white), 2);
        // The order of the arguments must not matter, so callers need not know which colour is
        // lighter.
        Assert.Equal(ArenaMaps.Contrast(Color.white, Color.gray), ArenaMaps.Contrast(Color.gray, Color.white));
        // Half-transparent white over black lands half-way in the components.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), ArenaMaps.Over(Color.white.WithAlpha(0.5f), Color.black));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_map_a_level_loads_repaints_the_grid_in_its_colours(int map)
    {
        // Unlock values 0, 6 and 15 are expected to load maps 0, 2 and 5, three levels to a map.
        using var w = new ArenaWorld(levelUnlock: map * 3, coins: 100);
        var expected = ArenaMaps.GridColorsOf(map);
        var grid = w.lc.grid!;
        var tile = grid.grid_obj!.GetComponentInChildren<SpriteRenderer>()!.bodyColor;
        Assert.Equal(expected.tile, tile);
        Assert.Equal(expected.tileRim, grid.grid_obj.GetComponentInChildren<SpriteRenderer>()!.accentColor);
        // No drag happens here, so the lit colours must already be set on the cell's sprite once
        // the level has loaded.
        Assert.Equal(expected.lit, grid.grid_sprites[7].bodyColor);
        Assert.Equal(expected.litRim, grid.grid_sprites[7].accentColor);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_side_of_the_plane_is_dressed_and_the_strip_below_it_in_the_fight_view_across_its_width(int index)
    {
        var props = ArenaMaps.Build(index).transform.Find("props")!.gameObject.GetComponentsInChildren<MeshRenderer>()
            .Select(r => r.transform.position).ToList();
        var name = ArenaMaps.NameOf(index);
        var front = props.Where(p => p.Z < ArenaMaps.PlaneMinZ && p.Z >= ArenaMaps.NearGroundZ).ToList();
        // Five columns across the view's width, each with something in it.
        for (var column = 0; column < 5; column++)
        {
            // The columns run from -10 to 10 in steps of 4, the first from -10 to -6. Each
            // includes its left edge only, so no prop counts twice.
            var x0 = -10f + 4f * column;
            Assert.True(front.Count(p => p.X >= x0 && p.X < x0 + 4f) >= 3, $"{name}: the near ground is bare between x {x0} and {x0 + 4f}");
        }
        // Multiplying by side mirrors X: with side -1 a prop at -12 is compared as 12. This takes
        // the plane's left edge to be at -PlaneMaxX.
        bool Beside(Vector3 p, int side) => p.Z > ArenaMaps.PlaneMinZ && p.Z < ArenaMaps.PlaneMaxZ && side * p.X > ArenaMaps.PlaneMaxX;
        Assert.True(props.Count(p => Beside(p, -1)) >= 6, $"{name}: the left side is bare");
        Assert.True(props.Count(p => Beside(p, 1)) >= 6, $"{name}: the right side is bare");
        Assert.True(props.Count(p => p.Z > ArenaMaps.PlaneMaxZ) >= 15, $"{name}: the far side is bare");
    }
}
