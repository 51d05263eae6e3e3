/*
 * Stages the popups without a level, grid or fight behind them. Build first sets up the camera,
 * sun and checkered ground, then the UIController and the sound, because each popup view built
 * afterwards is handed that controller. The views share one canvas, and the tour added last drives
 * them from its own Update.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Scenes;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

/// <summary>
/// The utility and reward popups over a plain scene, for eyes and screenshots: a HUD controller, the sound, the
/// HUD's settings and dictionary buttons and a tour that opens each popup in turn for a second until
/// the pointer is pressed.
/// </summary>
public static class PopupsPreviewScene
{
    public const string Name = "popups";
    public const int Index = 104;

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex("#8FD3FF");
        camera.fieldOfView = 52f;
        // Borrows the home scene's arena view, so a change to those constants moves this preview
        // too.
        cam.transform.position = HomeScene.ArenaCameraPosition;
        cam.transform.eulerAngles = HomeScene.ArenaCameraAngles;
        var sun = new GameObject("Directional Light");
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 1.05f;
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = PrimitiveMesh.Plane;
        ground.transform.localScale = new Vector3(3f, 1f, 4f);
        ground.material.mainTexture = ProceduralTexture.Checker(Color.FromHex("#9BD17A"), Color.FromHex("#86C466"), 8);
        ground.material.mainTextureScale = new Vector2(3f, 4f);

        var ui = new GameObject("UIController").AddComponent<UIController>();
        var soundGo = new GameObject("SoundControl");
        // Kept inactive until LoadRoster has run, so the component first becomes active with its
        // roster loaded.
        soundGo.SetActive(false);
        soundGo.AddComponent<SoundControl>().LoadRoster();
        soundGo.SetActive(true);

        var canvas = UiKit.Canvas("HudCanvas");
        PopupViews.BuildAll(canvas.transform, ui);
        var stats = GameData.LoadStats(World.Current.log);
        PopupViews.Gift(canvas.transform, ui);
        PopupViews.NewLevel(canvas.transform, ui, stats, UnitTemplates.For(World.Current));
        // Filled in index order, so position i in the list holds ArenaLayout.Map(i).
        var maps = new List<GameObject>();
        for (var i = 0; i < ArenaLayout.MapCount; i++)
            maps.Add(ArenaLayout.Map(i));
        PopupViews.NewMap(canvas.transform, ui, maps);
        // Has to follow the last view built, since a sibling added later would be drawn over the
        // toast.
        ui.NotiPopup?.transform.SetAsLastSibling();
        canvas.gameObject.AddComponent<PopupsPreviewTour>().ui = ui;
        _ = scene;
    }
}
