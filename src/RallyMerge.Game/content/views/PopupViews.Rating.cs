/*
 * Builds the rating popup: a row of five tappable star slots, a moving hand and a rate button.
 * Each slot passes its number, 1 to 5, to SelectStar, and its gold star goes into popup.stars in
 * the same order, so index i is star i + 1. The rate button calls RateUs.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

public static partial class PopupViews
{
    /// <summary>
    /// Distance between star centres. Slots are 136 wide, so 12 units stay free between them, and
    /// the hand's position follows this value too.
    /// </summary>
    public const float StarSpacing = 148f;

    /// <summary>The title, five star slots whose gold stars light up to the one picked, a pointing hand and the rate button.</summary>
    public static RatingPopup Rating(Transform parent)
    {
        var (popup, inner) = PopupFrame<RatingPopup>(parent, "RatingPopup", 900f, 800f, "RATE US");
        popup.txt_title = UiKit.Label("txt_title", inner, "Enjoying?", 62, UiKit.Ink).At(0.5f, 1f, 780f, 90f, 0f, -100f);
        UiKit.Label("hint", inner, "Tap a star to rate the game", 40, Color.FromHex("#7A6A55"), bold: false).At(0.5f, 1f, 780f, 60f, 0f, -180f);

        var row = UiKit.Rect("stars", inner);
        row.Place(new Vector2(0.5f, 1f), new Vector2(5 * StarSpacing, 150f), new Vector2(0f, -300f));
        for (var i = 0; i < 5; i++)
        {
            // A copy made in each pass: the handler would otherwise capture the shared loop
            // variable and see its final value, whichever star was tapped.
            var n = i + 1;
            var slot = EffectButton("star_slot" + n, row.transform, new Color(0f, 0f, 0f, 0f), 0f, () => popup.SelectStar(n))
                .At(0.5f, 0.5f, 136f, 136f, (i - 2) * StarSpacing, 0f);
            Shape("empty", slot.transform, SpriteShape.Star, Color.FromHex("#D9C9A6")).Fill();
            Shape("hollow", slot.transform, SpriteShape.Star, Color.FromHex("#EFE3C8")).Fill(18f);
            // Lies over the empty star and hides it when switched on; the glint is its child and
            // so appears with it.
            var star = Shape("star" + n, slot.transform, SpriteShape.Star, UiKit.Gold).Fill();
            Shape("glint", star.transform, SpriteShape.Star, Color.FromHex("#FFE79A")).Fill(30f);
            star.gameObject.SetActive(false);
            popup.stars.Add(star.gameObject);
        }

        // The hand points up at the last star and bobs until a star is picked.
        var hand = Shape("hand", inner, SpriteShape.Hand, UiKit.Ink).At(0.5f, 1f, 136f, 136f, 2f * StarSpacing + 34f, -430f);
        // Inset by 7 units, so the dark hand behind shows as an outline.
        Shape("palm", hand.transform, SpriteShape.Hand, Color.white).Fill(7f);
        // Moves from -430 up to -400 and back without end, 0.45 seconds each way.
        hand.rectTransform.TweenAnchorPosY(-400f, 0.45f).WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo);
        popup.hand = hand.gameObject;

        WideButton("btn_rate", inner, "RATE", Green, popup.RateUs).At(0.5f, 0f, 420f, 140f, 0f, 80f);
        return popup;
    }
}
