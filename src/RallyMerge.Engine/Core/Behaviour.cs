using RallyMerge.Engine.Routines;

namespace RallyMerge.Engine.Core;

/// <summary>
/// A component with a lifecycle. Order for each behaviour:
/// <list type="number">
/// <item><c>Awake</c> once, when its object first runs (created live, activated, or its scene activated).</item>
/// <item><c>OnEnable</c> each time it becomes active and enabled.</item>
/// <item><c>Start</c> once, at the beginning of the first frame on which it is enabled.</item>
/// <item>Each frame: <c>FixedUpdate</c> per physics step (0.02 s of game time), then <c>Update</c>,
/// routines and tweens, then <c>LateUpdate</c>.</item>
/// <item><c>OnDisable</c> each time it stops being active and enabled, <c>OnDestroy</c> once at the end.</item>
/// </list>
/// Contact and trigger callbacks arrive during the physics step.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool queuedForStart;
    internal int updateSlot = -1;

    // Which of FixedUpdate, Update and LateUpdate this type overrides: the frame loop skips the rest.
    internal readonly UpdatePhases phases;

    protected Behaviour() => phases = UpdatePhaseTable.Of(GetType());

    // Routines of this behaviour still in the runner's lists (running, or stopped and not yet dropped).
    internal int listedRoutines;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            var go = gameObjectField;
            if (go?.world is null || !go.IsRunning || !awoken)
                return;
            if (value)
                go.world.lifecycle.Enable(this);
            else
                go.world.lifecycle.Disable(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && awoken && !IsDestroyed && gameObjectField is { IsRunning: true };

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Starts a timed routine owned by this behaviour; it runs to its first wait at once.</summary>
    public Routine StartCoroutine(System.Collections.IEnumerator routine) => World.routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null)
            World.routines.Stop(routine);
    }

    public void StopAllCoroutines() => World.routines.StopAll(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        awoken = false;
        started = false;
        enabledCalled = false;
        queuedForStart = false;
        updateSlot = -1;
        listedRoutines = 0;
    }
}
