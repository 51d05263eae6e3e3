using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

/// <summary>
/// Keeps the coin panel reading as one amount: the abbreviated balance sits level with the coin, and
/// the full number shows as a small line under it only when it says more (from a thousand on); the
/// two lines never touch.
/// </summary>
public sealed class CoinPanelLayout : Behaviour
{
    public Text? full;
    public Text? abbreviated;

    /// <summary>Vertical offsets of the abbreviated amount: alone, and above the full number.</summary>
    public float alone_y, above_y;

    private bool? _both;

    protected override void LateUpdate()
    {
        if (full is null || abbreviated is null)
            return;
        // The characters, not the strings: the panel counts every frame and a string each time is garbage.
        var both = !full.chars.SequenceEqual(abbreviated.chars);
        if (_both == both)
            return;
        _both = both;
        full.enabled = both;
        var rt = abbreviated.rectTransform;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, both ? above_y : alone_y);
    }
}
