namespace RallyMerge.Game.Progression;

// The utility popups and the toast, and the HUD buttons that open them.
public partial class UIController
{
    public SettingPopup? SettingPopup;
    public NotiPopup? NotiPopup;
    public RatingPopup? RatingPopup;
    public DictionaryPopup? DictionaryPopup;

    public void ShowSetting() => ShowPopup(SettingPopup, nameof(SettingPopup));

    public void ShowDictionary() => ShowPopup(DictionaryPopup, nameof(DictionaryPopup));

    private void ShowPopup(Popup? popup, string name)
    {
        if (popup is null || !Alive(popup))
        {
            Log.Error("UIController: no " + name + " to show");
            return;
        }
        popup.Show(null);
    }
}
