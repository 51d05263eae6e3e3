/*
 * Plays short runs on tracks built in code and checks what follows them: the track falling away,
 * members taking grid cells or falling for coins, the lost-run popup, and the draw of the next
 * track. Most tests build a World, use RunTo to bring the crowd near the path's end at z = -10.5,
 * then step until a condition holds, because arrivals, payments and scene changes take several
 * frames. Crowd and Members read the static PlayerMovement.instance, so they refer to the world
 * built last. Saved state is read back from the world's prefs, and the tests of
 * RunningEndPopup.Amount and RunningGame.TemplateIndex need no world at all.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;
using RallyMerge.Engine.Tweens;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Content;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;
using static RallyMerge.Game.Tests.Runner.RunnerFixture;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>The end of the path, the arrivals on the grid, the lost run and the choice of track.</summary>
[Collection("Statics")]
public sealed class StageFlowTests
{
    /// <summary>
    /// A run starts with one member, so the gate adds the rest: WithCrowd(3) writes "+2" and 1 + 2
    /// = 3. WithCrowd(1) writes "+0", a label that does not parse and so leaves the count at one.
    /// </summary>
    private static RunnerTrack WithCrowd(int members) => Straight().With(t => t.gates.Add(new TrackGate { at = [0f, -45f], width = 6.6f, label = "+" + (members - 1) }));

    [Fact]
    public void At_the_path_end_the_track_falls_farthest_first_the_camera_parks_and_the_hud_comes_back_a_second_later()
    {
        using var w = World(WithCrowd(3));
        var camera = RunningGame.instance!.camera_follow!;
        // Copied before the run because pieces leave san_chay as they fall, and its child list
        // shrinks with them.
        var pieces = Crowd.san_chay!.children.ToList();
        Assert.False(w.ui.hud_canvas!.raycastEnabled);
        Assert.False(w.ui.arena_controls!.activeSelf);
        RunTo(w, -11f);
        Assert.True(w.StepUntil(() => Crowd.finished, 120));
        var endedAt = w.world.time.unscaledTime;

        // Farthest piece first: the pieces leave san_chay in order of their distance from its origin.
        var left = new List<Transform>();
        // The loop stops at 0.95 s, short of the full second, so the check that the HUD is still
        // closed holds on every pass. A piece counts as fallen once its parent is null, and left
        // keeps the order in which that happened.
        while (w.world.time.unscaledTime - endedAt < 0.95f)
        {
            foreach (var p in pieces)
                if (p.parent is null && !left.Contains(p))
                    left.Add(p);
            Assert.False(w.ui.hud_canvas.raycastEnabled, "the HUD took input before its second was up");
            w.Step();
        }
        // The lists are compared in sequence, so one piece leaving out of turn fails. The count
        // check after it requires the whole track to have come off within the 0.95 s.
        var byDistance = pieces.OrderByDescending(p => p.localPosition.LengthSquared()).Take(left.Count).ToList();
        Assert.Equal(byDistance, left);
        Assert.Equal(pieces.Count, left.Count);

        Assert.True(w.StepUntil(() => w.ui.hud_canvas.raycastEnabled, 10));
        // StepUntil alone would also accept a HUD that opens a little late; the range pins the
        // moment to one second after the end.
        Assert.InRange(w.world.time.unscaledTime - endedAt, 0.99f, 1.05f);
        Assert.True(w.ui.arena_controls.activeSelf);
        Assert.Same(cam_battle(camera), camera.transform.parent);
        Assert.Equal(HomeScene.ArenaCameraPosition.X, camera.transform.position.X, 2);
        Assert.Equal(HomeScene.ArenaCameraPosition.Y, camera.transform.position.Y, 2);
        Assert.Equal(HomeScene.ArenaCameraPosition.Z, camera.transform.position.Z, 2);
        Assert.Same(camera.GetComponent<Engine.Rendering.Camera>(), w.ui.hud_canvas.worldCamera);
    }

    // The pieces' sinks and shrinks are made when the fall begins and run as each piece's turn comes:
    // every piece must still go fifty down from where it left in two seconds, then shrink away in one.
    [Fact]
    public void Each_fallen_piece_sinks_fifty_below_where_it_left_in_two_seconds_then_shrinks_away_in_one()
    {
        using var w = World(WithCrowd(3));
        var pieces = Crowd.san_chay!.children.ToList();
        RunTo(w, -11f);
        Assert.True(w.StepUntil(() => Crowd.finished, 120));
        var left = new Dictionary<Transform, (Vector3 at, float when)>();
        var sunk = new Dictionary<Transform, Vector3>();
        // A piece is in left from the frame it comes off, in sunk once two seconds have passed,
        // and in gone once it has shrunk to nothing.
        var gone = new HashSet<Transform>();
        // Where each piece stood on the track, before the frame that took it off.
        var stood = pieces.ToDictionary(p => p, p => p.position);
        for (var frame = 0; frame < 60 * 8 && gone.Count < pieces.Count; frame++)
        {
            // Refreshed before each step, for pieces still on the track only. After the step a
            // piece that has just left may already have moved, so its starting point has to come
            // from the frame before.
            foreach (var p in pieces)
                if (p.parent is not null)
                    stood[p] = p.position;
            w.Step();
            var now = w.world.time.time;
            foreach (var p in pieces)
            {
                // The piece came off during this step, so its clock starts at the step's
                // beginning: the current time less deltaTime.
                if (p.parent is null && !left.ContainsKey(p))
                    left[p] = (stood[p], now - w.world.time.deltaTime);
                else if (left.TryGetValue(p, out var l))
                {
                    // Recorded once, on the first frame past two seconds; the 1e-4 absorbs
                    // rounding in the summed frame times. Later frames must not overwrite it.
                    if (!sunk.ContainsKey(p) && now - l.when >= 2f + 1e-4f)
                        sunk[p] = p.position;
                    // Only a scale of exactly zero counts, and not before the third second, so a
                    // piece that shrinks early is not taken until its time is up.
                    if (now - l.when >= 3f + 1e-4f && p.localScale == Vector3.Zero)
                        gone.Add(p);
                }
            }
        }
        Assert.Equal(pieces.Count, gone.Count);
        foreach (var p in pieces)
        {
            // A piece that left at y = 0 must have been at y = -50 after two seconds, with x and z
            // unchanged.
            var (at, _) = left[p];
            Assert.Equal(at.X, sunk[p].X, 3);
            Assert.Equal(at.Y - 50f, sunk[p].Y, 2);
            Assert.Equal(at.Z, sunk[p].Z, 3);
        }
    }

    private static Transform cam_battle(CameraFollow c) => c.cam_battle!;

    /// <summary>
    /// Each row is a level and the cells for three arrivals. The first entry is the cell the first
    /// arrival must take, and the array's length is how many different cells the arrivals must
    /// fill.
    /// </summary>
    public static TheoryData<int, int[]> FirstCells => new()
    {
        // With cell 0 taken, a new player's first level gives the second free cell (2), the second level the third (3).
        { 0, [2, 3, 4] },
        { 1, [3, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(FirstCells))]
    public void Members_walk_onto_the_grid_and_take_cells_by_the_level_rule_and_the_formation_keeps_them(int levelUnlock, int[] cells)
    {
        // The saved army stands on cell 0; three members arrive.
        using var w = World(WithCrowd(3), levelUnlock, ArenaWorld.Team((animal, e1, 0)));
        RunTo(w, -11f);
        // One saved unit and three members make four. The arriving flag is waited for as well,
        // since a unit can be in allies while it is still walking.
        Assert.True(w.StepUntil(() => w.lc.allies.Count == 4 && w.lc.allies.All(a => !a.arriving), 60 * 10));
        // Skip(1) passes over the saved unit, which stands first in the list; the rest follow in
        // order of arrival.
        var taken = w.lc.allies.Skip(1).Select(a => w.lc.grid!.IndexOf(a.grid)).ToArray();
        // Each arrival takes the rule's cell among those still free when it arrives.
        Assert.Equal(cells.Length, taken.Distinct().Count());
        Assert.Equal(cells[0], taken[0]);
        foreach (var a in w.lc.allies)
        {
            Assert.True(Vector3.Distance(a.grid!.position, a.transform.position) < 1e-3f);
            Assert.False(a.is_running);
            Assert.Equal(Engine.Physics.Layers.Ally, a.gameObject.layer);
            Assert.Equal(Quaternion.Identity, a.transform.rotation);
            // The small parts a running member leaves out are back on the arena.
            Assert.All(a.running_details, d => Assert.True(d.activeSelf));
        }
        // Read before the scene is loaded again, so the arrivals must have been saved by their own
        // walk onto the grid.
        var saved = JsonUtility.FromJson<current_team>(w.world.prefs.GetString(ProfileKeys.current_team))!;
        Assert.Equal(4, saved.positions.Count);

        // The next build of the home scene stands them where they arrived.
        w.world.scenes.LoadScene((int)RallyMerge.Game.Frame.SceneEnum.Home);
        w.Step(4);
        // The rebuilt home scene has a run stage of its own, which is skipped so that only the
        // saved army stands on the grid. Both sides are sorted because the order of loading does
        // not matter here, only the set of cells.
        w.SkipRun();
        Assert.Equal(taken.Append(0).Order(), w.lc.allies.Select(a => w.lc.grid!.IndexOf(a.grid)).Order());
    }

    [Fact]
    public void Members_beyond_the_free_cells_fall_and_each_pays_the_animal_price()
    {
        // Thirteen cells are taken: two of the five arrivals find one.
        var team = ArenaWorld.Team([.. Enumerable.Range(0, 13).Select(c => (animal, e1, c))]);
        using var w = World(WithCrowd(5), levelUnlock: 5, team: team, coins: 100);
        RunTo(w, -11f);
        // Read once before anyone falls, so that the expected balance rests on one fixed price.
        var price = w.lc.AnimalPrice();
        Assert.True(price > 0);
        var endedAt = w.world.time.unscaledTime;
        // Thirteen saved units and two arrivals fill the fifteen cells. The other three members
        // fall, so the balance must go from 100 to 100 + 3 * price.
        Assert.True(w.StepUntil(() => w.lc.allies.Count == 15, 60 * 6));
        Assert.True(w.StepUntil(() => w.ui.long_coin == 100 + 3 * price, 60 * 8), $"balance {w.ui.long_coin}, price {price}");
        var fallen = w.world.FindObjectsOfType<Ally>().Where(a => a.dead).ToList();
        Assert.Equal(3, fallen.Count);
        Assert.True(w.world.time.unscaledTime - endedAt >= 3f, "paid before the fall and its two seconds");
        // The fallen members must not be saved: fifteen entries, not eighteen.
        Assert.Equal(15, JsonUtility.FromJson<current_team>(w.world.prefs.GetString(ProfileKeys.current_team))!.positions.Count);
        Assert.False(w.lc.buy_animal!.activeSelf);
    }

    [Fact]
    public void An_arrival_never_takes_the_cell_of_a_unit_the_shop_has_just_made()
    {
        // Fourteen cells taken; the shop places a unit on the last free one in the frame the member arrives.
        var team = ArenaWorld.Team([.. Enumerable.Range(0, 14).Select(c => (animal, e1, c))]);
        // The large balance keeps the price from standing in the way of the purchase.
        using var w = World(WithCrowd(1), levelUnlock: 5, team: team, coins: 1_000_000);
        var member = Members()[0];
        RunTo(w, -11f);
        // has_left_crowd marks the gap the test needs: the member is out of the crowd but has not
        // yet asked for a cell. Buying earlier or later would not bring the two claims together.
        Assert.True(w.StepUntil(() => member.has_left_crowd, 60 * 5));
        // The member asks for a cell one frame after the end-move trigger: buy in between.
        w.lc.BuyAnimal();
        w.Step(90);
        var entries = JsonUtility.FromJson<current_team>(w.world.prefs.GetString(ProfileKeys.current_team))!.positions;
        // Two units saved on one cell would share an index_pos, and the distinct count would fall
        // below the number of entries.
        Assert.Equal(entries.Count, entries.Select(p => p.index_pos).Distinct().Count());
        Assert.True(member.dead, "the member found no cell and should have fallen");
    }

    /// <summary>
    /// The cases differ in how full the grid gets: 5 saved and 6 arriving make 11, while 5 and 10,
    /// or 10 and 5, fill all fifteen cells, so members must cross occupied rows to reach the last
    /// free ones.
    /// </summary>
    [Theory]
    [InlineData("in the middle", 5, 6)]
    [InlineData("in the middle", 15, 10)]
    [InlineData("the back two rows", 4, 5)]
    public void Arrivals_walk_through_the_saved_army_without_shoving_it_off_its_cells(string army, int levelUnlock, int members)
    {
        // The saved army stands in the way of members walking to the far cells.
        var team = army == "in the middle"
            ? ArenaWorld.Team((animal, e4, 6), (human, e3, 7), (animal, e3, 8), (animal, e2, 2), (human, e1, 12))
            : ArenaWorld.Team([.. Enumerable.Range(5, 10).Select(c => (animal, e1, c))]);
        using var w = World(WithCrowd(members), levelUnlock, team);
        var savedCells = team.positions.Select(p => p.index_pos).ToHashSet();
        RunTo(w, -11f);
        var all = team.positions.Count + members;
        Assert.True(w.StepUntil(() => w.lc.allies.Count == all && w.lc.allies.All(a => !a.arriving), 60 * 12));
        // Another sixty frames after the last arrival, so that a push which only shows once
        // everyone stands still is caught too.
        w.Step(60);
        // Each unit more than 0.05 from its cell becomes one line of text, so a failed
        // Assert.Empty names who was moved, from which group and how far.
        var off = w.lc.allies
            .Where(a => Vector3.Distance(a.grid!.position, a.transform.position) > 0.05f)
            .Select(a => $"{(savedCells.Contains(w.lc.grid!.IndexOf(a.grid)) ? "saved" : "arrived")} {a.animalType} {a.evolution} " +
                $"on cell {w.lc.grid!.IndexOf(a.grid)} stands {Vector3.Distance(a.grid!.position, a.transform.position):F2} off it")
            .ToList();
        Assert.Empty(off);
        Assert.Equal(all, w.lc.allies.Select(a => a.grid).Distinct().Count());
        // A unit must end with its first box collider switched on, whatever was done to it during
        // the walk.
        Assert.All(w.lc.allies, a => Assert.True(a.gameObject.GetComponents<Engine.Physics.BoxCollider>().First().enabled, "a unit on its cell keeps its box"));
    }

    [Fact]
    public void Arrivals_on_their_way_and_units_without_a_cell_ignore_the_finger()
    {
        using var w = World(WithCrowd(1), levelUnlock: 5);
        var member = Members()[0];
        RunTo(w, -11f);
        Assert.True(w.StepUntil(() => member.arriving, 60 * 5));
        // PickUp is called directly, without a pointer. While the member is arriving it must leave
        // Ally.current null; the same call after the walk and the run stage must select it, which
        // shows that the refusal was only for a time.
        member.PickUp();
        Assert.Null(Ally.current);
        Assert.True(w.StepUntil(() => !member.arriving, 60 * 5));
        w.SkipRun();
        member.PickUp();
        Assert.Same(member, Ally.current);
    }

    /// <summary>
    /// Level 0 asks for the second free cell and level 1 for the third. With only cell 9 free, or
    /// only 9 and 14, there is no such cell, so the member must get the first free one, 9.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 9 })]
    [InlineData(1, new[] { 9, 14 })]
    public void On_the_first_levels_a_grid_with_too_few_free_cells_gives_the_first_free_one(int levelUnlock, int[] free)
    {
        var team = ArenaWorld.Team([.. Enumerable.Range(0, 15).Where(c => !free.Contains(c)).Select(c => (animal, e1, c))]);
        using var w = World(WithCrowd(1), levelUnlock, team);
        RunTo(w, -11f);
        // Fifteen cells less the free ones, plus the one arrival: with two free, 13 + 1 = 14 = 16
        // - 2.
        Assert.True(w.StepUntil(() => w.lc.allies.Count == 16 - free.Length, 60 * 6));
        Assert.Contains(w.lc.allies, a => w.lc.grid!.IndexOf(a.grid) == 9);
    }

    [Fact]
    public void Fight_and_merge_wait_for_the_end_of_the_run()
    {
        // The same two units are merged before and after SkipRun. The refusal and the success
        // differ only in whether the run is over, so neither the pair nor its cells can be the
        // cause.
        using var w = World(WithCrowd(2), levelUnlock: 5, team: ArenaWorld.Team((animal, e1, 0), (animal, e1, 1)));
        w.lc.StartBattle();
        Assert.False(w.lc.battle_started);
        Assert.False(w.lc.Merge(w.AllyOn(0), w.AllyOn(1), animal));
        w.SkipRun();
        Assert.True(w.lc.Merge(w.AllyOn(0), w.AllyOn(1), animal));
    }

    /// <summary>
    /// Rows are largest crowd, animal price and coins. The base is (crowd + 1) squared, held
    /// between one price and 48 prices: crowd 1 at price 1 gives 2 * 2 = 4, and crowd 499 at price
    /// 100 gives 250,000, cut to 4,800. In the last row the same 250,000 is raised to one price of
    /// 1,000,000.
    /// </summary>
    public static TheoryData<int, long, long> Consolations => new()
    {
        { 1, 1, 4 },
        { 1, 10, 10 },   // raised to one animal price
        { 30, 10, 480 }, // 961 capped at 48 prices
        { 9, 2, 96 },   // 100 capped at 96
        { 499, 100, 4_800 },
        { 499, 1_000_000, 1_000_000 },
    };

    [Theory]
    [MemberData(nameof(Consolations))]
    public void The_consolation_is_the_square_of_one_more_than_the_largest_crowd_between_one_and_48_prices(int crowd, long price, long coins) =>
        Assert.Equal(coins, RunningEndPopup.Amount(crowd, price));

    [Fact]
    public void A_lost_run_pays_its_consolation_once_and_starts_the_same_level_again()
    {
        // The first gate makes the crowd 1 + 5 = 6, its largest; the second takes more than there
        // are, so the count stops at zero and the run is lost. The payment must follow the 6, not
        // the zero left at the end.
        var track = Straight().With(t =>
        {
            t.gates.Add(new TrackGate { at = [0f, -50f], width = 6.6f, label = "+5" });
            t.gates.Add(new TrackGate { at = [0f, -35f], width = 6.6f, label = "-99" });
        });
        using var w = World(track, levelUnlock: 4, coins: 50);
        RunTo(w, -34f);
        w.Step(3);
        var popup = Assert.IsType<RunningEndPopup>(w.ui.RunningEndPopup);
        Assert.True(popup.gameObject.activeSelf);
        Assert.True(w.lc.AnimalPrice() > 0);
        var expected = RunningEndPopup.Amount(6, w.lc.AnimalPrice());
        Assert.Equal(expected, popup.coin);
        Assert.Equal("+" + Utils.GetNumberAroundString(expected), popup.txt_coin!.text);
        Assert.False(w.lc.start_ui!.activeSelf);

        // Kept so that the wait below can tell the new scene from the one the popup belongs to.
        var scene = w.world.scenes.activeScene;
        var button = popup.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.gameObject.name == "btn_continue").gameObject;
        // Pressed twice on purpose: the balance must hold one consolation on top of the 50, even
        // when the second press comes before the scene changes.
        w.Press(button);
        w.Press(button);
        Assert.Equal(50 + expected, w.ui.long_coin);
        Assert.Equal("+" + expected + " coin", w.ui.lastToast);
        Assert.True(w.StepUntil(() => w.world.scenes.activeScene != scene, 60));
        // The stored level is still 4, so losing neither raises nor lowers it. The coins are
        // stored as text and parsed with the invariant culture, which keeps the check independent
        // of the machine's settings.
        Assert.Equal(4, w.world.prefs.GetInt(ProfileKeys.level_unlock));
        Assert.Equal(50 + expected, long.Parse(w.world.prefs.GetString(ProfileKeys.long_coin), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal((int)RallyMerge.Game.Frame.SceneEnum.Splash, w.world.scenes.activeScene.buildIndex);
    }

    [Fact]
    public void A_player_with_no_army_is_paid_in_animal_prices_too()
    {
        // With no army the level offers no shop and leaves its price at 0; the consolation still counts in prices.
        var track = Straight().With(t => t.gates.Add(new TrackGate { at = [0f, -40f], width = 6.6f, label = "-9" }));
        // No team is passed. The price_animal field stays 0 while the AnimalPrice method still
        // works out a price, and the popup has to use the latter: with the field, both limits on
        // the amount would be zero.
        using var w = World(track, levelUnlock: 6);
        Assert.Equal(0, w.lc.price_animal);
        RunTo(w, -38f);
        w.Step(3);
        var popup = Assert.IsType<RunningEndPopup>(w.ui.RunningEndPopup);
        Assert.True(popup.gameObject.activeSelf);
        Assert.True(popup.coin >= w.lc.AnimalPrice() && popup.coin > 0, $"the popup offers {popup.coin}");
    }

    [Fact]
    public void The_camera_keeps_its_height_over_the_crowd_whatever_the_crowd_s_shape()
    {
        // A crowd that reaches far back (members added behind the first) must not pull the camera down.
        var track = Straight(-110f).With(t => t.gates.Add(new TrackGate { at = [0f, -100f], width = 6.6f, label = "+60" }));
        using var w = World(track);
        var camera = RunningGame.instance!.camera_follow!;
        RunTo(w, -99f);
        // Puts every member but the first at least two units back: a local z of 3 becomes -5, and
        // so does -3.
        foreach (var m in Members().Skip(1))
            m.transform.localPosition = m.transform.localPosition with { Z = -Math.Abs(m.transform.localPosition.Z) - 2f };
        Crowd.RemovedAChild(); // the extremes are read again
        // The camera is given ninety frames to settle before its height is compared.
        w.Step(90);
        Assert.Equal(camera.offset.Y, camera.transform.position.Y - Crowd.transform.position.Y, 1);
        // Guards the test itself: if the crowd's middle had not moved back, the height check would
        // pass without having tried anything.
        Assert.True(Crowd.local_center.Z < -2f, "the crowd's middle is behind its first member");
    }

    public static TheoryData<int, int, int> Windows => new()
    {
        // level reached, lowest and highest template, with 12 templates
        { 0, 0, 0 }, { 1, 1, 1 }, { 2, 1, 3 }, { 3, 1, 3 }, { 4, 3, 7 }, { 8, 3, 7 }, { 13, 6, 11 }, { 14, 8, 11 }, { 23, 8, 11 }, { 24, 1, 11 }, { 99, 1, 11 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_track_is_drawn_from_a_window_that_moves_up_the_list(int u, int lo, int hi)
    {
        // Equality of sets asks for two things: no draw falls outside the window, and each index
        // in it turns up at least once. The widest window here has 11 indices, so 400 draws leave
        // ample room, and the fixed seed makes the result repeatable.
        var seen = new HashSet<int>();
        var random = new GameRandom(5);
        for (var i = 0; i < 400; i++)
            seen.Add(RunningGame.TemplateIndex(u, 12, random));
        Assert.Equal(Enumerable.Range(lo, hi - lo + 1).ToHashSet(), seen);
    }

    [Fact]
    public void The_shipped_tracks_fill_every_window_of_the_level_bands()
    {
        var n = TrackData.Load(new Engine.Diagnostics.Logger(new Engine.Diagnostics.MemoryLogSink())).Count;
        Assert.True(n >= 12, $"{n} tracks: the bands up to level 14 need 12");
        var random = new GameRandom(8);
        // The upper bands end at n - 1, so they stretch as tracks are added; the lower ones are
        // fixed numbers and need the twelve tracks checked above.
        foreach (var (u, lo, hi) in new[] { (0, 0, 0), (1, 1, 1), (2, 1, 3), (4, 3, 7), (13, 6, 11), (14, 8, n - 1), (24, 1, n - 1) })
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < 600; i++)
                seen.Add(RunningGame.TemplateIndex(u, n, random));
            Assert.Equal(Enumerable.Range(lo, hi - lo + 1).ToHashSet(), seen);
        }
    }

    /// <summary>
    /// Columns are list length, level and highest index allowed. Level 5 asks for 3 to 7, which a
    /// list of two cannot give, so the draw must stay at 1 or below; a list of one leaves only 0.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0)]
    [InlineData(2, 5, 1)]
    [InlineData(2, 14, 1)]
    [InlineData(2, 30, 1)]
    [InlineData(5, 14, 4)] // 8 to n-1 clamped into a list of five
    [InlineData(5, 8, 4)]
    public void With_fewer_templates_the_draw_is_clamped_into_the_list(int n, int u, int max)
    {
        var random = new GameRandom(3);
        for (var i = 0; i < 200; i++)
            Assert.InRange(RunningGame.TemplateIndex(u, n, random), 0, max);
    }
}
