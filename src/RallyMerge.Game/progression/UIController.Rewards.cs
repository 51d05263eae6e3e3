using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Frame;

namespace RallyMerge.Game.Progression;

// The reward popups, the order popups opened by the game itself come up in, and coins a video pays
// after its popup or its scene is gone.
public partial class UIController
{
    /// <summary>The new-tier popup, opened by a merge with [family, new tier].</summary>
    public Popup? NewLevelPopup;

    /// <summary>The gift popup, opened from the arena's gift with no data.</summary>
    public Popup? GiftPopup;

    /// <summary>Announces an arena map the player reaches for the first time, with its index.</summary>
    public Popup? NewMapPopup;

    /// <summary>The dictionary button's animator: "btn_dictionary" draws the eye to it.</summary>
    public Animator? btn_dictionary;

    public const string DictionaryHint = "btn_dictionary";
    public const string HudBackState = "button_home_anim";

    // Popups the game opens on its own, waiting for the one on screen to close.
    private readonly Queue<(Popup popup, object? data, Action? shown)> waiting = new();

    /// <summary>Restarts the level flow from the splash scene.</summary>
    public void TestLoadScene() => World.scenes.LoadScene((int)SceneEnum.Splash);

    /// <summary>Whether any popup of the HUD is on screen.</summary>
    public bool popupShowing =>
        Showing(WinPopup) || Showing(SettingPopup) || Showing(RatingPopup) || Showing(DictionaryPopup) || Showing(DeletePopup)
        || Showing(DailyRewardPopup) || Showing(GiftPopup) || Showing(NewLevelPopup) || Showing(NewMapPopup) || Showing(RunningEndPopup);

    /// <summary>Popups waiting for their turn.</summary>
    public int waitingPopups => waiting.Count;

    private static bool Showing(Popup? p) => p is not null && Alive(p) && p.gameObject.activeSelf;

    /// <summary>
    /// Opens a popup the game brings up of its own accord (the daily reward, a new arena) at once, or,
    /// while another popup is on screen, as soon as none is: two never cover each other.
    /// </summary>
    /// <param name="shown">Runs once the popup is on screen.</param>
    public void ShowWhenFree(Popup? popup, object? data, Action? shown = null)
    {
        if (popup is null || !Alive(popup))
        {
            Log.Error("UIController: a popup to show is missing");
            return;
        }
        foreach (var (p, _, _) in waiting)
            if (ReferenceEquals(p, popup))
                return;
        if (waiting.Count == 0 && !popupShowing)
        {
            popup.Show(data);
            shown?.Invoke();
            return;
        }
        waiting.Enqueue((popup, data, shown));
    }

    private void ShowWaitingPopup()
    {
        if (waiting.Count == 0 || popupShowing)
            return;
        var (popup, data, shown) = waiting.Dequeue();
        if (!Alive(popup))
            return;
        popup.Show(data);
        shown?.Invoke();
    }

    /// <summary>
    /// The HUD is back after the run: its controls come in and, the first time the level's arena map is
    /// reached, the new-arena popup says so.
    /// </summary>
    public void OnArenaReached()
    {
        anim?.Play(HudBackState, 0, 0f);
        if (LevelControl.instance?.levelobj is not { current_map_index: >= 0 } level)
            return;
        if (NewMapPopup is null)
            return;
        var index = level.current_map_index;
        if (!Progression.NewMapPopup.Seen(prefs, index))
            ShowWhenFree(NewMapPopup, index, () => Progression.NewMapPopup.MarkSeen(prefs, index, Log));
    }

    /// <summary>
    /// Coins a watched video earned, paid into the profile whether or not the screen that asked is
    /// still there: the balance in the store, then the coin panel of the home scene now live, if any.
    /// </summary>
    internal static void PayIntoProfile(World world, long amount, CoinSource source)
    {
        AddToProfile(world, amount, source);
        if (instace is { } ui && Alive(ui) && ui.PanelMoney is { } panel && Alive(panel))
            panel.CountCoin(ui.long_coin);
    }
}
