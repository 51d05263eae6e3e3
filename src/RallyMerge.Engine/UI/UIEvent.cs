using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.UI;

/// <summary>
/// A list of listeners bound to a control (a button's onClick). Invoking runs a snapshot, so a listener
/// may add or remove listeners. Copying an object with the control copies the list, and listeners that
/// are methods of objects in the copied hierarchy are rebound to the copies.
/// </summary>
public sealed class UIEvent : ICloneableForInstantiate
{
    private readonly List<Action> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0)
            return;
        foreach (var l in _listeners.ToArray())
            l();
    }

    public object CloneFor(CloneMap map)
    {
        var copy = new UIEvent();
        foreach (var l in _listeners)
            copy._listeners.Add(Rebind(l, map));
        return copy;
    }

    internal static T Rebind<T>(T listener, CloneMap map) where T : Delegate
    {
        if (listener.Target is null)
            return listener;
        var target = map.Map(listener.Target);
        return ReferenceEquals(target, listener.Target) ? listener : (T)Delegate.CreateDelegate(typeof(T), target, listener.Method);
    }
}

/// <summary>A list of listeners that take one value (a switch's new state).</summary>
public sealed class UIEvent<T> : ICloneableForInstantiate
{
    private readonly List<Action<T>> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0)
            return;
        foreach (var l in _listeners.ToArray())
            l(value);
    }

    public object CloneFor(CloneMap map)
    {
        var copy = new UIEvent<T>();
        foreach (var l in _listeners)
            copy._listeners.Add(UIEvent.Rebind(l, map));
        return copy;
    }
}
