namespace RallyMerge.Engine.Storage;

/// <summary>
/// A persistent store of 32-bit integers and strings by key. Reads come from memory;
/// writes are durable in the background (see <see cref="FileKeyValueStore"/>).
/// A 64-bit whole number can be kept as a string entry holding its invariant decimal text
/// (<see cref="SetLongText"/>): it reads back through <see cref="GetString"/> as that text, and a value
/// changed every frame costs no new string until the text is read or written to disk.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    /// <summary>Stores <paramref name="value"/> as the string entry of its invariant decimal text.</summary>
    void SetLongText(string key, long value);

    /// <summary>
    /// The whole number a string entry holds (invariant decimal, optional sign). False when the key is
    /// missing, holds an integer entry, or its text is not such a number.
    /// </summary>
    bool TryGetLongText(string key, out long value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Every entry, ordered by key: a copy of the profile as it stands (replays, state hashes).</summary>
    IReadOnlyList<StoreItem> Entries();

    /// <summary>Writes pending changes now and waits until they are on disk.</summary>
    void Save();

    /// <summary>While changes cannot be written: where they should go and why; null when all is well.</summary>
    string? saveFailure => null;
}

/// <summary>One entry of a store: a whole number, or a text when <see cref="text"/> is set.</summary>
public readonly record struct StoreItem(string key, int number, string? text)
{
    /// <summary>Writes the entry into <paramref name="store"/> as the kind it is.</summary>
    public void WriteTo(IKeyValueStore store)
    {
        if (text is null)
            store.SetInt(key, number);
        else
            store.SetString(key, text);
    }
}
