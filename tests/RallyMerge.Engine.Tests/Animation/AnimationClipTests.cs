/*
 * Pins down the arithmetic under animation: a track sorts its keys and reads a value between them
 * by its curve mode, and a clip turns running seconds into a time inside its length. The tests
 * call Sample and LocalTime directly on fresh objects, so no world or stepping is involved.
 */
using System.Numerics;
using RallyMerge.Engine.Animation;

namespace RallyMerge.Engine.Tests.Animation;

public class AnimationClipTests
{
    // Keys at 0 (0), 1 (10), 3 (10), 4 (20) on x.
    private static AnimationTrack Track(CurveInterpolation mode) => new(
        "body", AnimatedProperty.Position, mode,
        [new Keyframe(3f, new Vector3(10, 0, 0)), new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(10, 0, 0)), new Keyframe(4f, new Vector3(20, 0, 0))]);

    [Theory]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(CurveInterpolation.Linear, 1f, 10f)]
    [InlineData(CurveInterpolation.Linear, 2f, 10f)]
    [InlineData(CurveInterpolation.Linear, 3.5f, 15f)]
    [InlineData(CurveInterpolation.Linear, 9f, 20f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 1.5625f)] // 3u^2 - 2u^3 at u = 0.25
    [InlineData(CurveInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Smooth, 4f, 20f)]
    [InlineData(CurveInterpolation.Constant, 3.9f, 10f)]
    [InlineData(CurveInterpolation.Constant, 4f, 20f)]
    public void Tracks_hit_their_keys_and_interpolate_between(CurveInterpolation mode, float t, float expected)
    {
        // The keys go in unsorted, so a right answer needs them ordered by time first. Linear at
        // 3.5 lies halfway from 10 to 20, giving 15, while Constant at 3.9 still holds the key at
        // 3.
        Assert.Equal(expected, Track(mode).Sample(t).X, 4);
    }

    [Fact]
    public void Bad_keys_are_dropped_and_an_empty_track_is_neutral()
    {
        var track = new AnimationTrack("body", AnimatedProperty.Scale, CurveInterpolation.Linear,
            [new Keyframe(float.NaN, Vector3.Zero), new Keyframe(0f, new Vector3(float.PositiveInfinity, 0, 0))]);
        // One key has a NaN time, the other an infinite value; either is enough to drop a key.
        Assert.Empty(track.keys);
        Assert.Equal(Vector3.One, track.Sample(0.3f));
    }

    [Theory]
    [InlineData(true, 2.5, 0.5f)]
    [InlineData(true, 2.0, 0f)]
    [InlineData(false, 2.5, 2f)]
    [InlineData(false, 1.5, 1.5f)]
    public void Clip_time_wraps_for_loops_and_holds_the_end_for_one_shots(bool loop, double seconds, float expected)
    {
        // A loop of 2 s at exactly 2.0 s is back at 0, not at its end.
        Assert.Equal(expected, new AnimationClip("c", 2f, loop).LocalTime(seconds), 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_clip_without_a_length_is_a_pose(float length)
    {
        var clip = new AnimationClip("pose", length, loop: true);
        Assert.Equal(0f, clip.length);
        Assert.Equal(0f, clip.LocalTime(5));
    }
}
