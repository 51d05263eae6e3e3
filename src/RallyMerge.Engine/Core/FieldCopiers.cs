using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Engine.Core;

/// <summary>
/// Per component type, a method compiled once that walks the fields an instantiation must fix up
/// (references, collections, delegates, handles) and leaves the rest as the memberwise copy made them.
/// Reflection reads and writes cost far more than the copy itself, and a unit has dozens of fields.
/// </summary>
internal static class FieldCopiers
{
    private static readonly ConcurrentDictionary<Type, Action<object, CloneMap>?> s_fields = new();
    private static readonly ConcurrentDictionary<Type, Func<object, CloneMap, object?>?> s_values = new();

    /// <summary>The copier of a component type's fields; null when no field needs one.</summary>
    public static Action<object, CloneMap>? For(Type type) => s_fields.GetOrAdd(type, BuildFields);

    /// <summary>How a value of exactly this runtime type is copied; null when it stays as it is.</summary>
    public static Func<object, CloneMap, object?>? ForValue(Type type) => s_values.GetOrAdd(type, BuildValue);

    /// <summary>How an element of a collection of <typeparamref name="T"/> is copied; null when it stays.</summary>
    public static Func<T?, CloneMap, T?>? ElementMap<T>()
    {
        var helper = Helper(typeof(T), exact: false);
        return helper is null ? null : (Func<T?, CloneMap, T?>)helper.CreateDelegate(typeof(Func<T?, CloneMap, T?>));
    }

    private static Action<object, CloneMap>? BuildFields(Type type)
    {
        var work = new List<(FieldInfo field, MethodInfo helper)>();
        // The component's own fields and those of its engine bases, not the lifecycle bookkeeping.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(CopiedOnClonedAttribute), inherit: false))
                    continue;
                if (Helper(f.FieldType, exact: false) is { } helper)
                    work.Add((f, helper));
            }
        }
        if (work.Count == 0)
            return null;
        var method = new DynamicMethod("CopyFields_" + type.Name, null, [typeof(object), typeof(CloneMap)], typeof(FieldCopiers).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var self = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, self);
        // self.f = helper(self.f, map) for each field; read-only fields too, as the copy is brand new.
        foreach (var (field, helper) in work)
        {
            il.Emit(OpCodes.Ldloc, self);
            il.Emit(OpCodes.Ldloc, self);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Call, helper);
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, CloneMap>)method.CreateDelegate(typeof(Action<object, CloneMap>));
    }

    private static Func<object, CloneMap, object?>? BuildValue(Type type)
    {
        if (type.IsArray && !type.IsSZArray)
            return static (v, _) => ((Array)v).Clone(); // many dimensions: numbers or assets in a grid
        if (Helper(type, exact: true) is not { } helper)
            return null;
        var method = new DynamicMethod("CopyValue_" + type.Name, typeof(object), [typeof(object), typeof(CloneMap)], typeof(FieldCopiers).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Call, helper);
        il.Emit(OpCodes.Ret);
        return (Func<object, CloneMap, object?>)method.CreateDelegate(typeof(Func<object, CloneMap, object?>));
    }

    /// <summary>
    /// The <see cref="CloneMap"/> helper for a value declared as <paramref name="type"/>, or null when
    /// it stays as the memberwise copy left it. With <paramref name="exact"/> the type is the value's own
    /// (nothing more derived can turn up); otherwise an open class or interface is looked at per value.
    /// </summary>
    private static MethodInfo? Helper(Type type, bool exact)
    {
        if (type.IsValueType || type.IsPointer || type.IsFunctionPointer || type == typeof(string))
            return null; // structs are copied as they are, references inside them included
        if (typeof(EngineObject).IsAssignableFrom(type))
            return Generic(nameof(CloneMap.Engine), type);
        if (type == typeof(Routine) || type == typeof(DelayedCall) || typeof(Tween).IsAssignableFrom(type))
            return Generic(nameof(CloneMap.None), type); // the copy's routines and tweens are not running
        if (typeof(Delegate).IsAssignableFrom(type))
            return Generic(nameof(CloneMap.Callback), type);
        if (type.IsSZArray)
            return Generic(nameof(CloneMap.CopyArray), type.GetElementType()!);
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            var name = def == typeof(List<>) ? nameof(CloneMap.CopyList)
                : def == typeof(Queue<>) ? nameof(CloneMap.CopyQueue)
                : def == typeof(Stack<>) ? nameof(CloneMap.CopyStack)
                : def == typeof(HashSet<>) ? nameof(CloneMap.CopySet)
                : def == typeof(Dictionary<,>) ? nameof(CloneMap.CopyDictionary)
                : null;
            if (name is not null)
                return Generic(name, type.GetGenericArguments());
        }
        var cloneable = typeof(ICloneableForInstantiate).IsAssignableFrom(type);
        if (exact || type.IsSealed)
            return cloneable ? Generic(nameof(CloneMap.Cloneable), type) : null;
        return Generic(nameof(CloneMap.Dynamic), type);
    }

    private static MethodInfo Generic(string name, params Type[] args) =>
        typeof(CloneMap).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(args);
}
