using RallyMerge.Engine.Core;
using RallyMerge.Engine.Scenes;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Content;

/// <summary>
/// The home scene with the level-end screen opened over it, for eyes and screenshots: a win first, then
/// a loss, each for a few seconds, with a made-up count of coins earned. Stops once the pointer is pressed.
/// </summary>
public class LevelEndPreview : Behaviour
{
    public const string Name = "levelend";
    public const float StopSeconds = 4f;
    public const long PreviewCoins = 12345;

    private int stop;
    private float next = 1f;
    private bool stopped;

    public static IEnumerable<float> Build(Scene scene)
    {
        foreach (var p in HomeScene.Build(scene))
            yield return p;
        new GameObject("LevelEndPreview").AddComponent<LevelEndPreview>();
    }

    protected override void Update()
    {
        if (stopped)
            return;
        if (World.pointer.pressedThisFrame)
        {
            stopped = true;
            return;
        }
        if (Time.unscaledTime < next || UIController.instace?.WinPopup is not { } popup)
            return;
        next += StopSeconds;
        if (LevelControl.instance is { } lc)
            lc.coin = PreviewCoins;
        popup.gameObject.SetActive(false);
        popup.Show(stop % 2 == 0);
        stop++;
    }
}
