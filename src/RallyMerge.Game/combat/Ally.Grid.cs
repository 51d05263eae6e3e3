using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Combat;

// On the grid: the cell a unit stands on, and picking it up to drag it.
public partial class Ally
{
    /// <summary>Set while a runner arrival walks to its cell.</summary>
    public bool arriving { get; internal set; }

    /// <summary>Stands the unit on a cell.</summary>
    public void Spawn(Transform grid)
    {
        this.grid = grid;
        transform.position = grid.position;
    }

    protected override void OnMouseDown() => PickUp();

    /// <summary>
    /// A carried unit passes over the others without its box: it would shove every unit it is
    /// dragged across, and the one it is dropped back from, off their cells.
    /// </summary>
    public void Carried(bool carried)
    {
        if (!start_attack && Collider(0) is { } box)
            box.enabled = !carried;
    }

    /// <summary>
    /// The player touched this unit: it becomes the dragged one (a unit dragged before goes back to
    /// its cell), or in delete mode the delete confirmation opens for it.
    /// </summary>
    public void PickUp()
    {
        // A unit without a cell (sent against a runner-stage enemy) or still walking to its cell is not
        // on the grid yet, and nothing is dragged while the crowd still runs.
        if (!goto_battle || start_attack || grid is null || arriving || !LevelControl.RunnerFinished || Utils.IsPointerOverUIElement())
            return;
        if (current is { } other && !ReferenceEquals(other, this) && Alive(other))
        {
            if (other.grid is not null)
                other.transform.position = other.grid.position;
            other.Carried(false);
        }
        current = this;
        Carried(true);
        PlayAnim(fly_up);
        Sounds.Shot(static s => s.click);
        if (UIController.instace is { is_deleting: true } ui)
            ui.DeletePopup?.Show(this);
    }
}
