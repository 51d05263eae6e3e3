using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Physics;

/// <summary>Raycasts against the live colliders, with the poses they have right now.</summary>
public sealed partial class PhysicsSystem
{
    private readonly List<RaycastHit> _hits = [];

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Prepare(ref ray, maxDistance))
            return false;
        var hitTriggers = HitsTriggers(triggers);
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        var bestNormal = default(System.Numerics.Vector3);
        foreach (var c in _colliders)
        {
            if (!Candidate(c, layerMask, hitTriggers))
                continue;
            if (!c.WorldShape.Raycast(ray.origin, ray.direction, maxDistance, out var d, out var normal))
                continue;
            if (d < bestDistance || (d == bestDistance && best is not null && c.physicsId < best.physicsId))
            {
                best = c;
                bestDistance = d;
                bestNormal = normal;
            }
        }
        if (best is null)
            return false;
        hit = new RaycastHit(best, ray.GetPoint(bestDistance), bestNormal, bestDistance);
        return true;
    }

    /// <summary>Every collider on the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!Prepare(ref ray, maxDistance))
            return [];
        var hitTriggers = HitsTriggers(triggers);
        _hits.Clear();
        foreach (var c in _colliders)
        {
            if (!Candidate(c, layerMask, hitTriggers))
                continue;
            if (c.WorldShape.Raycast(ray.origin, ray.direction, maxDistance, out var d, out var normal))
                _hits.Add(new RaycastHit(c, ray.GetPoint(d), normal, d));
        }
        _hits.Sort(static (x, y) =>
        {
            var c = x.distance.CompareTo(y.distance);
            return c != 0 ? c : x.collider.physicsId.CompareTo(y.collider.physicsId);
        });
        return [.. _hits];
    }

    private static bool Prepare(ref Ray ray, float maxDistance)
    {
        if (!(maxDistance >= 0f))
            return false; // negative or NaN
        var len = ray.direction.Length();
        if (len < 1e-12f || !float.IsFinite(len))
            return false;
        ray = new Ray(ray.origin, ray.direction / len);
        return true;
    }

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    private static bool Candidate(Collider c, int layerMask, bool hitTriggers)
    {
        if (!c.IsLive || (c.isTrigger && !hitTriggers))
            return false;
        var layer = c.gameObject.layer;
        return layer is >= 0 and <= 31 && (layerMask & (1 << layer)) != 0;
    }
}
