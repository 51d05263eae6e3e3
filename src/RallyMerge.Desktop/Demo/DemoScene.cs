/*
 * Builds the demo world out of engine primitives and supplies the small behaviours that animate
 * it. Build runs once and lays everything out around a road along z; from then on the behaviours'
 * Update methods scroll textures, turn units and replay the burst from game time. The overlay
 * depends on the names given here, and a tap reaches its particles through the burst handed to the
 * tapper. Flat pieces sit at slightly different heights so that they do not share a plane.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Scenes;
using RallyMerge.Engine.UI;
using EColor = RallyMerge.Engine.Rendering.Color;
using EngineCamera = RallyMerge.Engine.Rendering.Camera;

namespace RallyMerge.Desktop.Demo;

/// <summary>
/// A scene that uses every drawing facility: textured scrolling ground, rows of lit primitives, a
/// particle burst, sprites and (through <see cref="DemoOverlay"/>) text.
/// </summary>
public static class DemoScene
{
    /// <summary>Name of the sphere the overlay marks, to show that picking and drawing agree.</summary>
    public const string MarkerName = "marker";

    /// <summary>
    /// DemoOverlay compares the active scene's name with this, so the scene has to be registered
    /// under it for the labels to appear.
    /// </summary>
    public const string Name = "demo";

    /// <summary>
    /// Indexed modulo its length for units and icons, so adding a colour or changing the order
    /// recolours both.
    /// </summary>
    public static readonly EColor[] Palette =
    [
        EColor.FromHex("#E94F37"), EColor.FromHex("#F6AE2D"), EColor.FromHex("#3BB273"),
        EColor.FromHex("#2D7DD2"), EColor.FromHex("#8E44AD"), EColor.FromHex("#F0F0F0"),
    ];

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<EngineCamera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = EColor.FromHex("#87B5E0");
        camGo.transform.position = new Vector3(0f, 17f, -6f);
        // Pitched 60° down from 17 units up, the centre of view meets y = 0 about 9.8 units ahead,
        // near z = 3.8, close to the marker.
        camGo.transform.eulerAngles = new Vector3(60f, 0f, 0f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        sun.intensity = 0.85f;

        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = PrimitiveMesh.Plane;
        ground.transform.localScale = new Vector3(2f, 1f, 4f);
        ground.transform.position = new Vector3(0f, 0f, 12f);
        ground.material.color = EColor.white;
        ground.material.mainTexture = ProceduralTexture.Checker(EColor.FromHex("#9BD17A"), EColor.FromHex("#7FBF5F"), 8);
        // Matches the 2 by 4 object scale, so the checks stay square instead of stretching along
        // z.
        ground.material.mainTextureScale = new Vector2(2f, 4f);
        // At 0.15 repeats per second the pattern comes round about every 6.7 s.
        ground.gameObject.AddComponent<ScrollOffset>().speed = new Vector2(0f, 0.15f);

        var road = new GameObject("Road").AddComponent<MeshRenderer>();
        road.mesh = PrimitiveMesh.Box;
        // The box is 0.05 thick, so its top lies at 0.045, just above the ground. The ring at 0.06
        // and the panel at 0.07 rely on that to stay visible.
        road.transform.position = new Vector3(0f, 0.02f, 12f);
        // Stripes run across u, which follows the box's x; turned a quarter, x runs down the road.
        road.transform.localScale = new Vector3(40f, 0.05f, 3f);
        // After the turn the 40-unit length covers z from -8 to 32 and the 3-unit width covers x
        // from -1.5 to 1.5.
        road.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        road.material.mainTexture = ProceduralTexture.Stripes(EColor.FromHex("#5A5F6B"), EColor.FromHex("#80868F"), 2);
        road.material.mainTextureScale = new Vector2(12f, 1f);
        road.gameObject.AddComponent<ScrollOffset>().speed = new Vector2(0.5f, 0f);

        // Rows of units: 12 across, 25 deep, kinds and colours cycling.
        var kinds = new[] { PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder };
        // Counts units across all rows, so the choice of spinners does not restart with each row.
        var n = 0;
        for (var row = 0; row < 25; row++)
        {
            for (var col = 0; col < 12; col++)
            {
                // Adding the row shifts the cycle by one each time, so equal kinds form diagonals:
                // row 0 starts with a box, row 1 with a sphere.
                var kind = kinds[(row + col) % kinds.Length];
                var go = new GameObject($"unit {row}/{col}");
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = kind;
                // Twelve columns are two full turns of the six colours, so each column keeps one
                // colour through all rows. Changing either count turns the columns into slanted
                // bands.
                r.color = Palette[(row * 12 + col) % Palette.Length];
                var tall = kind is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder;
                // Tall kinds are 2 units high at scale 1: half the y scale makes them 1 unit high.
                go.transform.localScale = tall ? new Vector3(0.6f, 0.5f, 0.6f) : new Vector3(0.7f, 0.7f, 0.7f);
                // Opens a gap for the road: columns 0 to 5 run from -8.1 to -2.1 and columns 6 to
                // 11 from 2.1 to 8.1, which clears the road edges at ±1.5.
                var x = (col - 5.5f) * 1.2f + (col >= 6 ? 1.5f : -1.5f);
                // The y value is half the unit's height, so both tall and short kinds stand on the
                // ground at y = 0.
                go.transform.position = new Vector3(x, tall ? 0.5f : 0.35f, row * 1.2f);
                // The increment runs for each unit, whether it matches or not; indices 0, 7, 14
                // and so on up to 294 spin, 43 of the 300.
                if (n++ % 7 == 0)
                    go.AddComponent<Spinner>().degreesPerSecond = 90f;
            }
        }

        var marker = new GameObject(MarkerName).AddComponent<MeshRenderer>();
        marker.mesh = PrimitiveMesh.Sphere;
        marker.color = EColor.FromHex("#FFD23F");
        // With a diameter of 1.4 the sphere spans y from 0.5 to 1.9; the burst at y = 2 and the
        // arrow at 3.6 are placed above it, so move them together.
        marker.transform.position = new Vector3(0f, 1.2f, 6f);
        marker.transform.localScale = Vector3.One * 1.4f;

        var burstGo = new GameObject("Burst");
        burstGo.transform.position = new Vector3(0f, 2f, 6f);
        var burst = burstGo.AddComponent<ParticleBurst>();
        burst.burstCount = 80;
        burst.minSpeed = 3f;
        burst.maxSpeed = 6f;
        burst.lifetime = 1.1f;
        burst.startSize = 0.35f;
        burst.colorA = EColor.FromHex("#FFE066");
        burst.colorB = EColor.FromHex("#FF6B35");
        // Slightly longer than the 1.1 s particle lifetime, so one burst has faded before the next
        // starts.
        burstGo.AddComponent<BurstRepeater>().interval = 1.2f;

        var tapBurstGo = new GameObject("Tap burst");
        var tapBurst = tapBurstGo.AddComponent<ParticleBurst>();
        tapBurst.burstCount = 40;
        tapBurst.lifetime = 0.7f;
        tapBurst.startSize = 0.3f;
        tapBurst.colorA = EColor.FromHex("#FFFFFF");
        tapBurst.colorB = EColor.FromHex("#3BB273");
        // The tapper moves this burst to the tapped point and plays it. Without the reference a
        // tap still records its hit and plays the sound, but shows no particles.
        new GameObject("Tapper").AddComponent<DemoTapper>().burst = tapBurst;

        var ring = new GameObject("Ring").AddComponent<SpriteRenderer>();
        ring.sprite = new Sprite("ring", 128, 128, SpriteShape.Circle, EColor.white.WithAlpha(0.35f)) { accent = EColor.white };
        // Takes its orientation from the transform, which the 90° turn about x below uses to lay
        // the ring flat around the marker.
        ring.facing = SpriteFacing.Transform;
        ring.size = new Vector2(3f, 3f);
        ring.transform.position = new Vector3(0f, 0.06f, 6f);
        ring.transform.eulerAngles = new Vector3(90f, 0f, 0f);

        var arrow = new GameObject("Arrow").AddComponent<SpriteRenderer>();
        arrow.sprite = new Sprite("arrow", 128, 128, SpriteShape.Arrow, EColor.FromHex("#E94F37"));
        arrow.facing = SpriteFacing.Camera;
        arrow.size = new Vector2(1.2f, 1.2f);
        arrow.transform.position = new Vector3(0f, 3.6f, 6f);
        arrow.flipY = true; // points down at the marker
        arrow.sortingOrder = 1;

        var panel = new GameObject("Panel").AddComponent<SpriteRenderer>();
        panel.sprite = new Sprite("cell", 128, 128, SpriteShape.RoundedRectangle, EColor.FromHex("#2D7DD2").WithAlpha(0.8f));
        panel.facing = SpriteFacing.Transform;
        panel.size = new Vector2(4f, 1.6f);
        panel.transform.position = new Vector3(4.5f, 0.07f, 2f);
        panel.transform.eulerAngles = new Vector3(90f, 0f, 0f);

        // One of each shape standing in a row at the back, so a picture shows them all.
        var shapes = Enum.GetValues<SpriteShape>();
        // Runs over the enum itself, so a newly added shape gets an icon without a change here.
        for (var i = 0; i < shapes.Length; i++)
        {
            var icon = new GameObject($"icon {shapes[i]}").AddComponent<SpriteRenderer>();
            icon.sprite = new Sprite(shapes[i].ToString(), 128, 128, shapes[i], Palette[i % Palette.Length])
            {
                accent = shapes[i] is SpriteShape.Coin or SpriteShape.Heart ? EColor.FromHex("#7A4B00") : null,
            };
            icon.size = new Vector2(1f, 1f);
            const int PerRow = 6;
            // The integer division must come before the multiplication: icons 0 to 5 share z = 3.2
            // and icons 6 to 11 share z = 0.8. Within a row x runs from -3.125 to 3.125, centred
            // on the road; icon 7 lands at x = -1.875.
            icon.transform.position = new Vector3((i % PerRow - (PerRow - 1) * 0.5f) * 1.25f, 1.6f, 3.2f - i / PerRow * 2.4f);
            icon.sortingOrder = 2;
        }
        _ = scene;
    }
}

/// <summary>Scrolls the first material's texture, the way a moving conveyor or road does.</summary>
public sealed class ScrollOffset : Behaviour
{
    /// <summary>
    /// Texture offset per second along u and v, where 1 is one whole repeat.
    /// </summary>
    public Vector2 speed;

    protected override void Update()
    {
        var r = GetComponent<MeshRenderer>();
        // Computed from total time rather than added up per frame, so frame rate causes no drift,
        // but changing the speed mid-run makes the texture jump. Without a mesh renderer nothing
        // happens.
        r?.material.SetTextureOffset(Material.MainTex, speed * Time.time);
    }
}

/// <summary>Turns the object about y.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 45f;

    /// <summary>
    /// Scaled by the frame time, so the turn rate does not depend on frame rate: at 90 degrees per
    /// second a 1/60 s frame turns 1.5°.
    /// </summary>
    protected override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
}

/// <summary>Replays a particle burst at a fixed interval of game time.</summary>
public sealed class BurstRepeater : Behaviour
{
    public float interval = 1f;
    /// <summary>
    /// Game time from which the next burst may play; it starts at zero, so the first Update plays
    /// at once.
    /// </summary>
    private float _next;

    protected override void Update()
    {
        if (Time.time < _next)
            return;
        // Counted from the frame that fires, not from the time it was due, so a late frame delays
        // the later bursts instead of causing a catch-up: firing at 1.25 with an interval of 1.2
        // sets 2.45.
        _next = Time.time + interval;
        GetComponent<ParticleBurst>()?.Play();
    }
}
