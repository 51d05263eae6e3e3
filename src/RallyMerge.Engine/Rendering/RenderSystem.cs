using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Rendering;

/// <summary>
/// The renderers and lights that are active and enabled, kept as flat lists for the backend, plus
/// the scene's lighting settings. Also steps the particle bursts on game time.
/// Lists change only through enable and disable; order inside a list is not meaningful.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<ParticleBurst> _bursts = [];
    private readonly List<Light> _lights = [];
    private readonly List<Camera> _cameras = [];
    private int _particleSeed;

    public override int Order => 100;

    public RenderSettings settings { get; } = new();

    public IReadOnlyList<MeshRenderer> meshRenderers => _meshes;

    public IReadOnlyList<SpriteRenderer> spriteRenderers => _sprites;

    public IReadOnlyList<ParticleBurst> particleBursts => _bursts;

    public IReadOnlyList<Light> lights => _lights;

    /// <summary>The light the backend uses: the brightest enabled one, or null.</summary>
    public Light? mainLight
    {
        get
        {
            Light? best = null;
            foreach (var l in _lights)
                if (best is null || l.intensity > best.intensity)
                    best = l;
            return best;
        }
    }

    /// <summary>
    /// The enabled camera tagged "MainCamera" with the lowest depth (the earliest enabled on a tie),
    /// or null. The same choice as <see cref="Camera.Main"/> without walking the scene graph.
    /// </summary>
    public Camera? mainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (c.CompareTag("MainCamera") && (best is null || c.depth < best.depth))
                    best = c;
            return best;
        }
    }

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c))
            _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal int NextParticleSeed() => unchecked(++_particleSeed * 7919 + 17);

    internal void Add(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m:
                Insert(_meshes, m);
                break;
            case SpriteRenderer s:
                Insert(_sprites, s);
                break;
            case ParticleBurst p:
                Insert(_bursts, p);
                break;
        }
    }

    internal void Remove(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m:
                SwapRemove(_meshes, m);
                break;
            case SpriteRenderer s:
                SwapRemove(_sprites, s);
                break;
            case ParticleBurst p:
                SwapRemove(_bursts, p);
                break;
        }
    }

    internal void AddLight(Light l)
    {
        if (!_lights.Contains(l))
            _lights.Add(l);
    }

    internal void RemoveLight(Light l) => _lights.Remove(l);

    private static void Insert<T>(List<T> list, T r) where T : Renderer
    {
        if (r.registryIndex >= 0)
            return;
        r.registryIndex = list.Count;
        list.Add(r);
    }

    private static void SwapRemove<T>(List<T> list, T r) where T : Renderer
    {
        var i = r.registryIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], r))
            return;
        var last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].registryIndex = i;
        }
        list.RemoveAt(last);
        r.registryIndex = -1;
    }

    protected internal override void Update()
    {
        var dt = World.time.deltaTime;
        // Bursts only leave the list when disabled, never during this loop.
        for (var i = 0; i < _bursts.Count; i++)
            _bursts[i].Simulate(dt);
    }

    protected internal override void OnSceneUnloaded(Scenes.Scene scene) => settings.Reset();

    protected internal override void HashState(ref HashCode hash)
    {
        hash.Add(_meshes.Count);
        hash.Add(_sprites.Count);
        foreach (var b in _bursts)
            hash.Add(b.particleCount);
    }
}
