using System.Collections.Concurrent;
using System.Reflection;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Physics;

/// <summary>
/// Which of the six contact and trigger callbacks a behaviour type overrides, so that reports (and
/// their Collision objects) go only where someone listens: most pairs of a crowd rest against each
/// other every step, and most listeners only care when a contact begins.
/// </summary>
internal static class ContactHandlers
{
    /// <summary>Set on every known answer, so 0 means not looked up yet.</summary>
    private const int Known = 1;

    private static readonly ConcurrentDictionary<Type, int> s_byType = [];

    /// <summary>The bit of one callback: collision or trigger, enter, stay or exit.</summary>
    public static int Bit(bool trigger, int kind) => 2 << (kind + (trigger ? 3 : 0));

    public static bool Handles(Behaviour behaviour, int bit) => (KindsOf(behaviour) & bit) != 0;

    public static int KindsOf(Behaviour behaviour)
    {
        var kinds = (int)behaviour.contactHandlerKinds;
        if (kinds == 0)
        {
            kinds = s_byType.GetOrAdd(behaviour.GetType(), static t => Known | Look(t));
            behaviour.contactHandlerKinds = (byte)kinds;
        }
        return kinds;
    }

    /// <summary>
    /// The union over an object's behaviours, kept on the object until its components change, so
    /// a pair whose objects listen to nothing of this kind costs no walk of their components.
    /// </summary>
    public static int KindsOf(GameObject go)
    {
        var kinds = go.contactKinds;
        if (kinds >= 0)
            return kinds;
        kinds = 0;
        var listeners = 0;
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && (KindsOf(b) & ~Known) != 0)
            {
                kinds |= KindsOf(b);
                listeners++;
            }
        }
        var list = listeners == 0 ? Array.Empty<Behaviour>() : new Behaviour[listeners];
        listeners = 0;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && (KindsOf(b) & ~Known) != 0)
                list[listeners++] = b;
        go.contactListeners = list;
        go.contactKinds = kinds;
        return kinds;
    }

    private static int Look(Type t)
    {
        var kinds = 0;
        string[] collisions = [nameof(Behaviour.OnCollisionEnter), nameof(Behaviour.OnCollisionStay), nameof(Behaviour.OnCollisionExit)];
        string[] triggers = [nameof(Behaviour.OnTriggerEnter), nameof(Behaviour.OnTriggerStay), nameof(Behaviour.OnTriggerExit)];
        for (var kind = 0; kind < 3; kind++)
        {
            if (Overrides(t, collisions[kind], typeof(Collision)))
                kinds |= Bit(false, kind);
            if (Overrides(t, triggers[kind], typeof(Collider)))
                kinds |= Bit(true, kind);
        }
        return kinds;
    }

    private static bool Overrides(Type type, string method, Type parameter)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
