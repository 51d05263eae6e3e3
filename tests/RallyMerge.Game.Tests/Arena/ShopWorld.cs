using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Services.Ads;
using RallyMerge.Game.Tests.Combat;
using RallyMerge.Game.Tests.Services;

namespace RallyMerge.Game.Tests.Arena;

/// <summary>A home scene with a scripted ad network, a chosen army and balance, and a way to press HUD buttons.</summary>
internal sealed class ShopWorld : IDisposable
{
    public readonly ArenaWorld w;
    public readonly ScriptedAdNetwork network = new();

    public static string VideoUnit => MediationSettings.BuiltIn.RewardedAdUnitId;

    public ShopWorld(int levelUnlock, long coins, int units, int animalSpawns = 0, int humanSpawns = 0, int animalLevel = 1, int humanLevel = 1, AnimalLevelData? stats = null)
    {
        // The army fills the first cells; cell 14 stays free unless all 15 are asked for.
        var team = ArenaWorld.Team([.. Enumerable.Range(0, units).Select(i => (animal_type.animal, evolution.e1, 14 - i))]);
        w = new ArenaWorld(levelUnlock: levelUnlock, team: team, coins: coins, animalLevel: animalLevel, humanLevel: humanLevel, stats: stats, preload: world =>
        {
            world.GetSystem<PlatformServices>().adNetwork = network;
            world.prefs.SetInt(ProfileKeys.animal_spawn_count, animalSpawns);
            world.prefs.SetInt(ProfileKeys.human_spawn_count, humanSpawns);
        });
        network.FinishInitialization();
        w.Step(2);
    }

    public LevelControl lc => w.lc;
    public UIController ui => w.ui;

    /// <summary>Presses and releases the pointer on the middle of a button as it lies on the screen.</summary>
    public void Press(GameObject? button)
    {
        Assert.NotNull(button);
        Assert.True(button.activeInHierarchy, $"{button.name} is not showing");
        var at = button.GetComponent<RectTransform>()!.GetScreenQuad().center;
        w.world.pointer.Press(at);
        w.Step();
        w.world.pointer.Release(at);
        w.Step();
    }

    /// <summary>The last toast, from the toast popup when the scene has one.</summary>
    /// <summary>The toast on screen (the popup while it shows, else the HUD's last toast).</summary>
    public string? Toast => ui.NotiPopup is { } p ? (p.gameObject.activeSelf ? p.txtNoti?.text : null) : ui.lastToast;

    public bool Showing(GameObject? go) => go is not null && go.activeSelf;

    /// <summary>Cells of the saved formation.</summary>
    public int[] SavedCells => [.. lc.currentTeam.positions.Select(p => p.index_pos).Order()];

    public void Dispose() => w.Dispose();
}
