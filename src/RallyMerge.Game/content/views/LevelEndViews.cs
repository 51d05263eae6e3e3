/*
 * Builds the screen shown when a level ends as a hidden tree of UI objects and wires its parts to
 * a WinPopup component. LevelEnd makes one panel that serves both results: Outcome adds a win
 * group and a lose group, both switched off, and BonusBar adds the multiplier boxes with the
 * needle. The finished popup is stored on the hud and returned, and nothing here shows it.
 * RatingPopup and NotiPopup are raised above it only if the hud already holds them under the same
 * parent.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

// The level-end screen: the level's coins, the bonus bar with its sweeping needle and the next button.
public static partial class PopupViews
{
    /// <summary>Multipliers of the reward boxes, left to right; the middle one is the prize.</summary>
    public static readonly int[] RewardBoxes = [2, 3, 5, 3, 2];

    /// <summary>
    /// Distance between box centres and width of each box's collider. The drawn box is 6 units
    /// narrower, so a thin gap shows between colours while the colliders meet.
    /// </summary>
    public const float BoxWidth = 150f;
    /// <summary>
    /// Time for one pass in one direction; there and back takes 2.2 seconds.
    /// </summary>
    public const float NeedleSweepSeconds = 1.1f;
    /// <summary>
    /// Both Y values are measured from the centre of the 1000-unit-high main panel, whose lower
    /// edge is at -500: -560 lies below that edge and -330 inside the panel. StartNextY places both
    /// buttons and is also copied to the popup, so change it here only.
    /// </summary>
    public const int StartNextY = -560;
    public const int EndNextY = -330;

    private static readonly Color LoseRibbon = Color.FromHex("#8A8FA3");
    /// <summary>
    /// Matched by index to RewardBoxes. BonusBar wraps the index, so a longer reward list repeats
    /// colours instead of running past the end.
    /// </summary>
    private static readonly Color[] BoxColors = [Color.FromHex("#7FC8F8"), Color.FromHex("#9BE38B"), Color.FromHex("#FFC83D"), Color.FromHex("#9BE38B"), Color.FromHex("#7FC8F8")];

    /// <summary>Builds the level-end screen under <paramref name="parent"/> and hands it to <paramref name="hud"/>.</summary>
    public static WinPopup LevelEnd(Transform parent, UIController hud)
    {
        // Invisible but with raycast on, so it takes pointer hits over the whole area it fills.
        var root = UiKit.Panel("WinPopup", parent, new Color(0f, 0f, 0f, 0f), raycast: true).Fill();
        root.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<WinPopup>();
        popup.start_next_y = StartNextY;
        popup.end_next_y = EndNextY;

        var fade = UiKit.Panel("endlevel_fade", root.transform, Backdrop).Fill();
        popup.endlevel_fade = fade;
        // Both backgrounds are only stored on the popup here; the fade panel itself starts with
        // the Backdrop colour.
        popup.fade_win = new Sprite("fade_win", 64f, 64f, SpriteShape.Rectangle, Color.FromHex("#1B2A4A"));
        popup.fade_lose = new Sprite("fade_lose", 64f, 64f, SpriteShape.Rectangle, Color.FromHex("#3A1E24"));

        var main = UiKit.Panel("main", root.transform, Border, 56f).At(0.5f, 0.5f, 940f, 1000f, 0f, 120f);
        UiKit.Panel("lip", main.transform, new Color(0f, 0f, 0f, 0.25f), 50f).Fill(10f).rectTransform.anchoredPosition = new Vector2(0f, -8f);
        // The 12-unit inset leaves the main panel's Border colour showing as a rim around the
        // cream face.
        var inner = UiKit.Panel("inner", main.transform, UiKit.Cream, 48f).Fill(12f).transform;
        popup.main = main.transform;

        // Both calls add to the same win_titles list, so the call order fixes the indexes: 0 is
        // the victory title and 1 the defeat title.
        popup.win_obj = Outcome(main.transform, "win_obj", "VICTORY!", Ribbon, popup.win_titles, win: true);
        popup.lose_obj = Outcome(main.transform, "lose_obj", "DEFEAT", LoseRibbon, popup.win_titles, win: false);

        // The coins earned in the level.
        UiKit.Label("earned", inner, "Coins earned", 44, Color.FromHex("#7A6A55"), bold: false).At(0.5f, 1f, 700f, 60f, 0f, -130f);
        var coinRow = UiKit.Rect("coin_row", inner);
        coinRow.Place(new Vector2(0.5f, 1f), new Vector2(600f, 120f), new Vector2(0f, -230f));
        CoinIcon(coinRow.transform, 96f).At(0.5f, 0.5f, 96f, 96f, -150f, 0f);
        popup.txt_coin_levels = [Outlined(UiKit.Label("txt_coin_level", coinRow.transform, "+0", 90, UiKit.Gold, TextAnchor.MiddleLeft)).At(0.5f, 0.5f, 360f, 120f, 90f, 0f)];

        // The bonus offer: the bar, its needle and the video button.
        var bonus = UiKit.Rect("bonus", inner);
        bonus.Place(new Vector2(0.5f, 0f), new Vector2(860f, 560f), new Vector2(0f, 40f));
        // Switching this one object hides or shows the bar, the amount, the badge and the video
        // button together.
        popup.bonus = bonus.gameObject;
        // The bar returns its list of amount labels still open, because the video button below
        // adds a second one.
        popup.bonusrw = BonusBar(bonus.transform, out var txtBonus);
        var badge = UiKit.Panel("bonus_x10_coin", bonus.transform, Red, 30f).At(1f, 1f, 170f, 80f, -40f, 20f);
        badge.transform.localEulerAngles = new Vector3(0f, 0f, -12f);
        Outlined(UiKit.Label("x", badge.transform, "BONUS", 40, Color.white).Fill());
        badge.gameObject.SetActive(false);
        popup.bonus_x10_coin = badge.gameObject;

        var video = EffectButton("btn_bonus_coin", bonus.transform, Green, 44f, popup.GetBonus).At(0.5f, 0f, 620f, 170f, 0f, 60f);
        var edge = UiKit.Panel("edge", video.transform, new Color(0f, 0f, 0f, 0.2f), 44f);
        // Anchored to both lower corners with zero extra width, so the 24-unit strip follows the
        // button's width.
        edge.rectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), Vector2.Zero);
        var play = UiKit.Panel("video", video.transform, Color.white, 14f).At(0f, 0.5f, 100f, 76f, 90f, 8f);
        Shape("play", play.transform, SpriteShape.Triangle, Green).At(0.5f, 0.5f, 40f, 40f, 4f, 0f).transform.localEulerAngles = new Vector3(0f, 0f, -90f);
        CoinIcon(video.transform, 70f).At(0.5f, 0.5f, 70f, 70f, -40f, 8f);
        txtBonus.Add(Outlined(UiKit.Label("txt_bonus_video", video.transform, "0", 70, Color.white, TextAnchor.MiddleLeft)).At(0.5f, 0.5f, 300f, 120f, 160f, 8f));
        // The spread copies the list as it is now, so each amount label must be added before this
        // line. It holds the label under the bar first, then the one on the video button.
        popup.bonusrw.txtBonus = [.. txtBonus];
        popup.btn_bonus_coin = video.rectTransform;

        // A child of inner and not of bonus, so it can be shown while the bonus group is hidden.
        var done = UiKit.Rect("i_next", inner);
        done.Place(new Vector2(0.5f, 0f), new Vector2(760f, 200f), new Vector2(0f, 420f));
        Outlined(UiKit.Label("collected", done.transform, "BONUS COLLECTED!", 64, Green)).Fill();
        done.gameObject.SetActive(false);
        popup.i_next = done.gameObject;

        // The next button sits under the panel; it rises to the bonus place once the bonus was taken.
        var next = WideButton("btn_next", main.transform, "NEXT", Blue, popup.Next).At(0.5f, 0.5f, 460f, 150f, 0f, StartNextY);
        popup.btn_next = next.rectTransform;
        // Looks the label up by name: if WideButton's child were no longer called "caption",
        // txt_continue would be null without an error.
        popup.txt_continue = next.transform.Find("caption")?.GetComponent<Text>();

        // LosePopup sits on the lose group, but its button hangs under main, so switching the
        // group does not show or hide the button. The button has the same place as NEXT and
        // therefore starts hidden.
        var lose = popup.lose_obj.AddComponent<LosePopup>();
        var retry = WideButton("btn_next_lose_lv3", main.transform, "RETRY", Ribbon, lose.Retry).At(0.5f, 0.5f, 460f, 150f, 0f, StartNextY);
        retry.gameObject.SetActive(false);
        popup.btn_next_lose_lv3 = retry.rectTransform;

        // The rating offer and the toast open over the level-end screen.
        foreach (var over in new Component?[] { hud.RatingPopup, hud.NotiPopup })
            if (over is not null && over.transform.parent == parent)
                over.transform.SetAsLastSibling();

        hud.WinPopup = popup;
        return popup;
    }

    /// <summary>
    /// Builds one result's ribbon, title and three stars over the whole of main. The win flag only
    /// picks the star colour; the title object goes into the caller's list and the group is
    /// returned switched off.
    /// </summary>
    private static GameObject Outcome(Transform main, string name, string title, Color ribbonColor, List<GameObject> titles, bool win)
    {
        var group = UiKit.Rect(name, main);
        group.Stretch();
        var ribbon = UiKit.Panel("ribbon", group.transform, ribbonColor, 36f).At(0.5f, 1f, 700f, 150f, 0f, RibbonRise);
        UiKit.Panel("ribbon_shade", ribbon.transform, new Color(0f, 0f, 0f, 0.16f), 36f).At(0.5f, 0f, 700f, 28f, 0f, 14f);
        var label = Outlined(UiKit.Label("title", ribbon.transform, title, 84, Color.white).Fill());
        titles.Add(label.gameObject);
        for (var i = 0; i < 3; i++)
        {
            // The middle star is larger and higher. Offsets run -200, 0, 200 and the tilt below
            // runs 12, 0, -12 degrees, so the outer stars lean away from the centre.
            var star = Shape("star" + i, group.transform, SpriteShape.Star, win ? UiKit.Gold : Color.FromHex("#B9B2A2"))
                .At(0.5f, 1f, i == 1 ? 170f : 130f, i == 1 ? 170f : 130f, (i - 1) * 200f, i == 1 ? 200f : 160f);
            star.transform.localEulerAngles = new Vector3(0f, 0f, (1 - i) * 12f);
        }
        group.gameObject.SetActive(false);
        return group.gameObject;
    }

    /// <summary>
    /// The size only sets the inset of the coin's face, a tenth on each side: 96 gives 9.6, so a
    /// face 76.8 wide. The caller must still size the coin itself, with the same number.
    /// </summary>
    private static Image CoinIcon(Transform parent, float size)
    {
        var coin = Shape("coin", parent, SpriteShape.Circle, Color.FromHex("#E0A21A"));
        Shape("face", coin.transform, SpriteShape.Circle, UiKit.Gold).Fill(size * 0.1f);
        return coin;
    }

    /// <summary>The row of reward boxes and the needle that sweeps over them, each with its 2D box.</summary>
    private static BonusRW BonusBar(Transform parent, out List<Text> txtBonus)
    {
        // Five boxes of 150 give 750; the box positions and the needle's path both derive from
        // this width.
        var width = RewardBoxes.Length * BoxWidth;
        var frame = UiKit.Panel("bonusrw", parent, Border, 30f).At(0.5f, 1f, width + 24f, 150f, 0f, -40f);
        var bar = frame.gameObject.AddComponent<BonusRW>();
        for (var i = 0; i < RewardBoxes.Length; i++)
        {
            // Centres the row for any number of boxes: with five, the centres fall at -300, -150,
            // 0, 150 and 300.
            var box = UiKit.Panel("box" + i, frame.transform, BoxColors[i % BoxColors.Length], 16f)
                .At(0.5f, 0.5f, BoxWidth - 6f, 126f, (i - (RewardBoxes.Length - 1) * 0.5f) * BoxWidth, 0f);
            box.gameObject.tag = BoxRW.Tag;
            var rw = box.gameObject.AddComponent<BoxRW>();
            rw.RW = RewardBoxes[i];
            // The box touches its neighbours so the needle is always over one.
            var collider = box.gameObject.AddComponent<BoxCollider2D>();
            collider.isTrigger = true;
            collider.size = new Vector2(BoxWidth, 126f);
            Outlined(UiKit.Label("rw", box.transform, "x" + rw.RW, 56, Color.white)).Fill();
        }

        // Starts 20 units inside the left end, at -355, and the tween below carries it to 355, so
        // its centre stays over the boxes.
        var needle = UiKit.Panel("arrow", frame.transform, UiKit.Ink, 6f).At(0.5f, 0.5f, 16f, 190f, -width * 0.5f + 20f, 0f);
        Shape("tip", needle.transform, SpriteShape.Triangle, Red).At(0.5f, 1f, 56f, 48f, 0f, 10f).transform.localEulerAngles = new Vector3(0f, 0f, 180f);
        needle.gameObject.AddComponent<Rigidbody2D>();
        var trigger = needle.gameObject.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        // Much thinner than the drawn needle, so it touches two boxes only when its centre is
        // within 2 units of a border.
        trigger.size = new Vector2(4f, 60f);
        bar.arrow = needle.gameObject.AddComponent<ArrowBonus>();
        // The sine ease is slowest at the ends and fastest in the middle, which makes the prize
        // box the hardest to hit: about 0.15 seconds of a pass are spent over it, against about
        // 0.31 over an end box. The unscaled clock keeps the needle moving when game time is
        // slowed or stopped.
        needle.rectTransform.TweenAnchorPosX(width * 0.5f - 20f, NeedleSweepSeconds)
            .WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo).UpdateOn(TweenClock.Unscaled);

        var amount = UiKit.Rect("amount", parent);
        amount.Place(new Vector2(0.5f, 1f), new Vector2(600f, 90f), new Vector2(0f, -210f));
        txtBonus = [Outlined(UiKit.Label("txt_bonus", amount.transform, "0", 70, UiKit.Gold)).Fill()];
        return bar;
    }
}
