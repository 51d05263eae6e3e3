/*
 * Starts never-ending and short-lived routines on two components, steps the world, and checks
 * which of them StopAllCoroutines ends. The world is created first because the game objects are
 * built without being handed one.
 */
using System.Collections;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Routines;

namespace RallyMerge.Engine.Tests.Core;

public class RoutineStopTests
{
    private sealed class Runner : Behaviour
    {
        public Routine? inner;

        public IEnumerator Brief()
        {
            yield return null;
            // Its handle is kept so the test can ask about a routine that did not exist when
            // stepping began.
            inner = StartCoroutine(Forever()); // started while the runner walks its list
        }

        public IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void Stopping_all_stops_what_still_runs_after_others_ended_and_more_were_started_on_the_way()
    {
        using var world = new World();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var other = new GameObject("other").AddComponent<Runner>();
        var brief = runner.StartCoroutine(runner.Brief());
        var forever = runner.StartCoroutine(runner.Forever());
        var others = other.StartCoroutine(other.Forever());
        world.Step(3);
        Assert.False(brief.IsRunning);
        Assert.True(runner.inner!.IsRunning);

        runner.StopAllCoroutines();
        runner.StopAllCoroutines(); // nothing left: a second call is a no-op

        Assert.False(forever.IsRunning);
        Assert.False(runner.inner.IsRunning);
        // Stopping is per component: the other runner's routine goes on.
        Assert.True(others.IsRunning);
        // A runner that was stopped can start routines again, and they can be stopped too.
        var again = runner.StartCoroutine(runner.Forever());
        world.Step(2);
        runner.StopAllCoroutines();
        Assert.False(again.IsRunning);
    }
}
