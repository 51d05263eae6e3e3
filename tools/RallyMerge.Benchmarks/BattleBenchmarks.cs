using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Progression;

namespace RallyMerge.Benchmarks;

/// <summary>
/// A 15-against-15 arena battle of mixed units (contact animals, archers, long arms), measured over a
/// stretch of 120 frames at 60 Hz once every unit is fighting. Hit points are high so nobody falls
/// during the stretch and hits and shots go on throughout.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private const int Frames = 120;
    private World _world = null!;

    [Params(true, false)]
    public bool sound;

    public static World BuildBattle(bool sound, int seed = 5, bool humansOnly = false)
    {
        var world = new World(new WorldOptions { seed = seed });
        world.log.enabled = false;
        world.prefs.SetInt(ProfileKeys.convert_to_long_coin, 1);
        world.prefs.SetInt(ProfileKeys.level_unlock, 0);
        // Best tiers at the top, so every hit on an enemy pays and the coin panel counts throughout.
        world.prefs.SetInt(ProfileKeys.human_level, 15);
        world.prefs.SetInt(ProfileKeys.animal_level, 15);
        world.prefs.SetInt(ProfileKeys.sound, sound ? 1 : 0);
        var team = new current_team();
        var enemies = new List<enemy_data>();
        for (var i = 0; i < 15; i++)
        {
            var family = i % 3 == 0 && !humansOnly ? animal_type.animal : animal_type.human;
            var tier = (evolution)(i % 15);
            team.positions.Add(new team_position(family, tier, i));
            enemies.Add(new enemy_data { animal_type = family, evolution = tier });
        }
        world.prefs.SetString(ProfileKeys.current_team, JsonUtility.ToJson(team));
        GameScenes.Register(world);
        world.scenes.LoadScene((int)SceneEnum.Home);
        var lc = world.FindObjectOfType<LevelControl>()!;
        lc.level_data = new LevelData { levels = [new level { name = "bench", enemies = enemies }] };
        var stats = new AnimalLevelData();
        for (var t = 0; t < AnimalLevelData.TierCount; t++)
        {
            stats.animal_levels.Add(new dic_item { hp = 1_000_000, damage = 3 });
            stats.human_levels.Add(new dic_item { hp = 1_000_000, damage = 3 });
        }
        lc.animal_level_data = stats;
        world.Step(4, 1 / 60f);
        RunnerWorlds.SkipRun(world);
        LevelControl.instance!.StartBattle();
        // Every unit walks into contact or takes its first shot; projectiles, labels and particles warm up.
        world.Step(600, 1 / 60f);
        return world;
    }

    [IterationSetup]
    public void Setup() => _world = BuildBattle(sound);

    [IterationCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One 60 Hz frame of the battle (the mean over a stretch of frames).</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void BattleFrame() => _world.Step(Frames, 1 / 60f);

    /// <summary>Hits taken by every enemy and ally so far, for the per-hit figures.</summary>
    public static int EnemyHits(World world) => world.FindObjectsOfType<Enemy>().Sum(e => e.hits_taken);
}

/// <summary>One hit and one shot in a running battle, sound off: what each costs and allocates.</summary>
[MemoryDiagnoser]
public class BattleHitBenchmarks
{
    private World _world = null!;
    private Enemy _enemy = null!;
    private Ally _ally = null!;
    private Arrow _arrow = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BattleBenchmarks.BuildBattle(sound: false);
        _enemy = _world.FindObjectsOfType<Enemy>()[0];
        _ally = _world.FindObjectsOfType<Ally>()[0];
        _arrow = _world.FindObjectsOfType<Arrow>()[0];
        // Animals (no standing-attack routine on a restart) that outlive any number of hits.
        _enemy = _world.FindObjectsOfType<Enemy>().First(e => e.animalType == animal_type.animal && !e.dead);
        _ally = _world.FindObjectsOfType<Ally>().First(a => a.animalType == animal_type.animal && !a.dead);
        _enemy.hp = int.MaxValue;
        _ally.hp = int.MaxValue;
        _enemy.StartAttack();
        _ally.StartAttack();
        _toucher = _world.FindObjectsOfType<Ally>().First(a => a.animalType == animal_type.animal && !a.dead && a.is_attacking && !ReferenceEquals(a, _ally));
        _toucher.hp = int.MaxValue;
        _toucher.enemy_attack_to!.hp = int.MaxValue;
        _toucher.StartAttack();
        _toucher.enemy_attack_to.StartAttack();
    }

    private Ally _toucher = null!;

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>A hit on an enemy: income, balance, panel count, label, bar, particle, decoration draw.</summary>
    [Benchmark]
    public void EnemyHit() => _enemy.TakeDamage(1, false);

    /// <summary>
    /// Five hits on an enemy and five on an ally, then one frame of the battle: what hits leave for the
    /// frame (money label waves, the coin panel counting) is paid here. With no frame between them,
    /// <see cref="EnemyHit"/>'s labels only wait, so its allocation column is that waiting list growing.
    /// </summary>
    [Benchmark]
    public void TenHitsAndAFrame()
    {
        for (var i = 0; i < 5; i++)
        {
            _enemy.TakeDamage(1, false);
            _ally.TakeDamage(1, false);
        }
        _world.Step(1 / 60f);
    }

    /// <summary>A hit on an ally: bar, particle, decoration draw, haptic request.</summary>
    [Benchmark]
    public void AllyHit() => _ally.TakeDamage(1, false);

    /// <summary>
    /// An animal pulled off the enemy it strikes walks back and strikes again: the parting, the frames
    /// of the walk (a battle frame allocates about a byte) and the new contact attack.
    /// </summary>
    [Benchmark]
    public int PartAndTouchAgain()
    {
        var foe = _toucher.enemy_attack_to ?? _toucher.enemy_move_to;
        if (foe is not null)
        {
            var away = _toucher.transform.position - foe.transform.position;
            away.Y = 0f;
            _toucher.transform.position += System.Numerics.Vector3.Normalize(away) * 2f;
        }
        var frames = 0;
        while (_toucher.is_attacking && frames < 30)
        {
            _world.Step(1 / 60f);
            frames++;
        }
        while (!_toucher.is_attacking && frames < 240)
        {
            _world.Step(1 / 60f);
            frames++;
        }
        return frames;
    }

    /// <summary>A projectile taken from its set and launched again after it landed.</summary>
    [Benchmark]
    public void ProjectileRelaunch()
    {
        _arrow.gameObject.SetActive(false);
        _arrow.SetMove(true, new System.Numerics.Vector3(0f, 1f, 0f), new System.Numerics.Vector3(0f, 1f, 8f), 1, 15f);
    }
}
