using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;

namespace RallyMerge.Game.Runner;

/// <summary>
/// The crowd's own layer. Members of one crowd never touch each other (a crowd of hundreds would
/// spend its frames pushing itself apart) nor the track (the ground rays find it; falling members drop
/// through it); pick-ups, gates, zones and obstacles on other layers still reach them.
/// </summary>
public static class RunnerLayers
{
    public static readonly int Member = Layers.Define("runner_member");

    public static void Setup(World world)
    {
        var physics = world.GetSystem<PhysicsSystem>();
        physics.IgnoreLayerCollision(Member, Member);
        physics.IgnoreLayerCollision(Member, Layers.Ground);
    }
}
