using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Game.Arena;
using static RallyMerge.Game.Content.Primitives;

namespace RallyMerge.Game.Content;

/// <summary>
/// The looks of both families, fifteen tiers, both sides, built from primitives. Every look has the same
/// skeleton: root / body / model (scaled by tier) / torso, head pivot, limb pivots; a disc on the ground
/// under the root tells the sides apart. The families' parts are in the partial files by family.
/// </summary>
public static partial class UnitLooks
{
    /// <summary>Human tiers that fight with long arms instead of projectiles.</summary>
    public static bool IsLongHand(evolution tier) => tier is >= evolution.e5 and <= evolution.e9;

    /// <summary>Human tiers whose projectiles arc to the target.</summary>
    public static bool ProjectileHops(evolution tier) => tier >= evolution.e10;

    /// <summary>Human tiers whose projectiles spin in flight (their body is named "rotate").</summary>
    public static bool ProjectileSpins(evolution tier) => tier >= evolution.e12;

    /// <summary>Model scale of a tier: the top tier stands about twice as tall as the first.</summary>
    public static float SizeOf(evolution tier) => 0.72f + 0.055f * (int)tier;

    public static UnitLook Build(animal_type family, evolution tier, bool enemy)
    {
        if (!Enum.IsDefined(tier))
            tier = tier < evolution.e1 ? evolution.e1 : evolution.e15;
        var ctx = new LookBuilder(family, tier, enemy);
        var look = family == animal_type.human ? BuildHuman(ctx) : BuildAnimal(ctx);
        look.primitiveCount = look.root.GetComponentsInChildren<MeshRenderer>().Count();
        return look;
    }

    /// <summary>Main colour of a side at a tier: allies ramp cyan to indigo, enemies orange-red to purple.</summary>
    public static Color SideColor(bool enemy, evolution tier, float satScale = 1f, float valScale = 1f)
    {
        var k = (int)tier / 14f;
        var hue = enemy ? 18f - 88f * k : 178f + 70f * k;
        var sat = (enemy ? 0.66f + 0.22f * k : 0.5f + 0.32f * k) * satScale;
        var val = (0.96f - 0.2f * k) * valScale;
        return Hsv(hue, sat, val);
    }

    /// <summary>Gold of crowns, trims and the top tiers' accents.</summary>
    public static readonly Color Gold = Color.FromHex("#FFC93C");

    /// <summary>The glow of gems: cold for allies, hot for enemies.</summary>
    public static Color GemColor(bool enemy) => enemy ? Color.FromHex("#FF3FD0") : Color.FromHex("#7DFFF2");

    public static Color Hsv(float hue, float sat, float val)
    {
        hue = ((hue % 360f) + 360f) % 360f / 60f;
        sat = Math.Clamp(sat, 0f, 1f);
        val = Math.Clamp(val, 0f, 1f);
        var c = val * sat;
        var x = c * (1f - MathF.Abs(hue % 2f - 1f));
        var (r, g, b) = (int)hue switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        var m = val - c;
        return new Color(r + m, g + m, b + m);
    }

    /// <summary>The shared skeleton of a look under construction.</summary>
    private sealed class LookBuilder
    {
        public readonly animal_type family;
        public readonly evolution tier;
        public readonly int t;
        public readonly bool enemy;
        public readonly float size;
        public readonly GameObject root;
        public readonly Transform body;
        public readonly Transform model;
        public readonly Color main;
        public readonly Color dark;
        public readonly Color light;

        public LookBuilder(animal_type family, evolution tier, bool enemy)
        {
            this.family = family;
            this.tier = tier;
            t = (int)tier;
            this.enemy = enemy;
            size = SizeOf(tier);
            main = SideColor(enemy, tier);
            dark = SideColor(enemy, tier, 1.05f, 0.62f);
            light = SideColor(enemy, tier, 0.35f, 1.1f);
            root = GameObject.CreateTemplate($"{(enemy ? "enemy" : "ally")}_{family}_{tier}");
            body = new GameObject("body", root.transform).transform;
            model = new GameObject("model", body).transform;
            model.localScale = new Vector3(size, size, size);
        }

        /// <summary>A flat disc under the unit: light with a bright rim for allies, dark for enemies.</summary>
        public Transform BaseRing(float radius)
        {
            var color = enemy ? Color.FromHex("#2B0F1F") : Color.FromHex("#DFFBFF");
            var ring = Part("base_ring", root.transform, PrimitiveMesh.Cylinder, color,
                new Vector3(0, 0.02f, 0), new Vector3(radius * 2f * size, 0.015f, radius * 2f * size));
            return ring.transform;
        }

        /// <summary>
        /// Eyes on the front of a head of the given radius (local units): allies have round dark eyes,
        /// enemies narrow glowing slits slanted into a frown.
        /// </summary>
        public void Eyes(Transform head, float radius, float spread, float height)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var pos = new Vector3(side * spread, height, radius * 0.9f);
                if (enemy)
                    Part(side < 0 ? "eye_l" : "eye_r", head, PrimitiveMesh.Box, Color.FromHex("#FFE53B"),
                        pos, new Vector3(0.2f * radius, 0.08f * radius, 0.1f * radius), new Vector3(0, 0, side * -20f));
                else
                    Part(side < 0 ? "eye_l" : "eye_r", head, PrimitiveMesh.Sphere, Color.FromHex("#1B1F33"),
                        pos, new Vector3(0.22f * radius, 0.26f * radius, 0.12f * radius));
            }
        }

        public Transform Pivot(string name, Transform parent, Vector3 position, Vector3? euler = null)
        {
            var go = new GameObject(name, parent);
            go.transform.localPosition = position;
            if (euler is { } e)
                go.transform.localEulerAngles = e;
            return go.transform;
        }

        public string PathOf(Transform t)
        {
            var names = new List<string>();
            for (var x = t; x is not null && x != root.transform; x = x.parent)
                names.Add(x.gameObject.name);
            names.Reverse();
            return string.Join('/', names);
        }

        /// <summary>Anchors and the fields every look fills the same way.</summary>
        public UnitLook Finish(Transform head, Transform? leftArm, Transform? rightArm, Transform leftLeg, Transform rightLeg,
            float height, float width, Vector3 throwLocal, Color accent)
        {
            var ring = BaseRing(width * 0.62f / size);
            var throwPos = Pivot("throw_position", model, throwLocal);
            var bar = Pivot("health_bar_anchor", root.transform, new Vector3(0, height * size + 0.35f, 0));
            return new UnitLook
            {
                root = root,
                body = body,
                model = model,
                clipParts = new ClipParts(PathOf(model), PathOf(head),
                    leftArm is null ? null : PathOf(leftArm), rightArm is null ? null : PathOf(rightArm),
                    PathOf(leftLeg), PathOf(rightLeg), height * size, width * size),
                height = height * size,
                width = width * size,
                throwPosition = throwPos,
                healthBarAnchor = bar,
                mainColor = main,
                accentColor = accent,
                baseRing = ring,
                hitColor = enemy ? Color.FromHex("#FFB23F") : Color.FromHex("#9FF3FF"),
            };
        }
    }
}
