using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Rendering;

/// <summary>
/// The renderers, lights and cameras that are active and enabled, kept as flat lists for the backend, plus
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
    private readonly List<Impostor> _impostors = [];
    private int _particleSeed;

    // Arrays of bursts that went quiet, for the next burst that plays: in a fight the hit bursts of
    // thirty units take turns, and a burst's first play no longer allocates its own.
    private readonly List<Particle[]> _spareParticles = [];

    public override int Order => 100;

    public RenderSettings settings { get; } = new();

    public IReadOnlyList<MeshRenderer> meshRenderers => _meshes;

    public IReadOnlyList<SpriteRenderer> spriteRenderers => _sprites;

    public IReadOnlyList<ParticleBurst> particleBursts => _bursts;

    public IReadOnlyList<Light> lights => _lights;

    /// <summary>Enabled hierarchies that may be drawn as pictures while small on screen.</summary>
    public IReadOnlyList<Impostor> impostors => _impostors;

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
    /// The active and enabled camera tagged "MainCamera" with the lowest depth (the first in hierarchy
    /// order on a tie), or null; what <see cref="Camera.Main"/> answers. Walks only the listed cameras:
    /// tags and depths are plain fields, so they are read on every call and a retag counts at once.
    /// </summary>
    public Camera? mainCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.isActiveAndEnabled || !c.CompareTag("MainCamera"))
                    continue;
                if (best is null || c.depth < best.depth || (c.depth == best.depth && CompareHierarchyOrder(c.gameObject, best.gameObject) < 0))
                    best = c;
            }
            return best;
        }
    }

    // Depth-first order over the active scene's roots, then the kept scene's (the order of World.AllRoots).
    // Only ties of depth come here, so the sibling lookups stay off the common path.
    private int CompareHierarchyOrder(GameObject a, GameObject b)
    {
        Transform ta = a.transform, tb = b.transform;
        int da = Depth(ta), db = Depth(tb);
        for (var d = da; d > db; d--)
            ta = ta.parent!;
        for (var d = db; d > da; d--)
            tb = tb.parent!;
        if (ta == tb)
            return da.CompareTo(db); // one is an ancestor of the other and comes first
        while (ta.parent != tb.parent)
        {
            ta = ta.parent!;
            tb = tb.parent!;
        }
        if (ta.parent is { } p)
            return p.childList.IndexOf(ta).CompareTo(p.childList.IndexOf(tb));
        return RootRank(ta.gameObject).CompareTo(RootRank(tb.gameObject));
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.parent; p is not null; p = p.parent)
            d++;
        return d;
    }

    private long RootRank(GameObject root)
    {
        var scenes = World.scenes;
        if (root.scene == scenes.activeScene)
            return scenes.activeScene.RootIndex(root);
        if (root.scene == scenes.keptScene)
            return (long)int.MaxValue + scenes.keptScene.RootIndex(root);
        return long.MaxValue;
    }

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c))
            _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal int NextParticleSeed() => unchecked(++_particleSeed * 7919 + 17);

    /// <summary>Spare particle arrays held for bursts to take.</summary>
    public int spareParticleArrayCount => _spareParticles.Count;

    /// <summary>The smallest spare array of at least <paramref name="length"/> particles, or a new one.</summary>
    internal Particle[] TakeParticleArray(int length)
    {
        var best = -1;
        for (var i = 0; i < _spareParticles.Count; i++)
            if (_spareParticles[i].Length >= length && (best < 0 || _spareParticles[i].Length < _spareParticles[best].Length))
                best = i;
        if (best < 0)
            return new Particle[length];
        var array = _spareParticles[best];
        _spareParticles[best] = _spareParticles[^1];
        _spareParticles.RemoveAt(_spareParticles.Count - 1);
        return array;
    }

    /// <summary>
    /// Makes sure at least <paramref name="count"/> spare arrays of at least <paramref name="length"/>
    /// particles are held, so that many bursts can start playing without allocating (a fight's hit
    /// bursts all start within its first seconds).
    /// </summary>
    public void ReserveParticleArrays(int count, int length)
    {
        length = Math.Max(1, length);
        var held = 0;
        foreach (var a in _spareParticles)
            if (a.Length >= length)
                held++;
        for (; held < count; held++)
            _spareParticles.Add(new Particle[length]);
    }

    internal void GiveBackParticleArray(Particle[] array)
    {
        if (array.Length > 0)
            _spareParticles.Add(array);
    }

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

    internal void AddImpostor(Impostor p)
    {
        if (p.registryIndex >= 0)
            return;
        p.registryIndex = _impostors.Count;
        _impostors.Add(p);
    }

    internal void RemoveImpostor(Impostor p)
    {
        var i = p.registryIndex;
        if (i < 0 || i >= _impostors.Count || !ReferenceEquals(_impostors[i], p))
            return;
        var last = _impostors.Count - 1;
        if (i != last)
        {
            _impostors[i] = _impostors[last];
            _impostors[i].registryIndex = i;
        }
        _impostors.RemoveAt(last);
        p.registryIndex = -1;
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
            _bursts[i].Simulate(dt, this);
    }

    protected internal override void OnSceneUnloaded(Scenes.Scene scene) => settings.Reset();

    protected internal override void HashState(ref StateHash hash)
    {
        hash.Add(_meshes.Count);
        hash.Add(_sprites.Count);
        foreach (var b in _bursts)
            hash.Add(b.particleCount);
    }
}
