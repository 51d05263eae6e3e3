/*
 * Finds a subclass's marked methods by reflection and ties them to the enabled state: OnEnable
 * registers each key and method pair, and OnDisable removes this object under the same keys. A
 * subclass that overrides either one must call the base, or its listeners are not added or are
 * left behind.
 */
using System.Reflection;
using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Frame;

/// <summary>
/// A behaviour whose methods marked with <see cref="EventAttribute"/> are registered with the
/// <see cref="EventManager"/> while it is active and enabled.
/// </summary>
public abstract class EventBehaviour : Behaviour
{
    private static readonly Dictionary<Type, (EventKey key, MethodInfo method)[]> s_methods = [];
    private static readonly Lock s_lock = new();

    protected override void OnEnable()
    {
        foreach (var (key, method) in EventMethods(GetType()))
            EventManager.Instance.Register(key, this, method);
    }

    protected override void OnDisable()
    {
        foreach (var (key, _) in EventMethods(GetType()))
            EventManager.Instance.Unregister(key, this);
    }

    private static (EventKey key, MethodInfo method)[] EventMethods(Type t)
    {
        lock (s_lock)
        {
            if (s_methods.TryGetValue(t, out var cached))
                return cached;
            var found = new List<(EventKey, MethodInfo)>();
            // Reflection leaves out private methods declared in a base class, so a marked method
            // there must be at least protected to be found for a derived type.
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                foreach (var a in m.GetCustomAttributes<EventAttribute>())
                    found.Add((a.key, m));
            return s_methods[t] = [.. found];
        }
    }
}
