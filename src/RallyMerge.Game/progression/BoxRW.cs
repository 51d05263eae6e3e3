using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Progression;

/// <summary>A reward box of the bonus bar: its 2D box is tagged "reward" and <see cref="RW"/> multiplies the bonus.</summary>
public class BoxRW : Behaviour
{
    public const string Tag = "reward";

    public int RW = 1;
}
