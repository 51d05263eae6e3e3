/*
 * Maps each event key to its owners and each owner to its methods. Register fills the map,
 * Unregister drops an owner with all its methods for one key, and MethodsOf and OwnerCount read
 * it.
 */
using System.Reflection;
using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Frame;

/// <summary>
/// Listeners by event key, per registered object. Created on first use; nothing in the game raises
/// an event yet, so registration is bookkeeping only.
/// </summary>
public sealed class EventManager
{
    private static EventManager? s_instance;

    /// <summary>
    /// The reset drops the instance and its registrations with it; the next use of Instance starts
    /// empty.
    /// </summary>
    static EventManager() => StaticReset.PerWorld(() => s_instance = null);

    private readonly Dictionary<EventKey, Dictionary<object, List<MethodInfo>>> _listeners = [];

    public static EventManager Instance => s_instance ??= new EventManager();

    public void Register(EventKey key, object owner, MethodInfo method)
    {
        // Owners are compared by reference, so two objects that count as equal still keep separate
        // lists.
        if (!_listeners.TryGetValue(key, out var byOwner))
            _listeners[key] = byOwner = new Dictionary<object, List<MethodInfo>>(ReferenceEqualityComparer.Instance);
        if (!byOwner.TryGetValue(owner, out var methods))
            byOwner[owner] = methods = [];
        if (!methods.Contains(method))
            methods.Add(method);
    }

    public void Unregister(EventKey key, object owner)
    {
        if (_listeners.TryGetValue(key, out var byOwner))
            byOwner.Remove(owner);
    }

    /// <summary>
    /// Returns the stored list itself, not a copy, so a later Register for the same owner and key
    /// shows in it; an unknown key or owner gives an empty list.
    /// </summary>
    public IReadOnlyList<MethodInfo> MethodsOf(EventKey key, object owner) =>
        _listeners.TryGetValue(key, out var byOwner) && byOwner.TryGetValue(owner, out var m) ? m : [];

    public int OwnerCount(EventKey key) => _listeners.TryGetValue(key, out var byOwner) ? byOwner.Count : 0;
}
