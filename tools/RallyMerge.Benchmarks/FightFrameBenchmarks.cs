using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Content;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Replay;

namespace RallyMerge.Benchmarks;

/// <summary>
/// The window's fight headless: the session the window hosts, on a profile at level 91 (fifteen
/// enemies of tiers 5 to 11) whose army mirrors the enemy list cell for cell, so the fight stays even
/// and lasts. Start is pressed once the whole army stands on the grid; the second measured starts
/// <see cref="after"/> seconds into the fight, with real hit points (fighters fall now and then).
/// </summary>
[MemoryDiagnoser]
public class FightFrameBenchmarks
{
    public const int Level = 91;
    private const int Frames = 60;
    private GameSession _session = null!;
    private string _folder = null!;

    /// <summary>Seconds of fight before the measured second: 1 (fighters meeting), 6 (in full swing).</summary>
    [Params(1, 6)]
    public int after;

    /// <summary>The session with its fight started and <paramref name="seconds"/> of it played.</summary>
    public static GameSession BuildFight(string folder, float seconds = 1f, int seed = 1)
    {
        var log = new Logger(new ConsoleLogSink()) { minimumLevel = LogLevel.Error };
        var store = new MemoryKeyValueStore();
        store.SetInt(ProfileKeys.convert_to_long_coin, 1);
        store.SetInt(ProfileKeys.open_game_count, 3);
        store.SetInt(ProfileKeys.level_unlock, Level - 1);
        store.SetInt(ProfileKeys.login_day, DateTime.Now.Day);
        store.SetInt(ProfileKeys.day_claimed, 1);
        store.SetInt(ProfileKeys.animal_level, 12);
        store.SetInt(ProfileKeys.human_level, 12);
        store.SetLongText(ProfileKeys.long_coin, 2_306_000);
        var level = GameData.LoadLevels(log).levels[Level - 1];
        var team = new current_team();
        for (var i = 0; i < level.enemies.Count; i++)
            team.positions.Add(new team_position(level.enemies[i].animal_type, level.enemies[i].evolution, i));
        store.SetString(ProfileKeys.current_team, JsonUtility.ToJson(team));
        var session = new GameSession(new SessionStart { seed = seed, scene = "HomeFight" },
            new SessionServices { store = store, logger = log, dataFolder = folder });
        session.world.log.enabled = false;
        session.Open();
        var input = new FrameInput(default, false, false, 540, 960);
        for (var i = 0; i < 600 && LevelControl.instance is not { battle_started: true }; i++)
        {
            session.Frame(input);
            if (LevelControl.instance is { battle_started: false } lc && LevelControl.RunnerFinished && lc.allies.Count == GridSelection.CellCount)
                lc.StartBattle();
        }
        if (LevelControl.instance is not { battle_started: true })
            throw new InvalidOperationException("the fight never started");
        for (var i = 0; i < (int)(seconds * 60); i++)
            session.Frame(input);
        return session;
    }

    [IterationSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("rallymerge-fight-bench-").FullName;
        _session = BuildFight(_folder, after);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _session.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One 60 Hz frame of the fight (the mean over a second of it).</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void FightFrame()
    {
        var input = new FrameInput(default, false, false, 540, 960);
        for (var i = 0; i < Frames; i++)
            _session.Frame(input);
    }
}

/// <summary>
/// Bytes per frame of the headless fight, second by second from the press, with the frames that
/// allocated most: for finding what still allocates.
/// </summary>
public static class FightAllocationHarness
{
    public static void Run(int seconds)
    {
        var folder = Directory.CreateTempSubdirectory("rallymerge-fight-alloc-").FullName;
        try
        {
            using var session = FightFrameBenchmarks.BuildFight(folder, seconds: 0f);
            Console.WriteLine($"at the press: {session.world.GetSystem<Engine.Physics.PhysicsSystem>().touchingPairCount} touching pairs, {session.world.GetSystem<Engine.Physics.PhysicsSystem>().colliderCount} colliders");
            var input = new FrameInput(default, false, false, 540, 960);
            for (var s = 0; s < seconds; s++)
            {
                long bytes = 0, worst = 0;
                int frames = 0, worstFrame = 0;
                for (var f = 0; f < 60; f++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var fault = session.Frame(input);
                    var used = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (fault is not null)
                        Console.WriteLine($"frame {s * 60 + f}: {fault.Message}");
                    bytes += used;
                    if (used > 0)
                        frames++;
                    if (used > worst)
                        (worst, worstFrame) = (used, s * 60 + f);
                }
                var lc = LevelControl.instance;
                var pairs = session.world.GetSystem<Engine.Physics.PhysicsSystem>().touchingPairCount;
                Console.WriteLine($"second {s + 1}: {bytes / 60.0:0.0} B a frame, {frames} frames allocated, most {worst} B (frame {worstFrame}); {lc?.allies.Count} v {lc?.enemies.Count}, {pairs} touching pairs");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>
/// The window's fight bench without the window: the same rounds (a fresh scene each, start pressed
/// once the army stands, the first N frames of fight timed), so the window's world step can be read
/// against the same stretch stepped headless.
/// </summary>
public static class FightStepHarness
{
    /// <param name="settle">After each step, read every mesh renderer's world matrix as the window's renderer
    /// does (untimed), so the next step's moves walk the settled subtrees again.</param>
    public static void Run(float seconds, int rounds = 3, bool settle = false)
    {
        var folder = Directory.CreateTempSubdirectory("rallymerge-fight-steps-").FullName;
        try
        {
            using var session = FightFrameBenchmarks.BuildFight(folder, seconds: 0f);
            var input = new FrameInput(default, false, false, 540, 960);
            var frames = Math.Max(30, (int)(seconds / rounds * 60));
            var scene = session.world.scenes.activeScene.buildIndex;
            var times = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                if (round > 0)
                {
                    session.world.scenes.LoadScene(scene);
                    for (var i = 0; i < 600 && LevelControl.instance is not { battle_started: true }; i++)
                    {
                        session.Frame(input);
                        if (LevelControl.instance is { battle_started: false } lc && LevelControl.RunnerFinished && lc.allies.Count == GridSelection.CellCount)
                            lc.StartBattle();
                    }
                }
                var first = times.Count;
                for (var f = 0; f < frames; f++)
                {
                    var before = System.Diagnostics.Stopwatch.GetTimestamp();
                    session.Frame(input);
                    times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(before).TotalMilliseconds);
                    if (settle)
                        Settle(session.world);
                }
                var half = times.Skip(first + frames / 2).Take(frames - frames / 2).Average();
                Console.WriteLine($"round {round + 1}: {frames} frames, world step mean {times.Skip(first).Average():0.000} ms, second half {half:0.000} ms");
            }
            Console.WriteLine($"world step mean over {rounds} rounds: {times.Average():0.000} ms{(settle ? ", every drawn matrix settled after each step" : "")}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Settle(Engine.Core.World world)
    {
        var list = world.rendering.meshRenderers;
        for (var i = 0; i < list.Count; i++)
            _ = list[i].transform.localToWorldMatrix;
    }
}
