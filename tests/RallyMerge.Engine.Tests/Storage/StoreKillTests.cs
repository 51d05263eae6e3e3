using System.Globalization;
using System.Reflection;
using System.Text.Json;
using RallyMerge.Tests.Shared;
using Xunit.Abstractions;

namespace RallyMerge.Engine.Tests.Storage;

/// <summary>
/// Kills a process that keeps writing its store (tools/RallyMerge.StoreChild) at random moments and
/// checks each time that the file it leaves is a complete, consistent and recent snapshot.
/// </summary>
public sealed class StoreKillTests(ITestOutputHelper output) : IDisposable
{
    // Loose on purpose: a loaded machine may delay the writer, but never by seconds.
    private static readonly TimeSpan s_staleBound = TimeSpan.FromSeconds(2);

    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_killed_writer_leaves_a_complete_recent_snapshot_every_time()
    {
        var path = _folder.File("profile.json");
        var random = new Random(Environment.TickCount);
        var expectedStart = 0;
        for (var round = 0; round < 10; round++)
        {
            // One kill lands during start-up and loading, the others mid-writing. Odd rounds use the
            // real flush schedule; even ones a 1 ms delay, so the file is being rewritten nearly all the time.
            var delay = round == 0 ? TimeSpan.FromMilliseconds(random.Next(0, 150)) : TimeSpan.FromMilliseconds(random.Next(100, 2500));
            var flushMs = round % 2 == 1 ? (int?)null : 1;
            var run = RunAndKill(path, delay, flushMs, waitForFirstAck: round != 0);
            output.WriteLine($"round {round}: flush {flushMs?.ToString(CultureInfo.InvariantCulture) ?? "default"}, killed {delay.TotalMilliseconds} ms in, started at {run.start}, last ack {run.lastAck}");
            if (run.start is { } s)
                Assert.Equal(expectedStart, s);

            if (!File.Exists(path))
            {
                // Killed before the first write of a fresh store.
                Assert.Equal(0, expectedStart);
                Assert.True(run.lastAck <= 0 || run.ackAgo(run.lastAck) < s_staleBound, "changes older than the bound never reached the file");
                continue;
            }
            var (a, b, c) = CheckSnapshot(path);
            Assert.True(a <= run.lastAck + 1, $"file holds step {a}, beyond the last acknowledged {run.lastAck}");
            var mustHave = run.lastAckBefore(s_staleBound);
            Assert.True(a >= mustHave, $"file holds step {a}, older than step {mustHave} acknowledged more than {s_staleBound.TotalSeconds} s before the kill");
            Assert.True(a >= expectedStart, "the file went back in time");
            Assert.Empty(Directory.GetFiles(_folder.path, "*.corrupt-*"));
            _ = b;
            _ = c;
            expectedStart = a;
        }
    }

    /// <summary>The file parses, and its entries come from one moment of the writer: a − 1 ≤ c ≤ b ≤ a.</summary>
    private static (int a, int b, int c) CheckSnapshot(string path)
    {
        var text = File.ReadAllText(path);
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        var a = root.GetProperty("a").GetInt32();
        var b = int.Parse(root.GetProperty("b").GetString()!, CultureInfo.InvariantCulture);
        var c = root.GetProperty("c").GetInt32();
        Assert.True(a - 1 <= c && c <= b && b <= a, $"torn snapshot a={a} b={b} c={c}");
        foreach (var p in root.EnumerateObject())
        {
            if (!p.Name.StartsWith('k'))
                continue;
            var step = int.Parse(p.Value.GetString()!.TrimStart('x'), CultureInfo.InvariantCulture);
            Assert.True(step <= a, $"filler {p.Name} holds step {step}, after a={a}");
        }
        if (c > 1)
        {
            var filler = root.GetProperty("k" + ((c - 1) % 1000).ToString(CultureInfo.InvariantCulture)).GetString()!;
            Assert.Equal(c - 1, int.Parse(filler.TrimStart('x'), CultureInfo.InvariantCulture));
        }
        return (a, b, c);
    }

    private sealed class Run
    {
        public readonly List<(TimeSpan at, int step)> acks = [];
        public int? start;
        public TimeSpan killedAt;

        public int lastAck => acks.Count == 0 ? 0 : acks[^1].step;

        public TimeSpan ackAgo(int step) => killedAt - acks.Find(x => x.step == step).at;

        /// <summary>The last step acknowledged at least <paramref name="age"/> before the kill; 0 if none.</summary>
        public int lastAckBefore(TimeSpan age)
        {
            var limit = killedAt - age;
            var found = 0;
            foreach (var (at, step) in acks)
                if (at <= limit)
                    found = step;
            return found;
        }
    }

    private static Run RunAndKill(string path, TimeSpan delay, int? flushMs, bool waitForFirstAck)
    {
        var run = new Run();
        string[] args = flushMs is { } ms ? [path, ms.ToString(CultureInfo.InvariantCulture)] : [path];
        run.killedAt = KilledChild.RunAndKill(ChildPath(), args, delay, waitForFirstAck ? "ack " : null, (at, line) =>
        {
            if (line.StartsWith("ack ", StringComparison.Ordinal))
                run.acks.Add((at, int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture)));
            else if (line.StartsWith("start ", StringComparison.Ordinal))
                run.start = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
        });
        return run;
    }

    private static string ChildPath()
    {
        var path = typeof(StoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "StoreChildPath").Value!;
        Assert.True(File.Exists(path), "child program not built: " + path);
        return Path.GetFullPath(path);
    }
}
