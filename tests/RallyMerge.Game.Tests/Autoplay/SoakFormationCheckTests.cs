/*
 * Plays a seeded greedy game until the shop is quiet, disturbs one unit on the grid in a named
 * way, then runs the soak's check by hand against the saved formation. Cases pairs each change
 * with a fragment of the message the check must throw, or null where it must pass. The theory
 * looks the change up by name in its switch, so the two lists have to agree. Finding the shop goes
 * through static instances, which is why the class sits in the "Statics" collection.
 */
using RallyMerge.Autoplay;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Tests.Autoplay;

/// <summary>
/// The soak's formation check counts the units on the grid from the world itself: objects switched off
/// or gone are not counted, units under any active parent and in the kept scene are.
/// </summary>
[Collection("Statics")]
public sealed class SoakFormationCheckTests
{
    // Plays greedy until the shop: units on the grid, nobody on the way, the fight not begun.
    private static (AutoplayRun run, LevelControl lc, Ally unit) AtTheShop()
    {
        var run = new AutoplayRun(new AutoplayOptions { policy = "greedy", seed = 3, levels = 2, soak = true });
        // The bound turns a run that never reaches the shop into a failure instead of an endless
        // loop.
        for (var i = 0; i < 20_000; i++)
        {
            run.Step();
            // A missing PlayerMovement passes as well as a finished one; only a run still under
            // way keeps the loop going.
            if (LevelControl.instance is { grid: not null } lc && !lc.battle_started && Ally.current is null &&
                !lc.allies.Exists(a => a.arriving) && PlayerMovement.instance is not { finished: false } &&
                lc.currentTeam.positions.Count > 0 && lc.allies.Find(a => a.grid is not null && !a.dead) is { } unit)
                return (run, lc, unit);
        }
        // On success the caller owns the run and disposes it; here nobody receives it, so it is
        // released before the throw.
        run.Dispose();
        throw new InvalidOperationException("the greedy player never reached the shop with units on the grid");
    }

    /// <summary>
    /// "as it stands" matches no switch case and so changes nothing. A misspelled name would do the
    /// same, silently.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "as it stands", null },
        { "under a new active parent", null },
        { "in the kept scene", null },
        { "under a switched-off parent", "units stand on the grid but the formation holds" },
        { "switched off", "units stand on the grid but the formation holds" },
        { "destroyed", "units stand on the grid but the formation holds" },
        { "on another cell", "has no formation entry" },
        { "copied", "units stand on the grid but the formation holds" },
        { "copied under its own parent", "units stand on the grid but the formation holds" },
        { "its unit part removed", "units stand on the grid but the formation holds" },
        { "a unit part added to an object already there", "units stand on the grid but the formation holds" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_counts_exactly_the_live_units_on_the_grid(string change, string? broken)
    {
        var (run, lc, unit) = AtTheShop();
        using (run)
        {
            var world = run.world;
            var go = unit.gameObject;
            // Made before the first check, so that later only a component is new, not the object
            // carrying it.
            var holder = new GameObject("bare");
            // The check has just run on this frame's world: what follows must not be missed.
            run.checks!.Check();
            switch (change)
            {
                case "under a new active parent":
                    go.transform.SetParent(new GameObject("holder").transform);
                    break;
                case "in the kept scene":
                    go.transform.SetParent(null);
                    world.DontDestroyOnLoad(go);
                    break;
                case "under a switched-off parent":
                    var off = new GameObject("holder");
                    // The unit's own active flag stays on; only its parent is off.
                    off.SetActive(false);
                    go.transform.SetParent(off.transform);
                    break;
                case "switched off":
                    go.SetActive(false);
                    break;
                case "destroyed":
                    world.DestroyImmediate(go);
                    break;
                case "copied":
                    world.Instantiate(go);
                    break;
                case "copied under its own parent":
                    world.Instantiate(go, go.transform.parent);
                    break;
                case "its unit part removed":
                    world.Destroy(unit);
                    break;
                case "a unit part added to an object already there":
                    // A second unit claims an occupied cell, so the grid holds one more unit than
                    // the formation has entries.
                    holder.AddComponent<Ally>().grid = unit.grid;
                    break;
                case "on another cell":
                    var taken = lc.currentTeam.positions.Select(p => p.index_pos).ToHashSet();
                    // The lowest cell without an entry: with 0, 1 and 3 taken, it is 2. The number
                    // of units stays the same, so this case expects a different message.
                    var free = Enumerable.Range(0, lc.grid!.grids.Length).First(i => !taken.Contains(i));
                    unit.grid = lc.grid.grids[free];
                    break;
            }
            if (broken is null)
                run.checks!.Check();
            else
                Assert.Contains(broken, Assert.Throws<InvariantBroken>(run.checks!.Check).Message);
        }
    }
}
