/*
 * Checks that a layer set to ignore itself silences contacts among its own members and changes
 * nothing else. Build makes the same scene twice from one random seed, with and without the rule;
 * both worlds run equally many steps, and the logs must match once the pairs under the rule are
 * taken out of the plain one. This works only while both builds draw their random numbers in the
 * same order. A second test changes nothing but a body's layer, to see contacts begin and end with
 * it.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using static RallyMerge.Engine.Tests.Physics.PhysicsTestKit;

namespace RallyMerge.Engine.Tests.Physics;

/// <summary>A crowd on a layer that ignores itself: nothing among its members, everything else as before.</summary>
public class IgnoredLayerTests
{
    private static readonly int Crowd = Layers.Define("test_crowd");

    /// <summary>
    /// Carries a world that is still open: whoever calls Build disposes it after reading the logs.
    /// </summary>
    private sealed record Scene(World world, List<Recorder> recorders);

    // Overlapping kinematic members (they never move, so ignoring their contacts changes no pose),
    // standing on ground tiles, with triggers among them, a trigger on the crowd's own layer, and a
    // dynamic walker on another layer ploughing through.
    private static Scene Build(bool ignoreSelf)
    {
        var w = NewWorld();
        if (ignoreSelf)
            w.GetSystem<PhysicsSystem>().IgnoreLayerCollision(Crowd, Crowd);
        // Each draw shifts all later ones, so a draw made in just one of the two variants would
        // give two different scenes and break the comparison.
        var rng = new Random(7);
        var recorders = new List<Recorder>();
        for (var i = 0; i < 6; i++)
        {
            // Tiles are 2 deep and set 2 apart, so they lie edge to edge with their tops at y 0.
            // Members are 1 high with centres at 0.5, so their undersides just meet the tiles.
            var tile = Box($"ground{i}", new Vector3(0f, -0.5f, i * 2f), new Vector3(6f, 1f, 2f));
            tile.gameObject.layer = Layers.Ground;
        }
        for (var i = 0; i < 40; i++)
        {
            var m = Body($"member{i}", new Vector3(R(rng, -2f, 2f), 0.5f, R(rng, 1f, 9f)), new Vector3(0.8f, 1f, 0.8f));
            m.isKinematic = true;
            m.gameObject.layer = Crowd;
            recorders.Add(m.Record());
            // Others starting exactly where a member starts: runs of one layer in the sweep are broken up.
            if (i % 8 == 0)
                Box($"post{i}", m.transform.position, new Vector3(0.8f, 1f, 0.8f), trigger: true).gameObject.layer = Layers.Grid;
        }
        for (var i = 0; i < 5; i++)
            Box($"gate{i}", new Vector3(R(rng, -2f, 2f), 1f, R(rng, 1f, 9f)), new Vector3(2f, 2f, 0.4f), trigger: true);
        // As wide as the ground, so the walker has to pass through it. Sharing the crowd's layer,
        // it is silent for members under the rule but not for the walker.
        Box("crowd_gate", new Vector3(0f, 1f, 5f), new Vector3(6f, 2f, 0.4f), trigger: true).gameObject.layer = Crowd;
        var walker = Body("walker", new Vector3(-3f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f));
        walker.gameObject.layer = Layers.Ally;
        walker.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        recorders.Add(walker.Record());
        walker.gameObject.AddComponent<Walk>();
        return new Scene(w, recorders);
    }

    /// <summary>
    /// Sets the velocity anew in each fixed step, so speed lost against a member is given back.
    /// </summary>
    private sealed class Walk : Behaviour
    {
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.velocity = new Vector3(0.3f, 0f, 4f);
    }

    private static float R(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    /// <summary>
    /// Goes recorder by recorder, members first and walker last, so order is compared within each
    /// object's log and not across objects.
    /// </summary>
    private static List<string> Events(Scene s) =>
        [.. s.recorders.SelectMany(r => r.events.Select(e => r.gameObject.name + " " + e))];

    /// <summary>
    /// Matches a line such as "member3 CollisionEnter:member7@0". A walker line that names a member
    /// fails the first half and stays in the comparison.
    /// </summary>
    private static bool AmongMembers(string e) => e.StartsWith("member", StringComparison.Ordinal) && e.Contains(":member", StringComparison.Ordinal);

    [Fact]
    public void Members_report_nothing_among_themselves_and_everything_else_as_without_the_rule()
    {
        var with = Build(ignoreSelf: true);
        var without = Build(ignoreSelf: false);
        with.world.PhysicsSteps(150);
        without.world.PhysicsSteps(150);

        var ignored = Events(with);
        var all = Events(without);
        Assert.Contains(all, AmongMembers); // the crowd really overlaps
        Assert.DoesNotContain(ignored, AmongMembers);
        Assert.DoesNotContain(ignored, e => e.StartsWith("member", StringComparison.Ordinal) && e.Contains(":crowd_gate", StringComparison.Ordinal));
        Assert.Contains(ignored, e => e.StartsWith("member", StringComparison.Ordinal) && e.Contains("CollisionStay:ground", StringComparison.Ordinal));
        Assert.Contains(ignored, e => e.StartsWith("member", StringComparison.Ordinal) && e.Contains("TriggerEnter:gate", StringComparison.Ordinal));
        Assert.Contains(ignored, e => e.StartsWith("member", StringComparison.Ordinal) && e.Contains("TriggerStay:post", StringComparison.Ordinal));
        Assert.Contains(ignored, e => e.StartsWith("walker CollisionEnter:member", StringComparison.Ordinal));
        Assert.Contains(ignored, e => e.StartsWith("walker TriggerEnter:crowd_gate", StringComparison.Ordinal));
        // Same reports, in the same order and frames, for every pair the rule leaves alone.
        Assert.Equal(all.Where(e => !AmongMembers(e) && !(e.StartsWith("member", StringComparison.Ordinal) && e.Contains(":crowd_gate", StringComparison.Ordinal))), ignored);
        // Compared without tolerance: the walker must have met the same contacts, with the same
        // pushes, in both runs.
        Assert.Equal(without.world.Find("walker")!.transform.position, with.world.Find("walker")!.transform.position);
        with.world.Dispose();
        without.world.Dispose();
    }

    [Fact]
    public void Leaving_the_crowd_layer_brings_contacts_back_and_joining_it_ends_them()
    {
        using var w = NewWorld();
        w.GetSystem<PhysicsSystem>().IgnoreLayerCollision(Crowd, Crowd);
        var a = Body("a", Vector3.Zero, Vector3.One);
        var b = Body("b", new Vector3(0.5f, 0f, 0f), Vector3.One);
        a.isKinematic = b.isKinematic = true;
        a.gameObject.layer = b.gameObject.layer = Crowd;
        var rec = a.Record();

        // The bodies overlap by half and stay put, so only the layer changes. The expected log is
        // two silent steps, an enter and a stay while b is outside the crowd, an exit in the first
        // step after its return, and nothing in the second.
        w.PhysicsSteps(2);
        Assert.Empty(rec.events);
        b.gameObject.layer = Layers.Default;
        w.PhysicsSteps(2);
        b.gameObject.layer = Crowd;
        w.PhysicsSteps(2);

        Assert.Equal(["CollisionEnter", "CollisionStay", "CollisionExit"], rec.Kinds.ToArray());
    }
}
