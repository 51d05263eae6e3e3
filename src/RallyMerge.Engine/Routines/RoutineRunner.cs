/*
 * Steps enumerator-based routines through their waits, using the clock to decide when one is due.
 * Start runs a body at once and lists it only if it is still running at its first wait. Update and
 * AfterFixedStep share Run, which steps the routines that are ready, then compacts the list and
 * merges in those started meanwhile. Stopping only clears IsRunning; the entry leaves the list at
 * the end of a later or current pass, and owner.listedRoutines changes along with the lists.
 */
using System.Collections;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Time;

namespace RallyMerge.Engine.Routines;

/// <summary>Runs timed routines once per frame, after Update. A routine stops with its object.</summary>
public sealed class RoutineRunner
{
    private readonly Clock _clock;
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _added = [];
    private bool _running;

    internal RoutineRunner(Clock clock) => _clock = clock;

    public int Count => _routines.Count + _added.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // Runs to its first wait in the calling frame.
        Step(r);
        if (r.IsRunning)
        {
            // During a pass new routines wait in _added, so the loop in Run does not reach them
            // until a later pass.
            if (_running)
                _added.Add(r);
            else
                _routines.Add(r);
            owner.listedRoutines++;
        }
        return r;
    }

    /// <summary>
    /// The entry stays listed, and in Count, until Run compacts the list.
    /// </summary>
    internal void Stop(Routine r) => r.IsRunning = false;

    internal void StopAll(Behaviour owner)
    {
        // Switching off or destroying a crowd stops every member's routines: most members run none.
        if (owner.listedRoutines == 0)
            return;
        foreach (var r in _routines)
            if (r.owner == owner)
                r.IsRunning = false;
        foreach (var r in _added)
            if (r.owner == owner)
                r.IsRunning = false;
    }

    internal void Update() => Run(fixedStep: false);

    internal void AfterFixedStep() => Run(fixedStep: true);

    private void Run(bool fixedStep)
    {
        _running = true;
        try
        {
            for (var i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (!r.IsRunning)
                    continue;
                if (IsOwnerGone(r))
                {
                    r.IsRunning = false;
                    continue;
                }
                // The fixed pass takes only WaitForFixedUpdate waits and the frame pass takes the
                // rest, so a routine yielding null is not advanced by physics steps.
                if ((r.wait is WaitForFixedUpdate) != fixedStep)
                    continue;
                if (Ready(r))
                    Step(r);
            }
        }
        finally
        {
            _running = false;
        }
        // Packs running routines forward in order: with A, stopped B and C, C moves to slot 1, w
        // ends at 2 and the tail is cut.
        var w = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning)
                _routines[w++] = r;
            else
                r.owner.listedRoutines--;
        }
        _routines.RemoveRange(w, _routines.Count - w);
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
    }

    // Deactivating or destroying the owner's object ends its routines, as disabling only the behaviour does not.
    private static bool IsOwnerGone(Routine r) =>
        r.owner.IsDestroyed || r.owner.gameObjectField is not { } go || go.IsDestroyed || !go.IsRunning;

    /// <summary>
    /// The 1e-9 margin absorbs rounding in summed times: a wait due at 1.5 is ready at
    /// 1.4999999995. An unrecognised yielded object resumes on the next frame pass.
    /// </summary>
    private bool Ready(Routine r) => r.wait switch
    {
        null => _clock.frameCount >= r.resumeFrame,
        WaitForSeconds => _clock.timeAsDouble >= r.resumeAt - 1e-9,
        WaitForSecondsRealtime => _clock.unscaledTimeAsDouble >= r.resumeAt - 1e-9,
        WaitUntil u => u.condition(),
        WaitWhile w => !w.condition(),
        Routine other => !other.IsRunning,
        WaitForFixedUpdate => true,
        _ => true,
    };

    private void Step(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            moved = top.MoveNext();
            // The body may have stopped its own routine during MoveNext, so its new yield must not
            // be recorded.
            if (!r.IsRunning)
                return;
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }
                continue;
            }
            var y = top.Current;
            // A nested enumerator starts in this same call, and when it ends its parent continues
            // without losing a frame.
            if (y is IEnumerator nested)
            {
                r.stack.Push(nested);
                continue;
            }
            r.wait = y;
            switch (y)
            {
                case null:
                    // A null yielded in frame 10 resumes in frame 11 at the earliest.
                    r.resumeFrame = _clock.frameCount + 1;
                    break;
                case WaitForSeconds s:
                    r.resumeAt = _clock.timeAsDouble + s.seconds;
                    break;
                case WaitForSecondsRealtime s:
                    r.resumeAt = _clock.unscaledTimeAsDouble + s.seconds;
                    break;
            }
            return;
        }
    }

    internal void Clear()
    {
        foreach (var r in _routines)
            r.owner.listedRoutines = 0;
        foreach (var r in _added)
            r.owner.listedRoutines = 0;
        _routines.Clear();
        _added.Clear();
    }
}
