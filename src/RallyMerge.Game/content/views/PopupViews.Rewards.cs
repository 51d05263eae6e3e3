using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

public static partial class PopupViews
{
    public static readonly Color Glow = Color.FromHex("#FFF1B8");

    /// <summary>Stars in the gift's sparkle.</summary>
    public const int SparkleStars = 24;

    /// <summary>The gift: a wrapped box, the coins it holds in large figures and the video button that opens it.</summary>
    public static GiftPopup Gift(Transform parent, UIController hud)
    {
        var (popup, inner) = PopupFrame<GiftPopup>(parent, "GiftPopup", 900f, 1040f, "FREE GIFT");
        UiKit.Label("hint", inner, "Watch a video to open your gift!", 44, UiKit.Ink, bold: false).At(0.5f, 1f, 800f, 70f, 0f, -95f);

        Shape("halo", inner, SpriteShape.Circle, Glow).At(0.5f, 1f, 460f, 460f, 0f, -140f);
        var box = UiKit.Rect("gift_box", inner);
        box.Place(new Vector2(0.5f, 1f), new Vector2(300f, 300f), new Vector2(0f, -220f));
        UiKit.Panel("box", box.transform, Red, 26f).At(0.5f, 0.5f, 260f, 200f, 0f, -40f);
        UiKit.Panel("box_shade", box.transform, new Color(0f, 0f, 0f, 0.14f), 26f).At(0.5f, 0.5f, 260f, 40f, 0f, -120f);
        UiKit.Panel("lid", box.transform, Color.FromHex("#FF6B6F"), 20f).At(0.5f, 0.5f, 300f, 76f, 0f, 86f);
        UiKit.Panel("ribbon_v", box.transform, UiKit.Gold, 8f).At(0.5f, 0.5f, 56f, 276f, 0f, 0f);
        UiKit.Panel("ribbon_h", box.transform, UiKit.Gold, 8f).At(0.5f, 0.5f, 300f, 40f, 0f, 86f);
        Shape("bow_l", box.transform, SpriteShape.Heart, UiKit.Gold).At(0.5f, 0.5f, 110f, 90f, -52f, 150f).transform.localEulerAngles = new Vector3(0f, 0f, 60f);
        Shape("bow_r", box.transform, SpriteShape.Heart, UiKit.Gold).At(0.5f, 0.5f, 110f, 90f, 52f, 150f).transform.localEulerAngles = new Vector3(0f, 0f, -60f);

        var amount = UiKit.Rect("amount", inner);
        amount.Place(new Vector2(0.5f, 0f), new Vector2(760f, 170f), new Vector2(0f, 300f));
        Shape("coin", amount.transform, SpriteShape.Coin, UiKit.Gold).At(0.5f, 0.5f, 130f, 130f, -230f, 0f).sprite!.accent = Color.FromHex("#B9770E");
        popup.txt_coin = BigAmount(amount.transform, "txt_coin", 130, 60f);

        VideoButton(inner, "btn_claim", "OPEN", popup.ClickReward, centred: true).At(0.5f, 0f, 520f, 170f, 0f, 90f);

        popup.par = Sparkle(popup.transform);
        hud.GiftPopup = popup;
        return popup;
    }

    /// <summary>
    /// The new tier: the unit itself in a glow, its family and tier, its hit points and damage in large
    /// figures, and the video bonus in full digits.
    /// </summary>
    public static NewLevelPopup NewLevel(Transform parent, UIController hud, AnimalLevelData stats, UnitTemplates templates)
    {
        var (popup, inner) = PopupFrame<NewLevelPopup>(parent, "NewLevelPopup", 940f, 1380f, "NEW UNIT!");
        popup.AnimalLevelData = stats;
        Shape("halo", inner, SpriteShape.Circle, Glow).At(0.5f, 1f, 600f, 600f, 0f, -110f);
        Shape("rays", inner, SpriteShape.Star, new Color(1f, 0.86f, 0.4f, 0.35f)).At(0.5f, 1f, 720f, 720f, 0f, -50f);
        for (var t = 0; t < AnimalLevelData.TierCount; t++)
        {
            popup.animals.Add(Showcase(inner, animal_type.animal, t, templates.animal_evolutions));
            popup.humans.Add(Showcase(inner, animal_type.human, t, templates.human_evolutions));
        }

        var stat = UiKit.Panel("stats", inner, RowDark, 36f).At(0.5f, 0f, 800f, 150f, 0f, 340f);
        Shape("heart", stat.transform, SpriteShape.Heart, Red).At(0.5f, 0.5f, 78f, 78f, -330f, 0f);
        popup.txt_hp = StatAmount(stat.transform, "txt_hp", -270f);
        var sword = UiKit.Rect("sword_at", stat.transform);
        sword.Place(new Vector2(0.5f, 0.5f), new Vector2(1f, 1f), new Vector2(60f, 0f));
        sword.transform.localScale = new Vector3(1.5f);
        Blade(sword.transform, Vector2.Zero);
        popup.txt_damage = StatAmount(stat.transform, "txt_damage", 110f);

        var video = VideoButton(inner, "btn_add_coin", "BONUS", popup.ShowAddCoin).At(0.5f, 0f, 640f, 190f, 0f, 90f);
        Shape("coin", video.transform, SpriteShape.Coin, UiKit.Gold).At(0.5f, 0f, 60f, 60f, -170f, 34f).sprite!.accent = Color.FromHex("#B9770E");
        popup.txt_add_coin = Outlined(UiKit.Label("txt_add_coin", video.transform, "", 64, UiKit.Gold).At(0.5f, 0f, 420f, 80f, 60f, 24f), 4f);
        popup.btn_add_coin = video.GetComponent<Button>();
        hud.NewLevelPopup = popup;
        return popup;
    }

    /// <summary>The new arena: a picture of the map as it will stand around the fight, and its name.</summary>
    public static NewMapPopup NewMap(Transform parent, UIController hud, IReadOnlyList<GameObject> mapTemplates)
    {
        var (popup, inner) = PopupFrame<NewMapPopup>(parent, "NewMapPopup", 940f, 1160f, "NEW ARENA!");
        UiKit.Label("hint", inner, "Your army fights on new ground!", 44, UiKit.Ink, bold: false).At(0.5f, 1f, 820f, 70f, 0f, -95f);
        var frame = UiKit.Panel("picture_frame", inner, Border, 40f).At(0.5f, 1f, 800f, 600f, 0f, -165f);
        var sky = UiKit.Panel("picture", frame.transform, Color.FromHex("#8FD3FF"), 32f).Fill(14f);
        for (var i = 0; i < mapTemplates.Count; i++)
        {
            var holder = UiKit.Panel($"map_{i}", sky.transform, ArenaMaps.SkyColor(i), 32f).Fill();
            // The picture sits on its own child so the sky behind it keeps the panel's rounded corners.
            var view = UiKit.Rect("view", holder.transform);
            view.Stretch(10f);
            var p = view.gameObject.AddComponent<PortraitImage>();
            p.model = mapTemplates[i];
            // Framed on the battle plane, seen as the arena camera sees it; the surroundings run to the edges.
            p.frame = FindChild(mapTemplates[i].transform, "battle_plane");
            p.viewAngles = new Vector3(48f, 0f, 0f);
            p.fill = 0.8f;
            p.raycastTarget = false;
            holder.gameObject.SetActive(false);
            popup.maps.Add(holder.gameObject);
            popup.names.Add(ArenaMaps.NameOf(i).ToUpperInvariant());
        }
        popup.txt_name = BigAmount(inner, "txt_name", 84, 0f);
        popup.txt_name.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(760f, 110f), new Vector2(0f, 245f));
        WideButton("btn_ok", inner, "LET'S GO!", Green, popup.Hide).At(0.5f, 0f, 480f, 150f, 0f, 80f);
        hud.NewMapPopup = popup;
        return popup;
    }

    private static GameObject? FindChild(Transform t, string name)
    {
        for (var i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.name == name)
                return t.GetChild(i).gameObject;
        return null;
    }

    /// <summary>One tier's showcase: the unit's portrait and its name.</summary>
    private static GameObject Showcase(Transform inner, animal_type family, int tier, List<GameObject> templates)
    {
        var name = family == animal_type.human ? "ARCHER" : "ANIMAL";
        var root = UiKit.Rect($"{(family == animal_type.human ? "human" : "animal")}_e{tier + 1}", inner);
        root.Place(new Vector2(0.5f, 1f), new Vector2(820f, 760f), new Vector2(0f, -90f));
        var portrait = UiKit.Rect("portrait", root.transform);
        portrait.Place(new Vector2(0.5f, 1f), new Vector2(560f, 560f), new Vector2(0f, -20f));
        var p = portrait.gameObject.AddComponent<PortraitImage>();
        p.model = tier < templates.Count ? templates[tier] : null;
        p.raycastTarget = false;
        var badge = UiKit.Panel("tier_badge", root.transform, family == animal_type.human ? Blue : Color.FromHex("#F2A53A"), 40f).At(0.5f, 1f, 520f, 110f, 0f, -610f);
        Outlined(UiKit.Label("name", badge.transform, $"{name}  TIER {tier + 1}", 60, Color.white).Fill());
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>A large gold amount over a shadow: the shadow is the label filled, its first child the figures on top.</summary>
    private static Text BigAmount(Transform parent, string name, int size, float x)
    {
        var shadow = UiKit.Label(name, parent, "0", size, new Color(0f, 0f, 0f, 0.25f)).At(0.5f, 0.5f, 560f, size * 1.3f, x + 5f, -5f);
        var text = Outlined(UiKit.Label("text", shadow.transform, "0", size, UiKit.Gold).Fill(), 6f);
        text.rectTransform.anchoredPosition = new Vector2(-5f, 5f);
        return shadow;
    }

    private static Text StatAmount(Transform parent, string name, float x)
    {
        var shadow = UiKit.Label(name, parent, "0", 76, new Color(0f, 0f, 0f, 0.16f), TextAnchor.MiddleLeft).At(0.5f, 0.5f, 230f, 100f, x + 115f + 4f, -4f);
        UiKit.Label("text", shadow.transform, "0", 76, UiKit.Ink, TextAnchor.MiddleLeft).Fill().rectTransform.anchoredPosition = new Vector2(-4f, 4f);
        return shadow;
    }

    /// <summary>A blue video button: a play mark and a caption on top.</summary>
    /// <param name="centred">The caption alone in the middle; otherwise on top, over an amount line.</param>
    private static Image VideoButton(Transform parent, string name, string caption, Action onClick, bool centred = false)
    {
        var img = EffectButton(name, parent, Blue, 44f, onClick);
        var edge = UiKit.Panel("edge", img.transform, new Color(0f, 0f, 0f, 0.2f), 44f);
        edge.rectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), Vector2.Zero);
        // Pivoted on its middle, so the turn to point right keeps it where it was put.
        var play = Shape("video", img.transform, SpriteShape.Triangle, Color.white);
        play.rectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(64f, 64f), new Vector2(70f, 8f));
        play.transform.localEulerAngles = new Vector3(0f, 0f, -90f);
        var label = Outlined(UiKit.Label("caption", img.transform, caption, centred ? 72 : 60, Color.white));
        if (centred)
            label.At(0.5f, 0.5f, 420f, 100f, 30f, 10f);
        else
            label.At(0.5f, 1f, 420f, 80f, 30f, -14f);
        return img;
    }

    /// <summary>The reward sparkle: gold and white stars that burst from the popup's middle.</summary>
    private static Sparkle Sparkle(Transform popupRoot)
    {
        var rt = UiKit.Rect("par", popupRoot);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(0f, 60f));
        var sparkle = rt.gameObject.AddComponent<Sparkle>();
        for (var i = 0; i < SparkleStars; i++)
        {
            var size = 40f + 50f * (i % 3) / 2f;
            var star = Shape("star" + i, rt.transform, SpriteShape.Star, i % 2 == 0 ? UiKit.Gold : Glow).At(0.5f, 0.5f, size, size);
            star.gameObject.SetActive(false);
            sparkle.stars.Add(star);
        }
        return sparkle;
    }

    /// <summary>
    /// The dictionary button's hint: its icon swells and wiggles twice. The button itself is left alone,
    /// so its press effect keeps working.
    /// </summary>
    internal static Animator DictionaryHint(GameObject button)
    {
        var anim = button.AddComponent<Animator>();
        anim.AddState(new AnimationClip("idle", 1f, loop: true));
        var s = CurveInterpolation.Smooth;
        anim.AddState(new AnimationClip(UIController.DictionaryHint, 1.2f)
            .Scale("icon", s, (0f, Vector3.One), (0.2f, new Vector3(1.3f)), (0.6f, new Vector3(1.3f)), (1.2f, Vector3.One))
            .Rotation("icon", s, (0f, Vector3.Zero), (0.25f, new Vector3(0f, 0f, 14f)), (0.45f, new Vector3(0f, 0f, -14f)),
                (0.65f, new Vector3(0f, 0f, 10f)), (0.85f, new Vector3(0f, 0f, -8f)), (1.2f, Vector3.Zero)));
        return anim;
    }
}
