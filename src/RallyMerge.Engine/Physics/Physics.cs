/*
 * Static shorthand for the physics queries and layer rules that a world's PhysicsSystem carries
 * out; nothing is stored here. Raycast forms without a world fill in World.Current and pass to the
 * form that takes one, which finds the system through Of and forwards the arguments unchanged.
 * They therefore need a current world, and code working on another world must name it.
 */
using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Physics;

/// <summary>
/// Physics queries of a world. The forms without a world use <see cref="World.Current"/>, the world
/// whose frame is running.
/// </summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits are set (-1), so this mask also takes in layer 2, which the default mask, ~(1
    /// &lt;&lt; 2) = -5, leaves out.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>
    /// GetSystem creates the system on first use, so a query can be the call that brings physics
    /// into a world.
    /// </summary>
    public static PhysicsSystem Of(World world) => world.GetSystem<PhysicsSystem>();

    public static bool Raycast(World world, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Of(world).Raycast(ray, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(World.Current, ray, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(World.Current, new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    /// <summary>Whether anything in the mask lies on the ray within the distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(World.Current, new Ray(origin, direction), out _, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(World world, Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Of(world).RaycastAll(ray, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(World.Current, ray, maxDistance, layerMask, triggers);

    /// <summary>
    /// The setting goes to the current world's system only, although layer names are shared by the
    /// whole process; a second world needs its own call while it is current, or one through Of.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        Of(World.Current).IgnoreLayerCollision(layer1, layer2, ignore);
}
