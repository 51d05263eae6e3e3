/*
 * Times the physics step alone, a whole frame around it, and one ray against the floor, in a
 * single seeded world. Setup builds that world and lets it settle before timing, and the
 * benchmarks go on stepping the same world, so bodies carry their positions from one invocation to
 * the next. The nested behaviours keep the load alive: Circler shifts bodies so that contacts
 * change, and ContactCounter receives the contact reports.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;

namespace RallyMerge.Benchmarks;

/// <summary>
/// 500 box colliders: 100 static floor tiles, 50 static trigger zones, 250 falling or resting bodies in
/// crowded clusters that code walks round in circles, and 100 kinematic sweepers ploughing through them.
/// Target: the physics step (integration, pairs, pushes and reports) under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private World _world = null!;
    private PhysicsSystem _physics = null!;
    private Ray _ray;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 7 });
        _world.log.enabled = false;
        _physics = _world.GetSystem<PhysicsSystem>();
        // The draws below come from the world's seeded generator, so adding or reordering a Range
        // call changes the layout and the measured load.
        var r = _world.random;
        // Centres run from -9 to 9 in steps of 2, so the tiles abut from -10 to 10, with their
        // tops at y = 0.
        for (var x = 0; x < 10; x++)
            for (var z = 0; z < 10; z++)
                Box($"tile{x}_{z}", new Vector3(x * 2 - 9, -0.5f, z * 2 - 9), new Vector3(2, 1, 2)).gameObject.layer = Layers.Ground;
        for (var i = 0; i < 50; i++)
            Box($"zone{i}", new Vector3(r.Range(-9f, 9f), 0.5f, r.Range(-9f, 9f)), new Vector3(1.5f, 1, 1.5f)).isTrigger = true;
        // Unit 137 has column 13 % 5 = 3 and row 137 / 50 = 2 in whole-number division, so its
        // centre is (3.5, 0, 0).
        for (var i = 0; i < 250; i++)
        {
            // Clusters of ten around 25 centres, close enough to touch.
            var centre = new Vector3(i / 10 % 5 * 3.5f - 7, 0, i / 50 * 3.5f - 7);
            var box = Box($"unit{i}", centre + new Vector3(r.Range(-1f, 1f), r.Range(0.5f, 2f), r.Range(-1f, 1f)), new Vector3(0.8f, 1, 0.8f));
            box.gameObject.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
            var walker = box.gameObject.AddComponent<Circler>();
            walker.radius = 0.6f;
            walker.phase = i;
            box.gameObject.AddComponent<ContactCounter>();
        }
        for (var i = 0; i < 100; i++)
        {
            var box = Box($"sweeper{i}", new Vector3(r.Range(-9f, 9f), 0.5f, r.Range(-9f, 9f)), new Vector3(0.5f, 1, 0.5f));
            box.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            var sweeper = box.gameObject.AddComponent<Circler>();
            sweeper.radius = 4f;
            sweeper.phase = i;
        }
        // Meets y = 0 at (2, 0, 0) after about 28 units, well inside the 100 that CameraRay
        // allows.
        _ray = new Ray(new Vector3(0, 20, -20), Vector3.Normalize(new Vector3(0.1f, -1, 1)));
        _world.Step(100, 0.02f); // settle onto the floor
        Console.WriteLine($"// colliders {_physics.colliderCount}, bodies {_physics.bodyCount}, touching pairs {_physics.touchingPairCount}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A count far below the one Setup printed means the crowd drifted apart and the timings
        // covered less contact work.
        Console.WriteLine($"// touching pairs at the end {_physics.touchingPairCount}");
        _world.Dispose();
    }

    /// <summary>One physics step alone: what contact tracking costs.</summary>
    [Benchmark]
    public void PhysicsStep()
    {
        // The step is called directly here, not through World.Step, so the world is made current
        // first and the previous one put back.
        var prev = World.SetCurrent(_world);
        _physics.FixedStep();
        World.SetCurrent(prev);
    }

    /// <summary>A whole frame with one physics step: the behaviours move 350 bodies first.</summary>
    [Benchmark]
    public void FrameWithOnePhysicsStep() => _world.Step(0.02f);

    [Benchmark]
    public bool CameraRay() => _physics.Raycast(_ray, out _, 100f, LayerMask.GetMask("ground"));

    private static BoxCollider Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    private sealed class Circler : Behaviour
    {
        public float radius;
        public float phase;

        protected internal override void FixedUpdate()
        {
            var t = Time.time + phase;
            // The heading turns one radian a second at a speed equal to radius, which traces a
            // circle of that radius; phase staggers the headings.
            var step = new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * (radius * Time.deltaTime);
            transform.position += step;
        }
    }

    private sealed class ContactCounter : Behaviour
    {
        public int count;

        protected internal override void OnCollisionStay(Collision collision) => count++;

        protected internal override void OnTriggerEnter(Collider other) => count++;
    }
}
