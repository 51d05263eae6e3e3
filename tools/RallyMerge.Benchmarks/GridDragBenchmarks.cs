using System.Numerics;
using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Progression;

namespace RallyMerge.Benchmarks;

/// <summary>
/// The arena before the fight with 14 allies on the grid, one of them picked up and carried across
/// the cells: the two rays, the highlight and the carried unit, against the same frames with the
/// finger still and nothing carried. 1200 frames an iteration (20 s of play) keep each iteration long enough to time.
/// </summary>
[MemoryDiagnoser]
public class GridDragBenchmarks
{
    private const int Frames = 1200;
    private World _world = null!;
    private Vector2[] _path = [];
    private int _at;

    [Params(true, false)]
    public bool dragging;

    [IterationSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 3 });
        _world.log.enabled = false;
        _world.prefs.SetInt(ProfileKeys.convert_to_long_coin, 1);
        _world.prefs.SetInt(ProfileKeys.level_unlock, 3);
        var team = new current_team();
        for (var i = 0; i < 14; i++)
            team.positions.Add(new team_position(i % 2 == 0 ? animal_type.animal : animal_type.human, (evolution)(i % 4), i));
        _world.prefs.SetString(ProfileKeys.current_team, JsonUtility.ToJson(team));
        GameScenes.Register(_world);
        _world.scenes.LoadScene((int)SceneEnum.Home);
        _world.Step(10, 1 / 60f);
        RunnerWorlds.SkipRun(_world);
        var lc = LevelControl.instance!;
        var cam = Camera.Main(_world)!;
        Vector2 Px(Vector3 p)
        {
            var s = cam.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        // Back and forth over the two far rows, a few frames per cell, so the highlight keeps changing.
        var path = new List<Vector2>();
        for (var c = 0; c < 10; c++)
            for (var k = 0; k < 6; k++)
                path.Add(Px(lc.grid!.grids[c].position + new Vector3(0.1f * k - 0.3f, 0f, 0f)));
        _path = [.. path, .. Enumerable.Reverse(path)];
        var unit = lc.allies.First(a => lc.grid!.IndexOf(a.grid) == 7);
        var box = unit.gameObject.GetComponent<RallyMerge.Engine.Physics.BoxCollider>()!;
        _world.pointer.Press(Px(unit.transform.position + box.center));
        _world.Step(1, 1 / 60f);
        if (!dragging)
        {
            _world.pointer.Release();
            _world.Step(2, 1 / 60f);
        }
        else if (Ally.current is null)
            throw new InvalidOperationException("the unit was not picked up");
        _world.Step(60, 1 / 60f);
    }

    [IterationCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One 60 Hz frame of the arena; while dragging the finger moves every frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void ArenaFrame()
    {
        for (var i = 0; i < Frames; i++)
        {
            if (dragging)
                _world.pointer.MoveTo(_path[_at++ % _path.Length]);
            _world.Step(1 / 60f);
        }
    }
}
