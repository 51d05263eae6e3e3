using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

public static partial class PopupViews
{
    public static readonly Color Today = Color.FromHex("#FFE7A3");

    private const float DayWidth = 190f, DayHeight = 250f, DayGap = 16f;

    /// <summary>
    /// The week as a calendar: days 1 to 4 on the first row, 5 and 6 and the big seventh day on the
    /// second, each with its number, a coin and the amount in large figures; under it the plain claim and
    /// the video claim with the doubled amount it pays.
    /// </summary>
    public static DailyReward Daily(Transform parent, UIController hud)
    {
        var (popup, inner) = PopupFrame<DailyReward>(parent, "DailyRewardPopup", 940f, 1160f, "DAILY REWARD");
        UiKit.Label("hint", inner, "Come back every day for more coins!", 44, UiKit.Ink, bold: false).At(0.5f, 1f, 820f, 70f, 0f, -95f);
        var rowWidth = 4 * DayWidth + 3 * DayGap;
        for (var i = 0; i < DailyReward.Rewards.Length; i++)
        {
            var row = i / 4;
            var col = i % 4;
            var wide = i == DailyReward.Rewards.Length - 1;
            var w = wide ? 2 * DayWidth + DayGap : DayWidth;
            var x = -rowWidth / 2f + col * (DayWidth + DayGap) + w / 2f;
            var y = -200f - row * (DayHeight + DayGap) - DayHeight / 2f;
            var (button, amount) = DayCard(inner, i, w, wide);
            button.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(w, DayHeight), new Vector2(x, y));
            popup.btns.Add(button.gameObject.GetComponent<ButtonEffectLogic>()!);
            popup.txt_coin.Add(amount);
        }

        // Today's frame: a gold rim drawn under the card's own labels.
        var highlight = UiKit.Rect("highlight", inner);
        highlight.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(DayWidth, DayHeight), Vector2.Zero);
        var rim = UiKit.Panel("rim", highlight.transform, UiKit.Gold, 36f);
        rim.rectTransform.Stretch(-12f);
        UiKit.Panel("face", rim.transform, Today, 28f).Fill(12f);
        // A gold tag across the card's lower edge: plain text there ran over the rim's stroke.
        var tag = UiKit.Panel("today", rim.transform, UiKit.Gold, 20f).At(0.5f, 0f, 150f, 40f, 0f, -8f);
        UiKit.Label("caption", tag.transform, "TODAY", 30, UiKit.Ink).Fill();
        popup.highlight = highlight;
        // Each card fills its own rim; stretch it to whichever card it lands on.
        highlight.Stretch(0f);

        var claim = WideButton("btn_claim", inner, "CLAIM", Green, static () => { }).At(0.5f, 0f, 390f, 170f, -210f, 80f);
        popup.btn_claim = claim.gameObject.GetComponent<ButtonEffectLogic>();
        var x2 = EffectButton("btn_claimx2", inner, Blue, 44f, static () => { }).At(0.5f, 0f, 390f, 170f, 210f, 80f);
        var edge = UiKit.Panel("edge", x2.transform, new Color(0f, 0f, 0f, 0.2f), 44f);
        edge.rectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), Vector2.Zero);
        Shape("video", x2.transform, SpriteShape.Triangle, Color.white).At(0f, 0.5f, 56f, 56f, 40f, 18f).transform.localEulerAngles = new Vector3(0f, 0f, -90f);
        Outlined(UiKit.Label("caption", x2.transform, "CLAIM x2", 54, Color.white).At(0.5f, 1f, 300f, 80f, 30f, -14f));
        popup.txt_claimx2 = Outlined(UiKit.Label("amount", x2.transform, "+0", 46, UiKit.Gold).At(0.5f, 0f, 300f, 64f, 30f, 22f));
        popup.btn_claimx2 = x2.gameObject.GetComponent<ButtonEffectLogic>();

        hud.DailyRewardPopup = popup;
        return popup;
    }

    private static (Image card, Text amount) DayCard(Transform inner, int i, float width, bool wide)
    {
        var card = EffectButton($"day_{i + 1}", inner, RowDark, 30f, static () => { });
        UiKit.Label("day", card.transform, $"DAY {i + 1}", 40, Border).At(0.5f, 1f, width, 56f, 0f, -10f);
        var coins = wide ? 3 : 1;
        for (var k = 0; k < coins; k++)
            Shape("coin", card.transform, SpriteShape.Coin, UiKit.Gold).At(0.5f, 0.5f, 84f, 84f, (k - (coins - 1) / 2f) * 70f, 8f);
        var amount = Outlined(UiKit.Label("txt_coin", card.transform, "0", wide ? 64 : 52, Color.white).At(0.5f, 0f, width, 70f, 0f, 18f), 4f);
        return (card, amount);
    }
}
