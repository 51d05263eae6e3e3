using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

/// <summary>
/// The utility popups and the toast, built in code on the 1080x1920 reference canvas: a dimmed
/// backdrop, a cream panel with a ribbon title and a close button, and each popup's own controls.
/// </summary>
public static partial class PopupViews
{
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.12f, 0.62f);
    public static readonly Color Border = Color.FromHex("#5B3A1E");
    public static readonly Color Ribbon = Color.FromHex("#FF8A3D");
    public static readonly Color RowLight = Color.FromHex("#F6E7C4");
    public static readonly Color RowDark = Color.FromHex("#EEDAB0");
    public static readonly Color Green = Color.FromHex("#37C65A");
    public static readonly Color Red = Color.FromHex("#E5484D");
    public static readonly Color Blue = Color.FromHex("#3F8CFF");
    public static readonly Color Grey = Color.FromHex("#A7A294");

    /// <summary>How far the title ribbon stands above the panel's top edge (half its height).</summary>
    public const float RibbonRise = 65f;

    /// <summary>
    /// Builds every utility popup and the toast under <paramref name="hudCanvas"/>, the HUD buttons
    /// that open the settings and the dictionary, and hands them to <paramref name="hud"/>. Call it after
    /// the rest of the HUD is built so the popups lie on top. The dictionary reads <paramref name="stats"/>,
    /// or the shipped stat table when none is given.
    /// </summary>
    public static void BuildAll(Transform hudCanvas, UIController hud, AnimalLevelData? stats = null)
    {
        HudButtons(hudCanvas, hud);
        hud.SettingPopup = Setting(hudCanvas);
        hud.RatingPopup = Rating(hudCanvas);
        hud.DictionaryPopup = Dictionary(hudCanvas, stats ?? GameData.LoadStats(World.Current.log), UnitTemplates.For(World.Current));
        Delete(hudCanvas, hud);
        hud.NotiPopup = Toast(hudCanvas);
        World.Current.GetSystem<PopupBackKey>();
    }

    /// <summary>
    /// The popup's root: a switched-off full-screen backdrop that holds the popup behaviour and catches
    /// the pointer, and the bordered panel that grows in (its <c>main</c>). Returns the inner panel.
    /// </summary>
    private static (T popup, Transform inner) PopupFrame<T>(Transform parent, string name, float width, float height, string title)
        where T : Popup, new()
    {
        var root = UiKit.Panel(name, parent, Backdrop, raycast: true).Fill();
        root.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<T>();

        var main = UiKit.Panel("main", root.transform, Border, 56f).At(0.5f, 0.5f, width, height);
        // A darker lip under the panel reads as depth.
        UiKit.Panel("lip", main.transform, new Color(0f, 0f, 0f, 0.25f), 50f).Fill(10f).rectTransform.anchoredPosition = new Vector2(0f, -8f);
        var inner = UiKit.Panel("inner", main.transform, UiKit.Cream, 48f).Fill(12f);
        popup.main = main.transform;

        var ribbon = UiKit.Panel("ribbon", main.transform, Ribbon, 36f).At(0.5f, 1f, 620f, 130f, 0f, RibbonRise);
        UiKit.Panel("ribbon_shade", ribbon.transform, new Color(0f, 0f, 0f, 0.16f), 36f).At(0.5f, 0f, 620f, 26f, 0f, 13f);
        Outlined(UiKit.Label("title", ribbon.transform, title, 70, Color.white).Fill());

        var close = EffectButton("btn_close", main.transform, Red, 55f, popup.Hide).At(1f, 1f, 110f, 110f, -24f, -24f);
        Outlined(UiKit.Label("x", close.transform, "X", 64, Color.white).Fill());
        popup.close_button = close.GetComponent<Button>();
        return (popup, inner.transform);
    }

    /// <summary>A pressable panel with the game's press effect.</summary>
    private static Image EffectButton(string name, Transform parent, Color color, float radius, Action onClick)
    {
        var img = UiKit.Panel(name, parent, color, radius, raycast: true);
        var button = img.gameObject.AddComponent<ButtonEffectLogic>();
        button.targetGraphic = img;
        button.onClick.AddListener(onClick);
        return img;
    }

    /// <summary>A wide coloured button with a caption and a darker bottom edge.</summary>
    private static Image WideButton(string name, Transform parent, string caption, Color color, Action onClick)
    {
        var img = EffectButton(name, parent, color, 44f, onClick);
        var edge = UiKit.Panel("edge", img.transform, new Color(0f, 0f, 0f, 0.2f), 44f);
        edge.rectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), Vector2.Zero);
        Outlined(UiKit.Label("caption", img.transform, caption, 64, Color.white).Fill());
        return img;
    }

    private static Image Shape(string name, Transform parent, SpriteShape shape, Color color)
    {
        var img = UiKit.Panel(name, parent, color);
        img.sprite = new Sprite(name, 128f, 128f, shape, Color.white);
        return img;
    }

    private static Text Outlined(Text label, float width = 4f)
    {
        label.effect = TextEffect.Outline;
        label.effectColor = UiKit.Ink;
        label.effectDistance = new Vector2(width, -width);
        return label;
    }

    /// <summary>The settings gear and the dictionary book at the HUD's top left.</summary>
    private static void HudButtons(Transform hudCanvas, UIController hud)
    {
        var gear = EffectButton("btn_setting", hudCanvas, new Color(0f, 0f, 0f, 0.3f), 34f, hud.ShowSetting).At(0f, 1f, 120f, 120f, 40f, -90f);
        for (var i = 0; i < 4; i++)
        {
            var tooth = UiKit.Panel("tooth" + i, gear.transform, Color.white, 8f).At(0.5f, 0.5f, 24f, 92f);
            tooth.transform.localEulerAngles = new Vector3(0f, 0f, i * 45f);
        }
        Shape("wheel", gear.transform, SpriteShape.Circle, Color.white).At(0.5f, 0.5f, 70f, 70f);
        Shape("hole", gear.transform, SpriteShape.Circle, Color.FromHex("#6B7080")).At(0.5f, 0.5f, 30f, 30f);

        var book = EffectButton("btn_dictionary", hudCanvas, new Color(0f, 0f, 0f, 0.3f), 34f, hud.ShowDictionary).At(0f, 1f, 120f, 120f, 180f, -90f);
        var icon = UiKit.Rect("icon", book.transform);
        icon.Stretch(0f);
        UiKit.Panel("cover", icon.transform, Blue, 10f).At(0.5f, 0.5f, 76f, 86f, 0f, 0f);
        UiKit.Panel("pages", icon.transform, UiKit.Cream, 6f).At(0.5f, 0.5f, 54f, 70f, 6f, 2f);
        UiKit.Panel("spine", icon.transform, Color.FromHex("#2A5DB0"), 4f).At(0.5f, 0.5f, 12f, 86f, -32f, 0f);
        for (var i = 0; i < 3; i++)
            UiKit.Panel("line" + i, icon.transform, Grey, 3f).At(0.5f, 0.5f, 34f, 6f, 6f, 18f - i * 16f);
        hud.btn_dictionary = DictionaryHint(book.gameObject);
    }
}
