using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

/// <summary>The needle of the bonus bar: it takes the multiplier of each reward box it enters.</summary>
public class ArrowBonus : Behaviour
{
    /// <summary>Multiplier of the box touched last; 0 until the needle meets one.</summary>
    public int bonus;

    public Action? onChangeBonus;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.tag != BoxRW.Tag)
            return;
        if (other.GetComponent<BoxRW>() is not { } box)
        {
            Log.Error("ArrowBonus: a reward box without its multiplier: " + other.gameObject.name);
            return;
        }
        bonus = box.RW;
        onChangeBonus?.Invoke();
    }
}
