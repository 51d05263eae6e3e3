namespace RallyMerge.Game;

/// <summary>Names the game shows and stores under.</summary>
public static class GameInfo
{
    public const string ProductName = "Rally & Merge";
    public const string Identifier = "com.rallymerge.game";

    /// <summary>Folder name under the user's data folder.</summary>
    public const string DataFolderName = "rally-merge";
}
