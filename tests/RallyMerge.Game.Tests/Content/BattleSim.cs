using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;

namespace RallyMerge.Game.Tests.Content;

/// <summary>
/// A fight on the arena's timing rules without the arena: every unit hits every attack interval, its
/// first hit after (interval - wind-up), hits that land at the same moment all count, each side keeps
/// hitting its first living opponent. Distances are left out.
/// </summary>
internal static class BattleSim
{
    public sealed class Fighter(animal_type family, evolution tier, UnitStats stats, float firstHit)
    {
        public readonly animal_type family = family;
        public readonly evolution tier = tier;
        public readonly int damage = stats.damage;
        public readonly float interval = stats.attack_dur;
        public long hp = stats.hp;
        public float next = firstHit;
        public bool alive => hp > 0;
    }

    public readonly record struct Outcome(bool alliesWon, double seconds, long income, long allyHpLeft, long allyHpMax);

    /// <summary>
    /// Runs the fight until one side is empty (a side that empties at the same moment as the other
    /// loses: the conservative reading for the player). <paramref name="income"/>, when given, pays each
    /// ally hit on an enemy.
    /// </summary>
    public static Outcome Fight(List<Fighter> allies, List<Fighter> enemies, Func<int, long>? income = null, double maxSeconds = 600)
    {
        var hpMax = allies.Sum(a => a.hp);
        long paid = 0;
        var now = 0.0;
        while (allies.Any(a => a.alive) && enemies.Any(e => e.alive) && now < maxSeconds)
        {
            now = allies.Concat(enemies).Where(u => u.alive).Min(u => u.next);
            var hitters = allies.Concat(enemies).Where(u => u.alive && u.next <= now + 1e-6).ToList();
            foreach (var h in hitters)
            {
                var targets = allies.Contains(h) ? enemies : allies;
                var target = targets.FirstOrDefault(t => t.alive);
                if (target is null)
                    continue;
                // Deaths land after every simultaneous hit, so a unit killed at this moment still strikes.
                target.hp -= h.damage;
                if (income is not null && allies.Contains(h))
                    paid += income(h.damage);
                h.next += h.interval;
            }
        }
        var won = allies.Any(a => a.alive) && !enemies.Any(e => e.alive);
        return new Outcome(won, now, paid, allies.Sum(a => Math.Max(0, a.hp)), hpMax);
    }

    public static Fighter Make(AnimalLevelData stats, animal_type family, evolution tier, float windUp = 0.5f) =>
        new(family, tier, stats.getData(family, tier), AnimalLevelData.AttackDuration - windUp);

    /// <summary>
    /// A player who buys the highest tier on offer (the cheaper family first) and merges every pair, fighting the
    /// level list from the start; a lost level is played again with the coins its hits paid. Before each
    /// fight the runner stage brings <paramref name="recruits"/> tier-1 animals: each takes a free cell
    /// (without raising the price, as a runner member never does) or, on a full grid, pays the animal price.
    /// </summary>
    public sealed class Campaign(AnimalLevelData stats, LevelData levels, int recruits = 0)
    {
        public long coins;
        public int level; // 0-based level reached
        public int animalBest = 1, humanBest = 1, animalSpawns, humanSpawns;
        public readonly List<(animal_type family, evolution tier)> army = [];
        public int battles, losses, worstRetries, worstLevel;
        public readonly List<string> trace = [];

        public void Start()
        {
            army.Add((animal_type.animal, evolution.e1));
            animalSpawns = 1;
        }

        public bool Play(int maxBattles)
        {
            var retries = 0;
            while (level < levels.levels.Count && battles < maxBattles)
            {
                Recruit();
                Shop();
                var allies = army.Select(u => Make(stats, u.family, u.tier)).ToList();
                var enemies = levels.levels[level].enemies.Select(e => Make(stats, e.animal_type, e.evolution)).ToList();
                var hb = humanBest;
                var ab = animalBest;
                var lv = level;
                var outcome = Fight(allies, enemies, dmg => CoinIncome.OfHit(dmg, hb, ab, lv));
                coins += outcome.income;
                battles++;
                trace.Add($"L{level + 1} army [{string.Join(",", army.Select(u => $"{(u.family == animal_type.animal ? 'A' : 'H')}{(int)u.tier + 1}"))}] {(outcome.alliesWon ? "won" : "lost")} +{outcome.income} coins={coins}");
                if (outcome.alliesWon)
                {
                    level++;
                    retries = 0;
                }
                else
                {
                    losses++;
                    retries++;
                    if (retries > worstRetries)
                        (worstRetries, worstLevel) = (retries, level + 1);
                }
            }
            return level >= levels.levels.Count;
        }

        private void Recruit()
        {
            for (var i = 0; i < recruits; i++)
            {
                if (army.Count < 15)
                    army.Add((animal_type.animal, evolution.e1));
                else
                    coins += BasicPrice(animal_type.animal);
            }
        }

        private long BasicPrice(animal_type f) => Utils.GetNumberAround(f == animal_type.animal
            ? Prices.Raw(f, animalBest, animalSpawns)
            : Prices.Raw(f, humanBest, humanSpawns));

        private void Shop()
        {
            while (true)
            {
                Merge();
                var offers = new List<(animal_type f, evolution tier, long price)>();
                foreach (var f in new[] { animal_type.animal, animal_type.human })
                {
                    var p = BasicPrice(f);
                    offers.Add((f, evolution.e1, p));
                    if (level >= 6)
                    {
                        offers.Add((f, evolution.e4, Prices.Second(p, Prices.bonus_price4)));
                        offers.Add((f, evolution.e7, Prices.Second(p, Prices.bonus_price7)));
                    }
                }
                // On a full grid only a purchase stronger than the weakest unit (which gets deleted) is worth it.
                var floor = army.Count >= 15 ? (int)army.Min(u => u.tier) : -1;
                var best = offers.Where(o => o.price <= coins && (int)o.tier > floor)
                    .OrderByDescending(o => o.tier).ThenBy(o => o.price)
                    .Cast<(animal_type f, evolution tier, long price)?>().FirstOrDefault();
                if (best is not { } buy)
                    return;
                if (army.Count >= 15)
                {
                    // Make room by deleting the weakest unit.
                    army.Remove(army.OrderBy(u => u.tier).First());
                }
                coins -= buy.price;
                Add(buy.f, buy.tier);
            }
        }

        private void Add(animal_type f, evolution tier)
        {
            army.Add((f, tier));
            if (f == animal_type.animal)
            {
                animalSpawns++;
                animalBest = Math.Max(animalBest, (int)tier + 1);
            }
            else
            {
                humanSpawns++;
                humanBest = Math.Max(humanBest, (int)tier + 1);
            }
        }

        private void Merge()
        {
            for (var merged = true; merged;)
            {
                merged = false;
                var pair = army.GroupBy(u => u).FirstOrDefault(g => g.Count() >= 2 && g.Key.tier < evolution.e15);
                if (pair is null)
                    continue;
                army.Remove(pair.Key);
                army.Remove(pair.Key);
                Add(pair.Key.family, pair.Key.tier + 1);
                merged = true;
            }
        }
    }
}
