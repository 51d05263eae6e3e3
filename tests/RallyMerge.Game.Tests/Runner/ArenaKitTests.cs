using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Content;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Tests.Runner.RunnerFixture;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>
/// Units on the track are made without their arena kit (health bar, hit particles, decorations,
/// projectiles): the members that reach a cell or a fight copy it in and are then built like a unit
/// bought in the shop; the others never make it.
/// </summary>
[Collection("Statics")]
public sealed class ArenaKitTests
{
    /// <summary>Every object of a unit: its path, whether it is on, and its components with their switches.</summary>
    private static List<string> Shape(GameObject root)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var comps = t.gameObject.GetComponents<Component>().Select(c => c switch
            {
                Behaviour b => $"{c.GetType().Name}:{b.enabled}",
                Collider col => $"{c.GetType().Name}:{col.enabled}",
                _ => c.GetType().Name,
            });
            lines.Add($"{path} active={t.gameObject.activeSelf} [{string.Join(",", comps)}]");
            for (var i = 0; i < t.childCount; i++)
                Walk(t.GetChild(i), path + "/" + t.GetChild(i).gameObject.name);
        }
        Walk(root.transform, "");
        return lines;
    }

    private static bool Inside(Component? c, Ally unit) => c is not null && c.transform.IsChildOf(unit.transform);

    private static void AssertOwnKit(Ally unit)
    {
        Assert.True(unit.has_arena_kit);
        Assert.True(Inside(unit.hp_fill, unit), "the health bar is the unit's own");
        Assert.Equal(UnitTemplates.ParticlesPerUnit, unit.atk_pars.Length);
        Assert.All(unit.atk_pars, p => Assert.True(Inside(p, unit)));
        Assert.Equal(UnitTemplates.DecorationsPerUnit, unit.combat_fxs.Count);
        Assert.All(unit.combat_fxs, g => Assert.True(g.transform.IsChildOf(unit.transform)));
        Assert.All(unit.throw_objects, a => Assert.True(Inside(a, unit)));
    }

    [Fact]
    public void Every_ally_made_for_the_track_with_its_kit_copied_in_is_its_full_template_again()
    {
        using var world = new World();
        var templates = UnitTemplates.For(world);
        foreach (var family in new[] { animal_type.animal, animal_type.human })
            for (var t = 0; t < AnimalLevelData.TierCount; t++)
            {
                var tier = (evolution)t;
                var full = world.Instantiate((family == animal_type.animal ? templates.animal_evolutions : templates.human_evolutions)[t]).GetComponent<Ally>()!;
                var runner = world.Instantiate(templates.Runner(family, tier)).GetComponent<Ally>()!;
                Assert.Same(templates.Runner(family, tier), templates.Runner(family, tier));
                Assert.NotEqual(Shape(full.gameObject), Shape(runner.gameObject));
                runner.BuildArenaKit();
                Assert.True(Shape(full.gameObject).SequenceEqual(Shape(runner.gameObject)), $"{family} {tier}");
                AssertOwnKit(runner);
                Assert.Equal(full.throw_objects.Length, runner.throw_objects.Length);
                Assert.Equal(full.kit_parts.Select(p => p.name), runner.kit_parts.Select(p => p.name));
                // Once only: a second call adds nothing.
                runner.BuildArenaKit();
                Assert.True(Shape(full.gameObject).SequenceEqual(Shape(runner.gameObject)));
            }
    }

    public static TheoryData<string, int> Units => new()
    {
        { "animal", 1 },
        { "human", 1 }, // an archer: three projectiles in its kit
        { "human", 5 }, // a long arm
    };

    [Theory]
    [MemberData(nameof(Units))]
    public void An_arrival_from_the_track_is_built_and_fights_like_a_unit_bought_in_the_shop(string family, int tier)
    {
        var track = Straight(tier: tier, family: family).With(t => t.gates.Add(new TrackGate { at = [0f, -45f], width = 6.6f, label = "+2" }));
        using var w = World(track);
        RunTo(w, -40f);
        Assert.True(w.StepUntil(() => Crowd.planned == 0, 10));
        var members = Members();
        Assert.Equal(3, members.Count);
        // On the track, the first member and the gate's copies alike: copies of the first in every part
        // and switch, running as it runs; no kit, and nothing pointing at one.
        var first = Shape(members[0].gameObject);
        foreach (var m in members)
        {
            Assert.Equal(first, Shape(m.gameObject));
            Assert.Equal(RunnerLayers.Member, m.gameObject.layer);
            Assert.True(m.is_running && m.join_running);
            Assert.Same(Crowd, m.crowd);
            Assert.Equal(members[0].anim!.GetCurrentStateName(), m.anim!.GetCurrentStateName());
            Assert.All(m.running_details, d => Assert.False(d.activeSelf));
            Assert.False(m.has_arena_kit);
            Assert.Null(m.hp_fill);
            Assert.Empty(m.atk_pars);
            Assert.Empty(m.combat_fxs);
            Assert.Empty(m.throw_objects);
            // Far down the track it may be drawn as its look's picture, moving with its own body.
            var picture = m.GetComponent<Impostor>();
            if (m.is_long_hand)
            {
                Assert.Null(picture);
                continue;
            }
            Assert.True(picture is { enabled: true }, "a running member may be drawn as a picture");
            Assert.Same(m.body, picture!.anchor);
            Assert.Same(m.anim, picture.pose);
            Assert.Equal(members[0].GetComponent<Impostor>()!.look, picture.look);
        }
        Assert.Equal(members.Count(m => !m.is_long_hand), w.world.rendering.impostors.Count);

        RunTo(w, -11f);
        Assert.True(w.StepUntil(() => members.All(m => w.lc.allies.Contains(m) && !m.arriving), 60 * 10));
        var free = w.lc.grid!.grids.First(g => w.lc.allies.All(a => a.grid != g));
        var (type, tierValue) = (family == "animal" ? animal_type.animal : animal_type.human, (evolution)(tier - 1));
        var bought = w.lc.SpawnAlly(free, tierValue, type, true, false, false)!;
        w.Step(3);

        var expected = Shape(bought.gameObject);
        foreach (var a in members)
        {
            Assert.Equal(expected, Shape(a.gameObject));
            Assert.Equal(bought.gameObject.layer, a.gameObject.layer);
            AssertOwnKit(a);
            Assert.Equal(bought.throw_objects.Length, a.throw_objects.Length);
            Assert.True(a.hp_fill!.transform.parent!.parent!.gameObject.activeInHierarchy, "the bar shows on the plane");
            Assert.False(a.GetComponent<Impostor>() is { enabled: true }, "on the plane a unit is drawn as itself");
        }
        // No two units share a part of their kits.
        var fills = members.Select(m => m.hp_fill).Append(bought.hp_fill).ToList();
        Assert.Equal(fills.Count, fills.Distinct().Count());

        // The fight: a hit plays one of the unit's own particles and runs its bar down; an archer shoots its own projectiles.
        w.lc.StartBattle();
        w.Step();
        foreach (var u in members.Append(bought))
        {
            u.TakeDamage(1, false);
            Assert.Contains(u.atk_pars, p => p.isPlaying);
            Assert.True(u.hp_fill!.GetComponent<HealthFill>()!.target < 1f);
        }
        if (bought.throw_objects.Length > 0)
            Assert.True(w.StepUntil(() => members.Append(bought).All(u => u.throw_objects.Any(x => x.gameObject.activeSelf)), 60 * 5),
                "every archer shot one of its own projectiles");
    }

    [Fact]
    public void Members_without_a_cell_fall_without_ever_making_their_kit_and_a_running_copy_is_much_smaller()
    {
        // Thirteen cells taken: two of the twelve arrivals find one.
        var team = ArenaWorld.Team([.. Enumerable.Range(0, 13).Select(i => (animal_type.animal, evolution.e2, i))]);
        var track = Straight().With(t => t.gates.Add(new TrackGate { at = [0f, -45f], width = 6.6f, label = "x12" }));
        using var w = World(track, team: team);
        RunTo(w, -40f);
        Assert.True(w.StepUntil(() => Crowd.planned == 0, 10));
        var members = Members();
        Assert.Equal(12, members.Count);
        var full = w.lc.animal_evolutions[0];
        static int Objects(Transform t) => 1 + t.children.Sum(Objects);
        // The bar, two particle holders and the decorations with their holder stay off the track.
        Assert.All(members, m => Assert.True(Objects(m.transform) <= Objects(full.transform) - 9));

        RunTo(w, -11f);
        Assert.True(w.StepUntil(() => members.All(m => m.dead || (w.lc.allies.Contains(m) && !m.arriving)), 60 * 10));
        var (arrived, fell) = (members.Where(m => !m.dead).ToList(), members.Where(m => m.dead).ToList());
        Assert.Equal(2, arrived.Count);
        Assert.All(arrived, AssertOwnKit);
        Assert.All(fell, m =>
        {
            Assert.False(m.has_arena_kit);
            Assert.Null(m.hp_fill);
            Assert.DoesNotContain(m.gameObject.GetComponentsInChildren<Component>(includeInactive: true), c => c is HealthFill or CombatFx or Arrow);
            // It tumbles and dies as itself, not as the crowd's upright picture.
            Assert.False(m.GetComponent<Impostor>()!.enabled);
        });
        Assert.All(arrived, m => Assert.False(m.GetComponent<Impostor>()!.enabled));
        Assert.Empty(w.world.rendering.impostors);
    }
}
