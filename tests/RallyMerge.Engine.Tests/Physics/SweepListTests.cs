/*
 * Runs the same scripted scene in two worlds side by side and demands equal results. One world
 * keeps its sweep list as it goes, while the other is told before every step that its list is
 * stale. A probe resting on the floor triggers the scripted change from its contact callback, in
 * the middle of the step. The floor's event log, the touching pair counts and the final state hash
 * must then agree, and the log must show the expected exits and enters.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using static RallyMerge.Engine.Tests.Physics.PhysicsTestKit;

namespace RallyMerge.Engine.Tests.Physics;

/// <summary>
/// The sweep list is kept from colliders coming, going and being switched, not rebuilt every step.
/// Each case changes a collider from inside a contact callback (in the middle of a physics step) and
/// back again; the reports must be what a list rebuilt before every step gives, and must show the change.
/// </summary>
public class SweepListTests
{
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the world exists by the time
        /// the boxes are made.
        /// </summary>
        public readonly World w = NewWorld();
        public readonly Recorder floorLog;
        public readonly Rigidbody target, other;
        public BoxCollider? added;

        public Scene(Action<Scene, int> onStep)
        {
            // The floor's top is at y = 0 and the unit bodies are centred at 0.45, so they reach
            // 0.05 into it and touch from the start.
            var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            floorLog = floor.Record();
            var probe = Body("probe", new Vector3(-5, 0.45f, 0), Vector3.One);
            target = Body("target", new Vector3(0, 0.45f, 0), Vector3.One);
            other = Body("other", new Vector3(5, 0.45f, 0), Vector3.One);
            foreach (var b in new[] { probe, target, other })
                b.constraints = RigidbodyConstraints.FreezePosition;
            // The probe rests on the floor, so its callback runs in every physics step.
            var step = 0;
            probe.Record().onEvent = (kind, _) =>
            {
                if (kind == "CollisionStay")
                    onStep(this, ++step);
            };
        }

        public void Dispose() => w.Dispose();
    }

    /// <summary>
    /// Each case pairs an action with the floor events it must cause. The same action serves both
    /// scenes, so whatever it needs to remember belongs in the Scene passed in, as with added, and
    /// not in a captured variable.
    /// </summary>
    private static readonly Dictionary<string, (Action<Scene, int> act, string[] mustSee)> s_cases = new()
    {
        ["a collider switched off, then on"] = ((s, step) =>
        {
            if (step is 2 or 5)
                s.target.GetComponent<BoxCollider>()!.enabled = step == 5;
        }, ["CollisionExit:target@3", "CollisionEnter:target@6"]),
        ["an object switched off, then on"] = ((s, step) =>
        {
            if (step is 2 or 5)
                s.target.gameObject.SetActive(step == 5);
        }, ["CollisionExit:target@3", "CollisionEnter:target@6"]),
        ["a collider added, then destroyed"] = ((s, step) =>
        {
            if (step == 2)
            {
                var go = new GameObject("added");
                go.transform.position = new Vector3(2, 0.45f, 0);
                go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezePosition;
                s.added = go.AddComponent<BoxCollider>();
            }
            // Destroys only the collider; the object and its rigidbody stay.
            if (step == 5)
                s.w.Destroy(s.added);
        }, ["CollisionEnter:added@3", "CollisionExit:added@6"]),
        ["a body moved off the floor and back"] = ((s, step) =>
        {
            if (step is 2 or 5)
                s.target.transform.position = new Vector3(0, step == 2 ? 30 : 0.45f, 0);
        }, ["CollisionExit:target@3", "CollisionEnter:target@6"]),
        ["an object destroyed at once while another is switched off"] = ((s, step) =>
        {
            // Two colliders leave during one callback, one destroyed and one only disabled, and
            // the disabled one must still come back at count 4.
            if (step == 2)
            {
                s.w.DestroyImmediate(s.target.gameObject);
                s.other.GetComponent<BoxCollider>()!.enabled = false;
            }
            if (step == 4)
                s.other.GetComponent<BoxCollider>()!.enabled = true;
        }, ["CollisionExit:other@3", "CollisionEnter:other@5"]),
        ["switched off and on again within one step"] = ((s, step) =>
        {
            // Off and on before the step ends must leave no trace, so no event is required and the
            // test checks that no exit was logged.
            if (step == 2)
            {
                var c = s.target.GetComponent<BoxCollider>()!;
                c.enabled = false;
                c.enabled = true;
            }
        }, []),
    };

    public static TheoryData<string> Cases() => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pairs_after_changes_mid_step_match_a_list_rebuilt_every_step(string name)
    {
        var (act, mustSee) = s_cases[name];
        using var kept = new Scene(act);
        using var rebuilt = new Scene(act);
        var touching = new List<(int, int)>();
        for (var i = 0; i < 9; i++)
        {
            // Set before each step, this makes the second scene the reference. The first never has
            // the flag set from here.
            rebuilt.w.GetSystem<PhysicsSystem>().sweepStale = true;
            kept.w.PhysicsSteps(1);
            rebuilt.w.PhysicsSteps(1);
            // Taken after every step, so a passing difference shows even if both worlds end up
            // alike.
            touching.Add((kept.w.GetSystem<PhysicsSystem>().touchingPairCount, rebuilt.w.GetSystem<PhysicsSystem>().touchingPairCount));
        }

        Assert.Equal(rebuilt.floorLog.events, kept.floorLog.events);
        Assert.All(touching, t => Assert.Equal(t.Item2, t.Item1));
        Assert.Equal(rebuilt.w.ComputeStateHash(), kept.w.ComputeStateHash());
        // On failure the message lists the floor's events without the constant ones from the
        // probe.
        foreach (var e in mustSee)
            Assert.True(kept.floorLog.events.Contains(e), string.Join(" ", kept.floorLog.events.Where(x => !x.Contains("probe"))));
        if (mustSee.Length == 0)
            Assert.DoesNotContain(kept.floorLog.events, e => e.Contains("Exit", StringComparison.Ordinal));
    }
}
