using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Services;

namespace RallyMerge.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float ageFraction => lifetime <= 0f ? 1f : Math.Clamp(age / lifetime, 0f, 1f);
}

/// <summary>
/// A burst of coloured particles thrown from the object's position. <see cref="Play"/> emits
/// <see cref="burstCount"/> at once and, when <see cref="emissionRate"/> is set, keeps emitting for
/// <see cref="duration"/> seconds (forever with <see cref="loop"/>). The engine simulates them on game
/// time, so tests can count particles; the backend only draws them.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    public int burstCount = 20;

    /// <summary>Particles per second while emitting, after the burst.</summary>
    public float emissionRate;

    public float duration = 1f;
    public bool loop;
    public bool playOnAwake;
    public float minSpeed = 2f;
    public float maxSpeed = 4f;
    public float lifetime = 0.8f;

    /// <summary>Metres per second squared along −y.</summary>
    public float gravity = 9.81f;

    public float startSize = 0.15f;

    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float endSizeFactor = 0.3f;

    public Color colorA = Color.white;
    public Color colorB = Color.yellow;

    /// <summary>0 throws in every direction, 1 only straight up (+y of the object).</summary>
    public float upwardBias = 0.5f;

    public int maxParticles = 500;

    /// <summary>The length of the smallest particle array a burst takes.</summary>
    public const int SmallestArray = 16;

    // Taken from the world's spare arrays on the first emission and handed back once the burst has
    // gone quiet: most bursts of a unit's copies never play, and those that do take turns.
    [CopiedOnCloned]
    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private float _emitClock;
    private float _emitDebt;

    // Made with the burst and seeded on its first emission, in the order bursts first play.
    [CopiedOnCloned]
    private GameRandom _random = new(0);
    private bool _seeded;

    public int particleCount => _count;

    public bool isEmitting => _emitting;

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool isPlaying => _emitting || _count > 0;

    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    /// <summary>Reseeds the scatter, for repeatable pictures and tests.</summary>
    public void SetSeed(int seed)
    {
        _random.Reseed(seed);
        _seeded = true;
    }

    protected internal override void Awake()
    {
        if (playOnAwake)
            Play();
    }

    public void Play()
    {
        Emit(burstCount);
        _emitting = emissionRate > 0f;
        _emitClock = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    public void Emit(int count)
    {
        // Seeds come from the world in creation order, so a rerun scatters the same way.
        var random = _random;
        if (!_seeded)
        {
            random.Reseed(World.GetSystem<RenderSystem>().NextParticleSeed());
            _seeded = true;
        }
        var origin = gameObject.transform.position;
        var up = gameObject.transform.up;
        count = Math.Min(count, Math.Max(0, maxParticles - _count));
        EnsureCapacity(_count + count);
        for (var i = 0; i < count; i++)
        {
            var dir = Vector3.Normalize(Vector3.Lerp(random.onUnitSphere, up, Math.Clamp(upwardBias, 0f, 1f)) + up * 1e-4f);
            _particles[_count++] = new Particle
            {
                position = origin,
                velocity = dir * random.Range(minSpeed, MathF.Max(minSpeed, maxSpeed)),
                age = 0f,
                lifetime = MathF.Max(0.01f, lifetime * random.Range(0.75f, 1.25f)),
                size = startSize,
                color = Color.Lerp(colorA, colorB, random.value),
            };
        }
    }

    private void EnsureCapacity(int n)
    {
        if (n <= _particles.Length)
            return;
        var system = World.GetSystem<RenderSystem>();
        var bigger = system.TakeParticleArray(Math.Max(n, Math.Max(SmallestArray, _particles.Length * 2)));
        _particles.AsSpan(0, _count).CopyTo(bigger);
        system.GiveBackParticleArray(_particles);
        _particles = bigger;
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt, RenderSystem system)
    {
        if (dt <= 0f)
            return;
        if (_emitting)
        {
            _emitClock += dt;
            _emitDebt += emissionRate * dt;
            var whole = (int)_emitDebt;
            if (whole > 0)
            {
                _emitDebt -= whole;
                Emit(whole);
            }
            if (!loop && _emitClock >= duration)
                _emitting = false;
        }
        var g = new Vector3(0f, -gravity * dt, 0f);
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var p = _particles[r];
            p.age += dt;
            if (p.age >= p.lifetime)
                continue;
            p.velocity += g;
            p.position += p.velocity * dt;
            p.size = startSize * (1f + (endSizeFactor - 1f) * p.ageFraction);
            _particles[w++] = p;
        }
        _count = w;
        if (_count == 0 && !_emitting && _particles.Length > 0)
        {
            system.GiveBackParticleArray(_particles);
            _particles = [];
        }
    }

    // A burst that goes with its scene hands its array on to the bursts of the next.
    protected internal override void OnDestroy()
    {
        if (_particles.Length == 0 || gameObjectField?.world?.FindSystem<RenderSystem>() is not { } system)
            return;
        system.GiveBackParticleArray(_particles);
        _particles = [];
        _count = 0;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _particles = [];
        _count = 0;
        _emitting = false;
        _random = new GameRandom(0);
        _seeded = false;
    }
}
