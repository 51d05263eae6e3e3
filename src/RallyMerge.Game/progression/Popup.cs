using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

/// <summary>
/// Base of every popup: <see cref="Show"/> opens it with the data it needs, <see cref="Hide"/> closes it.
/// Derived popups call the base first and add their own steps.
/// </summary>
public class Popup : Behaviour
{
    public const float ShowSeconds = 0.2f;
    public const float ShowStartScale = 0.2f;

    // Every popup of the world that has woken and is not destroyed, in the order they woke: a
    // handful, where a search for the open one would otherwise walk the whole scene.
    private static readonly List<Popup> s_awake = [];

    static Popup() => StaticReset.PerWorld(() => s_awake.Clear());

    /// <summary>The popups that have woken and are not destroyed, open or not; derived popups that wake or go call the base.</summary>
    public static IReadOnlyList<Popup> awake => s_awake;

    protected override void Awake() => s_awake.Add(this);

    protected override void OnDestroy() => s_awake.Remove(this);

    /// <summary>The panel that carries the popup's content; it grows in when the popup opens.</summary>
    public Transform? main;

    /// <summary>The popup's close control, when it has one the player can press; the back key presses it.</summary>
    public Button? close_button;

    /// <summary>Whether the back key may close the popup now: its close control shows and takes presses.</summary>
    public bool closable => close_button is { } b && Alive(b) && b.gameObject.activeInHierarchy && b.interactable;

    /// <summary>Grows <see cref="main"/> in from a fifth of its size, switches the popup on and clicks. The base ignores the data.</summary>
    public virtual void Show(object? data)
    {
        if (main is not null)
        {
            // A popup opened again while it still grows must not be finished off by the older tween.
            main.KillTweens();
            main.localScale = new Vector3(ShowStartScale);
            main.TweenScale(1f, ShowSeconds);
        }
        gameObject.SetActive(true);
        Sounds.Shot(static s => s.click);
    }

    public virtual void Hide()
    {
        gameObject.SetActive(false);
        Sounds.Shot(static s => s.click);
    }
}
