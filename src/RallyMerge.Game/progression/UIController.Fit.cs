using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

// Fitting the interface to the screen: phones and tall windows keep the authored width, squatter
// screens the authored height, so the bottom controls keep their share of the height on any shape.
public partial class UIController
{
    /// <summary>Height over width from which the interface matches the width.</summary>
    public const float MatchWidthRatio = 1.7f;

    private int _fitWidth = -1, _fitHeight = -1;

    /// <summary>The canvas match for a screen: 0 (width) when height / width is 1.7 or more, otherwise 1 (height).</summary>
    public static float ScreenMatch(int width, int height) =>
        width <= 0 || (float)height / width >= MatchWidthRatio ? 0f : 1f;

    /// <summary>The match of the current screen.</summary>
    public float matchWidthOrHeight => ScreenMatch(World.app.screenWidth, World.app.screenHeight);

    partial void FitToScreen() => FitCanvases();

    /// <summary>Gives a canvas built after the controller the current fit.</summary>
    public void Fit(Canvas canvas) => canvas.matchWidthOrHeight = matchWidthOrHeight;

    // A window can be resized while a level runs; the fit follows it.
    protected override void Update()
    {
        if (World.app.screenWidth != _fitWidth || World.app.screenHeight != _fitHeight)
            FitCanvases();
        CheckSaving();
        ShowWaitingPopup();
    }

    private void FitCanvases()
    {
        _fitWidth = World.app.screenWidth;
        _fitHeight = World.app.screenHeight;
        var match = matchWidthOrHeight;
        foreach (var canvas in World.FindObjectsOfType<Canvas>())
        {
            if (canvas.renderMode != RenderMode.WorldSpace && canvas.isRootCanvas)
                canvas.matchWidthOrHeight = match;
        }
    }
}
