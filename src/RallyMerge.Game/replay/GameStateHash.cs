using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Replay;

/// <summary>
/// The hash a replay ends on: the world (clock, random state, every object's pose, the systems) plus
/// what the game keeps beside it: the saved profile, the ad network's state, the coins in hand, the
/// crowd, the formation on the grid and both sides' units with their hit points.
/// </summary>
public static class GameStateHash
{
    public static ulong Compute(World world)
    {
        var h = new StateHash();
        world.HashState(ref h);

        var entries = world.prefs.Entries();
        h.Add(entries.Count);
        foreach (var e in entries)
        {
            h.Add(e.key);
            h.Add(e.number);
            h.Add(e.text);
        }

        if (world.FindSystem<PlatformServices>()?.adNetworkIfAny is DesktopAdNetwork ads)
            ads.HashState(ref h);

        if (UIController.instace is { } ui)
            h.Add(ui.long_coin);

        if (PlayerMovement.instance is { } crowd)
        {
            h.Add(crowd.count);
            h.Add(crowd.start_path);
            h.Add(crowd.finished);
            h.Add(crowd.lose);
            h.Add(crowd.max_child_running);
        }

        if (LevelControl.instance is { } level)
        {
            h.Add((int)level.winstatus);
            h.Add(level.battle_started);
            h.Add(level.allies.Count);
            foreach (var a in level.allies)
            {
                h.Add((int)a.animalType);
                h.Add((int)a.evolution);
                h.Add(level.grid is { } g && a.grid is { } cell ? g.IndexOf(cell) : -1);
                h.Add(a.current_hp);
                h.Add(a.dead);
            }
            h.Add(level.enemies.Count);
            foreach (var e in level.enemies)
            {
                h.Add((int)e.animalType);
                h.Add((int)e.evolution);
                h.Add(e.current_hp);
                h.Add(e.dead);
            }
        }
        return h.Value;
    }

    public static string Text(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
