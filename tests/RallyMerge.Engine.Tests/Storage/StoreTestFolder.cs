/*
 * Gives each test its own folder on disk, named with a new GUID so that tests running side by side
 * do not meet.
 */
namespace RallyMerge.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temp folder, deleted with the test.</summary>
internal sealed class StoreTestFolder : IDisposable
{
    public StoreTestFolder()
    {
        path = Path.Combine(Path.GetTempPath(), "rm-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    public string path { get; }

    public string File(string name) => Path.Combine(path, name);

    public string[] Names() => [.. Directory.GetFiles(path).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    public void Dispose()
    {
        // An IOException, such as from a file still open, leaves the folder behind instead of
        // failing the test.
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
