using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;
using RallyMerge.Engine.Tweens;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Content;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>
/// A home scene built headless with a chosen profile, and optionally a level list and stat table of
/// the test's own, stepped at 60 Hz.
/// </summary>
public sealed class ArenaWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly World world;
    public readonly MemoryLogSink log = new();

    public ArenaWorld(int levelUnlock = 0, current_team? team = null, long coins = 0, LevelData? levels = null,
        AnimalLevelData? stats = null, int animalLevel = 1, int humanLevel = 1, int seed = 7, Action<World>? preload = null,
        bool runDone = true, List<RunnerTrack>? tracks = null, IKeyValueStore? store = null)
    {
        // The collection before the first picture is the window's concern; hundreds of scenes here skip it.
        world = new World(new WorldOptions { seed = seed, logger = new Logger(log), store = store, collectBeforeFirstPicture = false });
        // A store of the test's own is the profile as found; nothing is preset in it.
        if (store is null)
            Preset(levelUnlock, team, coins, animalLevel, humanLevel);
        preload?.Invoke(world);
        GameScenes.Register(world);
        world.scenes.LoadScene((int)SceneEnum.Home);
        var lc = world.FindObjectOfType<LevelControl>()!;
        if (levels is not null)
            lc.level_data = levels;
        if (stats is not null)
            lc.animal_level_data = stats;
        if (tracks is not null)
            world.FindObjectOfType<RunningGame>()!.levels = tracks;
        world.Step(4, Frame);
        if (runDone)
            SkipRun();
    }

    private void Preset(int levelUnlock, current_team? team, long coins, int animalLevel, int humanLevel)
    {
        world.prefs.SetInt(ProfileKeys.level_unlock, levelUnlock);
        world.prefs.SetInt(ProfileKeys.convert_to_long_coin, 1);
        world.prefs.SetString(ProfileKeys.long_coin, coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        world.prefs.SetInt(ProfileKeys.animal_level, animalLevel);
        world.prefs.SetInt(ProfileKeys.human_level, humanLevel);
        if (team is not null)
            world.prefs.SetString(ProfileKeys.current_team, JsonUtility.ToJson(team));
    }

    /// <summary>
    /// Ends the runner stage at once with no one arriving, and waits until the HUD takes input again:
    /// the arena as the player finds it once the run is over, holding only the saved army.
    /// </summary>
    public void SkipRun()
    {
        var crowd = PlayerMovement.instance;
        Assert.NotNull(crowd);
        crowd.FinishRun(keepCrowd: false);
        var cam = RunningGame.instance!.camera_follow!.transform;
        Assert.True(StepUntil(() => UIController.instace?.hud_canvas?.raycastEnabled == true && !Tween.IsTweening(cam), 90),
            "the HUD never took input again, or the camera never parked");
        CloseNewArena();
    }

    /// <summary>A merge into a tier never reached before shows the new unit; the player closes it to play on.</summary>
    public void CloseNewTier() => ClosePopup(ui.NewLevelPopup);

    private void ClosePopup(Popup? popup)
    {
        if (popup is null || !popup.gameObject.activeSelf)
            return;
        Step(15); // grown in: the close control has come to rest
        Press(popup.close_button!.gameObject, 2);
        Assert.False(popup.gameObject.activeSelf, $"{popup.name} did not close");
    }

    /// <summary>The first visit of an arena announces it; the player closes the announcement, as anyone would.</summary>
    public void CloseNewArena() => ClosePopup(ui.NewMapPopup);

    public LevelControl lc => LevelControl.instance!;
    public UIController ui => UIController.instace!;

    public void Step(int frames = 1) => world.Step(frames, Frame);

    public bool StepUntil(Func<bool> condition, int maxFrames) => world.StepUntil(condition, maxFrames, Frame);

    public void Dispose() => world.Dispose();

    public static current_team Team(params (animal_type type, evolution tier, int cell)[] units) =>
        new([.. units.Select(u => new team_position(u.type, u.tier, u.cell))]);

    public static LevelData Levels(params (animal_type type, evolution tier)[][] rosters)
    {
        var data = new LevelData();
        foreach (var r in rosters)
            data.levels.Add(new level { name = "test", enemies = [.. r.Select(e => new enemy_data { animal_type = e.type, evolution = e.tier })] });
        return data;
    }

    /// <summary>Every tier of both families with the same hit points and damage.</summary>
    public static AnimalLevelData FlatStats(int hp, int damage)
    {
        var s = new AnimalLevelData();
        for (var i = 0; i < AnimalLevelData.TierCount; i++)
        {
            s.animal_levels.Add(new dic_item { hp = hp, damage = damage });
            s.human_levels.Add(new dic_item { hp = hp, damage = damage });
        }
        return s;
    }

    public Ally AllyOn(int cell) => lc.allies.Single(a => lc.grid!.IndexOf(a.grid) == cell);

    /// <summary>Presses and releases an interface button at its centre, as a finger would.</summary>
    public void Press(GameObject? button, int settleFrames = 1)
    {
        Assert.NotNull(button);
        Assert.True(button.activeInHierarchy, $"{button.name} is not showing");
        var at = button.GetComponent<RectTransform>()!.GetScreenQuad().center;
        world.pointer.Press(at);
        Step();
        world.pointer.Release(at);
        Step(settleFrames);
    }
}
