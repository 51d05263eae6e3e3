using RallyMerge.Game.Arena;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>A crowd of allies shoves the foe it runs into; the field's edges hold everyone in sight and in reach.</summary>
[Collection("Statics")]
public sealed class FieldWallTests
{
    [Fact]
    public void A_shoved_archer_stays_on_the_field_and_the_crowd_reaches_it()
    {
        // Level 4: an archer behind an animal. Seven tier-1 animals used to push the archer off the far edge
        // and lose to it one by one.
        var team = ArenaWorld.Team([.. Enumerable.Range(0, 7).Select(c => (animal, e1, c + 3))]);
        using var w = new ArenaWorld(levelUnlock: 3, team: team);
        w.lc.StartBattle();
        var deepest = float.NegativeInfinity;
        var widest = 0f;
        for (var i = 0; i < 60 * 60 && w.lc.winstatus == winstatus.none; i++)
        {
            w.Step();
            foreach (var f in w.lc.enemies.Cast<RallyMerge.Game.Combat.Fighter>().Concat(w.lc.allies))
            {
                deepest = Math.Max(deepest, f.transform.position.Z);
                widest = Math.Max(widest, Math.Abs(f.transform.position.X));
            }
        }
        Assert.Equal(winstatus.win, w.lc.winstatus);
        Assert.True(deepest <= LevelControl.FieldMaxZ + 1e-3f, $"a fighter stood at z {deepest}");
        Assert.True(widest <= LevelControl.FieldMaxX + 1e-3f, $"a fighter stood at x {widest}");
    }
}
