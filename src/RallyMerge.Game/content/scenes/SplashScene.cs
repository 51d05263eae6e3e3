using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Scenes;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Frame;

namespace RallyMerge.Game.Content;

/// <summary>The splash: the title card and the loading panel with its percentage label.</summary>
public static class SplashScene
{
    public static readonly Color Sky = Color.FromHex("#3B7DD8");

    public static void Build(Scene scene)
    {
        // The title card belongs to the splash scene and goes with it.
        var card = UiKit.Canvas("SplashCard", sortingOrder: 0);
        var t = card.transform;
        UiKit.Panel("Background", t, Sky).Fill();
        UiKit.Panel("Sun", t, Color.FromHex("#FFD45A"), radius: 260).At(0.5f, 0.62f, 520, 520);
        var title = UiKit.Label("Title", t, "RALLY", 190, Color.white).At(0.5f, 0.66f, 1000, 220);
        title.effect = TextEffect.Outline;
        title.effectColor = UiKit.Ink;
        title.effectDistance = new(6, -6);
        var amp = UiKit.Label("Amp", t, "&", 120, UiKit.Gold).At(0.5f, 0.585f, 400, 140);
        amp.effect = TextEffect.Outline;
        amp.effectColor = UiKit.Ink;
        amp.effectDistance = new(5, -5);
        var merge = UiKit.Label("Title2", t, "MERGE", 190, Color.white).At(0.5f, 0.51f, 1000, 220);
        merge.effect = TextEffect.Outline;
        merge.effectColor = UiKit.Ink;
        merge.effectDistance = new(6, -6);

        // The controller and its loading panel outlive the load, so they sit on a canvas of their own.
        var root = new GameObject("SceneData");
        root.SetActive(false); // wire before Awake
        var canvas = UiKit.Canvas("LoadingCanvas", sortingOrder: 10, parent: root.transform);
        var content = UiKit.Panel("LoadingPanel", canvas.transform, new Color(0f, 0f, 0f, 0.35f), radius: 40).At(0.5f, 0.18f, 760, 150);
        var label = UiKit.Label("txtLoading", content.transform, "Loading 0%", 64, Color.white).Fill();
        content.gameObject.SetActive(false);

        var data = root.AddComponent<SceneData>();
        data.content = content.gameObject;
        data.txtLoading = label;
        root.SetActive(true);
        _ = scene;
    }
}
