using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Scenes;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Services.Ads;
using RallyMerge.Game.Services.Push;

namespace RallyMerge.Game.Content;

/// <summary>
/// The home scene: camera, HUD controller and, as they are built, the arena and the runner. Built in
/// slices so the splash label can count the load up.
/// </summary>
public static class HomeScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex("#8FD3FF");
        cam.transform.position = new System.Numerics.Vector3(0f, 16.76f, -11.09f);
        cam.transform.eulerAngles = new System.Numerics.Vector3(60f, 0f, 0f);
        yield return 0.25f;

        // Created on every build; the copies after the first of a launch remove themselves.
        AdsAdapter.CreateObject();
        new GameObject("FireBaseRemote").AddComponent<FireBaseRemote>();

        var hud = new GameObject("UIController");
        hud.AddComponent<UIController>();
        yield return 0.5f;

        var hudCanvas = UiKit.Canvas("HudCanvas");
        var caption = UiKit.Label("txt_level", hudCanvas.transform, "LEVEL 1/100", 72, Color.white).At(0.5f, 1f, 900, 120, 0, -140);
        caption.effect = Engine.UI.TextEffect.Outline;
        caption.effectColor = UiKit.Ink;
        yield return 0.75f;
        _ = scene;
    }
}
