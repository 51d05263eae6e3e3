using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Scenes;
using RallyMerge.Game.Arena;
using static RallyMerge.Game.Content.Primitives;

namespace RallyMerge.Game.Content;

/// <summary>
/// Preview scenes for the authored looks: every unit in a grid (allies on top, enemies below; each
/// side animals then humans, five tiers a row), and the arena maps one after another.
/// </summary>
public static class LookbookScene
{
    public const int LookbookIndex = 102;
    public const int MapsIndex = 103;

    /// <summary>Seconds each map stays on screen in the maps preview (map i shows from frame 120 i at 60 Hz).</summary>
    public const float MapSeconds = 2f;

    /// <summary>Seconds each clip plays in the lookbook (idle from frame 0, walk from 180, attack from 360, victory from 540 at 60 Hz).</summary>
    public const float ClipSeconds = 3f;

    private const float ColumnSpacing = 2.5f;
    private const float RowSpacing = 3.3f;

    public static void Build(Scene scene)
    {
        _ = scene;
        var world = World.Current;
        var rows = 12;
        // Unit rows span z 0 .. 37.5; projectiles lie below them and two stretched long-arm fighters above.
        var centreZ = 19.2f;
        var cam = Camera(Color.FromHex("#DCE8F2"), orthographic: true);
        var pitch = 32f;
        var forward = new Vector3(0, -MathF.Sin(pitch * MathF.PI / 180f), MathF.Cos(pitch * MathF.PI / 180f));
        cam.transform.position = new Vector3(0, 0.9f, centreZ) - forward * 40f;
        cam.transform.eulerAngles = new Vector3(pitch, 0, 0);
        cam.orthographicSize = 13.4f;
        Sun(world, new Vector3(45, 25, 0));

        Part("ground", null, PrimitiveMesh.Plane, Color.FromHex("#EEF2F5"), new Vector3(0, -0.01f, centreZ), new Vector3(3f, 1f, 7f));
        // The allies' half on a cool tint, the enemies' on a warm one, so the split reads at once.
        var split = 5.5f * RowSpacing + 0.6f;
        Part("ally_half", null, PrimitiveMesh.Box, Color.FromHex("#CFEAF7"), new Vector3(0, 0, split + 13f), new Vector3(15f, 0.02f, 26f));
        Part("enemy_half", null, PrimitiveMesh.Box, Color.FromHex("#F7D9D3"), new Vector3(0, 0, split - 11f), new Vector3(15f, 0.02f, 22f));
        Projectiles(world);
        Stretched(world, false, new Vector3(-3.2f, 0, 40.2f));
        Stretched(world, true, new Vector3(3.2f, 0, 40.2f));

        var row = 0;
        foreach (var enemy in new[] { false, true })
        {
            foreach (var family in new[] { animal_type.animal, animal_type.human })
            {
                for (var band = 0; band < 3; band++, row++)
                {
                    var z = (rows - 1 - row) * RowSpacing + (enemy ? 0f : 1.2f);
                    for (var col = 0; col < 5; col++)
                    {
                        var tier = (evolution)(band * 5 + col);
                        var look = UnitLooks.Build(family, tier, enemy);
                        var unit = world.Instantiate(look.root);
                        unit.transform.position = new Vector3((col - 2) * ColumnSpacing, 0, z);
                        // Turned towards the camera, a little to the side so the silhouettes show.
                        unit.transform.Find("body")!.localEulerAngles = new Vector3(0, 155, 0);
                        var anim = unit.AddComponent<Animator>();
                        anim.AddStates(StockClips.All(look.clipParts));
                        unit.AddComponent<ClipCycler>();
                    }
                }
            }
        }
    }

    /// <summary>The projectiles of every archer tier, allies' row above the enemies', enlarged.</summary>
    private static void Projectiles(World world)
    {
        var tiers = Enum.GetValues<evolution>().Where(t => UnitLooks.ProjectileHops(t) || !UnitLooks.IsLongHand(t)).ToList();
        foreach (var enemy in new[] { false, true })
        {
            for (var i = 0; i < tiers.Count; i++)
            {
                var shot = world.Instantiate(UnitLooks.Projectile(tiers[i], enemy));
                shot.transform.position = new Vector3((i - (tiers.Count - 1) / 2f) * 1.2f, 0.5f, enemy ? -3.2f : -1.6f);
                shot.transform.localEulerAngles = new Vector3(0, 60, 0);
                shot.transform.localScale = new Vector3(1.8f, 1.8f, 1.8f);
            }
        }
    }

    /// <summary>
    /// A long-arm fighter with its arms out, posed the way the long-arm behaviour stretches them for a
    /// target 3 m away (d = 3 + 4), turned so the arms run across the picture.
    /// </summary>
    private static void Stretched(World world, bool enemy, Vector3 position)
    {
        var look = UnitLooks.Build(animal_type.human, evolution.e7, enemy);
        var unit = world.Instantiate(look.root);
        unit.transform.position = position;
        var body = unit.transform.Find("body")!;
        body.localEulerAngles = new Vector3(0, enemy ? -90 : 90, 0);
        const float d = 7f;
        var rig = look.longArm!;
        foreach (var (armPart, handPart) in new[] { (rig.leftLong, rig.leftHand), (rig.rightLong, rig.rightHand) })
        {
            var arm = unit.transform.Find(PathOf(look, armPart))!;
            arm.localScale = arm.localScale with { Y = arm.localScale.Y * d };
            arm.localPosition = arm.localPosition with { Z = arm.localPosition.Z - d * 0.5f };
            var hand = unit.transform.Find(PathOf(look, handPart))!;
            hand.localPosition = hand.localPosition with { Z = hand.localPosition.Z - d + 0.5f };
        }
    }

    private static string PathOf(UnitLook look, Transform part)
    {
        var names = new List<string>();
        for (var t = part; t is not null && t != look.root.transform; t = t.parent)
            names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The maps one after another, with a few units on the plane for scale.</summary>
    public static void BuildMaps(Scene scene)
    {
        _ = scene;
        var world = World.Current;
        var cam = Camera(ArenaMaps.SkyColor(0), orthographic: false);
        // Further out than the arena camera, so the props around the plane show too.
        cam.transform.position = new Vector3(0f, 27f, -17f);
        cam.transform.eulerAngles = new Vector3(56f, 0f, 0f);
        Sun(world, new Vector3(50, -30, 0));

        var plane = Part("battle_plane", null, PrimitiveMesh.Plane, ArenaMaps.PlaneColor(0),
            new Vector3(0, 0, (ArenaMaps.PlaneMinZ + ArenaMaps.PlaneMaxZ) / 2f),
            new Vector3((ArenaMaps.PlaneMaxX - ArenaMaps.PlaneMinX) / 10f, 1f, (ArenaMaps.PlaneMaxZ - ArenaMaps.PlaneMinZ) / 10f));
        for (var i = 0; i < 5; i++)
        {
            Place(world, UnitLooks.Build(i % 2 == 0 ? animal_type.animal : animal_type.human, (evolution)(i * 3), false), ArenaLayout.CellPosition(i), 0f);
            Place(world, UnitLooks.Build(i % 2 == 1 ? animal_type.animal : animal_type.human, (evolution)(i * 3 + 1), true), new Vector3((i - 2) * 2.6f, 0, 9f), 180f);
        }
        // The player's grid with its middle cell lit, so each map shows how its cells read.
        var grid = ArenaLayout.Grid();
        grid.grid_sprites[7].enabled = true;
        var cycler = new GameObject("map_cycler").AddComponent<MapCycler>();
        cycler.plane = plane.GetComponent<MeshRenderer>();
        cycler.camera = cam;
        cycler.grid = grid;
    }

    private static void Place(World world, UnitLook look, Vector3 position, float yaw)
    {
        var unit = world.Instantiate(look.root);
        unit.transform.position = position;
        unit.transform.Find("body")!.localEulerAngles = new Vector3(0, yaw, 0);
    }

    private static Camera Camera(Color background, bool orthographic)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = background;
        cam.orthographic = orthographic;
        cam.farClipPlane = 200f;
        return cam;
    }

    private static void Sun(World world, Vector3 euler)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = euler;
        sun.intensity = 0.9f;
        world.rendering.settings.ambientLight = new Color(0.5f, 0.52f, 0.56f);
    }


    /// <summary>Plays idle, walk, attack and victory in turn, <see cref="ClipSeconds"/> each, so the limbs can be checked.</summary>
    private sealed class ClipCycler : Behaviour
    {
        private static readonly string[] Clips = ["idle", "walk", "attack", "victory"];
        private int _index = -1;

        protected override void Update()
        {
            var index = (int)(Time.time / ClipSeconds) % Clips.Length;
            if (index == _index)
                return;
            _index = index;
            var anim = GetComponent<Animator>();
            // The attack is a one-shot: restart it every time its turn comes.
            anim?.Play(Clips[index], 0, 0f);
        }
    }

    /// <summary>Shows map (time / <see cref="MapSeconds"/>) mod 11, rebuilding when the index changes.</summary>
    private sealed class MapCycler : Behaviour
    {
        public MeshRenderer? plane;
        public Camera? camera;
        public GridSelection? grid;
        private int _index = -1;
        private GameObject? _map;

        protected override void Update()
        {
            var index = (int)(Time.time / MapSeconds) % ArenaMaps.Count;
            if (index == _index)
                return;
            _index = index;
            if (_map is not null)
                World.Destroy(_map);
            _map = World.Instantiate(ArenaMaps.Build(index));
            if (plane is not null)
                ArenaMaps.ApplyPlane(plane, index);
            if (camera is not null)
                camera.backgroundColor = ArenaMaps.SkyColor(index);
            if (grid is not null)
                ArenaLayout.Paint(grid, ArenaMaps.GridColorsOf(index));
            Log.Info($"map {index}: {ArenaMaps.NameOf(index)}");
        }
    }
}
