using System.Numerics;
using RallyMerge.Engine.Input;

namespace RallyMerge.Autoplay;

/// <summary>
/// The player's one finger on the screen: gestures are queued as frames of pointer state and fed to the
/// engine's pointer one frame at a time, as a device would report them.
/// </summary>
public sealed class Finger(Pointer pointer)
{
    private readonly Queue<(Action<Pointer> feed, bool idle)> _frames = new();
    private readonly Queue<string> _history = new();

    /// <summary>What the finger did last, oldest first: for the message of a broken rule.</summary>
    public IEnumerable<string> history => _history;

    /// <summary>The frame a gesture is said to start on, set by the run.</summary>
    public long frame;

    private void Note(string gesture)
    {
        if (_history.Count == 12)
            _history.Dequeue();
        _history.Enqueue($"frame {frame}: {gesture}");
    }

    /// <summary>True while a queued gesture still has frames to feed.</summary>
    public bool busy => _frames.Count > 0;

    /// <summary>True when the next frame only waits: the finger neither moves nor changes.</summary>
    public bool idle => _frames.Count == 0 || _frames.Peek().idle;

    public bool down => pointer.held;

    public Vector2 position => pointer.position;

    /// <summary>Feeds the next frame of the gesture under way; call once before each world step.</summary>
    public void Feed()
    {
        if (_frames.TryDequeue(out var frame))
            frame.feed(pointer);
    }

    /// <summary>A press and a release a frame apart, then <paramref name="settle"/> idle frames.</summary>
    public void Tap(Vector2 at, int settle = 2)
    {
        Note($"tap {at.X:F0},{at.Y:F0}");
        _frames.Enqueue((p => p.Press(at), false));
        _frames.Enqueue((p => p.Release(at), false));
        Wait(settle);
    }

    /// <summary>Presses at <paramref name="from"/>, slides to <paramref name="to"/> in <paramref name="steps"/> frames and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6, int settle = 4)
    {
        Note($"drag {from.X:F0},{from.Y:F0} -> {to.X:F0},{to.Y:F0} in {steps}");
        _frames.Enqueue((p => p.Press(from), false));
        for (var i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            _frames.Enqueue((p => p.MoveTo(at), false));
        }
        _frames.Enqueue((p => p.Release(), false));
        Wait(settle);
    }

    public void Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
            _frames.Enqueue((static _ => { }, true));
    }

    // Holds for steering: the finger stays down and slides between frames.
    public void Hold(Vector2 at)
    {
        Note($"hold {at.X:F0},{at.Y:F0}");
        pointer.Press(at);
    }

    public void Slide(float dx) => pointer.MoveTo(pointer.position + new Vector2(dx, 0f));

    public void Lift()
    {
        _frames.Clear();
        if (pointer.held)
            pointer.Release();
    }
}
