namespace RallyMerge.Engine.Storage;

/// <summary>
/// A persistent store of 32-bit integers and strings by key. Reads come from memory;
/// writes are durable in the background (see <see cref="FileKeyValueStore"/>).
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes now and waits until they are on disk.</summary>
    void Save();
}
