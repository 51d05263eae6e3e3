using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

/// <summary>
/// The rating prompt: the player picks up to five stars; four or five open the store page of the game,
/// fewer get a thank-you. Either way it is never offered again.
/// </summary>
public class RatingPopup : Popup
{
    /// <summary>Scheme and host of the store page; the path and the query key are the store's.</summary>
    public const string StoreHost = "https://play.google.com";
    public const string StorePath = "/store/apps/details";
    public const int StoreStars = 4;
    public const string ThankYou = "Thank you!";

    public List<GameObject> stars = [];
    public GameObject? hand;
    public Text? txt_title;

    private int count;

    public int starCount => count;

    protected override void OnEnable()
    {
        if (txt_title is not null)
            txt_title.text = "Enjoying " + World.app.productName + "?";
    }

    public void SelectStar(int count)
    {
        this.count = count;
        for (var i = 0; i < stars.Count; i++)
            stars[i].SetActive(i < count);
        hand?.SetActive(false);
    }

    public void RateUs()
    {
        if (count < StoreStars)
        {
            if (UIController.instace?.NotiPopup is { } toast)
                toast.ShowNoti(ThankYou, true);
            else
                Log.Error("RatingPopup: no toast to thank the player");
        }
        else if (!World.app.OpenURL(StoreAddress(World.app.identifier)))
            Log.Error("RatingPopup: the store page did not open for " + World.app.identifier);

        if (UIController.instace is { } ui)
            ui.rate_use = true;
        else
            World.prefs.SetInt(ProfileKeys.rate_use, 1);
        Hide();
    }

    /// <summary>The store page of the application <paramref name="identifier"/>.</summary>
    public static string StoreAddress(string identifier) =>
        StoreHost + StorePath + "?id=" + Uri.EscapeDataString(identifier ?? "");
}
