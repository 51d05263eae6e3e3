using System.Numerics;
using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;

namespace RallyMerge.Benchmarks;

/// <summary>What a crowd member carries in the physics benchmarks.</summary>
public enum MemberBody
{
    None,
    Kinematic,
    Dynamic,
}

/// <summary>
/// The crowd runner's physics: a track of 300 ground boxes, a crowd of 500 overlapping member boxes on
/// a layer that ignores itself, and triggers (gates, pick-ups) along the track.
/// </summary>
[MemoryDiagnoser]
public class CrowdPhysicsBenchmarks
{
    private World _world = null!;
    private PhysicsSystem _physics = null!;
    private readonly List<Transform> _members = [];
    private Ray[] _rays = [];
    private int _frame;

    [Params(MemberBody.None, MemberBody.Kinematic, MemberBody.Dynamic)]
    public MemberBody body;

    /// <summary>Members that find the ground by their rays can ignore the ground layer too.</summary>
    [Params(false, true)]
    public bool groundIgnored;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 3 });
        _world.log.enabled = false;
        _physics = _world.GetSystem<PhysicsSystem>();
        var member = Layers.Define("runner_member");
        _physics.IgnoreLayerCollision(member, member);
        if (groundIgnored)
            _physics.IgnoreLayerCollision(member, Layers.Ground);
        var r = _world.random;
        // 300 tiles of 10 x 2 along z: a 600-unit track, top at y = 0.
        for (var i = 0; i < 300; i++)
            Box($"ground{i}", new Vector3(0f, -0.5f, i * 2f + 1f), new Vector3(10f, 1f, 2f)).gameObject.layer = Layers.Ground;
        // Gates and pick-ups: 200 triggers, the first 50 around the crowd.
        for (var i = 0; i < 200; i++)
            Box($"gate{i}", new Vector3(r.Range(-4f, 4f), 1f, i < 50 ? r.Range(40f, 60f) : r.Range(60f, 600f)), new Vector3(2f, 2f, 0.5f)).isTrigger = true;
        for (var i = 0; i < 500; i++)
        {
            var box = Box($"member{i}", new Vector3(r.Range(-4f, 4f), 0f, r.Range(45f, 55f)), new Vector3(0.75f, 1.6f, 0.75f));
            box.center = new Vector3(0f, 0.8f, 0f);
            box.gameObject.layer = member;
            if (body != MemberBody.None)
            {
                var rb = box.gameObject.AddComponent<Rigidbody>();
                rb.isKinematic = body == MemberBody.Kinematic;
                rb.useGravity = false;
                rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            }
            _members.Add(box.transform);
        }
        _rays = new Ray[_members.Count];
        _world.Step(5, 0.02f);
        Console.WriteLine($"// colliders {_physics.colliderCount}, bodies {_physics.bodyCount}, touching pairs {_physics.touchingPairCount}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// touching pairs at the end {_physics.touchingPairCount}");
        _world.Dispose();
    }

    /// <summary>The crowd runs a little (forth, then back), then one physics step.</summary>
    [Benchmark]
    public void CrowdStep()
    {
        var dz = (_frame++ & 1) == 0 ? 0.1f : -0.1f;
        foreach (var m in _members)
            m.position += new Vector3(0f, 0f, dz);
        var prev = World.SetCurrent(_world);
        _physics.FixedStep();
        World.SetCurrent(prev);
    }

    /// <summary>Every member's ground ray: 22 units down from 2 above its feet, against "ground".</summary>
    [Benchmark]
    public int GroundRays500()
    {
        var mask = LayerMask.GetMask("ground");
        for (var i = 0; i < _members.Count; i++)
            _rays[i] = new Ray(_members[i].position + new Vector3(0f, 2f, 0f), -Vector3.UnitY);
        var hits = 0;
        foreach (var ray in _rays)
            if (_physics.Raycast(ray, out _, 22f, mask))
                hits++;
        return hits;
    }

    private static BoxCollider Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }
}

/// <summary>The world, the two units copied (the engine-only fixture and a game unit template) and the crowd they go under.</summary>
public abstract class GateBenchmarks
{
    protected World _world = null!;
    protected GameObject _unit = null!;
    protected GameObject _gameUnit = null!;
    protected GameObject _crowd = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 5 });
        _world.log.enabled = false;
        _unit = UnitFixture.Build(Layers.Define("runner_member"));
        _gameUnit = RallyMerge.Game.Content.UnitTemplates.Build(RallyMerge.Game.Arena.animal_type.human, RallyMerge.Game.Arena.evolution.e5, enemy: false);
        _crowd = new GameObject("crowd");
        _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}

/// <summary>
/// A "x10" gate: 450 copies of a unit made in one frame (each invocation), the copies destroyed
/// between iterations. Per copy: divide by 450.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class GateInstantiateBenchmarks : GateBenchmarks
{
    // A frame after the destroys, as the game has, so the world compacts its lists of behaviours.
    [IterationCleanup]
    public void DestroyCopies()
    {
        foreach (var c in _crowd.transform.children.ToArray())
            _world.DestroyImmediate(c.gameObject);
        _world.Step(1f / 60f);
    }

    /// <summary>450 copies of the engine-only unit fixture.</summary>
    [Benchmark]
    public void Gate450Units()
    {
        var parent = _crowd.transform;
        for (var i = 0; i < 450; i++)
            _world.Instantiate(_unit, parent);
    }

    /// <summary>450 copies of a game unit template (look, animator, bar, particles, decorations).</summary>
    [Benchmark]
    public void Gate450GameUnits()
    {
        var parent = _crowd.transform;
        for (var i = 0; i < 450; i++)
            _world.Instantiate(_gameUnit, parent);
    }
}

/// <summary>
/// The same gates warm: each invocation makes 450 copies, removes them and steps a frame, many times
/// an iteration, so the figures (per copy) are those of a running game rather than of fresh memory.
/// </summary>
[MemoryDiagnoser]
public class GateCopyAndRemoveBenchmarks : GateBenchmarks
{
    [Benchmark(OperationsPerInvoke = 450)]
    public void CopyAndRemoveUnit() => Gate(_unit);

    [Benchmark(OperationsPerInvoke = 450)]
    public void CopyAndRemoveGameUnit() => Gate(_gameUnit);

    private void Gate(GameObject template)
    {
        var parent = _crowd.transform;
        for (var i = 0; i < 450; i++)
            _world.Instantiate(template, parent);
        for (var i = parent.childCount - 1; i >= 0; i--)
            _world.DestroyImmediate(parent.GetChild(i).gameObject);
        _world.Step(1f / 60f);
    }
}

/// <summary>Finding the main camera with 300 units in the scene, and a frame of their health bars.</summary>
[MemoryDiagnoser]
public class MainCameraBenchmarks
{
    private World _world = null!;
    private InterfaceSystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 9 });
        _world.log.enabled = false;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 12f, -10f);
        cam.transform.LookAt(Vector3.Zero);
        var unit = UnitFixture.Build(Layers.Define("runner_member"));
        for (var i = 0; i < 300; i++)
            _world.Instantiate(unit, new Vector3(i % 20 - 10, 0f, i / 20), Quaternion.Identity);
        _ui = _world.GetSystem<InterfaceSystem>();
        _world.Step(2, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public Camera? CameraMain() => Camera.Main(_world);

    /// <summary>What the painter asks each frame: the draw list of 300 world-space health bars.</summary>
    [Benchmark]
    public int HealthBarDrawList() => _ui.GetDrawList().Count;
}
