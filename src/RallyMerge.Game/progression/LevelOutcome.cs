namespace RallyMerge.Game.Progression;

/// <summary>
/// What the last level-end screen of this run reported; the screen itself holds the value. Starts as a
/// win, so the first level of a run gives no loss warning.
/// </summary>
public static class LevelOutcome
{
    public static bool isWin
    {
        get => WinPopup.isWin;
        set => WinPopup.isWin = value;
    }
}
