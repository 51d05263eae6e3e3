using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

// The delete confirmation, its unit icons and the HUD's delete-mode button.
public static partial class PopupViews
{
    /// <summary>Native width and height of the icon of tier 1; each tier above adds <see cref="IconGrowth"/>.</summary>
    public const float IconBase = 200f;

    public const float IconGrowth = 10f;

    /// <summary>
    /// One icon per tier of a family, drawn from the unit looks' ally colours: animals round, humans as
    /// shields, the top tiers as gold-rimmed stars; higher tiers are drawn larger.
    /// </summary>
    public static Sprite[] UnitIcons(animal_type family)
    {
        var icons = new Sprite[AnimalLevelData.TierCount];
        for (var i = 0; i < icons.Length; i++)
        {
            var tier = (evolution)i;
            var shape = tier >= evolution.e13 ? SpriteShape.Star
                : family == animal_type.human ? SpriteShape.Diamond : SpriteShape.Circle;
            var size = IconBase + IconGrowth * i;
            icons[i] = new Sprite($"icon_{family}_e{i + 1}", size, size, shape, UnitLooks.SideColor(false, tier))
            {
                accent = tier >= evolution.e13 ? UnitLooks.Gold : UnitLooks.SideColor(false, tier, 1.05f, 0.62f),
            };
        }
        return icons;
    }

    /// <summary>Builds the delete confirmation under <paramref name="parent"/> and hands it to <paramref name="hud"/>.</summary>
    public static DeletePopup Delete(Transform parent, UIController hud)
    {
        var (popup, inner) = PopupFrame<DeletePopup>(parent, "DeletePopup", 860f, 820f, "DELETE");
        popup.animals = UnitIcons(animal_type.animal);
        popup.humans = UnitIcons(animal_type.human);
        UiKit.Label("question", inner, "Remove this ally?", 60, UiKit.Ink).At(0.5f, 1f, 760f, 90f, 0f, -100f);

        // The icon keeps its own size per tier, centred in a soft well.
        Shape("well", inner, SpriteShape.Circle, RowDark).At(0.5f, 0.5f, 380f, 380f, 0f, 20f);
        var icon = UiKit.Panel("img_icon", inner, Color.white).At(0.5f, 0.5f, IconBase, IconBase, 0f, 20f);
        popup.img_icon = icon;
        // Eyes in proportion to the icon, so every tier's size keeps the face.
        foreach (var (side, x) in new[] { ("l", 0.3f), ("r", 0.55f) })
        {
            var eye = Shape("eye_" + side, icon.transform, SpriteShape.Circle, Color.white);
            eye.rectTransform.Set(new Vector2(x, 0.45f), new Vector2(x + 0.15f, 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            var pupil = Shape("pupil", eye.transform, SpriteShape.Circle, UiKit.Ink);
            pupil.rectTransform.Set(new Vector2(0.3f, 0.25f), new Vector2(0.75f, 0.7f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        }

        WideButton("btn_cancel", inner, "NO", Grey, popup.Hide).At(0.5f, 0f, 330f, 140f, -185f, 70f);
        WideButton("btn_confirm", inner, "YES", Red, popup.Confirm).At(0.5f, 0f, 330f, 140f, 185f, 70f);

        hud.DeletePopup = popup;
        return popup;
    }

    /// <summary>
    /// The HUD's delete button (a bin) at the lower left, with the <c>deleting</c> marker that glows
    /// around it while the delete mode is on.
    /// </summary>
    public static GameObject DeleteButton(Transform hudRoot, LevelControl lc, UIController hud)
    {
        var button = EffectButton("btn_delete", hudRoot, UiKit.Cream, 30f, hud.ShowDeletePopup).At(0f, 0f, 120f, ArenaHud.StartHeight, 70f, ArenaHud.StartBottom);

        var marker = UiKit.Panel("deleting", button.transform, Red, 38f).Fill(-12f);
        UiKit.Panel("hole", marker.transform, UiKit.Cream, 30f).Fill(12f);
        marker.gameObject.SetActive(false);

        UiKit.Panel("lid", button.transform, Red, 4f).At(0.5f, 0.5f, 66f, 10f, 0f, 30f);
        UiKit.Panel("knob", button.transform, Red, 3f).At(0.5f, 0.5f, 22f, 10f, 0f, 38f);
        var bin = UiKit.Panel("bin", button.transform, Red, 8f).At(0.5f, 0.5f, 52f, 58f, 0f, -10f);
        for (var i = -1; i <= 1; i++)
            UiKit.Panel("slot" + (i + 1), bin.transform, UiKit.Cream, 2f).At(0.5f, 0.5f, 6f, 40f, i * 14f, 0f);

        lc.btn_delete = button.gameObject;
        hud.btn_delete_hud = button.gameObject;
        hud.deleting = marker.gameObject;
        return button.gameObject;
    }
}
