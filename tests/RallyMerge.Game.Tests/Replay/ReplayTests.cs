/*
 * Checks that a recorded game session can be saved as text, parsed and replayed to the same state
 * hash. The RecordedLevel fixture plays one level through RecordedSession and keeps the replay
 * JSON with the event index at which each stage began. ReplayTests shares that one fixture, and a
 * test that needs the level parses the JSON anew, so its edits stay its own. Other tests pass
 * hand-made inputs through ReplayRecorder and ReplayPlayer, feed malformed text to the parser, and
 * run the replay tool as a separate process.
 */
using System.Reflection;
using System.Numerics;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Replay;
using RallyMerge.Game.Runner;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Replay;

/// <summary>
/// One whole level played through a recording session (tap, steer, buy, merge, FIGHT, NEXT), kept as
/// replay text; where each stage's events begin in it; and what the level came to.
/// </summary>
public sealed class RecordedLevel
{
    public readonly string json;
    /// <summary>
    /// Each mark is the number of events recorded when its stage began, and so the index of that
    /// stage's first event. A stage runs from its own mark up to, but not including, the next one.
    /// </summary>
    public readonly int runStart, arenaStart, buyStart, mergeStart, fightStart;
    public readonly int levelAfter;

    /// <summary>
    /// The assertions here guard the recording itself: if the level goes differently, the
    /// constructor throws and the tests that share this fixture fail with it.
    /// </summary>
    public RecordedLevel()
    {
        using var s = new RecordedSession(RecordedSession.Start(levelUnlock: 3, coins: 20_000, track: 1));
        s.Step(10);
        var crowd = PlayerMovement.instance!;
        runStart = s.eventCount;
        s.Tap(new Vector2(RecordedSession.Width / 2f, RecordedSession.Height * 0.62f));
        Assert.True(crowd.start_path);
        // The limit counts 1800 passes, not frames: a pass without steering takes one frame, while
        // a steering drag takes five (press, three moves, release).
        for (var i = 0; i < 60 * 30 && !crowd.finished && !crowd.lose; i++)
        {
            if (NextPair(s, crowd) is { } pair)
                SteerTowards(s, crowd, pair);
            else
                s.Step();
        }
        Assert.True(crowd.finished, "the run was lost");

        arenaStart = s.eventCount;
        var control = LevelControl.instance!;
        var ui = UIController.instace!;
        // The merge below needs two units that have landed, and the taps need a HUD that takes
        // input, so both are awaited for up to 600 frames.
        Assert.True(s.StepUntil(() => ui.hud_canvas!.raycastEnabled && control.allies.Count >= 2 && control.allies.All(a => !a.arriving), 60 * 10));
        s.Step(70);
        // The first visit of this arena announces it; the player closes the announcement.
        Close(s, ui.NewMapPopup);
        // Marked after the announcement is closed, so that cutting the purchase out of the events
        // leaves the closing tap in.
        buyStart = s.eventCount;
        var before = control.allies.Count;
        s.Press(control.buy_animal, 3);
        Assert.True(s.StepUntil(() => control.allies.Count == before + 1, 60));

        // Marked just before the drag, so the event at this index is the Down that picks the unit
        // up; the merge change relies on that.
        mergeStart = s.eventCount;
        // Two tier e1 animals are needed, because the first is dropped on the second's cell to
        // make an e2.
        var pair1 = control.allies.Where(a => a.evolution == e1 && a.animalType == animal_type.animal).Take(2).ToArray();
        s.Drag(s.UnitPx(pair1[0]), s.CellPx(control.grid!.IndexOf(pair1[1].grid)), frames: 6, settleFrames: 4);
        Assert.Contains(control.allies, a => a.evolution == e2);
        // A first animal of tier 2 shows itself off; closed as a player would.
        Close(s, ui.NewLevelPopup);

        fightStart = s.eventCount;
        s.Press(control.btn_start, 3);
        Assert.True(control.battle_started);
        Assert.True(s.StepUntil(() => control.winstatus != winstatus.none, 60 * 90));
        Assert.Equal(winstatus.win, control.winstatus);
        var popup = Assert.IsType<WinPopup>(ui.WinPopup);
        Assert.True(s.StepUntil(() => popup.btn_next!.gameObject.activeInHierarchy, 60 * 8));
        s.Step(70);
        // The rating popup shows only in some cases; when it is up, it is closed before NEXT is
        // pressed.
        if (ui.RatingPopup is { } rating && rating.gameObject.activeSelf)
            s.Press(rating.GetComponentsInChildren<Button>().First(b => b.gameObject.name == "btn_close").gameObject, 3);
        s.Press(popup.btn_next!.gameObject, 3);
        // The static instance must be a different object from the one held since the arena began,
        // which shows that the next level has loaded and not that the old one is still there.
        Assert.True(s.StepUntil(() => LevelControl.instance is { } next && next != control && PlayerMovement.instance is not null, 60 * 10));
        s.Step(30);
        levelAfter = s.world.prefs.GetInt(ProfileKeys.level_unlock);
        json = s.Finish().ToJson();
    }

    /// <summary>
    /// A popup that is missing or hidden is passed over, so callers need not know whether it
    /// appeared. One that is showing gets 15 frames before the press, and must be gone 3 frames
    /// after it.
    /// </summary>
    private static void Close(RecordedSession s, Popup? popup)
    {
        if (popup is null || !popup.gameObject.activeSelf)
            return;
        s.Step(15);
        s.Press(popup.close_button!.gameObject, 3);
        Assert.False(popup.gameObject.activeSelf, $"{popup.name} did not close");
    }

    /// <summary>
    /// Finds the nearest gate pair ahead by going from enabled gate colliders to their "couple"
    /// parents. Only pairs less than 14 units ahead count, so the crowd steers for one pair at a
    /// time; null means there is nothing to steer for yet. A parent found through both of its gates
    /// appears twice, which does not change the first result.
    /// </summary>
    private static Engine.Core.Transform? NextPair(RecordedSession s, PlayerMovement crowd)
    {
        var z = crowd.transform.position.Z;
        return s.world.FindObjectsOfType<Engine.Physics.BoxCollider>()
            .Where(c => c.enabled && c.gameObject.tag == "calculate" && c.transform.parent?.gameObject.name.StartsWith("couple", StringComparison.Ordinal) == true)
            .Select(c => c.transform.parent!)
            .Where(p => p.position.Z > z && p.position.Z - z < 14f)
            .OrderBy(p => p.position.Z)
            .FirstOrDefault();
    }

    /// <summary>Drags towards the gate of the pair whose label leaves more members, as a player reading the labels would.</summary>
    private static void SteerTowards(RecordedSession s, PlayerMovement crowd, Engine.Core.Transform pair)
    {
        var n = crowd.count;
        // The better gate depends on the crowd: with 10 members "x2" gives 20 and beats "+5" with
        // 15, but with 3 members "+5" gives 8 and beats "x2" with 6. A label that does not parse
        // counts as leaving the crowd unchanged, and on a tie the first gate wins.
        var best = pair.children
            .Select(g => (g, after: GateLabel.TryParse(g.GetComponentInChildren<Text>()!.text, out var op, out var v) ? GateLabel.Apply(op, n, v, PlayerMovement.MaxCrowd) : n))
            .MaxBy(x => x.after).g;
        var x = crowd.child!.localPosition.X + crowd.local_center.X;
        // Turns the sideways distance to the gate into pixels of drag. A distance of 1.5 at a
        // speed_x of 10 gives 15 pixels at the reference width, which is then scaled to this
        // session's width. The clamp to 100 pixels either way leaves a longer distance to later
        // passes.
        var dx = Math.Clamp((best.position.X - x) * 100f / crowd.speed_x * (RecordedSession.Width / PlayerMovement.ReferenceWidth), -100f, 100f);
        // Under 3 pixels the crowd is as good as lined up, but a frame must still pass or the run
        // would not advance.
        if (Math.Abs(dx) < 3f)
        {
            s.Step();
            return;
        }
        var from = new Vector2(RecordedSession.Width / 2f, RecordedSession.Height * 0.62f);
        s.Drag(from, from + new Vector2(dx, 0f), frames: 3);
    }
}

/// <summary>
/// The game reaches its objects through static instances such as LevelControl.instance, so these
/// tests must not run beside others that use them.
/// </summary>
[Collection("Statics")]
public sealed class ReplayTests(RecordedLevel level) : IClassFixture<RecordedLevel>
{
    /// <summary>
    /// A refusal fails the test with the parser's own message, so callers can use the result
    /// without a null check.
    /// </summary>
    private static ReplayFile Parse(string json)
    {
        var file = ReplayFile.Parse(json, out var error);
        Assert.True(file is not null, error);
        return file;
    }

    private static ReplayResult Play(ReplayFile file) => HeadlessReplay.Play(file, new Logger(new MemoryLogSink()));

    [Fact]
    public void A_recorded_level_replays_headless_to_its_recorded_hash()
    {
        Assert.Equal(4, level.levelAfter); // the level was won and the next one opened
        var file = Parse(level.json);
        Assert.NotNull(file.hash);
        // A nearly empty recording could match its hash without proving much, so the level must
        // have left a fair number of events.
        Assert.True(file.events.Count > 20, "the level left too few events to be a played level");
        Assert.Contains(file.events, e => e.kind == ReplayEventKind.Down);

        var result = Play(file);
        Assert.Equal(file.frames, result.frames);
        Assert.Equal(0, result.faults);
        Assert.True(result.matches, result.Summary());
        // Playing it twice in one process gives the same end as well: nothing is left over from the first.
        Assert.Equal(result.hash, Play(Parse(level.json)).hash);
    }

    /// <summary>
    /// Each string is both the name of the test case and the key of the switch below. One without a
    /// matching case would replay the file unchanged, match its hash and so fail the test.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "the runner's steering a little further right",
        "the purchase left out",
        "the merge let go on the unit's own cell",
        "FIGHT pressed beside the button",
        "one coin fewer in the starting profile",
        "another seed",
        "the session begun a day later",
        "ads that never fill",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_input_or_start_ends_on_another_hash(string change)
    {
        var file = Parse(level.json);
        var ev = file.events;
        switch (change)
        {
            case "the runner's steering a little further right":
                // Only Move and Up events shift, so each stroke ends 25 pixels further right than
                // it was drawn. Shifting the Down events too would move the stroke without
                // lengthening it.
                for (var i = level.runStart; i < level.arenaStart; i++)
                    if (ev[i].kind is ReplayEventKind.Move or ReplayEventKind.Up)
                        ev[i] = ev[i] with { at = ev[i].at + new Vector2(25f, 0f) };
                break;
            case "the purchase left out":
                // The press and its release: the pointer stays where it was instead.
                ev.RemoveRange(level.buyStart, level.mergeStart - level.buyStart);
                break;
            case "the merge let go on the unit's own cell":
                var down = ev[level.mergeStart];
                Assert.Equal(ReplayEventKind.Down, down.kind);
                // Every event after the Down takes its position, so the unit is let go where it
                // was picked up and no merge happens. The range runs up to the fight mark, so it
                // also covers the taps that closed the new-tier popup if it was showing.
                for (var i = level.mergeStart + 1; i < level.fightStart; i++)
                    ev[i] = ev[i] with { at = down.at };
                break;
            case "FIGHT pressed beside the button":
                // The first two events of this stage are the press and release on the button. Both
                // keep their X and get a Y of 30, so the tap still happens but misses.
                for (var i = level.fightStart; i < level.fightStart + 2; i++)
                    ev[i] = ev[i] with { at = new Vector2(ev[i].at.X, 30f) };
                break;
            case "one coin fewer in the starting profile":
                // The balance is held in the text of this entry, with its integer part at 0, so
                // the text is what changes, from 20000 to 19999.
                var k = file.start.profile.FindIndex(e => e.key == ProfileKeys.long_coin);
                file.start.profile[k] = file.start.profile[k] with { text = "19999" };
                break;
            case "another seed":
                file.start.seed++;
                break;
            case "ads that never fill":
                file.start.adFill = 0f;
                break;
            case "the session begun a day later":
                // The game's date comes from the file, not from the machine that plays it.
                file.start.localTime = file.start.localTime.AddDays(1);
                break;
        }
        // Through the text again, as a hand-edited file would come.
        var result = Play(Parse(file.ToJson()));
        Assert.False(result.matches, $"{change}: still {result.Summary()}");
    }

    [Fact]
    public void Recorded_input_comes_back_frame_for_frame_through_the_file()
    {
        // The start gets distinctive values, down to the milliseconds of the time, so that a field
        // lost or rounded on its way through the file shows up below.
        var start = new SessionStart { width = 400, height = 700, track = 3, adFill = 0.25f, adAutoClose = true, localTime = new DateTime(2026, 3, 4, 5, 6, 7, 891) };
        // The quotes in this key, and the quotes and line break in the next value, must be escaped
        // in the JSON and come back unchanged.
        start.profile.Add(new StoreItem("a \"quoted\" key", 5, null));
        start.profile.Add(new StoreItem("team", 0, "{\"positions\":[1,2]}\nsecond line"));
        var inputs = new List<FrameInput>();
        // The fixed seed gives the same inputs on every run, so a failure can be repeated.
        var rng = new Random(3);
        var at = new Vector2(10.5f, 20.25f);
        var down = false;
        var (w, h) = (400, 700);
        for (var f = 0; f < 400; f++)
        {
            // On about one frame in five X moves by a fraction between -4 and 5.37 and Y by a
            // whole number from -3 to 3. The fractions matter because positions are compared
            // exactly after passing through text.
            if (rng.Next(5) == 0)
                at += new Vector2(rng.NextSingle() * 9.37f - 4f, rng.Next(7) - 3);
            if (rng.Next(20) == 0)
                down = !down;
            // The window changes size halfway, so a size change in the middle of a recording is
            // covered as well as the starting size.
            if (f == 200)
                (w, h) = (600, 500);
            inputs.Add(new FrameInput(at, down, rng.Next(50) == 0, w, h));
        }
        var recorder = new ReplayRecorder(start);
        for (var f = 0; f < inputs.Count; f++)
            recorder.Observe(f, inputs[f]);
        // No session finishes this recording, so the frame count and the hash are filled in by
        // hand.
        recorder.file.frames = inputs.Count;
        // The leading zero digit shows that the hash keeps its full 16 digits in the file.
        recorder.file.hash = 0x0123456789abcdefUL;

        var back = Parse(recorder.file.ToJson());
        Assert.Equal(0x0123456789abcdefUL, back.hash);
        Assert.Equal(start.localTime, back.start.localTime);
        Assert.Equal(start.profile, back.start.profile);
        Assert.Equal((3, 0.25f, true, 400, 700), (back.start.track!.Value, back.start.adFill, back.start.adAutoClose, back.start.width, back.start.height));
        // Only changes are written: far fewer events than frames.
        Assert.InRange(back.events.Count, 10, inputs.Count / 2);
        var player = new ReplayPlayer(back);
        // The player must return a full input for each of the 400 frames, including those without
        // an event, and report itself finished after the last.
        foreach (var expected in inputs)
            Assert.Equal(expected, player.Next());
        Assert.True(player.finished);
    }

    [Fact]
    public void Presses_and_releases_within_one_frame_come_back_in_order()
    {
        var at = new Vector2(100, 200);
        // Builds the edges of one frame in the order given, where true is a press and false a
        // release.
        static PointerEdges Edges(params bool[] e) => e.Aggregate(default(PointerEdges), (x, p) => x.With(p));
        // The second argument is the pointer state at the end of the frame, and the edges are what
        // happened within it. A quick tap therefore ends with the pointer up and would leave no
        // trace without its edges.
        var inputs = new[]
        {
            new FrameInput(at, false, false, 400, 700),
            new FrameInput(at, false, false, 400, 700, Edges(true, false)),          // a quick tap
            new FrameInput(at, true, false, 400, 700, Edges(true, false, true)),     // a tap, then held
            new FrameInput(at, true, false, 400, 700, Edges(false, true)),           // let go and pressed again
            new FrameInput(at, false, false, 400, 700, Edges(false)),                // an edge the poll shows too
            new FrameInput(at, false, false, 400, 700, Edges(true, false, true, false)),
        };
        var recorder = new ReplayRecorder(new SessionStart { width = 400, height = 700 });
        for (var f = 0; f < inputs.Length; f++)
            recorder.Observe(f, inputs[f]);
        recorder.file.frames = inputs.Length;
        var player = new ReplayPlayer(Parse(recorder.file.ToJson()));

        // Each side keeps its own pointer state from frame to frame. The resulting transitions are
        // compared rather than the raw edges, so an edge that only repeats the polled state may be
        // stored differently.
        bool recordedDown = false, replayedDown = false;
        foreach (var expected in inputs)
            Assert.Equal(Transitions(expected, ref recordedDown), Transitions(player.Next(), ref replayedDown));
    }

    /// <summary>The presses and releases the pointer is fed by one frame's input, as the session feeds it.</summary>
    static string Transitions(FrameInput input, ref bool down)
    {
        var fed = new List<bool>();
        for (var i = 0; i < input.edges.count; i++)
            fed.Add(input.edges.IsPress(i));
        // The polled state goes last, after the edges, and adds a transition only if they did not
        // already end on it. With the pointer held, one release edge and a polled up give "^"
        // once, while release, press and a polled down give "^v".
        fed.Add(input.down);
        var text = "";
        foreach (var press in fed)
            if (press != down)
            {
                text += press ? "v" : "^";
                down = press;
            }
        return text;
    }

    /// <summary>
    /// Each row holds a case name, the file text and a fragment the error must contain. The edited
    /// rows search for exact text in the output of Good, so if the writer's format changes, Replace
    /// finds nothing, the file stays valid and the row fails.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "cut short", "{\"format\": \"rally-merge-replay\", \"version\": 1, \"start\": {", "does not parse" },
        { "not JSON", "seed=3\nclick 4 5", "does not parse" },
        { "a list", "[1, 2]", "not a JSON object" },
        { "another format", "{\"format\": \"profile\", \"version\": 1}", "\"format\"" },
        { "an old version", "{\"format\": \"rally-merge-replay\", \"version\": 0}", "older than this game reads" },
        { "a newer version", "{\"format\": \"rally-merge-replay\", \"version\": 9}", "newer" },
        { "no start", "{\"format\": \"rally-merge-replay\", \"version\": 1}", "\"start\" is missing" },
        { "a width of 0", Good().Replace("\"width\": 540", "\"width\": 0"), "\"width\" is 0" },
        { "a seed in words", Good().Replace("\"seed\": 7", "\"seed\": \"seven\""), "\"seed\" must be a whole number" },
        { "a date that is none", Good().Replace("2026-01-01T12:00:00.000", "yesterday"), "local_time" },
        { "an unknown event", Good().Replace("\"12 down 270 600\"", "\"12 jump 270 600\""), "unknown kind \"jump\"" },
        { "a pointer without coordinates", Good().Replace("\"12 down 270 600\"", "\"12 down\""), "two pixel coordinates" },
        { "a coordinate that is not a number", Good().Replace("\"12 down 270 600\"", "\"12 down NaN 600\""), "two pixel coordinates" },
        { "frames going back", Good().Replace("\"14 up 270 600\"", "\"3 up 270 600\""), "comes before" },
        { "an event past the end", Good().Replace("\"frames\": 30", "\"frames\": 10"), "an event comes at frame" },
        { "a hash that is not hex", Good().Replace("00000000000000ff", "not-a-hash-at-al"), "16 hexadecimal digits" },
        { "a profile entry that is an object", Good().Replace("\"level_unlock\": 3", "\"level_unlock\": {\"n\": 3}"), "profile entry \"level_unlock\"" },
        { "an unknown platform", Good().Replace("\"LinuxPlayer\"", "\"Toaster\""), "unknown platform" },
    };

    /// <summary>A small valid file, the base of the broken ones.</summary>
    private static string Good()
    {
        // The broken rows depend on these numbers: moving the Up from frame 14 to 3 puts it before
        // the Down at 12, and cutting the frames from 30 to 10 leaves both events past the end.
        // The hash 0xff is written as 16 digits with leading zeros.
        var f = new ReplayFile { start = new SessionStart { seed = 7 }, frames = 30, hash = 0xff };
        f.start.profile.Add(new StoreItem("level_unlock", 3, null));
        f.events.Add(new ReplayEvent(0, ReplayEventKind.Size, width: 540, height: 960));
        f.events.Add(new ReplayEvent(12, ReplayEventKind.Down, new Vector2(270, 600)));
        f.events.Add(new ReplayEvent(14, ReplayEventKind.Up, new Vector2(270, 600)));
        return f.ToJson();
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_broken_file_is_refused_with_a_message_that_says_what_is_wrong(string what, string text, string says)
    {
        // The unedited file must parse first, so that a refusal can be blamed on the edit and not
        // on the base.
        Assert.NotNull(ReplayFile.Parse(Good(), out var fine));
        Assert.Null(fine);
        var file = ReplayFile.Parse(text, out var error);
        Assert.Null(file);
        Assert.NotNull(error);
        Assert.Contains(says, error, StringComparison.Ordinal);
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    [Fact]
    public void A_recording_kept_while_it_ran_plays_to_its_frame_count_with_no_hash_to_compare()
    {
        using (var s = new RecordedSession(RecordedSession.Start(levelUnlock: 1, coins: 0, track: null)))
        {
            s.Step(20);
            s.Tap(new Vector2(270f, 600f));
            s.Step(40);
            // The recording is taken while the session is still open, so it has a frame count but
            // no end hash.
            var kept = Parse(s.recorder.SoFar(s.session).ToJson());
            // Taken before another frame runs, so the hash belongs to the same state as the kept
            // recording.
            var atSave = s.session.StateHash();
            // 20 frames, 2 for the tap's press and release, and 40 more make 62.
            Assert.Equal(62, kept.frames);
            Assert.Null(kept.hash);
            var played = Play(kept);
            Assert.Equal(62, played.frames);
            Assert.Null(played.recordedHash);
            Assert.Contains("no end hash", played.Summary(), StringComparison.Ordinal);
            // It plays to the state the session had when it was kept.
            Assert.Equal(atSave, played.hash);
        }
    }

    [Fact]
    public void The_replay_tool_in_another_process_checks_the_recorded_hash()
    {
        // The path of the tool is stored in this assembly as metadata; Single throws if the entry
        // is missing or appears twice.
        var tool = typeof(ReplayTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ReplayToolPath").Value!;
        var folder = Directory.CreateTempSubdirectory("replay-tool-").FullName;
        try
        {
            var good = Path.Combine(folder, "level.json");
            File.WriteAllText(good, level.json);
            var file = Parse(level.json);
            // Flipping the lowest bit leaves the input intact, so the replay runs normally and
            // only the comparison at the end fails.
            file.hash ^= 1;
            var wrong = Path.Combine(folder, "wrong.json");
            file.Save(wrong);
            var broken = Path.Combine(folder, "broken.json");
            // Half of the JSON text cannot parse, which gives the tool a file it must refuse.
            File.WriteAllText(broken, level.json[..(level.json.Length / 2)]);

            // Hashes are not seeded per process: the other process ends on the hash this one wrote.
            var (code, output) = RunTool(tool, good);
            // The exit code tells the outcomes apart: 0 for a match, 1 for another hash and 2 for
            // a refused file. The tool's output serves as the failure message.
            Assert.True(code == 0, output);
            Assert.Contains($"recorded {GameStateHash.Text(Parse(level.json).hash!.Value)}: match", output, StringComparison.Ordinal);
            Assert.Matches(@"frame \d+ hash [0-9a-f]{16}", output);

            (code, output) = RunTool(tool, wrong);
            Assert.True(code == 1, output);
            Assert.Contains("MISMATCH", output, StringComparison.Ordinal);

            (code, output) = RunTool(tool, broken);
            Assert.True(code == 2, output);
            Assert.Contains("replay refused", output, StringComparison.Ordinal);
            // The refusal has to be a handled message and not a crash that happens to return a
            // failing code.
            Assert.DoesNotContain("Unhandled", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int code, string output) RunTool(string tool, string file)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(tool);
        psi.ArgumentList.Add(file);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Error output is read in the background while standard output is read to its end. Reading
        // them one after the other could hang, with the tool blocked on a full error pipe while
        // this side waits for standard output.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the replay tool did not finish");
        // Error text follows all of the standard output, so the combined string does not show the
        // order in which the two were written.
        return (p.ExitCode, stdout + stderr.Result);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_path()
    {
        // The new GUID makes the name one that no existing file has, and the error must repeat the
        // path so that the user can see which file was meant.
        var path = Path.Combine(Path.GetTempPath(), $"no-such-replay-{Guid.NewGuid():N}.json");
        Assert.Null(ReplayFile.Load(path, out var error));
        Assert.Contains(path, error, StringComparison.Ordinal);
    }
}
