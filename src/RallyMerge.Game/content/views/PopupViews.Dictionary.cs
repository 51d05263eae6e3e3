/*
 * Builds the dictionary popup, which lists the tiers of the animal and archer families on two
 * pages that share one place. Dictionary makes the frame and the tabs, then Page fills the popup's
 * lists of value labels and locks for each family. Those lists are the link to the popup: index i
 * in each of them belongs to tier i + 1. The labels start at "0" with each lock showing, and the
 * builder ends by calling ShowAnimal to choose the first page.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

public static partial class PopupViews
{
    /// <summary>
    /// Distance from one row to the next; the drawn row is 8 units lower to leave a gap. The
    /// popup's height grows with it: 15 tiers give 330 + 15 * 84 = 1590.
    /// </summary>
    public const float DictionaryRowHeight = 84f;

    /// <summary>
    /// Each family's colour is used for its tab and, at 35% opacity, for the discs behind its
    /// units.
    /// </summary>
    private static readonly Color AnimalColor = Color.FromHex("#F2A53A");
    private static readonly Color HumanColor = Color.FromHex("#3F8CFF");

    /// <summary>Two tabs over two pages of 15 tiers each: hit points and damage, with a lock over the tiers not reached.</summary>
    public static DictionaryPopup Dictionary(Transform parent, AnimalLevelData stats, UnitTemplates templates)
    {
        var rows = AnimalLevelData.TierCount;
        var height = 330f + rows * DictionaryRowHeight;
        var (popup, inner) = PopupFrame<DictionaryPopup>(parent, "DictionaryPopup", 980f, height, "DICTIONARY");
        popup.AnimalLevelData = stats;

        // The tabs are made before the pages they switch, which works because the handlers run
        // only on a press.
        var animalTab = Tab(inner, "tab_animal", "ANIMALS", AnimalColor, -220f, popup.ShowAnimal);
        var humanTab = Tab(inner, "tab_human", "ARCHERS", HumanColor, 220f, popup.ShowHuman);
        // These fields hold the covers returned by Tab, not the tab buttons, so an active object
        // here means a dimmed tab.
        popup.img_active_animal = animalTab;
        popup.img_active_human = humanTab;

        popup.animal = Page(inner, "animal", AnimalColor, rows, popup.animal_hps, popup.animal_damages, popup.animal_locks, templates.animal_evolutions);
        popup.human = Page(inner, "human", HumanColor, rows, popup.human_hps, popup.human_damages, popup.human_locks, templates.human_evolutions);
        // Page leaves its page switched on, so this has to come after both are assigned or the two
        // would lie over each other.
        popup.ShowAnimal();
        return popup;
    }

    /// <summary>A tab button; returns its dimming cover, shown while its page is hidden.</summary>
    private static GameObject Tab(Transform inner, string name, string caption, Color color, float x, Action onPress)
    {
        var tab = EffectButton(name, inner, color, 36f, onPress).At(0.5f, 1f, 420f, 110f, x, -90f);
        Outlined(UiKit.Label("caption", tab.transform, caption, 52, Color.white).Fill());
        // Added after the caption so that it dims the text as well as the button.
        var cover = UiKit.Panel("img_active", tab.transform, new Color(0.55f, 0.53f, 0.5f, 0.72f), 36f).Fill();
        return cover.gameObject;
    }

    /// <summary>
    /// Builds one family's page and appends one entry per row to hps, damages and locks. The lists
    /// should arrive empty, or the indexes no longer match the tiers.
    /// </summary>
    private static GameObject Page(Transform inner, string name, Color color, int rows, List<Text> hps, List<Text> damages, List<GameObject> locks, List<GameObject> units)
    {
        var page = UiKit.Rect(name, inner);
        // Stretched over inner but 60 narrower and 220 shorter, with its top 210 below inner's
        // top. That clears the tabs and leaves 10 units at the bottom.
        page.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 1f), new Vector2(-60f, -220f), new Vector2(0f, -210f));

        var header = UiKit.Rect("header", page.transform);
        header.Place(new Vector2(0.5f, 1f), new Vector2(900f, 60f), new Vector2(0f, -10f));
        UiKit.Label("tier", header.transform, "TIER", 36, Color.FromHex("#7A6A55")).At(0f, 0.5f, 200f, 60f, 120f, 0f);
        UiKit.Label("hp", header.transform, "HP", 36, Color.FromHex("#7A6A55")).At(0.5f, 0.5f, 200f, 60f, -10f, 0f);
        UiKit.Label("damage", header.transform, "DAMAGE", 36, Color.FromHex("#7A6A55")).At(0.5f, 0.5f, 260f, 60f, 300f, 0f);

        for (var i = 0; i < rows; i++)
        {
            // The half step puts each row in the middle of its band below the header: the first is
            // at -70 - 42 = -112, the second at -196.
            var row = UiKit.Panel("row" + (i + 1), page.transform, i % 2 == 0 ? RowLight : RowDark, 24f)
                .At(0.5f, 1f, 900f, DictionaryRowHeight - 8f, 0f, -70f - (i + 0.5f) * DictionaryRowHeight);

            // The unit itself, on a disc of its family's colour.
            Shape("disc", row.transform, SpriteShape.Circle, new Color(color.r, color.g, color.b, 0.35f)).At(0f, 0.5f, 74f, 74f, 60f, 0f);
            var portrait = UiKit.Rect("unit", row.transform);
            portrait.Place(new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(60f, 6f));
            var p = portrait.gameObject.AddComponent<PortraitImage>();
            // A tier without a unit template gets no model but keeps its row, so the three lists
            // stay the same length.
            p.model = i < units.Count ? units[i] : null;
            p.raycastTarget = false;
            UiKit.Label("tier", row.transform, "T" + (i + 1), 40, UiKit.Ink).At(0f, 0.5f, 110f, 70f, 160f, 0f);

            Shape("heart", row.transform, SpriteShape.Heart, Red).At(0.5f, 0.5f, 44f, 44f, -90f, 0f);
            hps.Add(ValueLabel(row.transform, "hp", 25f));
            Blade(row.transform, new Vector2(210f, 0f));
            damages.Add(ValueLabel(row.transform, "damage", 345f));

            // The lock covers the numbers and leaves the tier readable.
            var cover = UiKit.Panel("lock" + (i + 1), row.transform, Color.FromHex("#4A4F63"), 24f);
            // Pinned to the right edge and 270 narrower than the row, so it covers 630 of 900
            // units. It is added after the value labels so that it lies over them.
            cover.rectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-270f, 0f), Vector2.Zero);
            Shape("padlock", cover.transform, SpriteShape.Lock, UiKit.Gold).At(0.5f, 0.5f, 54f, 54f, -110f, 0f);
            UiKit.Label("locked", cover.transform, "LOCKED", 40, Color.FromHex("#E8E3D6")).At(0.5f, 0.5f, 240f, 60f, 40f, 0f);
            locks.Add(cover.gameObject);
        }
        return page.gameObject;
    }

    /// <summary>A value label over a soft shadow: the shadow is the label the popup fills, its first child the text on top.</summary>
    private static Text ValueLabel(Transform row, string name, float x)
    {
        // The shadow is shifted by (3, -3) and its child by (-3, 3), so the readable text lands
        // exactly at x. Keep "text" as the first child.
        var shadow = UiKit.Label(name, row, "0", 44, new Color(0f, 0f, 0f, 0.16f), TextAnchor.MiddleLeft).At(0.5f, 0.5f, 170f, 70f, x + 3f, -3f);
        UiKit.Label("text", shadow.transform, "0", 44, UiKit.Ink, TextAnchor.MiddleLeft).Fill().rectTransform.anchoredPosition = new Vector2(-3f, 3f);
        return shadow;
    }

    /// <summary>A small sword: a tilted blade with a guard.</summary>
    private static void Blade(Transform row, Vector2 at)
    {
        // The parts are laid out upright inside this holder and the holder is turned, so they tilt
        // as one. The NewLevel popup draws the same sword larger by scaling the parent it passes
        // in.
        var sword = UiKit.Rect("sword", row);
        sword.Place(new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), at);
        sword.transform.localEulerAngles = new Vector3(0f, 0f, -40f);
        UiKit.Panel("blade", sword.transform, Color.FromHex("#5E6B80"), 7f).At(0.5f, 0.5f, 16f, 52f, 0f, 8f);
        UiKit.Panel("edge", sword.transform, Color.FromHex("#C9D2E0"), 5f).At(0.5f, 0.5f, 8f, 46f, 0f, 10f);
        UiKit.Panel("guard", sword.transform, Color.FromHex("#8A5A2B"), 4f).At(0.5f, 0.5f, 38f, 10f, 0f, -18f);
        UiKit.Panel("grip", sword.transform, Color.FromHex("#8A5A2B"), 4f).At(0.5f, 0.5f, 10f, 16f, 0f, -28f);
    }
}
