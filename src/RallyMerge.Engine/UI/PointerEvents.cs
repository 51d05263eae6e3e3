using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.UI;

/// <summary>What a pointer handler is told: where the pointer is and what it pressed and hovers.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin top left.</summary>
    public Vector2 position;

    public Vector2 pressPosition;

    /// <summary>The top-most element under the pointer, or null.</summary>
    public GameObject? pointerCurrentRaycast;

    /// <summary>The object that took the last press (the one that gets the release).</summary>
    public GameObject? pointerPress;

    /// <summary>The object the pointer entered last.</summary>
    public GameObject? pointerEnter;
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press and a release on the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
