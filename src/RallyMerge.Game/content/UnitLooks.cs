/*
 * Assembles the template of a unit's look out of primitives. Build makes the chain of nodes root,
 * body and model, hangs the torso and head on the model, and records the nodes in a UnitLook. A
 * human then gets one weapon: LongArm adds a two-armed rig to the model for the middle tiers, and
 * Projectile makes a separate template for the others. IsLongHand and ProjectileHops hold the tier
 * rules that Build follows, and Part puts the meshes on.
 */
using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Content;

/// <summary>The looks of both families, fifteen tiers, both sides.</summary>
public static class UnitLooks
{
    /// <summary>Human tiers that fight with long arms instead of projectiles.</summary>
    public static bool IsLongHand(evolution tier) => tier is >= evolution.e5 and <= evolution.e9;

    /// <summary>Human tiers whose projectiles arc to the target.</summary>
    public static bool ProjectileHops(evolution tier) => tier >= evolution.e10;

    public static UnitLook Build(animal_type family, evolution tier, bool enemy)
    {
        var t = (int)tier;
        // Grows in a straight line with the tier: 0.8 when t is 0, 1.64 when t is 14. No node
        // carries this scale, so it is multiplied into the body's offsets and scales below.
        var size = 0.8f + 0.06f * t;
        var main = enemy ? Color.FromHex("#D94A4A") : Color.FromHex("#3F7FE0");
        var accent = family == animal_type.animal ? Color.FromHex("#F2B544") : Color.FromHex("#EDEDED");
        var root = GameObject.CreateTemplate($"{(enemy ? "enemy" : "ally")}_{family}_{tier}");
        var body = new GameObject("body", root.transform);
        var model = new GameObject("model", body.transform);
        var torso = Part("torso", model.transform, family == animal_type.animal ? PrimitiveMesh.Sphere : PrimitiveMesh.Capsule, main,
            new Vector3(0, 0.5f * size, 0), new Vector3(0.7f * size, family == animal_type.animal ? 0.6f * size : 0.5f * size, 0.7f * size));
        Part("head", model.transform, PrimitiveMesh.Sphere, accent, new Vector3(0, 1.05f * size, 0.1f * size), new Vector3(0.45f * size, 0.45f * size, 0.45f * size));
        _ = torso;
        // Sits under body, so the launch point turns with the unit. The health bar anchor hangs
        // from root instead and stays put when body turns.
        var throwPos = new GameObject("throw_position", body.transform);
        throwPos.transform.localPosition = new Vector3(0, 0.8f * size, 0.4f * size);
        var bar = new GameObject("health_bar_anchor", root.transform);
        bar.transform.localPosition = new Vector3(0, 1.5f * size, 0);

        // The clip paths are plain strings that must match the node names given above; renaming
        // "body", "model" or "head" means changing them here too.
        var look = new UnitLook
        {
            root = root,
            body = body.transform,
            clipParts = new ClipParts("body/model", head: "body/model/head", height: 1.3f * size),
            height = 1.3f * size,
            width = 0.8f * size,
            throwPosition = throwPos.transform,
            healthBarAnchor = bar.transform,
            mainColor = main,
            accentColor = accent,
        };
        // Animals take neither branch, so longArm and projectile stay null for them. Human e5 to
        // e9 get arms, e1 to e4 a straight projectile, and e10 upwards one that arcs.
        if (family == animal_type.human && IsLongHand(tier))
            look.longArm = LongArm(model.transform, size, accent);
        else if (family == animal_type.human)
        {
            look.projectile = Projectile(tier, accent);
            look.projectileHops = ProjectileHops(tier);
        }
        return look;
    }

    private static LongArmLook LongArm(Transform model, float size, Color color)
    {
        Transform Side(string name, float x, out Transform hand)
        {
            // Turned 90 degrees about x, the pivot's y axis points forward. The arm's centre lies
            // 0.25 along that axis, so scaling the pivot on y lengthens the arm forward while the
            // shoulder stays in place.
            var pivot = new GameObject(name, model);
            pivot.transform.localPosition = new Vector3(x * size, 0.7f * size, 0);
            pivot.transform.localEulerAngles = new Vector3(90, 0, 0);
            Part("arm", pivot.transform, PrimitiveMesh.Cylinder, color, new Vector3(0, 0.25f, 0), new Vector3(0.12f, 0.25f, 0.12f));
            // The hand is a child of model and not of the pivot, so stretching the arm does not
            // distort the fist. Code that stretches the arm must therefore move the hand on z
            // itself.
            var h = new GameObject(name + "_hand", model);
            h.transform.localPosition = new Vector3(x * size, 0.7f * size, 0.5f * size);
            Part("fist", h.transform, PrimitiveMesh.Sphere, color, Vector3.Zero, new Vector3(0.25f, 0.25f, 0.25f));
            hand = h.transform;
            return pivot.transform;
        }
        var left = Side("left_long", -0.45f, out var lh);
        var right = Side("right_long", 0.45f, out var rh);
        return new LongArmLook { leftLong = left, rightLong = right, leftHand = lh, rightHand = rh };
    }

    private static GameObject Projectile(evolution tier, Color color)
    {
        var root = GameObject.CreateTemplate($"projectile_{tier}");
        // A body named "rotate" spins in flight.
        var body = new GameObject(tier >= evolution.e12 ? "rotate" : "body", root.transform);
        Part("shaft", body.transform, PrimitiveMesh.Box, color, Vector3.Zero, new Vector3(0.08f, 0.08f, 0.6f));
        return root;
    }

    private static GameObject Part(string name, Transform parent, PrimitiveMesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        return go;
    }
}
