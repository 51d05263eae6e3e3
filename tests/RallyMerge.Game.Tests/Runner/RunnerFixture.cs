using System.Numerics;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Tests.Combat;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>Small tracks built in the tests, and a home scene whose runner stage waits for the tap.</summary>
public static class RunnerFixture
{
    /// <summary>A straight track from z = <paramref name="startZ"/> to the arena, with an end-move zone.</summary>
    public static RunnerTrack Straight(float startZ = -60f, int tier = 1, string family = "animal", float speed = 8f)
    {
        return new RunnerTrack
        {
            name = "test",
            speed = speed,
            start = new TrackUnit { family = family, tier = tier },
            path = [[0f, 0f, startZ], [0f, 0f, -10.5f]],
            pieces =
            [
                new TrackPiece { from = [0f, startZ - 6f], to = [0f, -19f], width = 7f },
                new TrackPiece { from = [0f, -19f], to = [0f, -13f], width = 7f, look = "pad" },
            ],
            zones = [new TrackZone { tag = "trigger_end_move", at = [0f, -7f], size = [18f, 3f, 1f] }],
        };
    }

    /// <summary>Single pick-ups one behind the other in the crowd's way, from z = -57: each joins as it is touched.</summary>
    public static void AddPickupsInLine(this RunnerTrack t, int n, float fromZ = -57f)
    {
        for (var k = 0; k < n; k++)
            t.pickups.Add(new TrackPickup { at = [0f, fromZ + k * 0.9f], unit = new TrackUnit() });
    }

    public static RunnerTrack With(this RunnerTrack t, Action<RunnerTrack> change)
    {
        change(t);
        return t;
    }

    public static ArenaWorld World(RunnerTrack track, int levelUnlock = 3, current_team? team = null, long coins = 0, int seed = 7) =>
        new(levelUnlock: levelUnlock, team: team, coins: coins, runDone: false, tracks: [track], seed: seed);

    public static PlayerMovement Crowd => PlayerMovement.instance!;

    public static List<Ally> Members() => [.. Crowd.child!.children.Select(c => c.GetComponent<Ally>()!)];

    /// <summary>A press and release in the middle of the screen, a frame apart.</summary>
    public static void Tap(ArenaWorld w, Vector2? at = null)
    {
        var p = at ?? new Vector2(540f, 1200f);
        w.world.pointer.Press(p);
        w.Step();
        w.world.pointer.Release(p);
        w.Step();
    }

    /// <summary>Holds the pointer down and moves it sideways by <paramref name="dx"/> pixels over a few frames.</summary>
    public static void Drag(ArenaWorld w, float dx, int frames = 6, float y = 1200f)
    {
        var from = new Vector2(540f, y);
        w.world.pointer.Press(from);
        w.Step();
        for (var i = 1; i <= frames; i++)
        {
            w.world.pointer.MoveTo(from + new Vector2(dx * i / frames, 0f));
            w.Step();
        }
        w.world.pointer.Release();
        w.Step();
    }

    /// <summary>Taps to start and steps until the crowd root has passed <paramref name="z"/> (or the run is over).</summary>
    public static void RunTo(ArenaWorld w, float z, int maxFrames = 60 * 30)
    {
        if (!Crowd.start_path)
        {
            w.Step(8); // past the start countdown
            Tap(w);
        }
        Assert.True(w.StepUntil(() => Crowd.transform.position.Z >= z || Crowd.finished || Crowd.lose, maxFrames), "the crowd never got there");
    }
}
