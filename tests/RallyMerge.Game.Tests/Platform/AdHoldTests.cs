/*
 * Runs a real arena fight with the desktop ad network plugged in and opens a rewarded video in the
 * middle of it. Battle brings the fight to the point where hits land, Snapshot turns the state
 * that must stand still into one string, and PressClose ends the ad through the pointer as a
 * player would. Each test compares snapshots or counts taken before, during and after the ad.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Platform;

/// <summary>
/// A full-screen desktop ad holds the fight, as a phone's ad holds the game: nothing moves, hits,
/// pays or counts while it shows, and the world goes on from the same point when it closes.
/// </summary>
[Collection("Statics")]
public class AdHoldTests
{
    private const float VideoSeconds = 3f;

    /// <summary>
    /// The network is created inside the preload callback, because it needs the world's own clock;
    /// the local variable carries it out to the caller.
    /// </summary>
    private static (ArenaWorld w, DesktopAdNetwork network) Battle()
    {
        DesktopAdNetwork? network = null;
        var w = new ArenaWorld(
            levels: ArenaWorld.Levels([(animal, e1), (animal, e1), (human, e1)]),
            team: ArenaWorld.Team((animal, e1, 2), (animal, e1, 7), (human, e1, 12)),
            stats: ArenaWorld.FlatStats(400, 1),
            preload: world => world.GetSystem<PlatformServices>().adNetwork = network =
                new DesktopAdNetwork(world.time, new DesktopAdNetworkOptions { initLatency = 0.1f, loadLatency = 0.2f, rewardedSeconds = VideoSeconds }));
        // Starting takes 0.1 s and loading 0.2 s, so half a second is enough for the video to be
        // ready before the battle starts.
        w.world.StepSeconds(0.5f, ArenaWorld.Frame); // the video has loaded
        w.lc.StartBattle();
        w.world.StepSeconds(2f, ArenaWorld.Frame); // bodies in contact, hits landing
        return (w, network!);
    }

    /// <summary>Everything a held world must keep as it was.</summary>
    private static string Snapshot(ArenaWorld w)
    {
        // Allies come first, then enemies, each with position and health to a fixed format, so two
        // equal strings mean that no unit moved, was hurt or was added.
        var units = w.lc.allies.Cast<Fighter>().Concat(w.lc.enemies)
            .Select(f => $"{f.name}@{f.transform.position.X:0.0000},{f.transform.position.Z:0.0000} hp {f.current_hp}");
        return $"t {w.world.time.timeAsDouble:0.0000} coins {w.ui.long_coin} earned {w.lc.coin} | {string.Join(" | ", units)}";
    }

    private static void PressClose(ArenaWorld w)
    {
        // The place to press is worked out from the current window size with the layout's own
        // function, so it follows the control if the layout changes.
        var at = AdOverlayLayout.For(w.world.app.screenWidth, w.world.app.screenHeight).close.center;
        w.world.pointer.Press(at);
        w.Step(2);
        w.world.pointer.Release(at);
        w.Step();
    }

    [Fact]
    public void A_video_watched_during_the_fight_holds_it_and_its_unit_joins_when_the_ad_closes()
    {
        var (w, network) = Battle();
        using var _ = w;
        var allies = w.lc.allies.Count;
        var hitsBefore = w.lc.enemies.Sum(e => e.hits_taken);
        // Without an earlier hit, a fight that stands still would prove nothing about the hold.
        Assert.True(hitsBefore > 0, "the fight had not begun");

        w.lc.AddAllyInBattle();
        w.Step();
        Assert.NotNull(network.overlay);
        var held = Snapshot(w);
        // One second more than the video lasts: the reward is earned by now, yet the world must
        // stay held until the ad is closed.
        w.world.StepSeconds(VideoSeconds + 1f, ArenaWorld.Frame);
        Assert.True(network.overlay!.rewardEarned);
        Assert.Equal(held, Snapshot(w));

        PressClose(w);
        Assert.Null(network.overlay);
        w.world.StepSeconds(2f, ArenaWorld.Frame);
        Assert.NotEqual(held, Snapshot(w));
        Assert.True(w.lc.enemies.Sum(e => e.hits_taken) > hitsBefore, "the fight did not go on");
        Assert.Equal(allies + 1, w.lc.allies.Count);
        // The new unit is last in the list, and it must be fighting, not just standing there.
        Assert.True(w.lc.allies.Last().has_started_attack);
    }

    [Fact]
    public void A_video_for_a_battle_decided_before_it_closed_adds_no_unit()
    {
        var (w, network) = Battle();
        using var _ = w;
        w.lc.AddAllyInBattle();
        w.Step();
        Assert.NotNull(network.overlay);
        // The last enemies fall while the video plays (as the first frame after an ad can decide it).
        foreach (var e in w.lc.enemies.ToList())
            e.TakeDamage(100000, false);
        // The win is set by the killing blow itself, with no step in between, so the battle is
        // decided while the ad is still open.
        Assert.Equal(winstatus.win, w.lc.winstatus);
        // Read after the win, so that coins paid for the kills are not mistaken for something the
        // video paid.
        var coins = w.ui.long_coin;
        var units = w.world.FindObjectsOfType<Ally>().Count;
        var allies = w.lc.allies.Count;

        w.world.StepSeconds(VideoSeconds + 1f, ArenaWorld.Frame);
        PressClose(w);
        w.world.StepSeconds(1f, ArenaWorld.Frame);

        Assert.Equal(allies, w.lc.allies.Count);
        // Counting the objects in the world also catches a unit that was created but not put in
        // the list.
        Assert.Equal(units, w.world.FindObjectsOfType<Ally>().Count);
        Assert.Equal(coins, w.ui.long_coin);
        Assert.Contains(w.log.lines, l => l.message.Contains("no unit placed", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_video_early_lets_the_fight_go_on_from_where_it_stood()
    {
        var (w, network) = Battle();
        using var _ = w;
        w.lc.AddAllyInBattle();
        w.Step();
        var held = Snapshot(w);
        var time = w.world.time.timeAsDouble;
        // One second of a three-second video, so it is closed before the reward is earned.
        w.world.StepSeconds(1f, ArenaWorld.Frame);
        Assert.Equal(held, Snapshot(w));

        PressClose(w);
        // PressClose runs three steps itself, hence the allowance of up to four frames on the
        // clock below.
        Assert.Null(network.overlay);
        // The clock goes on from where it stood, not from where the wall clock is.
        Assert.InRange(w.world.time.timeAsDouble - time, 0.0, 4 * ArenaWorld.Frame);
        w.Step(30);
        Assert.NotEqual(held, Snapshot(w));
    }
}
