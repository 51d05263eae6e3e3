using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

/// <summary>
/// The arena's HUD: the level caption and the progress strip at the top, the coin panel, the shop
/// buttons and the start button at the bottom, the delete control. Wired into the level controller.
/// </summary>
public static class ArenaHud
{
    private static readonly Color Green = Color.FromHex("#37C65A");
    private static readonly Color Blue = Color.FromHex("#3F8CFF");
    private static readonly Color Grey = Color.FromHex("#8A8F9E");
    private static readonly Color Red = Color.FromHex("#E5484D");

    /// <summary>The shop row: its bottom clears the banner strip (reference units from the bottom).</summary>
    public const float ShopBottom = 160f, ShopHeight = 240f;

    /// <summary>Centres of the buy buttons and of the second offers above them, from the shop row's middle.</summary>
    private const float BuyY = -45f, BuyTwoY = 75f;

    /// <summary>The start button and the delete button share the row above the shop.</summary>
    public const float StartBottom = 430f, StartHeight = 120f;

    public static void Build(LevelControl lc, UIController ui)
    {
        var canvas = UiKit.Canvas("HudCanvas");
        ui.Fit(canvas);
        ui.hud_canvas = canvas;
        var root = canvas.transform;

        // Caption and its mirror: a child draws over its parent, so the caption is the drop shadow and
        // the mirror, nudged back up and left, is the lettering on top.
        var caption = UiKit.Label("txt_level", root, "LEVEL 1/100", 72, new Color(0f, 0f, 0f, 0.3f)).At(0.5f, 1f, 900, 110, 4, -254);
        var mirror = UiKit.Label("mirror", caption.transform, caption.text, 72, Color.white).Fill();
        mirror.rectTransform.anchoredPosition = new Vector2(-4f, 4f);
        mirror.effect = TextEffect.Outline;
        mirror.effectColor = UiKit.Ink;
        lc.txt_level = caption;

        ProgressStrip(lc, root);
        CoinPanel(ui, root);
        var fade = TutorialViews.Fade(root);

        // What the player uses on the arena: hidden while the crowd runs, back when the HUD takes input.
        var controls = UiKit.Rect("arena_controls", root);
        controls.Stretch(0f);
        ui.arena_controls = controls.gameObject;
        root = controls.transform;

        // Pre-battle controls: child 0 is the animal shop, child 1 the human shop. With the start row
        // above them they stack from the banner's height to below the grid's nearest row on every window shape.
        var startUi = UiKit.Rect("start_ui", root);
        startUi.Place(new Vector2(0.5f, 0f), new Vector2(1080f, ShopHeight), new Vector2(0f, ShopBottom));
        var centre = new Vector2(0.5f, 0.5f);
        var animalShop = UiKit.Rect("shop_animal", startUi.transform);
        animalShop.Set(new Vector2(0.27f, 0.5f), new Vector2(0.27f, 0.5f), centre, new Vector2(420f, ShopHeight), Vector2.Zero);
        var humanShop = UiKit.Rect("shop_human", startUi.transform);
        humanShop.Set(new Vector2(0.73f, 0.5f), new Vector2(0.73f, 0.5f), centre, new Vector2(420f, ShopHeight), Vector2.Zero);
        (lc.buy_animal, lc.txt_animal) = ShopButton("buy_animal", animalShop.transform, "ANIMAL", Green, BuyY);
        (lc.notbuy_animal, lc.txt_notbuy_animal) = ShopButton("notbuy_animal", animalShop.transform, "ANIMAL", Grey, BuyY);
        (lc.buy_animal2, lc.txt_animal2) = ShopButton("buy_animal2", animalShop.transform, "ANIMAL+", Green, BuyTwoY, small: true);
        (lc.buy_human, lc.txt_human) = ShopButton("buy_human", humanShop.transform, "ARCHER", Blue, BuyY);
        (lc.notbuy_human, lc.txt_notbuy_human) = ShopButton("notbuy_human", humanShop.transform, "ARCHER", Grey, BuyY);
        (lc.buy_human2, lc.txt_human2) = ShopButton("buy_human2", humanShop.transform, "ARCHER+", Blue, BuyTwoY, small: true);
        lc.i_animal4 = Mark("i_animal4", lc.buy_animal2.transform, "T4");
        lc.i_animal7 = Mark("i_animal7", lc.buy_animal2.transform, "T7");
        lc.i_human4 = Mark("i_human4", lc.buy_human2.transform, "T4");
        lc.i_human7 = Mark("i_human7", lc.buy_human2.transform, "T7");
        foreach (var b in new[] { lc.notbuy_animal, lc.notbuy_human, lc.buy_animal2, lc.buy_human2 })
            b.SetActive(false);
        // A unit the player cannot pay for can still be had for a video.
        lc.txt_notbuy_animal.text = lc.txt_notbuy_human.text = "WATCH AD";
        OnClick(lc.buy_animal, static () => LevelControl.instance?.BuyAnimal());
        OnClick(lc.notbuy_animal, static () => LevelControl.instance?.BuyAnimalByAds());
        OnClick(lc.buy_animal2, static () => LevelControl.instance?.BuyAnimal2());
        OnClick(lc.buy_human, static () => LevelControl.instance?.BuyBow());
        OnClick(lc.notbuy_human, static () => LevelControl.instance?.BuyBowByAds());
        OnClick(lc.buy_human2, static () => LevelControl.instance?.BuyBow2());
        // Shown in place of the shop buttons, which all hide when the grid is full.
        var full = UiKit.Label("txt_all_positio_filled", startUi.transform, "ALL CELLS TAKEN", 48, Color.white).At(0.5f, 0.5f, 800, 70);
        full.effect = TextEffect.Outline;
        full.effectColor = UiKit.Ink;
        full.gameObject.SetActive(false);
        lc.txt_all_positio_filled = full.gameObject;
        lc.start_ui = startUi.gameObject;

        // The start button stands apart from the shop so a new player can always start.
        var start = UiKit.Panel("btn_start", root, Red, 40f, raycast: true).At(0.5f, 0f, 460, StartHeight, 0, StartBottom);
        var startLabel = UiKit.Label("label", start.transform, "FIGHT!", 70, Color.white).Fill();
        startLabel.effect = TextEffect.Outline;
        startLabel.effectColor = UiKit.Ink;
        var startButton = start.gameObject.AddComponent<ButtonEffectLogic>();
        startButton.targetGraphic = start;
        startButton.onClick.AddListener(() => LevelControl.instance?.StartBattle());
        lc.btn_start = start.gameObject;

        // The video offer of one more animal in the middle of the fight.
        var offer = new GameObject("ally_in_battle_offer", root).AddComponent<BattleAllyOffer>();
        var extra = UiKit.Panel("btn_ally_in_battle", root, Green, 32f, raycast: true).At(0.5f, 0f, 420, 130, 0, 300);
        UiKit.Label("title", extra.transform, "+1 ANIMAL", 44, Color.white).At(0.5f, 1f, 400, 56, 0, -8).effect = TextEffect.Outline;
        UiKit.Label("price", extra.transform, "WATCH AD", 40, UiKit.Gold).At(0.5f, 0f, 400, 52, 0, 8).effect = TextEffect.Outline;
        extra.gameObject.AddComponent<ButtonEffectLogic>().targetGraphic = extra;
        OnClick(extra.gameObject, static () => LevelControl.instance?.AddAllyInBattle());
        extra.gameObject.SetActive(false);
        offer.button = extra.gameObject;

        HomeButton(root, ui);
        PopupViews.DeleteButton(root, lc, ui);
        TutorialViews.Build(canvas.transform, lc, fade);
        ui.anim = HudAnimator(canvas.gameObject);
    }

    /// <summary>The home button beside the settings and the dictionary: back to the start of the level.</summary>
    private static void HomeButton(Transform root, UIController ui)
    {
        var btn = UiKit.Panel("btn_home", root, new Color(0f, 0f, 0f, 0.3f), 34f, raycast: true).At(0f, 1f, 120, 120, 320, -90);
        var roof = UiKit.Panel("roof", btn.transform, Color.white).At(0.5f, 0.5f, 84, 46, 0, 22);
        roof.sprite = new Sprite("roof", 84f, 46f, SpriteShape.Triangle, Color.white);
        UiKit.Panel("walls", btn.transform, Color.white, 4f).At(0.5f, 0.5f, 56, 40, 0, -16);
        UiKit.Panel("door", btn.transform, Color.FromHex("#6B7080"), 3f).At(0.5f, 0.5f, 16, 24, 0, -24);
        var button = btn.gameObject.AddComponent<ButtonEffectLogic>();
        button.targetGraphic = btn;
        button.onClick.AddListener(ui.TestLoadScene);
    }

    /// <summary>The HUD's animator: when the HUD comes back after the run its arena controls spring in.</summary>
    private static Animator HudAnimator(GameObject canvas)
    {
        var anim = canvas.AddComponent<Animator>();
        anim.AddState(new AnimationClip("idle", 1f, loop: true));
        var s = CurveInterpolation.Smooth;
        anim.AddState(new AnimationClip(UIController.HudBackState, 0.45f)
            .Scale("arena_controls", s, (0f, new Vector3(0.82f)), (0.25f, new Vector3(1.04f)), (0.45f, Vector3.One)));
        return anim;
    }

    private static (GameObject button, Text price) ShopButton(string name, Transform parent, string title, Color color, float y, bool small = false)
    {
        var img = UiKit.Panel(name, parent, color, 32f, raycast: true);
        img.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(small ? 300 : 380, small ? 90 : 130), new Vector2(0f, y));
        var t = UiKit.Label("title", img.transform, title, small ? 34 : 44, Color.white).At(0.5f, 1f, 360, small ? 40 : 56, 0, small ? -4 : -8);
        t.effect = TextEffect.Outline;
        t.effectColor = UiKit.Ink;
        var price = UiKit.Label("price", img.transform, "", small ? 34 : 44, UiKit.Gold).At(0.5f, 0f, 360, small ? 40 : 56, 0, small ? 4 : 8);
        price.effect = TextEffect.Outline;
        price.effectColor = UiKit.Ink;
        UiKit.Label("mirror", price.transform, "", small ? 34 : 44, new Color(0f, 0f, 0f, 0f)).Fill();
        img.gameObject.AddComponent<ButtonEffectLogic>().targetGraphic = img;
        return (img.gameObject, price);
    }

    private static void OnClick(GameObject button, Action action) => button.GetComponent<Button>()!.onClick.AddListener(action);

    private static GameObject Mark(string name, Transform parent, string text)
    {
        // On the button's left edge rather than above it, so the offer stays inside the shop row.
        var img = UiKit.Panel(name, parent, UiKit.Gold, 20f).At(0f, 0.5f, 70, 44, -24, 0);
        UiKit.Label("t", img.transform, text, 30, UiKit.Ink).Fill();
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    /// <summary>Previous and next new-enemy icons with up to four level markers between them.</summary>
    private static void ProgressStrip(LevelControl lc, Transform root)
    {
        var strip = UiKit.Rect("new_map_progress", root);
        strip.Place(new Vector2(0.5f, 1f), new Vector2(420f, 90f), new Vector2(0f, -350f));
        UiKit.Panel("bar", strip.transform, new Color(0f, 0f, 0f, 0.25f), 20f).At(0.5f, 0.5f, 200, 20);
        var pre = UiKit.Rect("rect_pre_enemy", strip.transform);
        pre.Place(new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), new Vector2(-50.5f, 0f));
        var next = UiKit.Rect("rect_next_enemy", strip.transform);
        next.Place(new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), new Vector2(50.5f, 0f));
        lc.rect_pre_enemy = pre;
        lc.rect_next_enemy = next;
        for (var i = 0; i < lc.level_new_enemy.Count; i++)
        {
            lc.pre_enemies.Add(Icon($"pre_{i}", pre.transform, i, passed: true));
            lc.next_enemies.Add(Icon($"next_{i}", next.transform, i, passed: false));
        }
        for (var i = 0; i < 4; i++)
        {
            var marker = UiKit.Panel($"check_{i}", strip.transform, UiKit.Cream, 14f).At(0.5f, 0.5f, 28, 28, (i - 1.5f) * 36f, 0);
            var tick = UiKit.Panel("tick", marker.transform, Green, 10f).Fill(5f);
            tick.gameObject.SetActive(false);
            lc.level_checks.Add(marker.transform);
        }
        lc.new_map_progress = strip.gameObject;
    }

    private static GameObject Icon(string name, Transform parent, int milestone, bool passed)
    {
        var img = UiKit.Panel(name, parent, passed ? Color.FromHex("#D94A4A") : Color.FromHex("#5A5F73"), 40f).Fill();
        var label = UiKit.Label("tier", img.transform, $"T{milestone + 1}", 34, Color.white).Fill();
        label.effect = TextEffect.Outline;
        label.effectColor = UiKit.Ink;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    private static readonly Color CoinRim = Color.FromHex("#B9770E");

    /// <summary>
    /// The coin panel at the top right: a coin with a rim and a raised ring, the abbreviated balance
    /// large beside it, and the full number as a small line under that when it says more.
    /// </summary>
    private static void CoinPanel(UIController ui, Transform root)
    {
        var panel = UiKit.Panel("PanelMoney", root, new Color(0f, 0f, 0f, 0.35f), 40f).At(1f, 1f, 360, 96, -220, -110);
        panel.gameObject.SetActive(false);
        var icon = UiKit.Panel("Coin", panel.transform, UiKit.Gold, 36f).At(0f, 0.5f, 72, 72, 50, 0);
        icon.sprite = new Sprite("coin", 72f, 72f, SpriteShape.Coin, UiKit.Gold) { accent = CoinRim };
        var fake = UiKit.Label("txtCoinFake", panel.transform, "0", 52, Color.white, TextAnchor.MiddleLeft).At(0f, 0.5f, 240, 56, 226, 0);
        fake.effect = TextEffect.Outline;
        fake.effectColor = UiKit.Ink;
        // Under the large amount with a clear gap: small, light, and only when it differs from it.
        var full = UiKit.Label("txtCoin", panel.transform, "0", 24, UiKit.Cream, TextAnchor.MiddleLeft, bold: false).At(0f, 0f, 240, 24, 226, 6);
        var layout = panel.gameObject.AddComponent<CoinPanelLayout>();
        layout.full = full;
        layout.abbreviated = fake;
        layout.alone_y = 0f;
        layout.above_y = 20f;
        var money = panel.gameObject.AddComponent<PanelMoney>();
        money.txtCoin = full;
        money.txtCoinFake = fake;
        money.Coin = icon.gameObject;
        panel.gameObject.SetActive(true);
        ui.PanelMoney = money;
        AddCoinOffer(ui, root);
    }

    /// <summary>The add-coin offer beside the coin panel: the coins a video pays, large, with a play mark.</summary>
    private static void AddCoinOffer(UIController ui, Transform root)
    {
        var btn = UiKit.Panel("btn_add_coin", root, Green, 36f, raycast: true).At(1f, 1f, 190, 96, -20, -110);
        // The pivot is the rectangle's left middle, and the quarter turn swings the square down about
        // it: placed 20 up, the mark's middle ends level with the button's, 38 in from its edge.
        var play = UiKit.Panel("play", btn.transform, Color.white).At(0f, 0.5f, 40, 40, 38, 20);
        play.sprite = new Sprite("play", 40f, 40f, SpriteShape.Triangle, Color.white);
        play.transform.localEulerAngles = new Vector3(0f, 0f, -90f);
        var amount = UiKit.Label("txt_add_coin", btn.transform, "+0", 44, Color.white).At(1f, 0.5f, 130, 80, -8, 0);
        amount.effect = TextEffect.Outline;
        amount.effectColor = UiKit.Ink;
        var button = btn.gameObject.AddComponent<ButtonEffectLogic>();
        button.targetGraphic = btn;
        button.onClick.AddListener(ui.ShowAddCoin);
        ui.txt_add_coin = amount;
        ui.btn_add_coin = btn.gameObject;
        ui.ShowAddCoinButton();
    }
}
