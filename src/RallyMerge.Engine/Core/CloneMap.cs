using System.Collections;
using System.Reflection;

namespace RallyMerge.Engine.Core;

/// <summary>
/// Originals to copies during an instantiation. References into the copied hierarchy are remapped
/// in fields, arrays, lists and delegates; references outside it (shared assets, scene objects) stay.
/// </summary>
public sealed class CloneMap
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = [];
    private static readonly Lock s_lock = new();
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of an object inside the copied hierarchy, or the object itself.</summary>
    public T Map<T>(T value) where T : class => value is not null && _map.TryGetValue(value, out var c) ? (T)c : value!;

    internal void RemapFields(Component copy)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is null)
                continue;
            var mapped = RemapValue(v, f.FieldType);
            if (!ReferenceEquals(mapped, v))
                f.SetValue(copy, mapped);
        }
    }

    private object RemapValue(object v, Type declared)
    {
        switch (v)
        {
            case EngineObject eo:
                return _map.TryGetValue(eo, out var c) ? c : eo;
            case Delegate d:
                return RemapDelegate(d);
            case Array a when IsRemappable(a.GetType().GetElementType()!):
            {
                var copy = (Array)a.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null)
                        copy.SetValue(RemapValue(e, e.GetType()), i);
                }
                return copy;
            }
            case Array a:
                return a.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // Lists are per-object state: each copy gets its own.
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list)
                    copy.Add(e is null ? null : RemapValue(e, e.GetType()));
                return copy;
            }
            case ICloneableForInstantiate cl:
                return cl.CloneFor(this);
            default:
                _ = declared;
                return v;
        }
    }

    private static bool IsRemappable(Type t) => typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t == typeof(object);

    private Delegate RemapDelegate(Delegate d)
    {
        var list = d.GetInvocationList();
        if (list.Length > 1)
        {
            Delegate? combined = null;
            foreach (var part in list)
                combined = Delegate.Combine(combined, RemapDelegate(part));
            return combined!;
        }
        if (d.Target is not null && _map.TryGetValue(d.Target, out var target))
            return Delegate.CreateDelegate(d.GetType(), target, d.Method);
        return d;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (s_lock)
        {
            if (s_fields.TryGetValue(t, out var cached))
                return cached;
            var fields = new List<FieldInfo>();
            for (var type = t; type is not null && type != typeof(Component) && type != typeof(Behaviour); type = type.BaseType)
                fields.AddRange(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var result = fields.Where(f => !f.IsInitOnly || !f.FieldType.IsValueType).ToArray();
            s_fields[t] = result;
            return result;
        }
    }
}

/// <summary>A field value that copies itself when its component is instantiated (event lists do).</summary>
public interface ICloneableForInstantiate
{
    object CloneFor(CloneMap map);
}
