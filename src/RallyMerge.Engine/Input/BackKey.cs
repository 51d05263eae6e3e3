namespace RallyMerge.Engine.Input;

/// <summary>
/// The device's back control: Esc on the desktop, the back button of a phone. The backend or a test
/// reports each press between frames; a press shows at the start of the next frame and lasts that
/// frame, and the first handler to <see cref="Take"/> it keeps it from the others.
/// </summary>
public sealed class BackKey
{
    private int _pending;
    private bool _taken;

    /// <summary>Pressed since the last frame began.</summary>
    public bool pressedThisFrame { get; private set; }

    public void Press() => _pending++;

    /// <summary>True once for a press of this frame; later callers in the frame get false.</summary>
    public bool Take()
    {
        if (!pressedThisFrame || _taken)
            return false;
        _taken = true;
        return true;
    }

    internal void BeginFrame()
    {
        // Presses faster than the frames still count one a frame.
        pressedThisFrame = _pending > 0;
        if (_pending > 0)
            _pending--;
        _taken = false;
    }
}
