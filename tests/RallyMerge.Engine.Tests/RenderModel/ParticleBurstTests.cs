using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tests.RenderModel;

public class ParticleBurstTests
{
    private const float Frame = 1f / 60f;

    private static (World, ParticleBurst) Burst(Action<ParticleBurst>? setup = null)
    {
        var world = new World();
        var go = new GameObject("fx");
        go.transform.position = new Vector3(1f, 2f, 3f);
        var burst = go.AddComponent<ParticleBurst>();
        setup?.Invoke(burst);
        return (world, burst);
    }

    [Fact]
    public void Burst_emits_its_count_and_every_particle_dies_within_its_lifetime()
    {
        var (world, burst) = Burst(b =>
        {
            b.burstCount = 40;
            b.lifetime = 0.5f;
        });
        burst.Play();
        Assert.Equal(40, burst.particleCount);
        Assert.All(burst.particles.ToArray(), p => Assert.Equal(new Vector3(1f, 2f, 3f), p.position));
        world.StepSeconds(0.3f, Frame);
        Assert.InRange(burst.particleCount, 1, 40);
        world.StepSeconds(0.35f, Frame); // lifetimes vary up to 1.25 x 0.5 s
        Assert.Equal(0, burst.particleCount);
        Assert.False(burst.isPlaying);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_game_time_pauses_them()
    {
        var (world, burst) = Burst(b =>
        {
            b.burstCount = 30;
            b.upwardBias = 1f;
            b.minSpeed = b.maxSpeed = 1f;
            b.lifetime = 5f;
            b.gravity = 10f;
        });
        burst.Play();
        world.StepSeconds(0.5f, Frame);
        Assert.All(burst.particles.ToArray(), p => Assert.True(p.velocity.Y < -3f));
        var before = burst.particles.ToArray();
        world.time.timeScale = 0f;
        world.Step(10, Frame);
        Assert.Equal(before, burst.particles.ToArray());
    }

    [Fact]
    public void Clear_removes_particles_and_emission_runs_for_its_duration()
    {
        var (world, burst) = Burst(b =>
        {
            b.burstCount = 5;
            b.emissionRate = 100f;
            b.duration = 0.5f;
            b.lifetime = 10f;
        });
        burst.Play();
        world.StepSeconds(1f, Frame);
        Assert.InRange(burst.particleCount, 5 + 48, 5 + 51);
        Assert.False(burst.isEmitting);
        burst.Clear();
        Assert.Equal(0, burst.particleCount);
        Assert.False(burst.isPlaying);
    }

    [Fact]
    public void Particle_cap_holds_and_disabled_bursts_do_not_simulate()
    {
        var (world, burst) = Burst(b =>
        {
            b.burstCount = 900;
            b.maxParticles = 100;
            b.lifetime = 1f;
        });
        burst.Play();
        burst.Play();
        Assert.Equal(100, burst.particleCount);
        burst.enabled = false;
        world.StepSeconds(2f, Frame);
        Assert.Equal(100, burst.particleCount);
    }

    [Fact]
    public void Reruns_scatter_the_same_way()
    {
        Vector3[] Run()
        {
            var (world, burst) = Burst(b => b.burstCount = 10);
            burst.Play();
            world.Step(20, Frame);
            return burst.particles.ToArray().Select(p => p.position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    private static ParticleBurst AddBurst(Vector3 at, int count, float lifetime = 0.3f)
    {
        var go = new GameObject("fx");
        go.transform.position = at;
        var burst = go.AddComponent<ParticleBurst>();
        burst.burstCount = count;
        burst.lifetime = lifetime;
        return burst;
    }

    // Bursts that went quiet hand their arrays to the next burst that plays: the next one must hold
    // only its own particles, whatever the array held before.
    [Fact]
    public void A_burst_that_takes_a_spare_array_holds_only_its_own_new_particles()
    {
        using var world = new World();
        var render = world.GetSystem<RenderSystem>();
        var a = AddBurst(new Vector3(1f, 2f, 3f), 30);
        var b = AddBurst(new Vector3(-5f, 0f, 0f), 7);
        a.Play();
        Assert.Equal(0, render.spareParticleArrayCount);
        world.StepSeconds(0.5f, Frame);
        Assert.Equal(0, a.particleCount);
        Assert.Equal(1, render.spareParticleArrayCount);

        b.Play();
        Assert.Equal(0, render.spareParticleArrayCount);
        Assert.Equal(7, b.particleCount);
        Assert.All(b.particles.ToArray(), p =>
        {
            Assert.Equal(new Vector3(-5f, 0f, 0f), p.position);
            Assert.Equal(0f, p.age);
        });
        // The first burst plays again on an array of its own, and still counts only its own particles.
        a.Play();
        world.Step(1, Frame);
        Assert.Equal(30, a.particleCount);
        Assert.Equal(7, b.particleCount);
        Assert.All(a.particles.ToArray(), p => Assert.True(Vector3.Distance(p.position, new Vector3(1f, 2f, 3f)) < 0.2f));
        Assert.All(b.particles.ToArray(), p => Assert.True(Vector3.Distance(p.position, new Vector3(-5f, 0f, 0f)) < 0.2f));
    }

    // A burst that grows while its particles live keeps them, in order, on the bigger array.
    [Fact]
    public void A_burst_played_over_its_live_particles_keeps_them_on_a_bigger_array()
    {
        using var world = new World();
        var burst = AddBurst(Vector3.Zero, 12, lifetime: 5f);
        burst.Play();
        world.Step(10, Frame);
        var first = burst.particles.ToArray();
        burst.transform.position = new Vector3(0f, 10f, 0f);
        burst.Play(); // 24 particles: past the first array's 16
        Assert.Equal(24, burst.particleCount);
        Assert.Equal(first, burst.particles[..12].ToArray());
        Assert.All(burst.particles[12..].ToArray(), p => Assert.Equal(new Vector3(0f, 10f, 0f), p.position));
        // The array it left behind is a spare for the next burst.
        Assert.Equal(1, world.GetSystem<RenderSystem>().spareParticleArrayCount);
    }

    // Each burst's scatter is seeded by the world when it first plays, in the order bursts first play:
    // the order they were made in does not count.
    [Fact]
    public void Scatter_seeds_follow_the_order_of_first_plays()
    {
        Vector3[] ScatterOfB(bool bMadeFirst)
        {
            using var world = new World();
            ParticleBurst a, b;
            if (bMadeFirst)
            {
                b = AddBurst(Vector3.Zero, 10);
                a = AddBurst(Vector3.Zero, 10);
            }
            else
            {
                a = AddBurst(Vector3.Zero, 10);
                b = AddBurst(Vector3.Zero, 10);
            }
            a.Play();
            b.Play();
            return b.particles.ToArray().Select(p => p.velocity).ToArray();
        }
        Assert.Equal(ScatterOfB(bMadeFirst: false), ScatterOfB(bMadeFirst: true));
    }

    // A copy scatters on a generator of its own: its plays leave the original's sequence alone.
    [Fact]
    public void A_copy_of_a_burst_that_played_does_not_share_its_scatter()
    {
        Vector3[] OriginalsSecondPlay(bool copyPlays)
        {
            using var world = new World();
            var original = AddBurst(Vector3.Zero, 10);
            original.Play();
            var copy = world.Instantiate(original.gameObject).GetComponent<ParticleBurst>()!;
            if (copyPlays)
            {
                copy.Play();
                Assert.Equal(10, copy.particleCount);
            }
            original.Clear();
            original.Play();
            return original.particles.ToArray().Select(p => p.velocity).ToArray();
        }
        Assert.Equal(OriginalsSecondPlay(copyPlays: false), OriginalsSecondPlay(copyPlays: true));
    }

    // Arrays reserved ahead are what the first plays take; a burst destroyed mid-play gives its back.
    [Fact]
    public void Reserved_arrays_serve_first_plays_without_allocating_and_destroyed_bursts_give_theirs_back()
    {
        using var world = new World();
        var render = world.GetSystem<RenderSystem>();
        var bursts = Enumerable.Range(0, 4).Select(i => AddBurst(new Vector3(i, 0f, 0f), 10)).ToList();
        // The same plays once first, so nothing is allocated by a first call of anything.
        foreach (var b in bursts)
            b.Play();
        world.StepSeconds(0.5f, Frame);
        Assert.Equal(4, render.spareParticleArrayCount);

        render.ReserveParticleArrays(6, 32);
        Assert.Equal(10, render.spareParticleArrayCount); // the four spares of 16 do not count for 32
        render.ReserveParticleArrays(12, 16);
        Assert.Equal(12, render.spareParticleArrayCount); // but all ten count for 16
        var more = Enumerable.Range(0, 6).Select(i => AddBurst(new Vector3(0f, i, 0f), 20)).ToList();
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var b in more)
            b.Play();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.All(more, b => Assert.Equal(20, b.particleCount));
        Assert.Equal(6, render.spareParticleArrayCount); // 20 particles each: the six of 32 went

        world.Destroy(more[0].gameObject);
        world.Step(1, Frame);
        Assert.Equal(7, render.spareParticleArrayCount);
    }
}
