using System.Numerics;
using RallyMerge.Game.Content;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Combat;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>
/// Steers a crowd through the pointer as a player would: one tap to start, then the finger held down
/// and slid sideways towards where the track ahead says to be (careful or careless, see
/// <see cref="TrackLookahead"/>).
/// </summary>
public sealed class TrackPilot(ArenaWorld w, bool careful)
{
    private Vector2 _finger = new(540f, 1300f);

    public PlayerMovement crowd => PlayerMovement.instance!;

    /// <summary>Where the run went: a line every few frames, for the message of a failed check.</summary>
    public readonly List<string> trace = [];

    /// <summary>Plays the run to its end (or loss) within <paramref name="maxSeconds"/> of game time.</summary>
    public void Fly(float maxSeconds = 60f)
    {
        w.Step(8);
        RunnerFixture.Tap(w);
        Assert.True(crowd.start_path, "the tap did not start the run");
        w.world.pointer.Press(_finger);
        w.Step();
        var frames = (int)(maxSeconds * 60f);
        for (var i = 0; i < frames && !crowd.finished && !crowd.lose; i++)
        {
            _finger += new Vector2(TrackLookahead.FingerStep(crowd, careful, w.world.app.screenWidth), 0f);
            if (i % 15 == 0)
                trace.Add($"z {crowd.transform.position.Z:F0} n {crowd.count} x {TrackLookahead.CrowdX(crowd):F1}->{TrackLookahead.TargetX(crowd, careful):F1}");
            w.world.pointer.MoveTo(_finger);
            w.Step();
        }
        w.world.pointer.Release();
        w.Step();
    }
}
