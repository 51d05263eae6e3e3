/*
 * Keeps each entry in one of three dictionaries chosen by its kind: integer, text, or whole number
 * whose text is made on demand. Every setter removes the key from the other two before storing, so
 * a key has one kind at a time and the last set decides it. The reads, the deletes and the listing
 * rely on that rule. Nothing here locks, so callers must not change the store while another thread
 * uses it.
 */
using System.Globalization;

namespace RallyMerge.Engine.Storage;

/// <summary>A store that lives only as long as the process: the default of a headless world.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    // Whole numbers set as text; their text is made when read.
    private readonly Dictionary<string, long> _longs = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _longs.Remove(key);
        _ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "")
    {
        // An integer entry is not converted: after SetInt("a", 5) this returns defaultValue, not
        // "5".
        if (_strings.TryGetValue(key, out var v))
            return v;
        return _longs.TryGetValue(key, out var n) ? n.ToString(CultureInfo.InvariantCulture) : defaultValue;
    }

    public void SetString(string key, string value)
    {
        // Checked before the removals, so a refused null leaves the old entry in place.
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _longs.Remove(key);
        _strings[key] = value;
    }

    public void SetLongText(string key, long value)
    {
        _ints.Remove(key);
        _strings.Remove(key);
        _longs[key] = value;
    }

    public bool TryGetLongText(string key, out long value)
    {
        if (_longs.TryGetValue(key, out value))
            return true;
        // A missing or integer key leaves text null, which TryParseLong turns into false and 0;
        // "-12" gives -12, "1.5" gives false.
        _strings.TryGetValue(key, out var text);
        return StoreEntry.TryParseLong(text, out value);
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key) || _longs.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
        _longs.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _longs.Clear();
    }

    public IReadOnlyList<StoreItem> Entries()
    {
        var list = new List<StoreItem>(_ints.Count + _strings.Count + _longs.Count);
        foreach (var (k, v) in _ints)
            list.Add(new StoreItem(k, v, null));
        foreach (var (k, v) in _strings)
            list.Add(new StoreItem(k, 0, v));
        foreach (var (k, v) in _longs)
            list.Add(new StoreItem(k, 0, v.ToString(CultureInfo.InvariantCulture)));
        // Keys are unique across the three dictionaries, so ordinal order is total and does not
        // depend on insertion order.
        list.Sort(static (a, b) => string.CompareOrdinal(a.key, b.key));
        return list;
    }

    public void Save()
    {
    }
}
