using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Progression;

/// <summary>
/// Base of every popup: <see cref="Show"/> opens it with the data it needs, <see cref="Hide"/> closes it.
/// The base only switches the popup's object on and off.
/// </summary>
public class Popup : Behaviour
{
    /// <summary>The panel that carries the popup's content (animated by the popups that have one).</summary>
    public Transform? main;

    public virtual void Show(object? data) => gameObject.SetActive(true);

    public virtual void Hide() => gameObject.SetActive(false);
}
