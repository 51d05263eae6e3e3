/*
 * Gathers the buttons under every root of the arena world, inactive ones included, and fails with
 * the names of those that are not a ButtonEffectLogic; the non-empty check keeps an empty scene
 * from passing.
 */
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;

namespace RallyMerge.Game.Tests.Progression;

[Collection("Statics")]
public sealed class PressEffectCoverageTests
{
    [Fact]
    public void Every_button_of_the_home_scene_has_the_press_effect()
    {
        using var w = new ArenaWorld(levelUnlock: 7, coins: 1000);
        var buttons = w.world.AllRoots().SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true)).ToList();
        Assert.NotEmpty(buttons);
        var plain = buttons.Where(b => b is not ButtonEffectLogic).Select(b => b.gameObject.name).ToList();
        Assert.Empty(plain);
    }
}
