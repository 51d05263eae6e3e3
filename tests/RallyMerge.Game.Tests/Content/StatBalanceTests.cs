using RallyMerge.Game.Arena;
using RallyMerge.Game.Content;

namespace RallyMerge.Game.Tests.Content;

public class StatBalanceTests
{
    private static readonly AnimalLevelData Stats = GameData.GeneratedStats();

    public static TheoryData<int, animal_type, animal_type, float> Duels()
    {
        var data = new TheoryData<int, animal_type, animal_type, float>();
        foreach (var big in new[] { animal_type.animal, animal_type.human })
            foreach (var small in new[] { animal_type.animal, animal_type.human })
                for (var t = 0; t < AnimalLevelData.TierCount - 1; t++)
                    foreach (var head in new[] { 0f, 0.5f })
                        data.Add(t, big, small, head);
        return data;
    }

    /// <summary>
    /// One unit of tier k+1 against two of tier k, on the attack timing: first hit after attack_dur - h
    /// (h = the attack clip, 0.5 s), then every attack_dur. <paramref name="pairHeadStart"/> lets the
    /// pair strike that much earlier, as when the big unit had to walk in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Duels))]
    public void One_unit_of_the_next_tier_clearly_beats_two_of_the_tier_below(int tier, animal_type big, animal_type small, float pairHeadStart)
    {
        var one = BattleSim.Make(Stats, big, (evolution)(tier + 1));
        var two = new List<BattleSim.Fighter>
        {
            BattleSim.Make(Stats, small, (evolution)tier, 0.5f + pairHeadStart),
            BattleSim.Make(Stats, small, (evolution)tier, 0.5f + pairHeadStart),
        };
        var outcome = BattleSim.Fight([one], two);
        Assert.True(outcome.alliesWon, $"e{tier + 2} {big} lost to two e{tier + 1} {small}");
        Assert.True(outcome.allyHpLeft >= 0.15 * outcome.allyHpMax, $"e{tier + 2} {big} kept only {outcome.allyHpLeft} of {outcome.allyHpMax}");
    }

    [Theory]
    [InlineData(animal_type.animal, 0)]
    [InlineData(animal_type.animal, 14)]
    [InlineData(animal_type.human, 7)]
    public void An_even_fight_lasts_about_six_hits_and_a_lone_unit_loses_to_two_equals(animal_type family, int tier)
    {
        var a = BattleSim.Make(Stats, family, (evolution)tier);
        var b = BattleSim.Make(Stats, family, (evolution)tier);
        var even = BattleSim.Fight([a], [b]);
        Assert.InRange(even.seconds, 4 * AnimalLevelData.AttackDuration, 7 * AnimalLevelData.AttackDuration);

        var lone = BattleSim.Make(Stats, family, (evolution)tier);
        var pair = new List<BattleSim.Fighter> { BattleSim.Make(Stats, family, (evolution)tier), BattleSim.Make(Stats, family, (evolution)tier) };
        Assert.False(BattleSim.Fight([lone], pair).alliesWon);
    }

    /// <summary>
    /// A new player who only buys from the shop and merges, playing the level list from level 1 and
    /// replaying a lost level with the coins its hits paid, finishes all 100 levels. The runner stage
    /// brings six members a try (the fewest a shipped track's careful run ends with, bar the grand
    /// tour): with the hits paying a few units a level, its recruits and refunds are a fair share of
    /// the economy and leaving them out no longer models the game.
    /// </summary>
    [Fact]
    public void A_player_who_merges_can_finish_the_level_list()
    {
        var campaign = new BattleSim.Campaign(Stats, GameData.GeneratedLevels(), recruits: 6);
        campaign.Start();
        var done = campaign.Play(maxBattles: 700);
        Assert.True(done, $"stuck on level {campaign.level + 1} after {campaign.battles} battles: {campaign.trace[^1]}");
        // The first thirty levels teach the game: none takes more than three tries.
        var early = campaign.trace.Where(t => int.Parse(t[1..t.IndexOf(' ')]) <= 30).GroupBy(t => t[..t.IndexOf(' ')]);
        Assert.All(early, g => Assert.True(g.Count() <= 3, $"{g.Key} took {g.Count()} tries"));
        Assert.True(campaign.worstRetries <= 80, $"level {campaign.worstLevel} took {campaign.worstRetries} tries");
    }
}
