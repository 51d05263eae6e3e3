/*
 * Checks LevelProgress.Compute, which finds the milestones around a one-based level, and Marker,
 * which turns that result into the state of each marker on the strip. Both take the milestone
 * array as an argument, so no arena is needed.
 */
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Tests.Arena;

public class LevelProgressTests
{
    private static readonly int[] M = LevelProgress.Milestones;

    /// <summary>
    /// The span is the difference between the two milestones and alone decides the offset: 10 − 6 =
    /// 4 gives 89. From the last milestone on, both indices are 14 and the span is 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 1, 50.5f)]
    [InlineData(2, 1, 2, 4, 89f)]
    [InlineData(7, 2, 3, 4, 89f)]
    [InlineData(11, 3, 4, 2, 60.2f)]
    [InlineData(22, 9, 10, 1, 50.5f)]
    [InlineData(31, 14, 14, 0, 50.5f)]
    [InlineData(100, 14, 14, 0, 50.5f)]
    public void Previous_and_next_milestones(int level, int prev, int next, int span, float x)
    {
        var p = LevelProgress.Compute(M, level);
        Assert.Equal((prev, next, span, x), (p.prev, p.next, p.span, p.offsetX));
    }

    [Fact]
    public void Markers_of_level_seven()
    {
        var p = LevelProgress.Compute(M, 7);
        var states = Enumerable.Range(0, 6).Select(i => p.Marker(M, i, 7)).ToArray();
        Assert.Equal([MarkerState.Passed, MarkerState.Current, MarkerState.Upcoming, MarkerState.Upcoming, MarkerState.Hidden, MarkerState.Hidden], states);
    }

    [Fact]
    public void Level_one_shows_one_current_marker_and_late_levels_none()
    {
        var first = LevelProgress.Compute(M, 1);
        Assert.Equal(MarkerState.Current, first.Marker(M, 0, 1));
        Assert.Equal(MarkerState.Hidden, first.Marker(M, 1, 1));
        var late = LevelProgress.Compute(M, 40);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(MarkerState.Hidden, late.Marker(M, i, 40)));
    }

    [Fact]
    public void Spans_of_three_use_their_own_offset()
    {
        // Level 2 lies between 1 and 4, a span of 3, which the cases above do not cover.
        int[] m = [1, 4, 9];
        Assert.Equal(74.6f, LevelProgress.Compute(m, 2).offsetX);
    }
}
