/*
 * Runs a crowd of four along a track with a hole in it and checks who falls and who gets across.
 * Gap builds the track and adds the zones a test asks for; passing through those zones switches
 * the static jumping and sliding states of PlayerMovement. Each test uses RunTo to stop before,
 * over or beyond the hole, so the z values of zones and stops only make sense together with its
 * edges at -40 and -34.
 */
using RallyMerge.Game.Combat;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Tests.Runner.RunnerFixture;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>Gaps in the track: members fall unless the crowd jumps or slides, and the jump check of each member.</summary>
[Collection("Statics")]
public sealed class GroundAndJumpTests
{
    /// <summary>A track with a gap from z = -40 to -34, and whatever zones the case adds.</summary>
    private static RunnerTrack Gap(params TrackZone[] zones) => Straight().With(t =>
    {
        // Replaces the piece that Straight already laid, so no ground is left under the six units
        // between the two pieces.
        t.pieces[0] = new TrackPiece { from = [0f, -66f], to = [0f, -40f], width = 7f };
        t.pieces.Add(new TrackPiece { from = [0f, -34f], to = [0f, -19f], width = 7f });
        // Three pick-ups and the starting member make the crowd of four that the tests count on.
        t.AddPickupsInLine(3);
        t.zones.AddRange(zones);
    });

    /// <summary>
    /// At the default width of 8 a zone is wider than the 7 of the track, so no member can pass
    /// beside it.
    /// </summary>
    private static TrackZone Zone(string tag, float z, float width = 8f, float depth = 0.6f) =>
        new() { tag = tag, at = [0f, z], size = [width, 3f, depth] };

    [Fact]
    public void Members_over_a_gap_fall_and_the_run_is_lost()
    {
        using var w = World(Gap());
        RunTo(w, -45f);
        Assert.Equal(4, Crowd.count);
        // Taken while all four still stand, so that those who fall can be checked after they have
        // left the crowd.
        var members = Members();
        RunTo(w, -30f);
        w.Step(2);
        Assert.True(Crowd.lose);
        Assert.All(members, m => Assert.True(m.dead));
        Assert.Contains(w.log.lines, l => l.message.StartsWith("Unground: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_jump_carries_the_crowd_over_the_gap_when_every_member_passes_the_ramp()
    {
        using var w = World(Gap(
            Zone("trigger_jump", -45f),
            Zone("trigger_jump_up", -44.4f),
            Zone("trigger_end_jump", -28f)));
        var shots = new List<string>();
        RallyMerge.Game.Progression.SoundControl.instance!.onShot = (_, c, _) => shots.Add(c.name);
        // Between the ramp at -44.4 and the edge at -40: the jump is on while there is still
        // ground below.
        RunTo(w, -43f);
        Assert.True(PlayerMovement.jumping);
        Assert.True(Crowd.fly_fx!.activeSelf);
        Assert.Contains("jump", shots);
        Assert.Equal(Crowd.jump_speed, Crowd.path_tween!.timeScale);
        RunTo(w, -27f);
        w.Step(2);
        Assert.False(PlayerMovement.jumping);
        Assert.Equal(1f, Crowd.path_tween!.timeScale);
        Assert.Equal(4, Crowd.count);
        Assert.False(Crowd.lose);
    }

    [Fact]
    public void A_member_that_misses_the_ramp_falls_and_the_rest_fly_on()
    {
        // The ramp covers the middle of the lane only; one member stands out on the left.
        using var w = World(Gap(
            Zone("trigger_jump", -45f),
            Zone("trigger_jump_up", -44.4f, width: 2f),
            Zone("trigger_end_jump", -28f)));
        RunTo(w, -50f);
        var outlier = Members()[^1];
        // The narrow ramp spans x from -1 to 1 and the track reaches -3.5, so a member at -2.5
        // misses the ramp yet keeps its footing up to the gap.
        outlier.transform.localPosition = new System.Numerics.Vector3(-2.5f, 0f, 0f);
        RunTo(w, -27f);
        w.Step(2);
        Assert.True(outlier.dead);
        Assert.Equal(3, Crowd.count);
        Assert.All(Members(), m => Assert.False(m.dead));
    }

    [Fact]
    public void A_slide_carries_the_crowd_over_ground_it_does_not_have()
    {
        using var w = World(Gap(Zone("start_slide", -43f), Zone("end_slide", -28f)));
        // One unit past the edge, so the slide alone is holding the crowd up.
        RunTo(w, -39f);
        Assert.True(PlayerMovement.sliding);
        RunTo(w, -27f);
        w.Step(2);
        Assert.False(PlayerMovement.sliding);
        Assert.Equal(4, Crowd.count);
    }

    [Fact]
    public void A_slide_that_ends_over_the_gap_drops_the_members_still_over_it()
    {
        // The slide ends at -37, halfway over the gap, leaving three units without ground or
        // slide; the whole crowd is lost there.
        using var w = World(Gap(Zone("start_slide", -43f), Zone("end_slide", -37f)));
        RunTo(w, -36f);
        w.Step(2);
        Assert.False(PlayerMovement.sliding);
        Assert.True(Crowd.lose);
    }
}
