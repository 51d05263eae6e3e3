using RallyMerge.Engine.Physics;

namespace RallyMerge.Engine.Core;

/// <summary>
/// Contact and trigger callbacks, delivered during the physics step to enabled behaviours on the
/// collider's object and, for a collider below its rigid body, on the body's object.
/// In one step: every Exit first, then Enter or Stay, each in a fixed order of the collider pairs.
/// </summary>
public abstract partial class Behaviour
{
    // Which reports this behaviour's type handles, looked up once: 0 unknown, else 1 + flags.
    internal byte contactHandlerKinds;

    /// <summary>A solid collider started touching this one (at least one of them has a rigid body).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Every physics step while the two keep touching, from the step after Enter.</summary>
    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>They stopped touching, or the other was disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Another collider started overlapping, and one of the two is a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }
}
