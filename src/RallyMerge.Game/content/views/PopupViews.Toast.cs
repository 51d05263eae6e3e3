/*
 * Builds the toast as a strip with an empty label, hands the strip, the label and the success and
 * fail colours to the NotiPopup component, and leaves the root switched off.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

public static partial class PopupViews
{
    /// <summary>The toast: a dark strip a little above the middle of the screen that lets the pointer through.</summary>
    public static NotiPopup Toast(Transform parent)
    {
        var root = UiKit.Rect("NotiPopup", parent);
        root.Place(new Vector2(0.5f, 0.62f), new Vector2(1080f, 200f), Vector2.Zero);
        var toast = root.gameObject.AddComponent<NotiPopup>();
        var strip = UiKit.Panel("main", root.transform, UiKit.Gold, 68f).At(0.5f, 0.5f, 940f, 140f);
        // Inset by 6 with a radius 6 smaller (62 against 68), so the gold behind shows as an even
        // border.
        UiKit.Panel("body", strip.transform, UiKit.Ink, 62f).Fill(6f);
        var text = UiKit.Label("txtNoti", strip.transform, "", 60, Color.white).Fill(24f);
        toast.main = strip.rectTransform;
        toast.txtNoti = text;
        toast.successColor = Color.FromHex("#7CF29A");
        toast.failColor = Color.FromHex("#FF7A7A");
        root.gameObject.SetActive(false);
        return toast;
    }
}
