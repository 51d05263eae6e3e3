/*
 * Builds the dialog that asks before a unit is removed. Delete lays out the frame, then hands the
 * popup one empty icon image and a sprite table for each family; nothing here picks a sprite, so
 * the image stays without a unit until the popup is given one. Both buttons call straight into the
 * returned popup.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

public static partial class PopupViews
{
    /// <summary>The delete confirmation: the unit's icon on a plate, a red yes and a grey no.</summary>
    public static DeletePopup Delete(Transform parent)
    {
        var (popup, inner) = PopupFrame<DeletePopup>(parent, "DeletePopup", 860f, 820f, "REMOVE");
        UiKit.Label("question", inner, "Remove this unit?", 56, UiKit.Ink).At(0.5f, 1f, 760f, 120f, 0f, -100f);
        var plate = Shape("plate", inner, SpriteShape.Circle, RowDark).At(0.5f, 1f, 280f, 280f, 0f, -240f);
        var icon = UiKit.Panel("img_icon", plate.transform, Color.white).At(0.5f, 0.5f, 160f, 160f);
        popup.img_icon = icon;
        popup.animals = UnitIcons("animal", AnimalColor);
        popup.humans = UnitIcons("human", HumanColor);

        WideButton("btn_confirm", inner, "YES", Red, popup.Confirm).At(0.5f, 0f, 300f, 130f, -170f, 80f);
        WideButton("btn_cancel", inner, "NO", Grey, popup.Hide).At(0.5f, 0f, 300f, 130f, 170f, 80f);
        return popup;
    }

    /// <summary>One icon per tier: a round badge that grows and deepens with the tier, a diamond for archers.</summary>
    private static Sprite?[] UnitIcons(string family, Color color)
    {
        var icons = new Sprite?[AnimalLevelData.TierCount];
        for (var i = 0; i < icons.Length; i++)
        {
            // Runs from 0 at the first tier to 1 at the last, so there must be at least two tiers.
            // Size goes from 130 to 240 while each colour channel falls to 65 percent. Index 0 is
            // named e1.
            var t = i / (float)(icons.Length - 1);
            var size = 130f + 110f * t;
            var tone = new Color(color.r * (1f - 0.35f * t), color.g * (1f - 0.35f * t), color.b * (1f - 0.35f * t));
            var shape = family == "human" ? SpriteShape.Diamond : SpriteShape.Circle;
            icons[i] = new Sprite($"{family}_e{i + 1}", size, size, shape, tone);
        }
        return icons;
    }
}
