/*
 * Checks how a back key press travels: Press queues it, the next Step shows it for that frame, and
 * the first caller of Take gets it.
 */
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tests.Core;

public class BackKeyTests
{
    [Fact]
    public void A_press_shows_for_the_next_frame_only_and_goes_to_the_first_taker()
    {
        using var world = new World();
        world.Step(1f / 60f);
        world.backKey.Press();
        Assert.False(world.backKey.Take()); // not before the frame that sees it
        world.Step(1f / 60f);
        Assert.True(world.backKey.pressedThisFrame);
        Assert.True(world.backKey.Take());
        Assert.False(world.backKey.Take());
        world.Step(1f / 60f);
        Assert.False(world.backKey.pressedThisFrame);

        // Two presses between frames count one a frame.
        world.backKey.Press();
        world.backKey.Press();
        world.Step(1f / 60f);
        Assert.True(world.backKey.Take());
        // The second press was kept back, so it comes up in this frame though nothing new was
        // pressed.
        world.Step(1f / 60f);
        Assert.True(world.backKey.Take());
        world.Step(1f / 60f);
        Assert.False(world.backKey.Take());
    }
}
