using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Progression;

/// <summary>
/// What the last level-end screen of this run reported. Starts as a win, so the first level of a run
/// gives no loss warning. The level-end screen writes it.
/// </summary>
public static class LevelOutcome
{
    public static bool isWin = true;

    static LevelOutcome() => StaticReset.PerWorld(() => isWin = true);
}
