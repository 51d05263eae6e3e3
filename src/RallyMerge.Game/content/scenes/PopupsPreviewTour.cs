using RallyMerge.Engine.Core;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

/// <summary>
/// Opens each popup of the preview scene for one second, in a fixed order, and stops for good
/// once the pointer is pressed. Never touches the profile: it only shows.
/// </summary>
public class PopupsPreviewTour : Behaviour
{
    public const float StopSeconds = 1f;

    /// <summary>Stops of the tour: the utility popups, then the gift, the new units and the new arenas.</summary>
    public const int Stops = 14;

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
        stop = (stop + 1) % Stops;
        ShowStop(stop);
    }

    private void ShowStop(int index)
    {
        foreach (Popup? p in new Popup?[] { ui!.SettingPopup, ui.RatingPopup, ui.DictionaryPopup, ui.DeletePopup, ui.GiftPopup, ui.NewLevelPopup, ui.NewMapPopup })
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
            case 8:
                // The first level's gift with one unit of each family: 128 before the multiplier.
                ui.GiftPopup?.Show(128L);
                break;
            case 9:
                // The same gift as it pays: the sparkle bursts from the popup.
                ui.GiftPopup?.Show(292_608L);
                if (ui.GiftPopup is GiftPopup gift)
                    gift.par?.Play();
                break;
            case 10:
                ui.NewLevelPopup?.Show(new List<int> { 1, 4 });
                break;
            case 11:
                ui.NewLevelPopup?.Show(new List<int> { 0, 8 });
                break;
            case 12:
                ui.NewMapPopup?.Show(1);
                HideOtherMaps(1);
                break;
            case 13:
                ui.NewMapPopup?.Show(7);
                HideOtherMaps(7);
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

    // The tour shows the maps one after another in one popup: the one before must not show through.
    private void HideOtherMaps(int index)
    {
        if (ui?.NewMapPopup is not NewMapPopup popup)
            return;
        for (var i = 0; i < popup.maps.Count; i++)
            popup.maps[i].SetActive(i == index);
    }
}
