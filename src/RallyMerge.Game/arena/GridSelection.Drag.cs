using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Arena;

// Drag and drop: the dragged unit follows the finger over the ground, the cell under it lights up,
// and the release moves, merges or returns the unit.
public partial class GridSelection
{
    /// <summary>How far the drag rays reach, world units.</summary>
    public const float RayLength = 100f;

    protected override void Update()
    {
        var pointer = World.pointer;
        // Nothing below acts on a pointer that is up and was not just let go: skip the interface walk.
        if (!pointer.held && !pointer.releasedThisFrame)
            return;
        if (Utils.IsPointerOverUIElement())
        {
            // A unit let go over the interface would hang off the grid until the next touch: it goes home.
            if (pointer.releasedThisFrame && Ally.current is { } lost)
            {
                if (Alive(lost))
                {
                    lost.Carried(false);
                    ReturnHome(lost);
                    lost.PlayAnim(lost.fly_down);
                }
                Ally.current = null;
                UnSelectGrid();
            }
            return;
        }
        // Once the fight has hidden the overlay, touches on the battlefield light no cell.
        if (pointer.held && grid_obj is not { activeInHierarchy: false })
            Drag();
        if (pointer.releasedThisFrame)
        {
            if (Ally.current is { } dragged)
                Drop(dragged);
            UnSelectGrid();
        }
    }

    private void Drag()
    {
        if (cam is null)
            return;
        var ray = cam.ScreenPointToRay(World.pointer.position);
        var physics = Physics.Of(World);
        if (Ally.current is { } dragged && Alive(dragged)
            && physics.Raycast(ray, out var ground, RayLength, ground_layer))
            dragged.transform.position = ground.point;
        if (physics.Raycast(ray, out var hit, RayLength, grid_layer))
        {
            var cell = hit.transform;
            for (var i = 0; i < grid_sprites.Length; i++)
                grid_sprites[i].enabled = ReferenceEquals(grids[i], cell);
            if (!ReferenceEquals(cell, current_grid))
            {
                current_grid = cell;
                SoundControl.Vibrate(100);
            }
            return;
        }
        UnSelectGrid();
    }

    private void Drop(Ally dragged)
    {
        if (Alive(dragged))
        {
            dragged.Carried(false);
            var target = current_grid;
            if (target is null || !TryPlace(dragged, target))
                ReturnHome(dragged);
            if (Alive(dragged))
                dragged.PlayAnim(dragged.fly_down);
        }
        Ally.current = null;
    }

    /// <summary>Merges or moves onto <paramref name="target"/>; false when the unit must go back.</summary>
    private bool TryPlace(Ally dragged, Transform target)
    {
        if (LevelControl.instance is not { } lc)
            return false;
        var occupied = false;
        foreach (var a in lc.allies)
        {
            if (!ReferenceEquals(a.grid, target))
                continue;
            occupied = true;
            // Equal units merge; two units of the top tier never do, and units are never swapped.
            if (!ReferenceEquals(a, dragged) && a.animalType == dragged.animalType
                && a.evolution != evolution.e15 && a.evolution == dragged.evolution)
                return lc.Merge(a, dragged, a.animalType);
            break;
        }
        // A unit just bought or merged owns its cell before it joins the list.
        occupied |= !lc.ShopFreeCells().Contains(target);
        // On the first level units stay where the tutorial puts them.
        if (occupied || (UIController.instace?.level_unlock ?? 0) < 1)
            return false;
        SetAllyToGrid(dragged, target);
        return true;
    }

    private void ReturnHome(Ally dragged)
    {
        if (dragged.grid is { } home)
            SetAllyToGrid(dragged, home);
    }

    private void SetAllyToGrid(Ally ally, Transform grid)
    {
        if (!ReferenceEquals(ally.grid, grid))
            LevelControl.instance?.MoveAllyToNewGrid(ally.grid, grid);
        ally.transform.position = grid.position;
        ally.grid = grid;
        Sounds.Shot(static s => s.drop, 0.06f);
    }

    private void UnSelectGrid()
    {
        for (var i = 0; i < grid_sprites.Length; i++)
            grid_sprites[i].enabled = false;
        current_grid = null;
    }
}
