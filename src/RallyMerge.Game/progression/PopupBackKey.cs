using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

/// <summary>
/// The back key (Esc on the desktop) closes the popup on top, as its close control would; a popup
/// without one (the level end, the lost run) stays, and the key does nothing else, never quitting.
/// Runs after the ad shield, which takes the key while an ad shows.
/// </summary>
public sealed class PopupBackKey : WorldSystem
{
    public override int Order => -140;

    protected override void Update()
    {
        if (!World.backKey.Take())
            return;
        if (Topmost() is { closable: true } popup)
            popup.close_button!.onClick.Invoke();
    }

    /// <summary>The showing popup drawn last, or null.</summary>
    public Popup? Topmost()
    {
        var list = World.GetSystem<InterfaceSystem>().GetDrawList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var go = list[i].gameObject;
            // A popup's root graphic is its backdrop: the first graphic with a showing popup above it.
            if (go.GetComponentInParent<Popup>() is { isActiveAndEnabled: true } p)
                return p;
        }
        return null;
    }
}
