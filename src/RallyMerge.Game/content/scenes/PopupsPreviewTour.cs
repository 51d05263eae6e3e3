using RallyMerge.Engine.Core;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

/// <summary>
/// Opens each utility popup of the preview scene for one second, in a fixed order, and stops for good
/// once the pointer is pressed. Never touches the profile: it only shows.
/// </summary>
public class PopupsPreviewTour : Behaviour
{
    public const float StopSeconds = 1f;

    public UIController? ui;

    private int stop = -1;
    private float next;
    private bool stopped;

    protected override void Update()
    {
        if (stopped || ui is null)
            return;
        if (World.pointer.pressedThisFrame)
        {
            stopped = true;
            return;
        }
        if (Time.time < next)
            return;
        next += StopSeconds;
        stop = (stop + 1) % 8;
        ShowStop(stop);
    }

    private void ShowStop(int index)
    {
        foreach (Popup? p in new Popup?[] { ui!.SettingPopup, ui.RatingPopup, ui.DictionaryPopup, ui.DeletePopup })
            p?.gameObject.SetActive(false);
        switch (index)
        {
            case 0:
                ui.ShowSetting();
                break;
            case 1:
                ui.RatingPopup?.Show(null);
                break;
            case 2:
                ui.RatingPopup?.Show(null);
                ui.RatingPopup?.SelectStar(4);
                break;
            case 3:
                ui.ShowDictionary();
                ui.DictionaryPopup?.ShowAnimal();
                break;
            case 4:
                ui.ShowDictionary();
                ui.DictionaryPopup?.ShowHuman();
                break;
            case 5:
                ui.NotiPopup?.ShowNoti("+" + Utils.GetNumberAroundString(125_000L) + " coin", true);
                break;
            case 6:
                ui.NotiPopup?.ShowNoti("Not enough money", false);
                break;
            default:
                // No unit stands in the preview: the confirmation is put up with a tier 5 animal's icon.
                if (ui.DeletePopup is DeletePopup delete && delete.img_icon is { } icon && delete.animals.Length > 4)
                {
                    delete.gameObject.SetActive(true);
                    icon.sprite = delete.animals[4];
                    icon.SetNativeSize();
                }
                break;
        }
    }
}
