using System.Runtime.CompilerServices;

namespace RallyMerge.Engine.Core;

/// <summary>
/// Originals to copies during an instantiation. References into the copied hierarchy are remapped
/// in fields, arrays, lists, queues, stacks, sets, dictionaries and delegates; references outside it
/// (shared assets, scene objects) stay. Collections and arrays are per-object state, so each copy gets
/// its own; handles of running routines, delayed calls and tweens are left empty, since nothing runs
/// for the copy yet.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    internal void Clear() => _map.Clear();

    /// <summary>The copy of an object inside the copied hierarchy, or the object itself.</summary>
    public T Map<T>(T value) where T : class => value is not null && _map.TryGetValue(value, out var c) ? (T)c : value!;

    internal void RemapFields(Component copy) => FieldCopiers.For(copy.GetType())?.Invoke(copy, this);

    /// <summary>A value whose kind is known only now (a field of type object or an interface).</summary>
    internal object? RemapValue(object v)
    {
        if (v is EngineObject)
            return _map.TryGetValue(v, out var c) ? c : v;
        var remap = FieldCopiers.ForValue(v.GetType());
        return remap is null ? v : remap(v, this);
    }

    internal Delegate RemapDelegate(Delegate d)
    {
        if (!d.HasSingleTarget)
        {
            Delegate? combined = null;
            foreach (var part in d.GetInvocationList())
                combined = Delegate.Combine(combined, RemapDelegate(part));
            return combined!;
        }
        if (d.Target is not null && _map.TryGetValue(d.Target, out var target))
            return Delegate.CreateDelegate(d.GetType(), target, d.Method);
        return d;
    }

    // ---- what the compiled copiers call, one per kind of field; each takes and returns the field's type ----

    internal static T? None<T>(T? v, CloneMap m) => default;

    internal static T? Engine<T>(T? v, CloneMap m) where T : class =>
        v is not null && m._map.TryGetValue(v, out var c) ? Unsafe.As<T>(c) : v;

    internal static T? Callback<T>(T? v, CloneMap m) where T : class =>
        v is null ? null : Unsafe.As<T>(m.RemapDelegate(Unsafe.As<Delegate>(v)));

    internal static T? Dynamic<T>(T? v, CloneMap m) where T : class => v is null ? null : (T?)m.RemapValue(v);

    internal static T? Cloneable<T>(T? v, CloneMap m) where T : class =>
        v is null ? null : (T)((ICloneableForInstantiate)v).CloneFor(m);

    internal static T[]? CopyArray<T>(T[]? v, CloneMap m)
    {
        if (v is null)
            return null;
        if (v.GetType() != typeof(T[]))
            return (T[]?)m.RemapValue(v); // an array of a narrower element type in a wider field
        var copy = (T[])v.Clone();
        if (Elements<T>.map is { } map)
            for (var i = 0; i < copy.Length; i++)
                copy[i] = map(copy[i], m)!;
        return copy;
    }

    internal static List<T>? CopyList<T>(List<T>? v, CloneMap m)
    {
        if (v is null)
            return null;
        if (v.GetType() != typeof(List<T>))
            return (List<T>?)m.RemapValue(v);
        // The copy keeps the room the original was given: a list sized for a fight (labels waiting
        // for their wave, say) must not start empty on every unit copied from it.
        var copy = new List<T>(v.Capacity);
        if (Elements<T>.map is not { } map)
            copy.AddRange(v);
        else
            foreach (var e in v)
                copy.Add(map(e, m)!);
        return copy;
    }

    internal static Queue<T>? CopyQueue<T>(Queue<T>? v, CloneMap m)
    {
        if (v is null)
            return null;
        if (v.GetType() != typeof(Queue<T>))
            return (Queue<T>?)m.RemapValue(v);
        var map = Elements<T>.map;
        var copy = new Queue<T>(v.Count);
        foreach (var e in v)
            copy.Enqueue(map is null ? e : map(e, m)!);
        return copy;
    }

    internal static Stack<T>? CopyStack<T>(Stack<T>? v, CloneMap m)
    {
        if (v is null)
            return null;
        if (v.GetType() != typeof(Stack<T>))
            return (Stack<T>?)m.RemapValue(v);
        var map = Elements<T>.map;
        var items = v.ToArray(); // top first
        var copy = new Stack<T>(items.Length);
        for (var i = items.Length - 1; i >= 0; i--)
            copy.Push(map is null ? items[i] : map(items[i], m)!);
        return copy;
    }

    internal static HashSet<T>? CopySet<T>(HashSet<T>? v, CloneMap m)
    {
        if (v is null)
            return null;
        if (v.GetType() != typeof(HashSet<T>))
            return (HashSet<T>?)m.RemapValue(v);
        var map = Elements<T>.map;
        if (map is null)
            return new HashSet<T>(v, v.Comparer);
        var copy = new HashSet<T>(v.Count, v.Comparer);
        foreach (var e in v)
            copy.Add(map(e, m)!);
        return copy;
    }

    internal static Dictionary<TKey, TValue>? CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue>? v, CloneMap m) where TKey : notnull
    {
        if (v is null)
            return null;
        if (v.GetType() != typeof(Dictionary<TKey, TValue>))
            return (Dictionary<TKey, TValue>?)m.RemapValue(v);
        var keys = Elements<TKey>.map;
        var values = Elements<TValue>.map;
        if (keys is null && values is null)
            return new Dictionary<TKey, TValue>(v, v.Comparer);
        var copy = new Dictionary<TKey, TValue>(v.Count, v.Comparer);
        foreach (var (key, value) in v)
        {
            var k = keys is null ? key : keys(key, m);
            if (k is not null) // a handle as a key has no copy: the entry goes
                copy.TryAdd(k, values is null ? value : values(value, m)!);
        }
        return copy;
    }

    /// <summary>How elements of a collection are copied; null when they stay as they are (numbers, strings, assets).</summary>
    private static class Elements<T>
    {
        public static readonly Func<T?, CloneMap, T?>? map = FieldCopiers.ElementMap<T>();
    }
}

/// <summary>A field value that copies itself when its component is instantiated (event lists do).</summary>
public interface ICloneableForInstantiate
{
    object CloneFor(CloneMap map);
}

/// <summary>
/// On an engine component's field that its <see cref="Component.OnCloned"/> copies itself, so
/// instantiating does not copy it twice.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class CopiedOnClonedAttribute : Attribute;
