/*
 * Flies every track that TrackData.Load returns twice, once with a careful TrackPilot and once
 * with a careless one. Indices gives one theory case per position in the list, and Track loads the
 * list again for each case, so a position has to mean the same track on both loads. The pilot
 * plays the run to its end, after which the tests read the outcome from the static
 * PlayerMovement.instance.
 */
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Game.Content;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Combat;
using Xunit.Abstractions;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>Every shipped track, flown headless by a careful and a careless pilot: each can be finished and each can be lost.</summary>
[Collection("Statics")]
public sealed class ShippedTrackTests(ITestOutputHelper output)
{
    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < TrackData.Load(new Logger(new MemoryLogSink())).Count; i++)
            data.Add(i);
        return data;
    }

    private static RunnerTrack Track(int i) => TrackData.Load(new Logger(new MemoryLogSink()))[i];

    [Theory]
    [MemberData(nameof(Indices))]
    public void A_careful_pilot_finishes_the_track(int index)
    {
        var track = Track(index);
        using var w = new ArenaWorld(levelUnlock: 5, runDone: false, tracks: [track], seed: 11 + index);
        var pilot = new TrackPilot(w, careful: true);
        pilot.Fly();
        var crowd = PlayerMovement.instance!;
        // The pilot's trace goes into the message, so a lost run shows where along z the count
        // dropped.
        Assert.True(crowd.finished, $"{track.name}: lost at z {crowd.transform.position.Z:F1} with {crowd.max_child_running} at most; " +
            string.Join(" | ", pilot.trace));
        Assert.True(crowd.count > 0);
        output.WriteLine($"track {index:00} {track.name}: finished with {crowd.count} (largest crowd {crowd.max_child_running})");
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void A_careless_pilot_loses_the_track(int index)
    {
        var track = Track(index);
        // Same level and seed as in the careful test, so on a given track only the steering
        // differs.
        using var w = new ArenaWorld(levelUnlock: 5, runDone: false, tracks: [track], seed: 11 + index);
        new TrackPilot(w, careful: false).Fly();
        Assert.True(PlayerMovement.instance!.lose, $"{track.name}: the careless pilot got through with {PlayerMovement.instance.count}");
    }
}
