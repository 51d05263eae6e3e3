/*
 * Builds the settings popup: Setting takes the common frame from PopupFrame, adds three switch
 * rows and an OK button, and stores each row's switch on the popup. SettingRow lays out a row and
 * returns its switch, whose two looks come from SwitchLook. Both looks are left showing here.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

public static partial class PopupViews
{
    /// <summary>Three rows, each a name and a switch whose child 0 is its "on" look and child 1 its "off" look.</summary>
    public static SettingPopup Setting(Transform parent)
    {
        var (popup, inner) = PopupFrame<SettingPopup>(parent, "SettingPopup", 860f, 840f, "SETTINGS");
        popup.sound = SettingRow(inner, "SOUND", 0, popup.Sound);
        popup.music = SettingRow(inner, "MUSIC", 1, popup.Music);
        popup.vibrate = SettingRow(inner, "VIBRATE", 2, popup.Vibrate);
        WideButton("btn_ok", inner, "OK", Green, popup.Hide).At(0.5f, 0f, 360f, 130f, 0f, 70f);
        return popup;
    }

    private static Transform SettingRow(Transform inner, string name, int index, Action onPress)
    {
        // Offsets step down by 165 from the top edge: index 0 gives -110, 1 gives -275 and 2 gives
        // -440, leaving 25 between rows 140 high.
        var row = UiKit.Panel("row_" + name.ToLowerInvariant(), inner, index % 2 == 0 ? RowLight : RowDark, 34f)
            .At(0.5f, 1f, 720f, 140f, 0f, -110f - index * 165f);
        UiKit.Label("name", row.transform, name, 58, UiKit.Ink, TextAnchor.MiddleLeft).At(0f, 0.5f, 380f, 100f, 50f, 0f);

        // Fully transparent, yet this is the part that takes the press: the looks drawn over it
        // are built with raycasts off.
        var toggle = EffectButton("switch_" + name.ToLowerInvariant(), row.transform, new Color(0f, 0f, 0f, 0f), 48f, onPress)
            .At(1f, 0.5f, 220f, 96f, -36f, 0f);
        // Build order sets the child index, so the on look has to come first.
        SwitchLook(toggle.transform, "on", Green, knobRight: true, "ON");
        SwitchLook(toggle.transform, "off", Grey, knobRight: false, "OFF");
        return toggle.transform;
    }

    private static void SwitchLook(Transform toggle, string name, Color color, bool knobRight, string caption)
    {
        var pill = UiKit.Panel(name, toggle, color, 48f).Fill();
        UiKit.Panel("shade", pill.transform, new Color(0f, 0f, 0f, 0.14f), 48f).At(0.5f, 0f, 220f, 20f, 0f, 10f);
        // Caption and knob take opposite sides: a knob at 62 covers 22 to 102, while its caption
        // at -42 covers -102 to 18.
        Outlined(UiKit.Label("caption", pill.transform, caption, 40, Color.white).At(0.5f, 0.5f, 120f, 80f, knobRight ? -42f : 42f, 0f), 3f);
        var knob = Shape("knob", pill.transform, SpriteShape.Circle, Color.white).At(0.5f, 0.5f, 80f, 80f, knobRight ? 62f : -62f, 0f);
        Shape("knob_shade", knob.transform, SpriteShape.Circle, new Color(0f, 0f, 0f, 0.08f)).At(0.5f, 0.5f, 56f, 56f, 0f, -4f);
    }
}
