/*
 * Builds the popups on a canvas and works them with simulated pointer taps, then, in a second
 * class, plays the preview scene and samples which popups are visible. The first class's
 * constructor seeds the store, then creates the world, the controller and the canvas in that
 * order, and steps one frame before a test acts. Results are read from active flags, texts, the
 * memory store and the list of opened URLs. Both classes sit in the "Statics" collection, so xUnit
 * does not run them in parallel; the tour reaches its controller through a static.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Content;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The popups as the HUD builds them, driven through the pointer like a player.</summary>
[Collection("Statics")]
public sealed class PopupsViewsTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly MemoryKeyValueStore _store = new();
    private readonly World _world;
    private readonly UIController _ui;

    public PopupsViewsTests()
    {
        // Stored before the dictionary is built or shown; tier 3 leaves animal rows 0 to 2
        // unlocked, while the absent human tier reads as 1.
        _store.SetInt("animal_level", 3);
        _world = new World(new WorldOptions
        {
            store = _store,
            logger = new Logger(new MemoryLogSink()),
            app = new AppServices { identifier = "com.example.rally" },
        });
        // The object is given no world explicitly, so the world has to exist before this line.
        _ui = new GameObject("UIController").AddComponent<UIController>();
        var canvas = UiKit.Canvas("HudCanvas");
        PopupViews.BuildAll(canvas.transform, _ui);
        _world.Step(Frame);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Searches inactive children too and returns the first match by name, throwing when there is
    /// none. Pass the nearest root, such as one popup, when a name could occur in several places.
    /// </summary>
    private GameObject Find(Transform root, string name) =>
        root.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.gameObject.name == name).gameObject;

    private void Tap(GameObject target)
    {
        // The centre is computed once, so press and release land on the same point even if the
        // target changes size while pressed. The frame after each lets the interface see a
        // separate down and up.
        var at = target.GetComponent<RectTransform>()!.GetScreenQuad().center;
        _world.pointer.Press(at);
        _world.Step(Frame);
        _world.pointer.Release(at);
        _world.Step(Frame);
    }

    private void Open(Action show)
    {
        show();
        // Waits one frame longer than the opening time, so a following tap meets a popup that has
        // finished opening.
        _world.StepSeconds(Popup.ShowSeconds + Frame);
    }

    [Fact]
    public void Every_popup_starts_hidden_and_the_HUD_buttons_open_the_settings_and_the_dictionary()
    {
        Assert.False(_ui.SettingPopup!.gameObject.activeSelf);
        Assert.False(_ui.RatingPopup!.gameObject.activeSelf);
        Assert.False(_ui.DictionaryPopup!.gameObject.activeSelf);
        Assert.False(_ui.NotiPopup!.gameObject.activeSelf);

        // The HUD buttons are looked up from the popup's parent, the canvas, because they lie
        // outside the popup itself.
        var canvas = _ui.SettingPopup.transform.parent!;
        Tap(Find(canvas, "btn_setting"));
        Assert.True(_ui.SettingPopup.gameObject.activeSelf);
        // This popup was opened by a tap and not through Open, so the wait for its opening is done
        // by hand.
        _world.StepSeconds(0.3f);
        Tap(Find(_ui.SettingPopup.transform, "btn_close"));
        Assert.False(_ui.SettingPopup.gameObject.activeSelf);

        Tap(Find(canvas, "btn_dictionary"));
        Assert.True(_ui.DictionaryPopup.gameObject.activeSelf);
    }

    [Fact]
    public void Tapping_the_sound_switch_stores_0_and_shows_its_off_look()
    {
        var popup = _ui.SettingPopup!;
        Open(_ui.ShowSetting);
        // Child 0 is the on look and child 1 the off look. With nothing stored, sound starts on
        // and vibrate starts off.
        Assert.True(popup.sound!.GetChild(0).gameObject.activeSelf);
        Assert.True(popup.vibrate!.GetChild(1).gameObject.activeSelf);

        Tap(popup.sound.gameObject);
        // The fallback of 1 makes a missing entry fail, so this passes only if 0 was really
        // written.
        Assert.Equal(0, _store.GetInt("sound", 1));
        Assert.False(popup.sound.GetChild(0).gameObject.activeSelf);
        Assert.True(popup.sound.GetChild(1).gameObject.activeSelf);

        Tap(popup.music!.gameObject);
        Assert.Equal(0, _store.GetInt("music", 1));
    }

    [Fact]
    public void Tapping_the_fifth_star_and_rate_opens_the_store_page()
    {
        var popup = _ui.RatingPopup!;
        Open(() => popup.Show(null));
        Assert.Equal(5, popup.stars.Count);
        Assert.All(popup.stars, s => Assert.False(s.activeSelf));
        Assert.True(popup.hand!.activeSelf);

        // The star object is inactive until lit, so the tap goes to its parent. Index 4 is the
        // fifth star, and choosing it lights the four before it as well.
        Tap(popup.stars[4].transform.parent!.gameObject);
        Assert.Equal(5, popup.starCount);
        Assert.All(popup.stars, s => Assert.True(s.activeSelf));
        Assert.False(popup.hand.activeSelf);

        Tap(Find(popup.transform, "btn_rate"));
        // The query carries the identifier given to AppServices in the constructor; Single also
        // rules out a second opening from the same tap.
        var page = Assert.Single(_world.app.openedUrls);
        Assert.Equal("/store/apps/details", page.AbsolutePath);
        Assert.Equal("?id=com.example.rally", page.Query);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void The_dictionary_has_15_rows_a_family_filled_from_the_stat_table_and_locked_past_the_best_tier()
    {
        var popup = _ui.DictionaryPopup!;
        Open(_ui.ShowDictionary);
        var stats = popup.AnimalLevelData!;
        foreach (var list in new[] { popup.animal_hps, popup.animal_damages, popup.human_hps, popup.human_damages })
            Assert.Equal(15, list.Count);
        Assert.Equal(15, popup.animal_locks.Count);
        Assert.Equal(15, popup.human_locks.Count);

        for (var i = 0; i < 15; i++)
        {
            var hp = Utils.GetNumberAroundString(stats.animal_levels[i].hp);
            Assert.Equal(hp, popup.animal_hps[i].text);
            // The label's first child holds a second Text, which must repeat the same string;
            // updating just the parent would leave the two out of step.
            Assert.Equal(hp, popup.animal_hps[i].transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
            Assert.Equal(Utils.GetNumberAroundString(stats.human_levels[i].damage), popup.human_damages[i].text);
            // Row i stands for tier i + 1. At animal tier 3, rows 0 to 2 are open and row 3 is
            // locked; at human tier 1, just row 0 is open.
            Assert.Equal(i >= 3, popup.animal_locks[i].activeSelf);
            Assert.Equal(i >= 1, popup.human_locks[i].activeSelf);
        }

        Assert.True(popup.animal!.activeSelf);
        Tap(Find(popup.transform, "tab_human"));
        Assert.True(popup.human!.activeSelf);
        Assert.False(popup.animal.activeSelf);
        Assert.True(popup.img_active_animal!.activeSelf);
    }

    [Fact]
    public void The_toast_lets_the_pointer_through_to_what_lies_under_it()
    {
        _ui.NotiPopup!.ShowNoti("Drop an ally", false);
        var at = _ui.NotiPopup.main!.GetScreenQuad().center;
        _world.pointer.MoveTo(at);
        _world.Step(Frame);
        Assert.False(_world.GetSystem<InterfaceSystem>().IsPointerOverUI());
    }
}

/// <summary>The preview scene's tour opens each popup in turn without a fault.</summary>
[Collection("Statics")]
public sealed class PopupsPreviewTests
{
    [Fact]
    public void The_tour_shows_each_popup_for_a_second_and_writes_nothing_to_the_profile()
    {
        var store = new MemoryKeyValueStore();
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { store = store, logger = new Logger(log) });
        RallyMerge.Game.Frame.GameScenes.Register(world);
        world.scenes.LoadScene(PopupsPreviewScene.Index);
        // The load is followed by one step before the controller is read, since the static is
        // filled by the scene's own controller.
        world.Step(1f / 60f);
        var ui = UIController.instace!;
        var shown = new List<string>();
        for (var stop = 0; stop < 8; stop++)
        {
            // Samples in the middle of each one-second stop, half a second away from the moments
            // when the tour changes popup.
            world.StepSeconds(0.5f);
            shown.Add(string.Join(",", new (string name, Behaviour? b)[]
            {
                ("setting", ui.SettingPopup), ("rating", ui.RatingPopup), ("dictionary", ui.DictionaryPopup), ("delete", ui.DeletePopup), ("toast", ui.NotiPopup),
            }.Where(p => p.b!.gameObject.activeSelf).Select(p => p.name)));
            world.StepSeconds(0.5f);
        }
        // Names are joined with commas, so two popups open together would give an entry such as
        // "setting,rating" and fail. Rating, dictionary and toast each fill two stops in a row.
        Assert.Equal(["setting", "rating", "rating", "dictionary", "dictionary", "toast", "toast", "delete"], shown);
        Assert.DoesNotContain(log.lines, l => l.message.Contains("Popup") || l.message.StartsWith("UIController: no"));
        // -1 comes back only when the key is absent or holds -1, so a tour that saved 0 or 1 would
        // be caught.
        Assert.Equal(-1, store.GetInt("sound", -1));
        Assert.Equal(-1, store.GetInt("rate_use", -1));
    }
}
