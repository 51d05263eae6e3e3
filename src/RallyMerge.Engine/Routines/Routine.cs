using System.Collections;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Routines;

/// <summary>
/// Handle of a running timed routine. Yield <c>null</c> for one frame, a <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another
/// routine handle, or a nested enumerator (run to its end before going on).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal double resumeAt;
    internal int resumeFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public Behaviour owner { get; }

    public bool IsRunning { get; internal set; } = true;
}
