using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Core;

public abstract partial class Behaviour
{
    /// <summary>A 2D box of this object started overlapping <paramref name="other"/> (physics step).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>A 2D box of this object stopped overlapping <paramref name="other"/>, or one of them went away.</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }
}
