namespace RallyMerge.Game.Arena;

/// <summary>What a level-progress marker shows.</summary>
public enum MarkerState
{
    Hidden,
    Upcoming,
    Passed,
    Current,
}

/// <summary>The level-progress strip between the previous and the next new-enemy milestone.</summary>
public readonly record struct LevelProgress(int prev, int next, int span, float offsetX)
{
    /// <summary>The milestone levels at which a new enemy kind first appears.</summary>
    public static readonly int[] Milestones = [1, 2, 6, 10, 12, 14, 16, 18, 20, 22, 23, 25, 27, 29, 31];

    public static LevelProgress Compute(IReadOnlyList<int> m, int curLevel)
    {
        var next = m.Count - 1;
        for (var i = 0; i < m.Count; i++)
        {
            if (m[i] > curLevel)
            {
                next = i;
                break;
            }
        }
        var prev = 0;
        for (var i = m.Count - 1; i >= 0; i--)
        {
            if (m[i] <= curLevel)
            {
                prev = i;
                break;
            }
        }
        var span = m[next] - m[prev];
        var x = span switch
        {
            <= 1 => 50.5f,
            2 => 60.2f,
            3 => 74.6f,
            _ => 89f,
        };
        return new LevelProgress(prev, next, span, x);
    }

    /// <summary>State of marker <paramref name="i"/> for a level, given its milestones.</summary>
    public MarkerState Marker(IReadOnlyList<int> m, int i, int curLevel)
    {
        if (i >= span)
            return MarkerState.Hidden;
        var l = m[prev] + i;
        return l < curLevel ? MarkerState.Passed : l == curLevel ? MarkerState.Current : MarkerState.Upcoming;
    }
}
