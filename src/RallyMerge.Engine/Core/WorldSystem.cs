namespace RallyMerge.Engine.Core;

/// <summary>
/// A facility that the world steps each frame (tweens, physics, audio ...). Created on first use through
/// <see cref="World.GetSystem{T}"/> and stepped in ascending <see cref="Order"/>.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Stepped in frames the clock holds (<see cref="Time.Clock.paused"/>); most systems wait.</summary>
    protected internal virtual bool RunsWhileHeld => false;

    /// <summary>Called once when the system joins its world.</summary>
    protected internal virtual void Initialize()
    {
    }

    /// <summary>Once per physics step, after the behaviours' FixedUpdate.</summary>
    protected internal virtual void FixedStep()
    {
    }

    /// <summary>Once per frame, after Update and the routines.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Once per frame, after LateUpdate.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnComponentActivated(Component component)
    {
    }

    protected internal virtual void OnComponentDeactivated(Component component)
    {
    }

    protected internal virtual void OnBehaviourEnabled(Behaviour behaviour)
    {
    }

    protected internal virtual void OnBehaviourDisabled(Behaviour behaviour)
    {
    }

    /// <summary>A live object's layer changed from <paramref name="previousLayer"/>.</summary>
    protected internal virtual void OnLayerChanged(GameObject go, int previousLayer)
    {
    }

    protected internal virtual void OnSceneUnloaded(Scenes.Scene scene)
    {
    }

    /// <summary>Writes out to the objects anything held back for speed, so they show the state as stepped (before a state hash).</summary>
    protected internal virtual void Settle()
    {
    }

    /// <summary>Adds what the system holds to a state hash (determinism checks).</summary>
    protected internal virtual void HashState(ref StateHash hash)
    {
    }
}
