namespace RallyMerge.Engine.Core;

/// <summary>
/// Keeps the behaviours that run and calls their lifecycle in order. Lists are only appended to while a
/// frame iterates them; removed slots are nulled and compacted between frames.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Behaviour?> _running = [];
    private List<Behaviour> _startQueue = [];

    // The batch of starts being run: it trades places with the queue, so a frame in which behaviours
    // start allocates nothing.
    private List<Behaviour> _startBatch = [];
    private bool _runningStarts;
    private int _holes;
    private int _iterating;

    // Per phase, the running behaviours that have work in it, as (behaviour, its slot in _running),
    // in slot order. An entry whose behaviour has left that slot is stale and skipped; stale entries
    // go when the running list is compacted or trimmed.
    private readonly List<(Behaviour b, int slot)> _fixedList = [];
    private readonly List<(Behaviour b, int slot)> _updateList = [];
    private readonly List<(Behaviour b, int slot)> _lateList = [];

    public Lifecycle(World world) => _world = world;

    public int RunningCount => _running.Count - _holes;

    /// <summary>An object started running: wake and enable every component of its active hierarchy.</summary>
    public void Activate(GameObject go)
    {
        // Awake for the whole hierarchy first, then OnEnable, so Awake can wire references between parts.
        var behaviours = RentBehaviours();
        CollectRunning(go, behaviours);
        foreach (var b in behaviours)
        {
            if (b.awoken || b.IsDestroyed || !b.gameObject.IsRunning)
                continue;
            b.awoken = true;
            b.Awake();
        }
        foreach (var b in behaviours)
            if (b.enabled && b.awoken && !b.IsDestroyed && b.gameObject.IsRunning)
                Enable(b);
        Return(behaviours);
        var components = RentComponents();
        go.CollectInChildren(components, includeInactive: false);
        foreach (var c in components)
            if (c is not Behaviour)
                _world.OnComponentActivated(c);
        Return(components);
    }

    // Scratch lists for switching objects on and off, so reused objects (projectiles, labels) cost no
    // garbage; rented per call because a callback may switch other objects meanwhile.
    private readonly Stack<List<Behaviour>> _behaviourLists = new();
    private readonly Stack<List<Component>> _componentLists = new();

    private List<Behaviour> RentBehaviours() => _behaviourLists.Count > 0 ? _behaviourLists.Pop() : [];

    private List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : [];

    private void Return(List<Behaviour> list)
    {
        list.Clear();
        _behaviourLists.Push(list);
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    public void ActivateComponent(Component c)
    {
        if (c is Behaviour b)
        {
            b.awoken = true;
            b.Awake();
            if (b.enabled && !b.IsDestroyed && b.gameObject.IsRunning)
                Enable(b);
        }
        else
            _world.OnComponentActivated(c);
    }

    public void Deactivate(GameObject go)
    {
        var behaviours = RentBehaviours();
        go.CollectInChildren(behaviours, includeInactive: true);
        foreach (var b in behaviours)
        {
            // Deactivating an object ends its routines; disabling only the behaviour does not.
            _world.routines.StopAll(b);
            if (b.enabledCalled)
                Disable(b);
        }
        Return(behaviours);
        var components = RentComponents();
        go.CollectInChildren(components, includeInactive: true);
        foreach (var c in components)
            if (c is not Behaviour)
                _world.OnComponentDeactivated(c);
        Return(components);
    }

    public void Enable(Behaviour b)
    {
        if (b.enabledCalled)
            return;
        b.enabledCalled = true;
        if (b.updateSlot < 0)
        {
            b.updateSlot = _running.Count;
            _running.Add(b);
            AddToPhases(b);
        }
        if (!b.started && !b.queuedForStart)
        {
            b.queuedForStart = true;
            _startQueue.Add(b);
        }
        _world.OnBehaviourEnabled(b);
        b.OnEnable();
    }

    public void Disable(Behaviour b)
    {
        if (!b.enabledCalled)
            return;
        b.enabledCalled = false;
        RemoveSlot(b);
        _world.OnBehaviourDisabled(b);
        b.OnDisable();
    }

    public void DestroyBehaviour(Behaviour b)
    {
        _world.routines.StopAll(b);
        if (b.enabledCalled)
            Disable(b);
        if (b.awoken)
            b.OnDestroy();
    }

    private void RemoveSlot(Behaviour b)
    {
        if (b.updateSlot < 0)
            return;
        _running[b.updateSlot] = null;
        b.updateSlot = -1;
        _holes++;
        // Trailing holes go at once outside the update loops, so an object switched off and on
        // between frames (a reused projectile) does not grow the list.
        if (_iterating > 0)
            return;
        var last = _running.Count - 1;
        while (last >= 0 && _running[last] is null)
        {
            _running.RemoveAt(last--);
            _holes--;
        }
        // A slot freed here is handed out again: its old entries must not come back to life.
        TrimPhases(_fixedList);
        TrimPhases(_updateList);
        TrimPhases(_lateList);
    }

    private void TrimPhases(List<(Behaviour b, int slot)> list)
    {
        var count = _running.Count;
        var last = list.Count - 1;
        while (last >= 0 && list[last].slot >= count)
            list.RemoveAt(last--);
    }

    private void AddToPhases(Behaviour b)
    {
        if ((b.phases & UpdatePhases.Fixed) != 0)
            _fixedList.Add((b, b.updateSlot));
        if ((b.phases & UpdatePhases.Update) != 0)
            _updateList.Add((b, b.updateSlot));
        if ((b.phases & UpdatePhases.Late) != 0)
            _lateList.Add((b, b.updateSlot));
    }

    public void RunStarts()
    {
        if (_startQueue.Count == 0)
            return;
        // Starts may enable more behaviours; those start on the next frame. A start that steps the
        // world itself gets a copy, as the batch list is in use.
        List<Behaviour> batch;
        if (_runningStarts)
        {
            batch = [.. _startQueue];
            _startQueue.Clear();
        }
        else
        {
            batch = _startQueue;
            _startQueue = _startBatch;
            _startBatch = batch;
        }
        var outer = !_runningStarts;
        _runningStarts = true;
        try
        {
            RunStartBatch(batch);
        }
        finally
        {
            batch.Clear();
            if (outer)
                _runningStarts = false;
        }
    }

    private static void RunStartBatch(List<Behaviour> batch)
    {
        foreach (var b in batch)
        {
            b.queuedForStart = false;
            if (b.started || b.IsDestroyed)
                continue;
            if (!b.isActiveAndEnabled)
                continue; // queued again when enabled
            b.started = true;
            b.Start();
        }
    }

    private enum Phase
    {
        Fixed,
        Update,
        Late,
    }

    public void RunFixedUpdate() => Run(_fixedList, Phase.Fixed);

    public void RunUpdate() => Run(_updateList, Phase.Update);

    public void RunLateUpdate() => Run(_lateList, Phase.Late);

    // Behaviours added during the walk wait for the next one; removed ones leave stale entries until Compact.
    private void Run(List<(Behaviour b, int slot)> list, Phase phase)
    {
        var n = list.Count;
        _iterating++;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var (b, slot) = list[i];
                if (b.updateSlot != slot || b is not { started: true, enabledCalled: true })
                    continue;
                switch (phase)
                {
                    case Phase.Fixed:
                        b.FixedUpdate();
                        break;
                    case Phase.Update:
                        b.Update();
                        break;
                    default:
                        b.LateUpdate();
                        break;
                }
            }
        }
        finally
        {
            _iterating--;
        }
    }

    public void Compact()
    {
        if (_holes == 0)
            return;
        var w = 0;
        for (var r = 0; r < _running.Count; r++)
        {
            var b = _running[r];
            if (b is null)
                continue;
            b.updateSlot = w;
            _running[w++] = b;
        }
        _running.RemoveRange(w, _running.Count - w);
        _holes = 0;
        _fixedList.Clear();
        _updateList.Clear();
        _lateList.Clear();
        foreach (var b in _running)
            AddToPhases(b!);
    }

    public IEnumerable<Behaviour> Running()
    {
        foreach (var b in _running)
            if (b is not null)
                yield return b;
    }

    private static void CollectRunning(GameObject go, List<Behaviour> into)
    {
        if (!go.activeInHierarchy)
            return;
        foreach (var c in go.components)
            if (c is Behaviour b && !b.IsDestroyed)
                into.Add(b);
        foreach (var child in go.transform.childList)
            CollectRunning(child.gameObject, into);
    }
}
