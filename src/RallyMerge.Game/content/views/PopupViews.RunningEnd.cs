using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Content;

public static partial class PopupViews
{
    /// <summary>The lost run: what the crowd earns for its trouble, in large figures, and the one way on.</summary>
    public static RunningEndPopup RunningEnd(Transform parent, UIController hud)
    {
        var (popup, inner) = PopupFrame<RunningEndPopup>(parent, "RunningEndPopup", 860f, 760f, "CROWD LOST");
        // The only way out is continue: the popup has no close button.
        popup.main!.Find("btn_close")?.gameObject.SetActive(false);
        popup.close_button = null;
        UiKit.Label("what", inner, "Your crowd fell before the arena.", 50, UiKit.Ink, bold: false).At(0.5f, 1f, 760f, 90f, 0f, -130f);
        var coinBack = UiKit.Panel("coin_back", inner, RowDark, 40f).At(0.5f, 0.5f, 620f, 190f, 0f, 20f);
        Shape("coin", coinBack.transform, SpriteShape.Circle, UiKit.Gold).At(0f, 0.5f, 120f, 120f, 100f, 0f);
        popup.txt_coin = Outlined(UiKit.Label("txt_coin", coinBack.transform, "+0", 110, UiKit.Gold).At(0.5f, 0.5f, 420f, 170f, 60f, 0f), 6f);
        WideButton("btn_continue", inner, "CONTINUE", Green, popup.Continue).At(0.5f, 0f, 520f, 150f, 0f, 130f);
        hud.RunningEndPopup = popup;
        return popup;
    }
}
