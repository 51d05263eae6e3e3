using System.Globalization;
using System.Reflection;
using System.Text.Json;
using RallyMerge.Tests.Shared;
using Xunit.Abstractions;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>
/// Kills the real game (tools/RallyMerge.GameChild: fights paying coins into a profile file) at random
/// moments, again and again on one profile, and checks each time that the file it leaves is complete
/// and holds every coin earned more than the write window before the kill.
/// </summary>
public sealed class GameKillTests(ITestOutputHelper output) : IDisposable
{
    // Loose on purpose: a loaded machine may delay the writer, but never by seconds.
    private static readonly TimeSpan s_window = TimeSpan.FromSeconds(2);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rallymerge-gamekill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Kills per run of the suite; <c>RALLY_MERGE_KILL_ROUNDS</c> asks for a longer run.</summary>
    private static int Rounds => int.TryParse(Environment.GetEnvironmentVariable("RALLY_MERGE_KILL_ROUNDS"), out var n) && n > 0 ? n : 16;

    [Fact]
    public void A_killed_game_leaves_a_readable_profile_with_every_coin_older_than_the_write_window()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "profile.json");
        var random = new Random(Environment.TickCount);
        long onDisk = 0;
        var worstLoss = TimeSpan.Zero;
        for (var round = 0; round < Rounds; round++)
        {
            // The first kill lands during start-up; the others mid-fight.
            var delay = round == 0 ? TimeSpan.FromMilliseconds(random.Next(0, 300)) : TimeSpan.FromMilliseconds(random.Next(50, 1500));
            var run = RunAndKill(path, delay, waitForCoins: round != 0);
            if (run.start is { } start)
                Assert.Equal(onDisk, start); // the next launch reads what the file held
            Assert.Empty(Directory.GetFiles(_folder, "*.corrupt-*"));
            Assert.Empty(Directory.GetFiles(_folder, "*.set-aside-*"));
            if (!File.Exists(path))
            {
                Assert.Equal(0, round);
                continue;
            }
            var balance = Balance(path);
            var mustHave = run.lastBefore(s_window);
            Assert.True(balance >= mustHave, $"round {round}: the file holds {balance}, less than {mustHave} earned more than {s_window.TotalSeconds} s before the kill");
            Assert.True(balance <= run.last + run.largestStep, $"round {round}: the file holds {balance}, more than was earned ({run.last})");
            Assert.True(balance >= onDisk, "the balance went back");
            if (balance < run.last)
                worstLoss = TimeSpan.FromTicks(Math.Max(worstLoss.Ticks, run.ageOfFirstAbove(balance).Ticks));
            onDisk = balance;
        }
        output.WriteLine($"{Rounds} kills, final balance {onDisk}, longest stretch of coins lost {worstLoss.TotalMilliseconds:0} ms");
    }

    /// <summary>The balance the file holds (0 before the first coin); the file must parse, as a whole.</summary>
    private static long Balance(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // Killed before the first coin: the profile is there, the balance not yet.
        if (!doc.RootElement.TryGetProperty("long_coin", out var coins))
            return 0;
        return coins.ValueKind == JsonValueKind.String ? long.Parse(coins.GetString()!, CultureInfo.InvariantCulture) : coins.GetInt64();
    }

    private sealed class Run
    {
        public readonly List<(TimeSpan at, long coins)> acks = [];
        public long? start;
        public TimeSpan killedAt;

        public long last => acks.Count == 0 ? 0 : acks[^1].coins;

        public long largestStep
        {
            get
            {
                long step = 0;
                for (var i = 1; i < acks.Count; i++)
                    step = Math.Max(step, acks[i].coins - acks[i - 1].coins);
                return step;
            }
        }

        /// <summary>The balance acknowledged at least <paramref name="age"/> before the kill; 0 if none.</summary>
        public long lastBefore(TimeSpan age)
        {
            var limit = killedAt - age;
            long found = 0;
            foreach (var (at, coins) in acks)
                if (at <= limit)
                    found = coins;
            return found;
        }

        /// <summary>How long before the kill the first coins the file lacks were earned.</summary>
        public TimeSpan ageOfFirstAbove(long balance)
        {
            foreach (var (at, coins) in acks)
                if (coins > balance)
                    return killedAt - at;
            return TimeSpan.Zero;
        }
    }

    private static Run RunAndKill(string path, TimeSpan delay, bool waitForCoins)
    {
        var run = new Run();
        run.killedAt = KilledChild.RunAndKill(ChildPath(), [path], delay, waitForCoins ? "coins " : null, (at, line) =>
        {
            if (line.StartsWith("coins ", StringComparison.Ordinal))
                run.acks.Add((at, long.Parse(line.AsSpan(6), CultureInfo.InvariantCulture)));
            else if (line.StartsWith("start ", StringComparison.Ordinal))
                run.start = long.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
        });
        return run;
    }

    private static string ChildPath()
    {
        var path = typeof(GameKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameChildPath").Value!;
        Assert.True(File.Exists(path), "child program not built: " + path);
        return Path.GetFullPath(path);
    }
}
