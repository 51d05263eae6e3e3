using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

// The HUD pieces the arena talks to.
public partial class UIController
{
    /// <summary>The coin panel at the top of the HUD.</summary>
    public PanelMoney? PanelMoney;

    /// <summary>The level-end popup, opened with true for a win and false for a loss.</summary>
    public Popup? WinPopup;

    /// <summary>The HUD's canvas: the runner camera switches its pointer input off during the run.</summary>
    public Canvas? hud_canvas;

    /// <summary>The arena's controls on the HUD (shop, start, delete): out of sight while the crowd runs.</summary>
    public GameObject? arena_controls;

    /// <summary>The HUD's animator; plays "button_home_anim" when the HUD comes back after the run.</summary>
    public Animator? anim;

    /// <summary>Opened when the whole crowd is lost before the end of the track.</summary>
    public Popup? RunningEndPopup;

    /// <summary>The HUD's delete-mode control, offered only while more than one ally stands.</summary>
    public GameObject? btn_delete_hud;

    /// <summary>Leaves the delete mode and hides the delete button (level load, battle start).</summary>
    public void HideBtnDelete()
    {
        HideDeleteAction();
        btn_delete_hud?.SetActive(false);
    }

    /// <summary>
    /// Leaves the delete mode and offers the delete button only while more than one ally stands (and,
    /// as the level controller's own button is the same object, only from level 10 on). True when hidden.
    /// </summary>
    public bool ValidateBtnDelete()
    {
        HideDeleteAction();
        if (btn_delete_hud is null)
            return true;
        var show = Arena.LevelControl.instance is { } lc && lc.allies.Count > 1 && lc.cur_level > 9;
        btn_delete_hud.SetActive(show);
        return !show;
    }
}

// The toast, until its popup exists: the text is logged and kept for the HUD to show.
public partial class UIController
{
    public string? lastToast;

    public void Toast(string text, bool success)
    {
        lastToast = text;
        if (NotiPopup is { IsDestroyed: false } toast)
        {
            toast.ShowNoti(text, success);
            return;
        }
        Log.Info($"toast ({(success ? "ok" : "failure")}): {text}");
        Sounds.Shot(static s => s.click);
    }
}
