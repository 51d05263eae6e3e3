using System.Numerics;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>
/// An animal with a living foe is always striking one or on its way to one: the ones crowding behind the
/// allies in contact go round them or pick another foe instead of walking on the spot.
/// </summary>
[Collection("Statics")]
public sealed class NoIdleAllyTests
{
    /// <summary>How long an animal may go without striking and without getting anywhere.</summary>
    private const float MaxIdle = 1.5f;

    /// <summary>Longest an animal may go without striking while a foe lives, the first walk from the grid included.</summary>
    private const float MaxWithoutStriking = 4f;

    /// <summary>Less than this in a stretch counts as standing still.</summary>
    private const float SmallDistance = 0.4f;

    public static TheoryData<string, (animal_type, evolution)[], (animal_type, evolution, int)[]> Fights() => new()
    {
        { "8 animals against one", [(animal, e1)], [.. Enumerable.Range(0, 8).Select(c => (animal, e1, c))] },
        { "8 animals against three", [(animal, e1), (animal, e1), (human, e1)], [.. Enumerable.Range(3, 8).Select(c => (animal, e1, c))] },
        {
            "15 against 15",
            [.. Enumerable.Range(0, 15).Select(i => (i % 3 == 2 ? human : animal, (evolution)(i % 4)))],
            [.. Enumerable.Range(0, 15).Select(c => (c % 4 == 3 ? human : animal, (evolution)(c % 3), c))]
        },
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void No_animal_with_a_living_foe_stands_idle(string name, (animal_type, evolution)[] roster, (animal_type, evolution, int)[] team)
    {
        // Tough enough for a long fight: every ally gets its chance to crowd in.
        using var w = new ArenaWorld(levels: ArenaWorld.Levels(roster), team: ArenaWorld.Team(team), stats: ArenaWorld.FlatStats(300, 10));
        w.lc.StartBattle();
        var allies = w.lc.allies.Where(a => a.animalType == animal).ToList();
        Assert.NotEmpty(allies);
        // Since when each ally has been neither striking nor getting anywhere, and where it stood then.
        var since = allies.ToDictionary(a => a, _ => 0f);
        var from = allies.ToDictionary(a => a, a => a.transform.position);
        var worst = 0f;
        string? who = null;
        var lastStrike = allies.ToDictionary(a => a, _ => 0f);
        var longestWithout = 0f;
        var t = 0f;
        for (var frame = 0; frame < 60 * 40 && w.lc.winstatus == winstatus.none; frame++)
        {
            w.Step();
            t += ArenaWorld.Frame;
            var foeLeft = w.lc.enemies.Any(e => !e.dead);
            foreach (var a in allies)
            {
                var p = a.transform.position;
                if (a.dead || !foeLeft || a.is_attacking)
                    lastStrike[a] = t;
                longestWithout = Math.Max(longestWithout, t - lastStrike[a]);
                if (a.dead || !foeLeft || a.is_attacking || Vector3.Distance(p, from[a]) > SmallDistance)
                {
                    since[a] = t;
                    from[a] = p;
                    continue;
                }
                if (t - since[a] > worst)
                {
                    worst = t - since[a];
                    var tg = a.enemy_move_to;
                    var near = string.Join(" ", w.lc.allies.Concat<Fighter>(w.lc.enemies).Concat(w.lc.allies_dead).Concat(w.lc.enemies_dead).Where(o => o != a && Vector3.Distance(o.transform.position, p) < 2f).Select(o => $"{(o is Ally ? "A" : "E")}{(o.dead ? "x" : "")}{(o.is_attacking ? "!" : "")}({o.transform.position.X:0.0},{o.transform.position.Z:0.0})"));
                    who = $"ally {w.lc.grid!.IndexOf(a.grid)} at ({p.X:0.00}, {p.Z:0.00}) to {(tg is null ? "none" : $"({tg.transform.position.X:0.0},{tg.transform.position.Z:0.0}) d {Vector3.Distance(tg.transform.position, p):0.00}")}, {t:0.0} s in; near {near}";
                }
            }
        }
        Assert.True(worst <= MaxIdle, $"{name}: {who} stood idle {worst:0.00} s");
        // Walking round and round is no way to the foe either: everyone gets to strike, and soon.
        Assert.True(longestWithout <= MaxWithoutStriking, $"{name}: an animal went {longestWithout:0.00} s without striking");
    }
}
