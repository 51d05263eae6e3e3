using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using static RallyMerge.Game.Content.Primitives;

namespace RallyMerge.Game.Content;

/// <summary>
/// The arena's map templates: the ground around the battle plane and the props on it, one theme and
/// palette per map. The battle plane itself (x -8..8, z -6..14) is left clear; its colour for a map is
/// <see cref="PlaneColor"/>. Props are placed from a fixed seed per map, so a map always looks the same.
/// </summary>
public static partial class ArenaMaps
{
    public const int Count = 11;

    /// <summary>The battle plane's extent, which props keep out of (with a margin).</summary>
    public const float PlaneMinX = -8f, PlaneMaxX = 8f, PlaneMinZ = -6f, PlaneMaxZ = 14f;

    private sealed record Theme(string name, string ground, string plane, string sky, int seed);

    private static readonly Theme[] Themes =
    [
        new("meadow", "#6FBF4A", "#93D66A", "#8FD3FF", 11),
        new("desert", "#EBC27E", "#E0B46C", "#FFD9A0", 23),
        new("snow", "#F4F8FC", "#AEC9E3", "#B8D8F0", 37),
        new("autumn", "#B8763A", "#D59A55", "#F4C78A", 41),
        new("beach", "#F6E3B0", "#E2BE7E", "#7FD8F5", 53),
        new("lava", "#6B4A3E", "#7A625A", "#4A1F1A", 67),
        new("swamp", "#5F7E44", "#7F9A5A", "#9AAE8A", 71),
        new("night", "#2C4472", "#3F5A8C", "#0E1630", 83),
        new("candy", "#FFD3E8", "#F29CC4", "#FFE6F5", 97),
        new("ruins", "#A59A84", "#C2B79F", "#C9D6DF", 101),
        new("crystal", "#5E4B94", "#7E6CBC", "#24173F", 113),
    ];

    /// <summary>The theme's name, for previews and logs.</summary>
    public static string NameOf(int index) => Themes[Clamp(index)].name;

    /// <summary>Colour of the battle plane on this map.</summary>
    public static Color PlaneColor(int index) => Color.FromHex(Themes[Clamp(index)].plane);

    /// <summary>Paints a battle plane for this map: its colour with a faint checker, tiled about once per 2 m.</summary>
    public static void ApplyPlane(MeshRenderer plane, int index)
    {
        var color = PlaneColor(index);
        plane.color = Color.white;
        plane.material.mainTexture = ProceduralTexture.Checker(color, Color.Lerp(color, Color.black, 0.05f), 8);
        plane.material.mainTextureScale = new Vector2(1f, 1.25f);
    }

    /// <summary>Colour of the ground around the plane.</summary>
    public static Color GroundColor(int index) => Color.FromHex(Themes[Clamp(index)].ground);

    /// <summary>Background colour for the camera on this map.</summary>
    public static Color SkyColor(int index) => Color.FromHex(Themes[Clamp(index)].sky);

    /// <summary>A dormant map template; an index out of range builds the nearest map.</summary>
    public static GameObject Build(int index)
    {
        index = Clamp(index);
        var theme = Themes[index];
        var root = GameObject.CreateTemplate($"map_{index}_{theme.name}");
        var ground = Part("ground", root.transform, PrimitiveMesh.Plane, GroundColor(index), new Vector3(0, -0.03f, 4f), new Vector3(8f, 1f, 8f));
        ground.GetComponent<MeshRenderer>()!.material.mainTexture =
            ProceduralTexture.Checker(GroundColor(index), Color.Lerp(GroundColor(index), Color.black, 0.03f), 8);
        ground.GetComponent<MeshRenderer>()!.material.mainTextureScale = new Vector2(6f, 6f);
        // A low kerb frames the plane so the fight reads as a ring.
        Border(root.transform, PlaneColor(index) * 0.8f);
        var props = new GameObject("props", root.transform).transform;
        var rng = new Random(theme.seed);
        Decorate(index, props, rng);
        return root;
    }

    private static int Clamp(int index) => Math.Clamp(index, 0, Count - 1);

    private static void Border(Transform parent, Color color)
    {
        const float h = 0.12f, w = 0.3f;
        var cx = (PlaneMinX + PlaneMaxX) / 2f;
        var cz = (PlaneMinZ + PlaneMaxZ) / 2f;
        var sx = PlaneMaxX - PlaneMinX + 2 * w;
        var sz = PlaneMaxZ - PlaneMinZ;
        Part("kerb_back", parent, PrimitiveMesh.Box, color, new Vector3(cx, h / 2, PlaneMaxZ + w / 2), new Vector3(sx, h, w));
        Part("kerb_front", parent, PrimitiveMesh.Box, color, new Vector3(cx, h / 2, PlaneMinZ - w / 2), new Vector3(sx, h, w));
        Part("kerb_left", parent, PrimitiveMesh.Box, color, new Vector3(PlaneMinX - w / 2, h / 2, cz), new Vector3(w, h, sz));
        Part("kerb_right", parent, PrimitiveMesh.Box, color, new Vector3(PlaneMaxX + w / 2, h / 2, cz), new Vector3(w, h, sz));
    }

    /// <summary>True when a prop of the given radius at (x, z) would stand on the battle plane or its kerb.</summary>
    public static bool OnPlane(float x, float z, float radius) =>
        x + radius > PlaneMinX - 0.5f && x - radius < PlaneMaxX + 0.5f && z + radius > PlaneMinZ - 0.5f && z - radius < PlaneMaxZ + 0.5f;

    /// <summary>Where the near ground ends: the fight camera's lowest view ray meets the ground about here.</summary>
    public const float NearGroundZ = PlaneMinZ - 6f;

    /// <summary>
    /// A spot around the plane where the cameras see it: behind the far edge, along both sides (which
    /// wide windows show down their whole length) and in front of the near edge, the strip below the
    /// plane in the fight view.
    /// </summary>
    private static Vector3 Spot(Random rng, float radius)
    {
        for (var attempt = 0; attempt < 50; attempt++)
        {
            var band = rng.NextDouble();
            float x, z;
            if (band < 0.42)
            {
                // The far border: the strip the arena camera shows above the enemies.
                x = Range(rng, -11f, 11f);
                z = Range(rng, PlaneMaxZ + 0.7f + radius, PlaneMaxZ + 4.5f);
            }
            else if (band < 0.66)
            {
                x = (rng.Next(2) == 0 ? -1 : 1) * Range(rng, PlaneMaxX + 0.9f + radius, PlaneMaxX + 5f);
                z = Range(rng, PlaneMinZ - 1f, PlaneMaxZ + 1f);
            }
            else if (radius <= 0.9f)
            {
                // In front, behind the edging row along the near kerb; only small props, as the
                // fight camera looks down on this strip from close by.
                x = Range(rng, -10.5f, 10.5f);
                z = Range(rng, NearGroundZ, PlaneMinZ - 2.1f - radius);
            }
            else
            {
                continue;
            }
            if (!OnPlane(x, z, radius))
                return new Vector3(x, 0, z);
        }
        return new Vector3(0, 0, PlaneMaxZ + 6f);
    }

    private static float Range(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
