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

    public static bool Handles(Behaviour behaviour, bool trigger)
    {
        var kinds = behaviour.contactHandlerKinds;
        if (kinds == 0)
        {
            var (collision, triggers) = For(behaviour.GetType());
            kinds = (byte)(1 | (collision ? 2 : 0) | (triggers ? 4 : 0));
            behaviour.contactHandlerKinds = kinds;
        }
        return (kinds & (trigger ? 4 : 2)) != 0;
    }

    private static (bool collision, bool trigger) For(Type type)
    {
        var kinds = s_byType.GetOrAdd(type, static t => (
            Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision)) ||
            Overrides(t, nameof(Behaviour.OnCollisionStay), typeof(Collision)) ||
            Overrides(t, nameof(Behaviour.OnCollisionExit), typeof(Collision)),
            Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) ||
            Overrides(t, nameof(Behaviour.OnTriggerStay), typeof(Collider)) ||
            Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider))));
        return kinds;
    }

    private static bool Overrides(Type type, string method, Type parameter)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
