using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tests.Core;

public class DeterminismTests
{
    /// <summary>Wanders by random steps and follows the pointer while it is held.</summary>
    private sealed class Wanderer : Behaviour
    {
        protected internal override void Update()
        {
            var r = World.random;
            transform.localPosition += new Vector3(r.Range(-1f, 1f), 0, r.Range(-1f, 1f)) * Time.deltaTime;
            if (World.pointer.held)
                transform.localPosition += new Vector3(World.pointer.position.X * 0.001f, 0, 0);
            if (r.Range(0, 100) == 0)
                World.Instantiate(gameObject.transform.childCount == 0 ? gameObject : gameObject.transform.GetChild(0).gameObject);
        }
    }

    private static int Run(int seed)
    {
        using var world = new World(new WorldOptions { seed = seed });
        for (var i = 0; i < 5; i++)
            new GameObject($"w{i}").AddComponent<Wanderer>();
        for (var f = 0; f < 240; f++)
        {
            if (f == 30)
                world.pointer.Press(new Vector2(100, 400));
            if (f is > 30 and < 90)
                world.pointer.MoveTo(new Vector2(100 + f, 400));
            if (f == 90)
                world.pointer.Release();
            world.Step(1 / 60f);
        }
        return world.ComputeStateHash();
    }

    [Fact]
    public void The_same_seed_and_inputs_give_the_same_state()
    {
        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }

    [Fact]
    public void The_state_hash_of_equal_values_is_the_same_in_every_process()
    {
        // 64-bit FNV-1a over the values' bits; worked out apart from the engine. The
        // runtime's own hash codes are seeded per process, so a printed hash could never be compared.
        var h = new StateHash();
        h.Add("ally");
        h.Add(1.5f);
        h.Add(new Vector3(1, 2, 3));
        h.Add(42L);
        h.Add(true);
        Assert.Equal(0x1f99f0219da16812UL, h.Value);
    }
}
