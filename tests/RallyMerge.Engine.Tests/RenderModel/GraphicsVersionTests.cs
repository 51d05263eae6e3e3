/*
 * Feeds driver version texts to GraphicsVersion.AtLeast and checks whether each one counts as 4.2
 * or later.
 */
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tests.RenderModel;

/// <summary>The shared vertex array's draws need GL 4.2: the context's version text decides.</summary>
public class GraphicsVersionTests
{
    /// <summary>
    /// The parts compare as whole numbers: 4.10 passes since ten exceeds two, and 10.0 passes on
    /// its major alone. Text without a leading major.minor pair, null included, gives false and
    /// does not throw.
    /// </summary>
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", true)]
    [InlineData("4.2.0 NVIDIA 470.182.03", true)]
    [InlineData("4.6.0 NVIDIA 535.54", true)]
    [InlineData("10.0 (a driver from later on)", true)]
    [InlineData("4.1 Metal - 83.1", false)]
    [InlineData("4.10 (two-digit minor)", true)]
    [InlineData("3.3 (Core Profile) Mesa 21.0", false)]
    [InlineData("OpenGL ES 3.2 Mesa 22.3.6", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("4", false)]
    [InlineData("4.x", false)]
    [InlineData(".5", false)]
    public void Only_a_desktop_context_of_four_two_or_later_passes(string? text, bool passes)
    {
        Assert.Equal(passes, GraphicsVersion.AtLeast(text, 4, 2));
    }
}
