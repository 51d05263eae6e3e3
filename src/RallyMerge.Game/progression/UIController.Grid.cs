using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Progression;

// The delete popup the merge grid opens, and the delete-mode marker it reads.
public partial class UIController
{
    /// <summary>The delete confirmation, opened with the ally tapped in delete mode.</summary>
    public Popup? DeletePopup;

    /// <summary>Shown while the delete mode is on; its parent is the delete button.</summary>
    public GameObject? deleting;

    /// <summary>True while the delete mode is on.</summary>
    public bool is_deleting => deleting is not null && Alive(deleting) && deleting.activeInHierarchy;
}
