/*
 * Checks Level on its own: the rule that maps a level to a map index, the placing of a map by
 * Reload, and the filling of enemy slots by Spawn. The Arena helper wires an inactive root and
 * then activates it, and each test disposes the returned world through a using variable. Spawn is
 * tested after a Reload.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Tests.Arena;

public class LevelTests
{
    private static (World world, Level level, MemoryLogSink log) Arena(int mapCount, int slotCount)
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { logger = new Logger(log) });
        var root = new GameObject("Level");
        root.SetActive(false); // wire the fields before Awake, as a scene builder does
        var level = root.AddComponent<Level>();
        for (var i = 0; i < slotCount; i++)
        {
            var slot = new GameObject($"slot {i}", root.transform);
            // Slots stand 2 apart along X, so the position of a spawned enemy tells which slot it
            // took.
            slot.transform.position = new Vector3(i * 2f, 0, 10);
            new GameObject("marker", slot.transform);
            level.slots.Add(slot.transform);
        }
        level.map_parent = new GameObject("maps", root.transform).transform;
        for (var i = 0; i < mapCount; i++)
            level.maps.Add(GameObject.CreateTemplate($"map {i}"));
        root.SetActive(true);
        return (world, level, log);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    [InlineData(30, 10)]
    [InlineData(99, 10)]
    public void Three_levels_share_a_map_up_to_the_eleventh(int level, int map) => Assert.Equal(map, Level.MapIndexFor(level));

    [Fact]
    public void Reload_places_the_chosen_map_and_hides_the_slot_markers()
    {
        var (world, level, _) = Arena(11, 3);
        using var _w = world;
        // This runs before Reload, so the markers must already be hidden once the root is
        // activated.
        Assert.All(level.slots, s => Assert.False(s.GetChild(0).gameObject.activeSelf));
        // Reload takes a map index, not a level: 4 places map 4, while MapIndexFor(4) would be 1.
        level.Reload(4);
        Assert.Equal("map 4", level.current_map!.name);
        Assert.Same(level.map_parent, level.current_map.transform.parent);
        Assert.Equal("enemy_pool", level.enemy_pool!.gameObject.name);
    }

    [Fact]
    public void Too_few_maps_draws_one_at_random()
    {
        // Index 7 does not exist among two maps. Thirty draws make it very unlikely that an even
        // draw misses one of them.
        var (world, level, _) = Arena(2, 3);
        using var _w = world;
        var seen = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            level.Reload(7);
            seen.Add(level.current_map!.name);
        }
        Assert.Equal(["map 0", "map 1"], seen.Order());
    }

    [Fact]
    public void Enemies_fill_slots_in_order_and_an_extra_one_is_refused()
    {
        var (world, level, log) = Arena(1, 3);
        using var _w = world;
        level.Reload(0);
        var template = GameObject.CreateTemplate("enemy");
        var placed = Enumerable.Range(0, 3).Select(_ => level.Spawn(template)!).ToList();
        Assert.Equal([0f, 2f, 4f], placed.Select(e => e.transform.position.X));
        Assert.Null(level.Spawn(template));
        Assert.Contains(log.lines, l => l.level == LogLevel.Error && l.message.Contains("no free enemy slot"));
    }
}
