using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Progression;

// The HUD pieces the arena talks to.
public partial class UIController
{
    /// <summary>The coin panel at the top of the HUD.</summary>
    public PanelMoney? PanelMoney;

    /// <summary>The level-end popup, opened with true for a win and false for a loss.</summary>
    public Popup? WinPopup;

    /// <summary>The HUD's delete-mode control, offered only while more than one ally stands.</summary>
    public GameObject? btn_delete_hud;

    public void HideBtnDelete() => btn_delete_hud?.SetActive(false);

    public void ValidateBtnDelete()
    {
        if (btn_delete_hud is null || Arena.LevelControl.instance is not { } lc)
            return;
        btn_delete_hud.SetActive(lc.allies.Count > 1 && lc.cur_level > 9);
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
