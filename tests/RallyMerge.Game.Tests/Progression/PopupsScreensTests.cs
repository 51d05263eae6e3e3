/*
 * Drives three popups on a PopupsFixture and checks the stored keys, the visible objects and the
 * sounds or pages that follow. Helpers build each popup by hand and register it on the HUD
 * controller; settings and dictionary are then opened through the controller, the rating prompt
 * directly. Where a test needs stored values, Restart replaces the fixture first, so the popup has
 * to be built afterwards.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The settings switches, the rating prompt and the unit dictionary over a memory profile.</summary>
[Collection("Statics")]
public sealed class PopupsScreensTests : IDisposable
{
    private PopupsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void Restart(Action<Engine.Storage.MemoryKeyValueStore> profile)
    {
        // The old world goes before the new one is built, and the profile callback fills the store
        // before the controllers start.
        _f.Dispose();
        _f = new PopupsFixture(profile: profile);
    }

    // ---- settings

    private static Transform Switch(Transform parent, string name)
    {
        // The child order matters: ShowsOn and ShowsOff read child 0 as the on picture and child 1
        // as the off picture.
        var root = new GameObject(name, parent).transform;
        _ = new GameObject("on", root);
        _ = new GameObject("off", root);
        return root;
    }

    /// <summary>
    /// Both children are checked, so a switch with both or neither visible counts as neither on nor
    /// off.
    /// </summary>
    private static bool ShowsOn(Transform toggle) =>
        toggle.GetChild(0).gameObject.activeSelf && !toggle.GetChild(1).gameObject.activeSelf;

    private static bool ShowsOff(Transform toggle) =>
        !toggle.GetChild(0).gameObject.activeSelf && toggle.GetChild(1).gameObject.activeSelf;

    private SettingPopup OpenSettings()
    {
        var popup = _f.Popup<SettingPopup>("SettingPopup");
        popup.sound = Switch(popup.main!, "sound");
        popup.music = Switch(popup.main!, "music");
        popup.vibrate = Switch(popup.main!, "vibrate");
        _f.ui.SettingPopup = popup;
        _f.ui.ShowSetting();
        return popup;
    }

    [Fact]
    public void Sound_on_pressed_stores_0_mutes_every_source_and_clicks_no_more()
    {
        var popup = OpenSettings();
        // Nothing is stored yet, so the switch shows on by default.
        Assert.True(ShowsOn(popup.sound!));
        // One click as it opens, one from the popup base.
        Assert.Equal(2, _f.TakeClicks());

        popup.Sound();
        // The fallback of -1 sets a stored 0 apart from a missing key.
        Assert.Equal(0, _f.store.GetInt("sound", -1));
        Assert.True(ShowsOff(popup.sound!));
        Assert.All(_f.sound.sound_sources, s => Assert.True(s.mute));
        Assert.True(_f.sound.walking_source!.mute);
        // Switching off records no click, while switching back on below records one, so the new
        // setting already applies to its own press.
        Assert.Equal(0, _f.TakeClicks());

        popup.Sound();
        Assert.Equal(1, _f.store.GetInt("sound", -1));
        Assert.True(ShowsOn(popup.sound!));
        Assert.All(_f.sound.sound_sources, s => Assert.False(s.mute));
        Assert.Equal(1, _f.TakeClicks());
    }

    /// <summary>
    /// A stored 2, 0 or -5 shows as off, so the press switches on and stores 1; a stored 1 is on,
    /// and the press stores 0.
    /// </summary>
    [Theory]
    [InlineData("sound", 2, 1)]
    [InlineData("sound", 0, 1)]
    [InlineData("music", 2, 1)]
    [InlineData("music", 1, 0)]
    [InlineData("music", -5, 1)]
    public void Only_exactly_1_shows_on_and_a_press_on_anything_else_stores_1(string key, int stored, int afterPress)
    {
        Restart(s => s.SetInt(key, stored));
        var popup = OpenSettings();
        var toggle = key == "sound" ? popup.sound! : popup.music!;
        Assert.Equal(stored == 1, ShowsOn(toggle));
        Assert.Equal(stored != 1, ShowsOff(toggle));

        if (key == "sound")
            popup.Sound();
        else
            popup.Music();
        Assert.Equal(afterPress, _f.store.GetInt(key, -99));
        Assert.Equal(afterPress == 1, ShowsOn(toggle));
    }

    [Fact]
    public void Vibration_always_shows_off_and_its_switch_changes_nothing()
    {
        var popup = OpenSettings();
        Assert.True(ShowsOff(popup.vibrate!));
        popup.Vibrate();
        Assert.True(ShowsOff(popup.vibrate!));
        Assert.Equal(0, _f.ui.vibrate);
    }

    // ---- rating

    private RatingPopup OpenRating()
    {
        var popup = _f.Popup<RatingPopup>("RatingPopup");
        // Star i stands for a rating of i + 1, so SelectStar(3) lights indexes 0 to 2.
        for (var i = 0; i < 5; i++)
            popup.stars.Add(new GameObject("star" + i, popup.main!));
        popup.hand = new GameObject("hand", popup.main!);
        popup.txt_title = FixtureLabel(popup.main!, "title");
        _f.ui.RatingPopup = popup;
        popup.Show(null);
        return popup;
    }

    private static Text FixtureLabel(Transform parent, string name) =>
        new GameObject(name, parent) { layer = InterfaceSystem.UILayer }.AddComponent<Text>();

    [Fact]
    public void Opening_names_the_game_and_a_star_pick_lights_that_many_and_hides_the_hand()
    {
        var popup = OpenRating();
        Assert.Equal("Enjoying Rally & Merge?", popup.txt_title!.text);

        popup.SelectStar(3);
        Assert.Equal([true, true, true, false, false], popup.stars.Select(s => s.activeSelf));
        Assert.False(popup.hand!.activeSelf);
        popup.SelectStar(1);
        Assert.Equal([true, false, false, false, false], popup.stars.Select(s => s.activeSelf));
    }

    /// <summary>
    /// 0 stands for pressing rate without having picked a star, which is handled like a low rating.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Rating_thanks_below_4_stars_opens_the_store_page_from_4_and_is_never_offered_again(int stars, bool store)
    {
        var popup = OpenRating();
        if (stars > 0)
            popup.SelectStar(stars);
        popup.RateUs();

        Assert.False(popup.gameObject.activeSelf);
        // The flag is set for low and high ratings alike, in the controller and in the store.
        Assert.True(_f.ui.rate_use);
        Assert.Equal(1, _f.store.GetInt("rate_use", 0));
        if (store)
        {
            // Single fails on zero or several pages, so exactly one is opened. The id in its query
            // is the fixture's identifier.
            var page = Assert.Single(_f.app.openedUrls);
            Assert.Equal("https", page.Scheme);
            Assert.Equal("/store/apps/details", page.AbsolutePath);
            Assert.Equal("?id=com.example.rally", page.Query);
            Assert.False(_f.toast.gameObject.activeSelf);
        }
        else
        {
            Assert.Empty(_f.app.openedUrls);
            Assert.True(_f.toast.gameObject.activeSelf);
            Assert.Equal("Thank you!", _f.toast.txtNoti!.text);
            Assert.Equal(_f.toast.successColor, _f.toast.txtNoti.color);
        }
    }

    [Fact]
    public void The_identifier_is_escaped_in_the_query()
    {
        // An unescaped & would end the id value and start another parameter; escaped, the space, &
        // and = become %20, %26 and %3D.
        var page = new Uri(RatingPopup.StoreAddress("a b&c=d"));
        Assert.Equal("?id=a%20b%26c%3Dd", page.Query);
    }

    // ---- dictionary

    private static AnimalLevelData Table(int tiers)
    {
        // The values fall on both sides of 5,000, where abbreviation begins: animal health runs
        // from 5,000 to 75,000 over 15 tiers, human health from 500 to 7,500.
        var t = new AnimalLevelData();
        for (var i = 0; i < tiers; i++)
        {
            t.animal_levels.Add(new dic_item { hp = 5000 * (i + 1), damage = 10 * (i + 1) });
            t.human_levels.Add(new dic_item { hp = 500 * (i + 1), damage = 25_000 * (i + 1) });
        }
        return t;
    }

    /// <summary>A label with a shadow label as its first child, as the dictionary's value labels are.</summary>
    private static Text ValueLabel(Transform parent, string name)
    {
        var label = FixtureLabel(parent, name);
        // The question mark shows later whether a label was written or left alone.
        label.text = "?";
        FixtureLabel(label.transform, "shadow").text = "?";
        return label;
    }

    /// <summary>
    /// rows sets the number of labels and locks per family independently of the table's tiers, and
    /// table may be null, so the tests can make the two disagree.
    /// </summary>
    private DictionaryPopup Dictionary(int rows, AnimalLevelData? table)
    {
        var popup = _f.Popup<DictionaryPopup>("DictionaryPopup");
        popup.AnimalLevelData = table;
        popup.animal = new GameObject("animal", popup.main!);
        popup.human = new GameObject("human", popup.main!);
        popup.img_active_animal = new GameObject("img_active_animal", popup.main!);
        popup.img_active_human = new GameObject("img_active_human", popup.main!);
        for (var i = 0; i < rows; i++)
        {
            popup.animal_hps.Add(ValueLabel(popup.animal.transform, "hp" + i));
            popup.animal_damages.Add(ValueLabel(popup.animal.transform, "dmg" + i));
            popup.animal_locks.Add(new GameObject("lock" + i, popup.animal.transform));
            popup.human_hps.Add(ValueLabel(popup.human.transform, "hp" + i));
            popup.human_damages.Add(ValueLabel(popup.human.transform, "dmg" + i));
            popup.human_locks.Add(new GameObject("lock" + i, popup.human.transform));
        }
        _f.ui.DictionaryPopup = popup;
        return popup;
    }

    private static string Shadow(Text label) => label.transform.GetChild(0).gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void Labels_and_their_shadows_show_the_abbreviated_table_values()
    {
        var popup = Dictionary(15, Table(15));
        _f.ui.ShowDictionary();

        Assert.Equal("5K", popup.animal_hps[0].text);
        Assert.Equal("5K", Shadow(popup.animal_hps[0]));
        Assert.Equal("150", popup.animal_damages[14].text);
        Assert.Equal("150", Shadow(popup.animal_damages[14]));
        // 7,500 is cut to 7K, while 4,500 in row 8 lies below 5,000 and keeps its digits.
        Assert.Equal("7K", popup.human_hps[14].text);
        Assert.Equal("4500", popup.human_hps[8].text);
        Assert.Equal("375K", popup.human_damages[14].text);
        Assert.Equal("375K", Shadow(popup.human_damages[14]));
    }

    [Fact]
    public void Fewer_labels_than_tiers_show_only_as_many_tiers_and_fewer_tiers_than_labels_leave_the_rest()
    {
        var shortView = Dictionary(3, Table(15));
        _f.ui.ShowDictionary();
        Assert.Equal(["5K", "10K", "15K"], shortView.animal_hps.Select(l => l.text));

        // A new fixture clears away the first popup and its log, so the message below comes from
        // the short table.
        Restart(_ => { });
        var shortTable = Dictionary(5, Table(2));
        _f.ui.ShowDictionary();
        Assert.Equal(["5K", "10K", "?", "?", "?"], shortTable.animal_hps.Select(l => l.text));
        // Tiers are counted from 1 in the message: a table of two lacks tier 3 first.
        Assert.Contains(_f.log.lines, l => l.message.Contains("no animal tier 3"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 15)]
    [InlineData(15, 7)]
    public void Locks_cover_the_tiers_past_the_best_one_reached(int animalBest, int humanBest)
    {
        Restart(s =>
        {
            s.SetInt("animal_level", animalBest);
            s.SetInt("human_level", humanBest);
        });
        var popup = Dictionary(15, Table(15));
        _f.ui.ShowDictionary();
        // The stored best counts tiers from 1 and the locks from 0, so best 4 leaves locks 0 to 3
        // off and turns 4 to 14 on; best 15 turns none on.
        Assert.Equal(Enumerable.Range(0, 15).Select(i => i >= animalBest), popup.animal_locks.Select(l => l.activeSelf));
        Assert.Equal(Enumerable.Range(0, 15).Select(i => i >= humanBest), popup.human_locks.Select(l => l.activeSelf));
    }

    [Fact]
    public void Tabs_show_one_page_and_mark_the_other_tab()
    {
        var popup = Dictionary(1, Table(15));
        _f.ui.ShowDictionary();
        bool[] State() => [popup.animal!.activeSelf, popup.human!.activeSelf, popup.img_active_animal!.activeSelf, popup.img_active_human!.activeSelf];

        popup.ShowHuman();
        // The image named for a family is on while that family's page is hidden, so the animal
        // image is lit on the human page.
        Assert.Equal([false, true, true, false], State());
        popup.ShowAnimal();
        Assert.Equal([true, false, false, true], State());
        popup.ShowEnemy();
        // Neither page is shown here, so both images are on.
        Assert.Equal([false, false, true, true], State());
    }

    [Fact]
    public void A_dictionary_without_a_table_logs_and_still_locks()
    {
        Restart(s => s.SetInt("animal_level", 2));
        var popup = Dictionary(3, null);
        _f.ui.ShowDictionary();
        Assert.Equal("?", popup.animal_hps[0].text);
        // Locks come from the stored best, not the table: with best 2, the third of three is on.
        Assert.Equal([false, false, true], popup.animal_locks.Select(l => l.activeSelf));
        Assert.Contains(_f.log.lines, l => l.message.StartsWith("DictionaryPopup: no stat table"));
    }
}
