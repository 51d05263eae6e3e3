using System.Collections;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Routines;

namespace RallyMerge.Game.Progression;

// The delete mode: the HUD button switches it on, a tap on a unit then asks to delete it.
public partial class UIController
{
    /// <summary>How long the delete mode stays on without a tap (game time).</summary>
    public const float DeleteModeSeconds = 5f;

    private Routine? ieHideDeleteAction;

    /// <summary>Switches the delete mode; switching it on tells the player what to do and restarts the auto-exit.</summary>
    public void ShowDeletePopup()
    {
        if (deleting is null || !Alive(deleting))
            return;
        var on = !deleting.activeSelf;
        deleting.SetActive(on);
        if (!on)
            return;
        Toast("Select an ally to remove", true);
        if (ieHideDeleteAction is not null)
            StopCoroutine(ieHideDeleteAction);
        ieHideDeleteAction = StartCoroutine(HideDeleteActionLater());
    }

    /// <summary>Leaves the delete mode.</summary>
    public void HideDeleteAction()
    {
        if (deleting is not null && Alive(deleting))
            deleting.SetActive(false);
    }

    private IEnumerator HideDeleteActionLater()
    {
        yield return new WaitForSeconds(DeleteModeSeconds);
        HideDeleteAction();
    }
}
