using System.Diagnostics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;

namespace RallyMerge.Autoplay;

public sealed class AutoplayOptions
{
    public int levels = 10;
    public string policy = "greedy";
    public int seed = 1;
    public bool soak;
    public string? csv;
    public VideoChoice videos = VideoChoice.Refuse;

    /// <summary>Share of ad loads that fill; the random player gets half by default.</summary>
    public float? adFill;

    /// <summary>Tries of one level after which a greedy run gives up.</summary>
    public int maxTries = 25;

    /// <summary>Steps every frame at 60 Hz, waits included.</summary>
    public bool realFrames;

    /// <summary>Game seconds one try may last before the run counts as stuck.</summary>
    public float maxTrySeconds = 600f;
}

/// <summary>
/// One headless game from a fresh profile, played by a policy through the pointer at 60 frames a game
/// second: the splash, then level after level. It records each level and, in a soak, checks the game's
/// rules after every frame.
/// </summary>
public sealed class AutoplayRun : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The frame stepped while the player only waits and nothing on screen needs a finger's pace: the
    /// splash, the walk onto the grid, the level end, a pause in the shop. Eight physics steps fit in it,
    /// so no step of the simulation is dropped; only the frame rate is lower.
    /// </summary>
    public const float WaitFrame = 0.15f;

    public readonly AutoplayOptions options;
    public readonly World world;
    public readonly ScreenView view;
    public readonly Finger finger;
    public readonly Policy policy;
    public readonly List<LevelRecord> records = [];
    public readonly SoakChecks? checks;

    private LevelControl? _try;
    private bool _tryCounted, _tryWon, _crowdSeen, _battleSeen;
    private float _tryStartTime;
    private LevelRecord? _current;

    public AutoplayRun(AutoplayOptions options)
    {
        this.options = options;
        // No heap collections before a level's first picture: nothing is drawn here, and two full
        // collections at every level load were a tenth of a soak's time.
        world = new World(new WorldOptions
        {
            seed = options.seed,
            store = new MemoryKeyValueStore(),
            logger = new Logger(),
            collectBeforeFirstPicture = false,
        });
        var fill = options.adFill ?? (options.policy == "random" ? 0.5f : 1f);
        world.GetSystem<PlatformServices>().adNetwork = new DesktopAdNetwork(world.time, new DesktopAdNetworkOptions { fillRate = fill, seed = options.seed });
        view = new ScreenView(world);
        finger = new Finger(world.pointer);
        policy = options.policy switch
        {
            "greedy" => new GreedyPolicy(view, finger, options.seed, options.videos),
            "random" => new RandomPolicy(view, finger, options.seed),
            _ => throw new ArgumentException($"no policy \"{options.policy}\" (greedy, random)"),
        };
        world.GetSystem<CoinLedger>().moved += OnCoins;
        if (options.soak)
            checks = new SoakChecks(world);
        GameScenes.Register(world);
        world.scenes.LoadScene((int)SceneEnum.Splash);
    }

    /// <summary>Stopwatch ticks spent by the player looking and deciding, and by the world stepping.</summary>
    public long playerTicks, worldTicks;

    public long frame => world.time.frameCount;

    /// <summary>Levels finished: won ones, or in a soak every try played to its end.</summary>
    public int levelsDone { get; private set; }

    public int triesPlayed { get; private set; }

    /// <summary>Tries left before their end: the level was loaded again (the home button) mid-way.</summary>
    public int triesAbandoned { get; private set; }

    public bool done => levelsDone >= options.levels;

    public LevelRecord? current => _current;

    /// <summary>One frame: the player looks and moves its finger, the world steps, the run takes notes.</summary>
    public void Step()
    {
        finger.frame = world.time.frameCount;
        var t0 = Stopwatch.GetTimestamp();
        policy.Frame();
        playerTicks += Stopwatch.GetTimestamp() - t0;
        var dt = !options.realFrames && finger.idle && Waiting(view.stage) ? WaitFrame : Frame;
        finger.Feed();
        var t1 = Stopwatch.GetTimestamp();
        world.Step(dt);
        worldTicks += Stopwatch.GetTimestamp() - t1;
        Observe();
        checks?.Check();
    }

    /// <summary>Plays until <see cref="done"/>; <paramref name="onFrame"/> is called after every frame.</summary>
    public void Play(Action<AutoplayRun>? onFrame = null)
    {
        while (!done)
        {
            Step();
            onFrame?.Invoke(this);
        }
        Close();
    }

    // The run and the fight go at 60 Hz: the finger steers and the fighters touch frame by frame.
    private bool Waiting(Stage stage) => view.ad is not null || stage is Stage.Loading or Stage.Arriving or Stage.Ended
        || (stage == Stage.Shop && finger.busy);

    private void Observe()
    {
        var lc = view.level;
        if (lc is not null && !ReferenceEquals(lc, _try) && lc.enemies.Count > 0 && view.stage == Stage.RunnerWaiting)
            BeginTry(lc);
        if (_try is null || !ReferenceEquals(lc, _try) || _current is null)
            return;
        var r = _current;
        r.frames++;
        if (!_crowdSeen && view.crowd is { finished: true } crowd)
        {
            _crowdSeen = true;
            r.crowdAtEnd = crowd.max_child_running > 0 ? crowd.count : 0;
        }
        if (!_battleSeen && lc.battle_started)
        {
            _battleSeen = true;
            r.armyStrength = Strength(lc.allies);
            r.enemyStrength = Strength(lc.enemies);
        }
        if (!_tryCounted && (lc.winstatus != winstatus.none || view.crowd is { lose: true }))
        {
            _tryCounted = true;
            _tryWon = lc.winstatus == winstatus.win;
            r.won |= _tryWon;
            if (_tryWon || options.soak)
                levelsDone++;
        }
        if (world.time.time - _tryStartTime > options.maxTrySeconds)
            throw new InvariantBroken($"level {r.level} try {r.tries}: no end after {options.maxTrySeconds} game seconds (stage {view.stage})");
    }

    private void BeginTry(LevelControl lc)
    {
        var previousWon = _tryWon;
        if (_try is not null && !_tryCounted)
            triesAbandoned++;
        _try = lc;
        _tryCounted = _tryWon = _crowdSeen = _battleSeen = false;
        _tryStartTime = world.time.time;
        triesPlayed++;
        checks?.CheckKept();
        var level = (view.ui?.level_unlock ?? 0) + 1;
        if (_current is { } r && r.level == level && !previousWon)
        {
            r.tries++;
            if (r.tries > options.maxTries && !options.soak)
                throw new InvariantBroken($"level {level}: not won in {options.maxTries} tries");
            return;
        }
        _current = new LevelRecord
        {
            level = level,
            tries = 1,
            balanceAtStart = view.balance,
            cheapestAtStart = Math.Min(lc.price_animal, lc.price_human),
        };
        records.Add(_current);
    }

    private void OnCoins(CoinSource? source, long amount)
    {
        if (_current is not { } r)
            return;
        if (source is { } s)
            r.earned[(int)s] += amount;
        else
            r.spent += amount;
    }

    private static double Strength<T>(List<T> side) where T : Game.Combat.Fighter
    {
        var s = 0.0;
        foreach (var f in side)
            if (EngineObject.Alive(f))
                s += (double)f.hp * f.damage / Math.Max(f.attack_dur, 0.05f);
        return s;
    }

    private bool _closed;

    /// <summary>Writes the CSV, once.</summary>
    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        if (options.csv is { } path)
        {
            using var w = new StreamWriter(path);
            w.WriteLine(LevelRecord.CsvHeader);
            foreach (var r in records)
                w.WriteLine(r.ToCsv());
        }
    }

    public int StateHash() => world.ComputeStateHash();

    public void Dispose() => world.Dispose();
}
