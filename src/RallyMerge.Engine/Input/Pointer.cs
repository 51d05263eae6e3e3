using System.Numerics;

namespace RallyMerge.Engine.Input;

/// <summary>
/// The primary pointer (mouse or first touch). Positions are in window pixels with the origin at the
/// top left. The backend or a test feeds the raw state between frames; edges are worked out at the
/// start of each frame, so a press and a release need at least two frames.
/// </summary>
public sealed class Pointer
{
    private bool _rawDown;
    private bool _pressLatched;
    private bool _releaseLatched;

    public Vector2 position { get; private set; }

    public bool held { get; private set; }

    public bool pressedThisFrame { get; private set; }

    public bool releasedThisFrame { get; private set; }

    /// <summary>Raw state as the device reports it now.</summary>
    public void Feed(Vector2 pixelPosition, bool down)
    {
        position = pixelPosition;
        if (down && !_rawDown)
            _pressLatched = true;
        if (!down && _rawDown)
            _releaseLatched = true;
        _rawDown = down;
    }

    public void MoveTo(Vector2 pixelPosition) => Feed(pixelPosition, _rawDown);

    public void Press(Vector2 pixelPosition) => Feed(pixelPosition, true);

    public void Release() => Feed(position, false);

    public void Release(Vector2 pixelPosition) => Feed(pixelPosition, false);

    internal void BeginFrame()
    {
        // A press and release fed within one frame still reports the press; the release follows next frame.
        pressedThisFrame = _pressLatched;
        releasedThisFrame = !_pressLatched && _releaseLatched;
        if (pressedThisFrame)
        {
            _pressLatched = false;
            held = true;
            if (!_rawDown)
                return; // release stays latched for the next frame
        }
        else if (releasedThisFrame)
        {
            _releaseLatched = false;
            held = false;
        }
        else
            held = _rawDown;
    }
}
