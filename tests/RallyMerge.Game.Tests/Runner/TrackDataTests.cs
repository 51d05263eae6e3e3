/*
 * Checks the two readers that stand between written track data and a run: TrackData, which turns
 * JSON into a track or refuses it, and GateLabel, which turns a label into an operation and
 * applies it to a count. Bad tracks are made by damaging one value in the JSON of a good one, and
 * a MemoryLogSink shows what was logged. Labels are tried both from a table and at random, with
 * PlayerMovement.MaxCrowd as the upper limit.
 */
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Content;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>Reading the track files and the gate labels: bad data is logged and left out, never a crash.</summary>
public sealed class TrackDataTests
{
    /// <summary>
    /// The gate is added because several rows below replace its label.
    /// </summary>
    private static string Good() => JsonUtility.ToJson(RunnerFixture.Straight().With(t => t.gates.Add(new TrackGate { at = [0f, -40f], label = "+2" })));

    /// <summary>
    /// Each row swaps one piece of text in the good JSON and gives words the log line must contain.
    /// The swaps depend on the exact spelling ToJson writes: if that changes, Replace finds
    /// nothing, the track stays good and the row fails. The trigger_jump row uses a known tag but
    /// takes away the only end-move zone.
    /// </summary>
    public static TheoryData<string, string> BadTracks => new()
    {
        { "not json at all {", "cannot be read" },
        { Good().Replace("\"label\":\"+2\"", "\"label\":\"*2\""), "gate label" },
        { Good().Replace("\"label\":\"+2\"", "\"label\":\"+0\""), "gate label" },
        { Good().Replace("\"label\":\"+2\"", "\"label\":\"x9000\""), "maximum" },
        { Good().Replace("\"tier\":1", "\"tier\":16"), "tier 16" },
        { Good().Replace("\"tier\":1", "\"tier\":0"), "tier 0" },
        { Good().Replace("\"family\":\"animal\"", "\"family\":\"dragon\""), "family" },
        { Good().Replace("\"tag\":\"trigger_end_move\"", "\"tag\":\"trigger_jumpp\""), "unknown tag" },
        { Good().Replace("\"tag\":\"trigger_end_move\"", "\"tag\":\"trigger_jump\""), "trigger_end_move" },
        { Good().Replace("\"max_x\":3", "\"max_x\":-3"), "positive" },
    };

    [Theory]
    [MemberData(nameof(BadTracks))]
    public void A_track_that_breaks_a_rule_is_logged_and_left_out(string json, string why)
    {
        var sink = new MemoryLogSink();
        Assert.Null(TrackData.Parse(json, "track_99.json", new Logger(sink)));
        var line = Assert.Single(sink.lines);
        Assert.Contains("track_99.json", line.message);
        Assert.Contains(why, line.message);
    }

    [Fact]
    public void A_path_without_points_is_left_out()
    {
        var t = RunnerFixture.Straight();
        // A single point gives no stretch to run along, so it is refused just like an empty path.
        t.path = [[0f, 0f, -50f]];
        Assert.Contains("path", TrackData.Check(t));
        t.path = [];
        Assert.Contains("path", TrackData.Check(t));
        t.path = [[0f, float.NaN, -3f], [0f, 0f, 1f]];
        Assert.Contains("path point 0", TrackData.Check(t));
    }

    [Fact]
    public void Every_shipped_track_reads_and_the_first_two_teach_with_tier_one_animals()
    {
        var sink = new MemoryLogSink();
        var tracks = TrackData.Load(new Logger(sink));
        Assert.Empty(sink.lines);
        Assert.True(tracks.Count >= 2);
        foreach (var t in tracks.Take(2))
        {
            Assert.Equal(("animal", 1), (t.start.family, t.start.tier));
            Assert.All(t.pickups, p => Assert.Equal(("animal", 1), (p.unit.family, p.unit.tier)));
            Assert.Empty(t.enemy_gates);
        }
    }

    /// <summary>
    /// Only the leading ASCII digits count, so "x2.5" doubles 7 to 14. Division drops the remainder
    /// (7 / 2 = 3), subtraction stops at 0, and numbers too long for an integer end at 500 rather
    /// than wrapping.
    /// </summary>
    public static TheoryData<string?, int, int> Labels => new()
    {
        // label, count before, count after (crowd maximum 500)
        { null, 7, 7 }, { "", 7, 7 }, { "+", 7, 7 }, { "x", 7, 7 }, { "+0", 7, 7 }, { "-000", 7, 7 },
        { "12", 7, 7 }, { "×2", 7, 7 }, { "*2", 7, 7 }, { "X2", 7, 7 }, { "+٣", 7, 7 }, { "＋3", 7, 7 },
        { "+3", 7, 10 }, { "+03", 7, 10 }, { "+3 members", 7, 10 }, { "x2.5", 7, 14 }, { "-2", 7, 5 }, { "÷2", 7, 3 },
        { "-7", 7, 0 }, { "-8", 7, 0 }, { "÷8", 7, 0 }, { "÷1", 7, 7 },
        { "+2147483647", 7, 500 }, { "x2147483648", 7, 500 }, { "x4294967297", 7, 500 }, { "+" + new string('9', 400), 7, 500 },
        { "-" + new string('9', 40), 7, 0 }, { "x" + new string('9', 40), 0, 0 }, { "x100", 100, 500 }, { "+1", 500, 500 },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Gate_labels_change_the_count_only_as_written_and_never_wrap(string? label, int before, int after)
    {
        // A label that does not parse leaves the count as it was, which is what the rows with 7
        // and 7 expect.
        var count = GateLabel.TryParse(label, out var op, out var v) ? GateLabel.Apply(op, before, v, PlayerMovement.MaxCrowd) : before;
        Assert.Equal(after, count);
    }

    [Fact]
    public void Random_labels_never_throw_and_stay_within_the_crowd_maximum()
    {
        var random = new Random(11);
        // Mixes signs that parse with look-alikes, non-ASCII digits and control characters; the
        // fixed seed makes a failure repeatable.
        const string alphabet = "+-x÷×*/0123456789 aZ٣漢\u0000\uFFFF";
        for (var i = 0; i < 20_000; i++)
        {
            var chars = new char[random.Next(0, 30)];
            for (var k = 0; k < chars.Length; k++)
                chars[k] = alphabet[random.Next(alphabet.Length)];
            var n = random.Next(0, 501);
            if (GateLabel.TryParse(new string(chars), out var op, out var v))
                Assert.InRange(GateLabel.Apply(op, n, v, PlayerMovement.MaxCrowd), 0, PlayerMovement.MaxCrowd);
        }
    }
}
