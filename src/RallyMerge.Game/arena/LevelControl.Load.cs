/*
 * Sets up a level from the player's profile and saved army, and keeps the shop's prices and
 * buttons in step with the coin balance. LoadLevel runs in order: interface, arena map, formation,
 * prices, enemies, tutorial. UpdatePrice turns the profile's numbers into price_animal and
 * price_human, and UpdateButtonBuy then compares those fields with the balance to choose the
 * buttons shown. Purchases, merges and deletions come back through these two methods. A full grid
 * overrides whatever the balance allows.
 */
using System.Globalization;
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Arena;

// Loading a level: controls, progress strip, caption, map, army, prices, enemies.
public partial class LevelControl
{
    /// <summary>
    /// The argument counts from 0 and cur_level from 1, so level 5 gives cur_level 6 and takes the
    /// branch that shows the whole interface. The map choice, PlaceEnemies and the tutorial take
    /// the 0-based number; the caption and progress strip use cur_level.
    /// </summary>
    public void LoadLevel(int level)
    {
        var ui = UIController.instace;
        coin = 0;
        cur_level = level + 1;

        if (cur_level < 6)
        {
            ui?.HideBtnDelete();
            var tiersUp = ui is not null && (ui.animal_level > 1 || ui.human_level > 1);
            start_ui?.SetActive(cur_level > 2 || tiersUp);
            new_map_progress?.SetActive(cur_level > 2);
        }
        else
        {
            start_ui?.SetActive(true);
            new_map_progress?.SetActive(true);
        }
        btn_delete?.SetActive(cur_level > 9);
        // Starts at 1, so the strip's first child keeps its state; the others are hidden from
        // level 33 on.
        if (new_map_progress is not null)
            for (var i = 1; i < new_map_progress.transform.childCount; i++)
                new_map_progress.transform.GetChild(i).gameObject.SetActive(cur_level < 33);

        var map = Level.MapIndexFor(level);
        ShowProgress();

        var caption = string.Format(CultureInfo.InvariantCulture, Caption, cur_level, 100);
        if (txt_level is not null)
        {
            txt_level.text = caption;
            if (txt_level.transform.childCount > 0 && txt_level.transform.GetChild(0).gameObject.GetComponent<Text>() is { } mirror)
                mirror.text = caption;
        }

        levelobj?.Reload(map);
        // AddAllyInBattle places a unit only while this is none, so a result left from the
        // previous fight would block it.
        winstatus = winstatus.none;

        // Must come before the checks below, which read currentTeam. True means the record began
        // empty, even though a starter animal may have been added since.
        var wasEmpty = LoadFormation();
        // One tier-1 unit and no coins leaves nothing to merge or buy, so only the first child of
        // start_ui is shown and pricing is skipped. AnimalPrice covers the price left at 0 by
        // that.
        var alone = currentTeam.positions.Count == 1 && currentTeam.positions[0].evolution == evolution.e1 && (ui?.long_coin ?? 0) == 0;
        if (wasEmpty || alone)
        {
            if (start_ui is not null)
                for (var i = 0; i < start_ui.transform.childCount; i++)
                    start_ui.transform.GetChild(i).gameObject.SetActive(i == 0);
        }
        else
        {
            UpdatePrice();
        }

        PlaceEnemies(level);

        if (tutorial is not null)
        {
            tutorial.SetBtns(buy_human, notbuy_human, buy_animal, notbuy_animal);
            tutorial.LoadLevel(level);
        }

        // Goes by the saved record because units just spawned join allies only later, so the
        // free-cell count inside UpdatePrice can still see their cells as empty. It has to follow
        // UpdatePrice, which may switch the buttons back on.
        if (currentTeam.positions.Count == GridSelection.CellCount)
            deactiveIfAllPositionFilled();
    }

    private void PlaceEnemies(int level)
    {
        if (level_data is null || animal_level_data is null || levelobj is null)
        {
            Log.Error("LevelControl: no level list, stat table or arena to place enemies with");
            return;
        }
        if (level < 0 || level >= level_data.levels.Count)
        {
            Log.Error($"LevelControl: level {level + 1} is beyond the level list ({level_data.levels.Count} levels)");
            return;
        }
        foreach (var e in level_data.levels[level].enemies)
        {
            var list = e.animal_type switch
            {
                animal_type.animal => enemy_animal_evolutions,
                animal_type.human => enemy_human_evolutions,
                _ => null,
            };
            // An entry of an unknown family is skipped alone, whereas a missing tier template
            // below ends the placing; enemies already placed stay.
            if (list is null)
                continue;
            // The tier's number is the index into the template list, so tier 1 is 0; the log adds
            // 1 back.
            var t = (int)e.evolution;
            if (t < 0 || t >= list.Count)
            {
                Log.Error($"LevelControl: no {e.animal_type} enemy template for tier {t + 1}; the level stops placing enemies");
                return;
            }
            var go = levelobj.Spawn(list[t]);
            if (go is null)
                return; // the slots ran out (logged by the arena)
            go.GetComponent<Combat.Enemy>()?.SetData(animal_level_data.getData(e.animal_type, e.evolution));
        }
    }

    /// <summary>The previous and next new-enemy icons and the markers between them.</summary>
    private void ShowProgress()
    {
        if (level_new_enemy.Count == 0)
            return;
        var p = LevelProgress.Compute(level_new_enemy, cur_level);
        if (p.prev < pre_enemies.Count)
            pre_enemies[p.prev].SetActive(true);
        if (p.next < next_enemies.Count)
            next_enemies[p.next].SetActive(true);
        if (rect_pre_enemy is not null)
        {
            var y = rect_pre_enemy.anchoredPosition.Y;
            // The two icons sit at mirrored x offsets, and each write keeps the y the first icon
            // had.
            rect_pre_enemy.anchoredPosition = new Vector2(-p.offsetX, y);
            if (rect_next_enemy is not null)
                rect_next_enemy.anchoredPosition = new Vector2(p.offsetX, y);
        }
        // With a span of 3 the markers land at x = -36, 0 and 36; with a span of 2, at -18 and 18.
        for (var i = 0; i < level_checks.Count; i++)
        {
            var marker = level_checks[i];
            var state = p.Marker(level_new_enemy, i, cur_level);
            marker.gameObject.SetActive(state != MarkerState.Hidden);
            // The shown markers stand centred between the two icons.
            if (marker.gameObject.GetComponent<RectTransform>() is { } mr)
                mr.anchoredPosition = new Vector2((i - (p.span - 1) * 0.5f) * 36f, mr.anchoredPosition.Y);
            if (marker.childCount == 0)
                continue;
            var tick = marker.GetChild(0).gameObject;
            // The level this marker stands for, counted up from the previous new-enemy level. If
            // that is 5, marker 2 stands for level 7: ticked once cur_level passes 7, and ticked
            // in the current colour while it equals 7.
            var l = level_new_enemy[p.prev] + i;
            if (l < cur_level)
                tick.SetActive(true);
            else if (l == cur_level)
            {
                tick.SetActive(true);
                if (tick.GetComponent<Image>() is { } img)
                    img.color = CurrentMarker;
            }
            else
                tick.SetActive(false);
        }
    }

    /// <summary>
    /// What an animal costs now. The level load leaves <see cref="price_animal"/> at 0 while the shop is
    /// not offered (an empty army), but what the runner pays out is counted in animal prices all the same.
    /// </summary>
    public long AnimalPrice()
    {
        if (price_animal > 0 || UIController.instace is not { } ui)
            return price_animal;
        // Computed without being stored, so asking for the price leaves the field at 0.
        return AnimalPriceOf(ui);
    }

    /// <summary>The shown prices the profile gives now, for screens shown without a level (0 with no profile).</summary>
    public static (long animal, long human) ProfilePrices() =>
        UIController.instace is { } ui && Alive(ui) ? (AnimalPriceOf(ui), HumanPriceOf(ui)) : (0, 0);

    /// <summary>The shown prices of the profile's next animal and human.</summary>
    private static long AnimalPriceOf(UIController ui) => Utils.GetNumberAround(Prices.Raw(animal_type.animal, ui.animal_level, ui.animal_spawn_count));

    /// <summary>
    /// The spawn count rises with every unit SpawnAlly adds to the formation, merged ones included,
    /// so the price must be worked out again after each.
    /// </summary>
    private static long HumanPriceOf(UIController ui) => Utils.GetNumberAround(Prices.Raw(animal_type.human, ui.human_level, ui.human_spawn_count));

    /// <summary>Both basic prices from the profile, their labels, then the buttons.</summary>
    public void UpdatePrice()
    {
        if (UIController.instace is not { } ui)
            return;
        price_animal = AnimalPriceOf(ui);
        price_human = HumanPriceOf(ui);
        WritePrice(txt_animal, price_animal);
        WritePrice(txt_human, price_human);
        var balance = ui.long_coin;
        // The second label shows the tier-7 amount if the balance covers it, else the tier-4 one.
        // If it covers neither, the old text stays, because Family hides that button.
        foreach (var (price, label) in new[] { (price_human, txt_human2), (price_animal, txt_animal2) })
        {
            var p7 = Prices.Second(price, Prices.bonus_price7);
            var p4 = Prices.Second(price, Prices.bonus_price4);
            if (balance >= p7)
                WritePrice(label, p7);
            else if (balance >= p4)
                WritePrice(label, p4);
        }
        // Comes after the price fields are set, since the button choice reads them.
        UpdateButtonBuy();
        ui.UpdateAddCoinText();
    }

    private static void WritePrice(Text? label, long price)
    {
        if (label is null)
            return;
        var s = Utils.GetNumberAroundString(price);
        label.text = s;
        if (label.transform.childCount > 0 && label.transform.GetChild(0).gameObject.GetComponent<Text>() is { } mirror)
            mirror.text = s;
    }

    public void UpdateButtonBuy()
    {
        if (UIController.instace is not { } ui)
            return;
        // Cleared first; the full-grid check at the end shows it again if it still applies.
        txt_all_positio_filled?.SetActive(false);
        var level = ui.level_unlock;
        if (level <= 1 && ui.animal_level == 1 && ui.human_level == 1)
        {
            foreach (var b in new[] { buy_animal, notbuy_animal, buy_human, notbuy_human, buy_animal2, buy_human2 })
                b?.SetActive(false);
            return;
        }
        var balance = ui.long_coin;
        Family(balance, price_animal, level, buy_animal, notbuy_animal, buy_animal2, i_animal4, i_animal7);
        Family(balance, price_human, level, buy_human, notbuy_human, buy_human2, i_human4, i_human7);
        // Last on purpose: no free cell hides even the buttons the balance has just enabled.
        if (ShopFreeCells().Count == 0)
            deactiveIfAllPositionFilled();
    }

    private static void Family(long balance, long price, int level, GameObject? buy, GameObject? notbuy, GameObject? buy2, GameObject? mark4, GameObject? mark7)
    {
        // A balance equal to the price is enough, matching the test in BuyBasic.
        if (balance < price)
        {
            buy?.SetActive(false);
            notbuy?.SetActive(true);
            buy2?.SetActive(false);
            return;
        }
        buy?.SetActive(true);
        notbuy?.SetActive(false);
        var p7 = Prices.Second(price, Prices.bonus_price7);
        var p4 = Prices.Second(price, Prices.bonus_price4);
        // The dearer offer is tried first. Exactly one mark must be on while buy2 shows, because
        // BuySecond reads mark7's active state to decide between tier 7 and tier 4 and what to
        // charge.
        if (level >= 6 && balance >= p7)
        {
            mark7?.SetActive(true);
            mark4?.SetActive(false);
            buy2?.SetActive(true);
        }
        else if (level >= 6 && balance >= p4)
        {
            mark4?.SetActive(true);
            mark7?.SetActive(false);
            buy2?.SetActive(true);
        }
        else
        {
            buy2?.SetActive(false);
        }
    }

    /// <summary>
    /// Also called just before the last free cell is filled, when the new unit is not yet counted.
    /// UpdateButtonBuy is what undoes it.
    /// </summary>
    private void deactiveIfAllPositionFilled()
    {
        foreach (var b in new[] { buy_animal, notbuy_animal, buy_human, notbuy_human, buy_animal2, buy_human2 })
            b?.SetActive(false);
        txt_all_positio_filled?.SetActive(true);
    }

    /// <summary>The grid's cells in cell order, less every cell an ally of <see cref="allies"/> stands on.</summary>
    public List<Transform> FreeCells()
    {
        // A new list on each call, which ShopFreeCells relies on when it removes cells from it.
        // Units not yet registered and fallen units listed only in allies_dead are not considered
        // here; callers subtract those themselves.
        var free = new List<Transform>();
        if (grid is null)
            return free;
        foreach (var cell in grid.grids)
        {
            var taken = false;
            foreach (var a in allies)
                if (ReferenceEquals(a.grid, cell))
                    taken = true;
            if (!taken)
                free.Add(cell);
        }
        return free;
    }
}
