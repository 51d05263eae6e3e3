/*
 * Reflects over a type's class chain to find which of the three per-frame methods are overridden
 * below Behaviour, and caches the answer as combined flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace RallyMerge.Engine.Core;

/// <summary>
/// Distinct bits, so overriding Update and LateUpdate gives 2 | 4 = 6.
/// </summary>
[Flags]
internal enum UpdatePhases : byte
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
}

/// <summary>Per behaviour type, the per-frame methods it overrides; looked up once per type.</summary>
internal static class UpdatePhaseTable
{
    private static readonly ConcurrentDictionary<Type, UpdatePhases> s_byType = new();

    /// <summary>
    /// Threads racing on a new type may both run Find; its result depends only on the type, so
    /// either can be stored.
    /// </summary>
    public static UpdatePhases Of(Type type) => s_byType.GetOrAdd(type, Find);

    private static UpdatePhases Find(Type type)
    {
        var phases = UpdatePhases.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate)))
            phases |= UpdatePhases.Fixed;
        if (Overrides(type, nameof(Behaviour.Update)))
            phases |= UpdatePhases.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate)))
            phases |= UpdatePhases.Late;
        return phases;
    }

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Stops before Behaviour, so its own declarations don't count but an override inherited
        // from a class in between does. The base-definition test rejects methods that merely hide
        // Behaviour's with new.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name && m.IsVirtual && m.GetParameters().Length == 0 &&
                    m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
        return false;
    }
}
