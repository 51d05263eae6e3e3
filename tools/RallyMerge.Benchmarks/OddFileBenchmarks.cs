using System.Text;
using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;
using RallyMerge.Engine.Time;
using RallyMerge.Game.Platform;

namespace RallyMerge.Benchmarks;

/// <summary>
/// Reading the files a player may have filled: a profile of 1 000 entries (target ≤ 5 ms, one odd
/// entry among them so the side file is part of it) and a push topics file of 100 000 lines (≤ 50 ms).
/// </summary>
[MemoryDiagnoser]
public class OddFileBenchmarks
{
    private string _folder = "";
    private byte[] _profile = [];
    private string _topics = "";
    private readonly Logger _log = new(new MemoryLogSink());

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "rm-bench-odd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var sb = new StringBuilder("{");
        for (var i = 0; i < 1000; i++)
            sb.Append(i % 2 == 0 ? $"\"k{i}\": {i}," : $"\"k{i}\": \"{new string('x', 40)}{i}\",");
        sb.Append("\"odd\": true}");
        _profile = Encoding.UTF8.GetBytes(sb.ToString());
        _topics = Path.Combine(_folder, "push_topics.txt");
        using var w = new StreamWriter(_topics);
        for (var i = 0; i < 100_000; i++)
            w.Write(i % 10 == 0 ? "not a topic " + i + "\n" : "all-en" + (i % 24) + "\n");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int LoadProfileOf1000Entries()
    {
        var path = Path.Combine(_folder, "profile.json");
        File.WriteAllBytes(path, _profile);
        foreach (var side in Directory.GetFiles(_folder, "profile.set-aside-*"))
            File.Delete(side);
        using var store = new FileKeyValueStore(path, _log);
        return store.GetInt("k998");
    }

    [Benchmark]
    public int LoadPushFileOf100000Lines() => new DesktopPushClient(new Clock(), _topics, _log).subscribedTopics.Count;
}
