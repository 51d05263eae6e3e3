using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Tweens;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Arena;

// The grid's changes to the army: merge, move, delete, and the runner's arrivals; each one saved.
public partial class LevelControl
{
    /// <summary>Walking speed of a runner arrival to its cell, world units per second.</summary>
    public const float ArrivalSpeed = 5f;

    /// <summary>Whether the crowd runner has finished its track; a scene without one counts as finished.</summary>
    public static bool RunnerFinished => PlayerMovement.instance is not { finished: false };

    /// <summary>
    /// Merges the dragged unit <paramref name="a2"/> into <paramref name="a1"/> on a1's cell as one
    /// unit of the next tier. Returns false, changing nothing, while the runner stage still runs or
    /// when no template exists for the next tier.
    /// </summary>
    public bool Merge(Ally a1, Ally a2, animal_type animalType)
    {
        if (!RunnerFinished)
            return false;
        var e = (int)a1.evolution;
        var next = e + 1;
        var list = animalType != animal_type.animal ? human_evolutions : animal_evolutions;
        if (next >= AnimalLevelData.TierCount || next >= list.Count || a1.grid is not { } cell)
        {
            Log.Error($"LevelControl: no {animalType} tier {next + 1} to merge into");
            return false;
        }
        if (UIController.instace is { } ui)
        {
            var best = animalType == animal_type.human ? ui.human_level : ui.animal_level;
            if (best < e + 2)
            {
                Sounds.Shot(static s => s.newlevel);
                ui.NewLevelPopup?.Show(new List<int> { (int)animalType, next });
                if (animalType == animal_type.human)
                    ui.human_level = e + 2;
                else
                    ui.animal_level = e + 2;
            }
        }
        allies.Remove(a1);
        allies.Remove(a2);
        var targetEntry = currentTeam.AtCell(this.grid?.IndexOf(cell) ?? -1);
        var draggedEntry = currentTeam.AtCell(this.grid?.IndexOf(a2.grid) ?? -1);
        World.Destroy(a1.gameObject);
        World.Destroy(a2.gameObject);
        if (targetEntry is not null)
            currentTeam.positions.Remove(targetEntry);
        if (draggedEntry is not null)
            currentTeam.positions.Remove(draggedEntry);
        if (targetEntry is null || draggedEntry is null)
            Log.Error("LevelControl: a merged unit had no entry in the saved formation");
        Save();
        Sounds.Shot(static s => s.merge);
        // Listed as placing until it registers a frame later: arriving members and purchases must not take its cell meanwhile.
        if (SpawnAlly(cell, (evolution)next, animalType, true, false, true) is { } merged)
            _placing.Add(merged);
        UpdatePrice();
        tutorial?.OnMerge();
        SoundControl.Vibrate(100);
        return true;
    }

    /// <summary>Records a unit's move from one cell to another in the saved formation.</summary>
    public void MoveAllyToNewGrid(Transform? oldGrid, Transform newGrid)
    {
        var from = grid?.IndexOf(oldGrid) ?? -1;
        var to = grid?.IndexOf(newGrid) ?? -1;
        var entry = currentTeam.AtCell(from);
        if (entry is null || to < 0)
        {
            // Cannot happen while every unit has its entry; a damaged record is left as it is.
            Log.Error($"LevelControl: no formation entry on cell {from} to move to cell {to}; the record is unchanged");
            return;
        }
        entry.index_pos = to;
        Save();
        tutorial?.OnMoveAlly();
    }

    /// <summary>Deletes a unit the player chose to remove: its entry, then the unit itself.</summary>
    public void RemoveAlly(Ally a1)
    {
        var cell = grid?.IndexOf(a1.grid) ?? -1;
        var entry = currentTeam.AtCell(cell);
        if (entry is null)
        {
            Log.Error($"LevelControl: no formation entry on cell {cell} to delete; the record is unchanged");
        }
        else
        {
            currentTeam.positions.Remove(entry);
            Save();
        }
        allies.Remove(a1);
        if (ReferenceEquals(Ally.current, a1))
            Ally.current = null;
        World.Destroy(a1.gameObject);
        SoundControl.Vibrate(100);
        UpdateButtonBuy();
    }

    /// <summary>
    /// Gives a unit arriving from the runner stage a free cell, sends it there and records it (the
    /// spawn counters stay). False when no cell is free or the record is already full.
    /// </summary>
    public bool MoveRunningAllyToBattle(Ally allyRunning)
    {
        // The shop's notion of free: a unit it has just made is not listed yet but owns its cell.
        // A straggler reaching the plane once the fight has begun is turned away (it falls and its price
        // is paid back): it would never be started, so it could not be struck down and the fight could
        // never end; and a fallen unit's cell still holds its entry in the saved army.
        if (battle_started)
            return false;
        var free = ShopFreeCells();
        free.RemoveAll(c => currentTeam.AtCell(grid?.IndexOf(c) ?? -1) is not null);
        if (free.Count == 0 || currentTeam.positions.Count >= GridSelection.CellCount || grid is null)
            return false;
        var level = UIController.instace?.level_unlock ?? 0;
        var pick = level switch
        {
            < 0 => 0,
            0 => 1,
            1 => 2,
            _ => World.random.Range(0, free.Count),
        };
        // The first levels want the second or third cell; with fewer free, the first one.
        var cell = free[pick < free.Count ? pick : 0];
        allyRunning.grid = cell;
        allies.Add(allyRunning);
        var t = allyRunning.transform;
        var to = cell.position;
        var from = t.position;
        if (to - from is { } d && d.LengthSquared() > 1e-6f)
            t.rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), 0f, 0f);
        allyRunning.arriving = true;
        // It walks across the grid without its box, like a carried unit: with it, it shoves the units
        // it passes off their cells, and they stay where they were pushed.
        allyRunning.Carried(true);
        var seconds = System.Numerics.Vector3.Distance(from, to) / ArrivalSpeed;
        t.TweenMove(to, seconds).WithEase(Ease.Linear).OnComplete(() =>
        {
            if (!Alive(allyRunning))
                return;
            allyRunning.arriving = false;
            // A unit that fell on the way keeps its box off, as every fallen unit does.
            if (!allyRunning.dead)
                allyRunning.Carried(false);
            allyRunning.PlayAnimFlyDown();
            t.rotation = System.Numerics.Quaternion.Identity;
        });
        currentTeam.positions.Add(new team_position(allyRunning.animalType, allyRunning.evolution, grid.IndexOf(cell)));
        Save();
        UIController.instace?.ValidateBtnDelete();
        if (free.Count <= 1)
            deactiveIfAllPositionFilled();
        return true;
    }
}
