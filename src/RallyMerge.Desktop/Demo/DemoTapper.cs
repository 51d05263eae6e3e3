using System.Numerics;
using RallyMerge.Engine.Audio;
using RallyMerge.Engine.Audio.Synth;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using EngineCamera = RallyMerge.Engine.Rendering.Camera;

namespace RallyMerge.Desktop.Demo;

/// <summary>A tap on the ground moves the burst there, plays it and a coin sound: input, picking and audio in one.</summary>
public sealed class DemoTapper : Behaviour
{
    private AudioClip? _coin;
    private AudioSource? _source;

    public ParticleBurst? burst;

    /// <summary>Where the last tap met the ground, for the overlay.</summary>
    public Vector3? lastHit { get; private set; }

    protected override void Awake()
    {
        _coin = SynthPresets.Coin();
        _source = gameObject.AddComponent<AudioSource>();
    }

    protected override void Update()
    {
        var pointer = World.pointer;
        if (!pointer.pressedThisFrame || World.rendering.mainCamera is not EngineCamera cam)
            return;
        var ray = cam.ScreenPointToRay(pointer.position);
        if (ray.direction.Y >= -1e-4f)
            return;
        var t = -ray.origin.Y / ray.direction.Y;
        var hit = ray.origin + ray.direction * t;
        lastHit = hit;
        if (burst is not null)
        {
            burst.transform.position = hit + new Vector3(0f, 0.3f, 0f);
            burst.Play();
        }
        _source!.PlayOneShot(_coin, 0.8f);
    }
}
