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
}
