using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Scenes;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Services.Ads;
using RallyMerge.Game.Services.Push;

namespace RallyMerge.Game.Content;

/// <summary>
/// The home scene: camera and light, the HUD controller and sound, the arena with its enemies' slots
/// and maps, the player's grid, the level controller and the arena HUD. Built in slices so the splash
/// label can count the load up.
/// </summary>
public static class HomeScene
{
    /// <summary>Where the camera looks at the arena before the fight (the fight view is the level controller's).</summary>
    public static readonly Vector3 ArenaCameraPosition = new(0f, 15.2f, -13.6f);

    public static readonly Vector3 ArenaCameraAngles = new(54f, 0f, 0f);

    /// <summary>The runner camera's pitch; it follows the crowd from behind at this angle.</summary>
    public const float RunnerCameraPitch = 30f;

    public static IEnumerable<float> Build(Scene scene)
    {
        // Until the level controller has loaded the level, a window shows nothing of the bare layout.
        scene.HoldPicture();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex("#8FD3FF");
        camera.fieldOfView = 56f;
        cam.AddComponent<ArenaCameraFit>().fieldOfView = camera.fieldOfView;
        cam.transform.position = ArenaCameraPosition;
        cam.transform.eulerAngles = new Vector3(RunnerCameraPitch, 0f, 0f);
        var follow = cam.AddComponent<CameraFollow>();
        follow.cam_battle = new GameObject("cam_battle").transform;
        follow.cam_battle.position = ArenaCameraPosition;
        follow.cam_battle.eulerAngles = ArenaCameraAngles;
        var sun = new GameObject("Directional Light");
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 1.05f;
        yield return 0.1f;

        // Created on every build; the copies after the first of a launch remove themselves.
        AdsAdapter.CreateObject();
        new GameObject("FireBaseRemote").AddComponent<FireBaseRemote>();

        var hud = new GameObject("UIController");
        var ui = hud.AddComponent<UIController>();
        var soundGo = new GameObject("SoundControl");
        soundGo.SetActive(false);
        var sound = soundGo.AddComponent<SoundControl>();
        sound.LoadRoster();
        soundGo.SetActive(true);
        yield return 0.25f;

        var templates = UnitTemplates.For(World.Current);
        yield return 0.55f;

        ArenaLayout.Ground();
        var level = ArenaLayout.Arena();
        var grid = ArenaLayout.Grid(level);
        var winPar = new GameObject("win_par");
        winPar.transform.position = new Vector3(0f, 3f, 0f);
        var burst = winPar.AddComponent<ParticleBurst>();
        burst.burstCount = 80;
        burst.minSpeed = 4f;
        burst.maxSpeed = 9f;
        burst.lifetime = 1.6f;
        burst.startSize = 0.25f;
        burst.colorA = UiKit.Gold;
        burst.colorB = Color.FromHex("#FF6FA8");
        yield return 0.7f;

        var lcGo = new GameObject("LevelControl");
        lcGo.SetActive(false);
        var lc = lcGo.AddComponent<LevelControl>();
        lc.levelobj = level;
        lc.grid = grid;
        lc.win_par = burst;
        lc.level_data = GameData.LoadLevels(World.Current.log);
        lc.animal_level_data = GameData.LoadStats(World.Current.log);
        lc.animal_evolutions = [.. templates.animal_evolutions];
        lc.human_evolutions = [.. templates.human_evolutions];
        lc.enemy_animal_evolutions = [.. templates.enemy_animal_evolutions];
        lc.enemy_human_evolutions = [.. templates.enemy_human_evolutions];
        ArenaHud.Build(lc, ui);
        // Popups and the toast sit on their own canvas above the HUD.
        var popups = UiKit.Canvas("PopupCanvas", sortingOrder: 5);
        ui.Fit(popups);
        PopupViews.BuildAll(popups.transform, ui, lc.animal_level_data);
        PopupViews.LevelEnd(popups.transform, ui);
        PopupViews.RunningEnd(popups.transform, ui);
        PopupViews.Daily(popups.transform, ui);
        PopupViews.Gift(popups.transform, ui);
        PopupViews.NewLevel(popups.transform, ui, lc.animal_level_data, templates);
        PopupViews.NewMap(popups.transform, ui, level.maps);
        // The toast speaks over every popup (a day tapped too early, a failed video).
        ui.NotiPopup?.transform.SetAsLastSibling();
        lcGo.SetActive(true);

        // The runner stage opens the level; its track is built on its first frame.
        var runnerGo = new GameObject("RunningGame");
        runnerGo.SetActive(false);
        var runner = runnerGo.AddComponent<RunningGame>();
        runner.camera_follow = follow;
        runner.levels = TrackData.Load(World.Current.log);
        var stats = lc.animal_level_data;
        runner.build = (track, parent) => TrackBuilder.Build(track, parent, stats, Level.MapIndexFor(UIController.instace?.level_unlock ?? 0));
        runnerGo.SetActive(true);
        yield return 0.95f;
        _ = scene;
    }
}
