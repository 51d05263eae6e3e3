using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;

namespace RallyMerge.Game.Progression;

/// <summary>
/// Asks before a unit leaves the formation for good: shows the tapped unit's icon, removes it on
/// <see cref="Confirm"/>, and ends the HUD's delete mode whenever it closes.
/// </summary>
public class DeletePopup : Popup
{
    /// <summary>Icons of the animal tiers, lowest first.</summary>
    public Sprite[] animals = [];

    /// <summary>Icons of the human tiers, lowest first.</summary>
    public Sprite[] humans = [];

    public Image? img_icon;

    private Ally? ally;

    /// <summary>The unit the popup asks about, or null while it is closed.</summary>
    public Ally? target => ally;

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
        if (tier < 0 || tier >= icons.Length)
        {
            Log.Error($"DeletePopup: no {ally.animalType} icon for tier {tier + 1}; the icon is left empty");
            img_icon.sprite = null;
            return;
        }
        img_icon.sprite = icons[tier];
        img_icon.SetNativeSize();
    }

    /// <summary>Removes the remembered unit and its formation entry, closes, and lets the HUD re-offer its delete button.</summary>
    public void Confirm()
    {
        var a = ally;
        ally = null;
        // A unit that has gone meanwhile (destroyed, or no longer the arena's) is not removed twice.
        if (a is not null && Alive(a) && LevelControl.instance is { } lc && lc.allies.Contains(a))
            lc.RemoveAlly(a);
        else if (a is not null)
            Log.Warning("DeletePopup: the unit to delete is no longer on the grid; nothing removed");
        Hide();
        UIController.instace?.ValidateBtnDelete();
    }

    public override void Hide()
    {
        base.Hide();
        ally = null;
        UIController.instace?.HideDeleteAction();
    }
}
