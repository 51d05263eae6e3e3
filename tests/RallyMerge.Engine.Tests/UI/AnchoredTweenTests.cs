/*
 * Steps a world by hand to check that a linear change of a rectangle's anchored y passes the
 * halfway value on time, ends on its target and shows as a move up the screen.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

public class AnchoredTweenTests
{
    [Fact]
    public void An_interface_rectangle_rises_by_its_anchored_y()
    {
        using var world = new World();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var label = new GameObject("label", canvas.transform);
        var rt = label.AddComponent<RectTransform>();
        rt.anchoredPosition = Vector2.Zero;
        var before = rt.GetScreenQuad();
        rt.TweenAnchorPosY(1.5f * 100f, 1.2f).WithEase(Ease.Linear);
        world.StepSeconds(0.6f);
        Assert.Equal(75f, rt.anchoredPosition.Y, 1f);
        // 0.6 + 0.7 = 1.3 s runs past the 1.2 s duration, so the value must stop at 150.
        world.StepSeconds(0.7f);
        Assert.Equal(150f, rt.anchoredPosition.Y, 3);
        // Screen y runs down: the label moved up on the screen.
        Assert.True(rt.GetScreenQuad().topLeft.Y < before.topLeft.Y);
    }
}
