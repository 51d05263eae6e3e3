using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;

namespace RallyMerge.Game.Progression;

/// <summary>
/// Asks before a unit is taken off the grid, showing its icon by family and tier. Closing it, either
/// way, ends the HUD's delete mode.
/// </summary>
public class DeletePopup : Popup
{
    /// <summary>Unit icons by tier, one array per family.</summary>
    public Sprite?[] animals = [];
    public Sprite?[] humans = [];
    public Image? img_icon;

    private Ally? ally;

    /// <summary>The unit waiting for the answer, for tests; null when none.</summary>
    internal Ally? pendingAlly => ally;

    public override void Show(object? data)
    {
        base.Show(data);
        ally = data as Ally;
        if (ally is null || !Alive(ally))
        {
            ally = null;
            Hide();
            return;
        }
        if (img_icon is null)
            return;
        var icons = ally.animalType == animal_type.human ? humans : animals;
        var tier = (int)ally.evolution;
        if ((uint)tier >= (uint)icons.Length || icons[tier] is not { } icon)
        {
            Log.Error($"DeletePopup: no icon for {ally.animalType} tier {tier + 1}; the last one stays");
            return;
        }
        img_icon.sprite = icon;
        img_icon.SetNativeSize();
    }

    public void Confirm()
    {
        // A unit gone since the popup opened (a scene reload) has nothing left to delete.
        if (ally is not null && Alive(ally))
        {
            if (LevelControl.instance is { } lc)
                lc.RemoveAlly(ally);
            else
                Log.Error("DeletePopup: no level controller to remove the unit from");
        }
        ally = null;
        Hide();
        UIController.instace?.ValidateBtnDelete();
    }

    public override void Hide()
    {
        // A closed popup forgets its unit, so a late confirm deletes nothing.
        ally = null;
        base.Hide();
        // Leaves the delete mode: the marker under the delete button goes off.
        if (UIController.instace?.deleting is { } marker && Alive(marker))
            marker.SetActive(false);
    }
}
