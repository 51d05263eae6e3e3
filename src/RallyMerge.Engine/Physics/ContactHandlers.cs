using System.Collections.Concurrent;
using System.Reflection;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Physics;

/// <summary>
/// Which behaviour types override the contact or trigger callbacks, so that reports (and their
/// Collision objects) go only where someone listens.
/// </summary>
internal static class ContactHandlers
{
    private static readonly ConcurrentDictionary<Type, (bool collision, bool trigger)> s_byType = [];

    public static bool Handles(Type type, bool trigger)
    {
        var kinds = s_byType.GetOrAdd(type, static t => (
            Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision)) ||
            Overrides(t, nameof(Behaviour.OnCollisionStay), typeof(Collision)) ||
            Overrides(t, nameof(Behaviour.OnCollisionExit), typeof(Collision)),
            Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) ||
            Overrides(t, nameof(Behaviour.OnTriggerStay), typeof(Collider)) ||
            Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider))));
        return trigger ? kinds.trigger : kinds.collision;
    }

    private static bool Overrides(Type type, string method, Type parameter)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
