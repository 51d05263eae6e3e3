using System.Diagnostics.Tracing;

namespace RallyMerge.Desktop.Bench;

/// <summary>
/// Which types a run allocates, from the runtime's sampled allocation events (one about every 100 KB):
/// enough to name what still allocates per frame without a profiler. On with <c>RALLY_MERGE_ALLOC_TYPES=1</c>.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> _bytes = [];
    private readonly object _lock = new();
    public bool recording;

    /// <summary>The OS id of the thread that creates the listener (the window's thread).</summary>
    public readonly long mainThread = GetTid();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            return;
        var i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var a = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        if (i < 0)
            return;
        var name = (e.OSThreadId == mainThread ? "main: " : "other: ") + (e.Payload[i] as string ?? "?");
        var amount = a >= 0 && e.Payload[a] is ulong u ? (long)u : 100_000;
        lock (_lock)
            _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
    }

    public void Print(TextWriter to)
    {
        lock (_lock)
            foreach (var (name, bytes) in _bytes.OrderByDescending(p => p.Value).Take(25))
                to.WriteLine($"  allocated (sampled): {bytes / 1024,8} KB  {name}");
    }
}
