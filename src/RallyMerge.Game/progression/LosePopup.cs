namespace RallyMerge.Game.Progression;

/// <summary>The loss side of the level-end screen: retry goes back through the splash to the same level.</summary>
public class LosePopup : Popup
{
    public const float RetryDelay = 0.1f;

    public void Retry()
    {
        Sounds.Shot(static s => s.click);
        World.scheduler.DelayedCall(RetryDelay, () => World.scenes.LoadScene(WinPopup.SplashScene), unscaled: true);
    }
}
