using System.Numerics;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Content;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>
/// Three units: an animal touching a fallen foe and a living one. Dead bodies stay on the arena and
/// keep touching; the fighter must turn to the living foe within one attack duration.
/// </summary>
[Collection("Statics")]
public class CorpseContactTests
{
    private const float Frame = ArenaWorld.Frame;
    private const float Dur = AnimalLevelData.AttackDuration;

    private static evolution Archer => Enum.GetValues<evolution>().First(t => !UnitLooks.IsLongHand(t));

    public enum Side { Ally, Enemy }

    [Theory]
    [InlineData(Side.Ally, false)]
    [InlineData(Side.Ally, true)]
    [InlineData(Side.Enemy, false)]
    [InlineData(Side.Enemy, true)]
    public void A_fighter_touching_a_corpse_and_a_living_foe_strikes_the_living_one_within_its_attack_duration(Side side, bool corpseFoughtFirst)
    {
        // The fighter is an animal; its two foes are archers that stand still, placed touching it with
        // the one to fall first in the list (its contacts are reported first).
        var levels = side == Side.Ally
            ? ArenaWorld.Levels([(human, Archer), (human, Archer)])
            : ArenaWorld.Levels([(animal, e1)]);
        var team = side == Side.Ally
            ? ArenaWorld.Team((animal, e1, 7))
            : ArenaWorld.Team((human, Archer, 6), (human, Archer, 8));
        using var w = new ArenaWorld(levels: levels, team: team, stats: ArenaWorld.FlatStats(100000, 1));
        Fighter fighter = side == Side.Ally ? w.lc.allies[0] : w.lc.enemies[0];
        List<Fighter> foes = side == Side.Ally ? [.. w.lc.enemies] : [.. w.lc.allies];
        var (corpse, living) = (foes[0], foes[1]);
        var at = fighter.transform.position;
        corpse.transform.position = at + new Vector3(0.45f, 0f, 0.45f);
        living.transform.position = at + new Vector3(-0.45f, 0f, 0.45f);
        w.lc.StartBattle();
        Assert.True(w.StepUntil(() => fighter.is_attacking, 30), "the fighter never touched its foes");

        if (corpseFoughtFirst)
        {
            // Let it strike the first foe once, then that foe falls mid-fight.
            var hp0 = corpse.current_hp;
            Assert.True(w.StepUntil(() => corpse.current_hp != hp0 || living.current_hp != 100000, 120));
        }
        corpse.TakeDamage(1000000, false);
        Assert.True(corpse.dead);
        var fell = w.world.time.time;
        var livingHp = living.current_hp;

        Assert.True(w.StepUntil(() => living.current_hp < livingHp, (int)((Dur + 0.1f) / Frame)),
            $"no strike on the living foe in {Dur + 0.1f:0.00} s after the other fell");
        Assert.InRange(w.world.time.time - fell, 0f, Dur + 0.1f);
        Assert.True(fighter.is_attacking);
    }
}
