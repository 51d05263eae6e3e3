/*
 * Builds the object that a human unit of a given tier and side shoots: a template root with one
 * body node that holds the parts. BuildHuman calls it for the tiers that do not fight with long
 * arms and stores the result in the look, next to the hop flag. The tier picks the shape, while
 * the side changes only colours and the template's name.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Game.Arena;
using static RallyMerge.Game.Content.Primitives;

namespace RallyMerge.Game.Content;

/// <summary>
/// Projectiles, pointing along +z: arrows for the archers, stones and bombs that hop, then spinning
/// magic (a body named "rotate" is spun in flight) for the top tiers. Fletching and glow carry the side.
/// </summary>
public static partial class UnitLooks
{
    public static GameObject Projectile(evolution tier, bool enemy)
    {
        var root = GameObject.CreateTemplate($"{(enemy ? "enemy" : "ally")}_projectile_{tier}");
        // The name follows ProjectileSpins, so e12 and up get the spinning node. Parts hang from
        // this node and not from the root, so turning it carries the whole shape around its
        // origin.
        var body = new GameObject(ProjectileSpins(tier) ? "rotate" : "body", root.transform).transform;
        var side = enemy ? Color.FromHex("#FF5A4A") : Color.FromHex("#4FD8FF");
        var gem = GemColor(enemy);
        switch (tier)
        {
            case <= evolution.e4:
                var t = (int)tier;
                var tip = t == 3 ? Gold : t == 2 ? Steel : DarkSteel;
                // Arrows grow with the tier, and tip and fletching are placed from the length: e3
                // has t = 2, which gives a 0.67 shaft with the tip's centre at 0.335.
                var length = 0.55f + 0.06f * t;
                Part("shaft", body, PrimitiveMesh.Box, Wood, Vector3.Zero, new Vector3(0.05f, 0.05f, length));
                Part("tip", body, PrimitiveMesh.Box, tip, new Vector3(0, 0, length * 0.5f), new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0, 0, 45));
                Part("fletching", body, PrimitiveMesh.Box, side, new Vector3(0, 0, -length * 0.45f), new Vector3(0.16f, 0.02f, 0.14f));
                break;
            case evolution.e10:
                Part("stone", body, PrimitiveMesh.Sphere, Color.Lerp(Color.FromHex("#8E8A84"), side, 0.3f), Vector3.Zero, new Vector3(0.3f, 0.26f, 0.28f));
                break;
            case evolution.e11:
                Part("bomb", body, PrimitiveMesh.Sphere, Color.FromHex("#2A2A33"), Vector3.Zero, new Vector3(0.36f, 0.36f, 0.36f));
                Part("spark", body, PrimitiveMesh.Sphere, side, new Vector3(0, 0.22f, 0), new Vector3(0.12f, 0.12f, 0.12f));
                break;
            case evolution.e12:
                // A four-pointed star of light.
                Part("star_a", body, PrimitiveMesh.Box, gem, Vector3.Zero, new Vector3(0.5f, 0.12f, 0.12f), new Vector3(0, 0, 45));
                Part("star_b", body, PrimitiveMesh.Box, gem, Vector3.Zero, new Vector3(0.5f, 0.12f, 0.12f), new Vector3(0, 0, -45));
                break;
            case evolution.e13:
                Part("orb", body, PrimitiveMesh.Sphere, gem, Vector3.Zero, new Vector3(0.36f, 0.36f, 0.36f));
                Part("orb_ring", body, PrimitiveMesh.Cylinder, side, Vector3.Zero, new Vector3(0.56f, 0.02f, 0.56f), new Vector3(30, 0, 0));
                break;
            case evolution.e14:
                Part("hammer_head", body, PrimitiveMesh.Box, Color.Lerp(Gold, side, 0.4f), new Vector3(0, 0.18f, 0), new Vector3(0.36f, 0.18f, 0.18f));
                Part("hammer_handle", body, PrimitiveMesh.Cylinder, Wood, new Vector3(0, -0.06f, 0), new Vector3(0.06f, 0.22f, 0.06f));
                break;
            // Besides e15, this branch would also catch e5 to e9, which have no case of their own;
            // BuildHuman does not ask for those.
            default:
                Part("gem", body, PrimitiveMesh.Box, gem, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(45, 0, 45));
                Part("gem_core", body, PrimitiveMesh.Sphere, Color.white, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f));
                break;
        }
        return root;
    }
}
