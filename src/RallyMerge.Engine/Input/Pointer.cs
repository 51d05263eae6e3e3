using System.Numerics;

namespace RallyMerge.Engine.Input;

/// <summary>
/// The primary pointer (mouse or first touch). Positions are in window pixels with the origin at the
/// top left. The backend or a test feeds the raw state between frames, as often as it learns of a
/// change; every press and release fed is kept in order and reported one per frame, so a quick tap
/// (down and up within one frame) is a press on one frame and a release on the next.
/// </summary>
public sealed class Pointer
{
    // Edges not yet reported, oldest first; they alternate, the first one opposite to the state reported.
    private const int MaxEdges = 8;
    private readonly bool[] _edges = new bool[MaxEdges];
    private int _edgeCount;
    private bool _rawDown;

    public Vector2 position { get; private set; }

    public bool held { get; private set; }

    public bool pressedThisFrame { get; private set; }

    public bool releasedThisFrame { get; private set; }

    /// <summary>Raw state as the device reports it now.</summary>
    public void Feed(Vector2 pixelPosition, bool down)
    {
        position = pixelPosition;
        if (down == _rawDown)
            return;
        _rawDown = down;
        if (_edgeCount == MaxEdges)
        {
            // Taps faster than the frames can show: the oldest whole tap goes, the order stays.
            Array.Copy(_edges, 2, _edges, 0, MaxEdges - 2);
            _edgeCount -= 2;
        }
        _edges[_edgeCount++] = down;
    }

    public void MoveTo(Vector2 pixelPosition) => Feed(pixelPosition, _rawDown);

    public void Press(Vector2 pixelPosition) => Feed(pixelPosition, true);

    public void Release() => Feed(position, false);

    public void Release(Vector2 pixelPosition) => Feed(pixelPosition, false);

    internal void BeginFrame()
    {
        pressedThisFrame = false;
        releasedThisFrame = false;
        if (_edgeCount == 0)
            return;
        var down = _edges[0];
        _edgeCount--;
        Array.Copy(_edges, 1, _edges, 0, _edgeCount);
        held = down;
        pressedThisFrame = down;
        releasedThisFrame = !down;
    }
}
