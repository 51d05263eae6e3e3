using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Content;

/// <summary>
/// Shows the in-fight video offer of an extra animal while the fight runs and a cell is left for it.
/// Sits on an always-active holder; <see cref="button"/> is the control it switches.
/// </summary>
public sealed class BattleAllyOffer : Behaviour
{
    public GameObject? button;

    protected override void Update()
    {
        if (button is null)
            return;
        var lc = LevelControl.instance;
        var show = lc is not null && lc.battle_started && lc.winstatus == winstatus.none && lc.BattleFreeCellCount() > 0;
        if (button.activeSelf != show)
            button.SetActive(show);
    }
}
