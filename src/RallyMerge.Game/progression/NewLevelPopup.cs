using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Game.Progression;

/// <summary>
/// A tier of a family reached for the first time: the new unit on show with its damage and hit
/// points, and a coin bonus for a rewarded video that can be taken again while the popup stays open.
/// </summary>
public class NewLevelPopup : Popup
{
    public AnimalLevelData? AnimalLevelData;
    public Text? txt_damage;
    public Text? txt_hp;
    public List<GameObject> animals = [];
    public List<GameObject> humans = [];
    public Text? txt_add_coin;

    /// <summary>The video button; it takes presses once the bonus is on it.</summary>
    public Button? btn_add_coin;

    private long coin_add_video;

    // Counts the openings, so a fill scheduled by an earlier one cannot cut the half second of a later one short.
    private int openings;

    public const string Placement = "bonus_new_level";
    public const string TryAgain = "Try again!";

    /// <summary>Unscaled seconds from opening to the bonus filled in.</summary>
    public const float BonusDelay = 0.5f;

    /// <summary>The bonus the video pays now; 0 until it is filled in.</summary>
    public long add_coin_video => coin_add_video;

    /// <summary>The family and tier on show.</summary>
    public (animal_type family, int tier) showing { get; private set; }

    /// <summary>The bonus for the larger of the two prices: twenty times it, times the coin multiplier, rounded down to its label.</summary>
    public static long Bonus(long priceAnimal, long priceHuman)
    {
        var p = Math.Max(priceAnimal, priceHuman);
        return Utils.GetNumberAround(p > long.MaxValue / 60 ? long.MaxValue : p * 20 * 3);
    }

    public override void Show(object? data)
    {
        base.Show(data);
        foreach (var go in animals)
            go.SetActive(false);
        foreach (var go in humans)
            go.SetActive(false);
        if (data is not IReadOnlyList<int> { Count: >= 2 } pair)
        {
            Log.Error("NewLevelPopup: opened without a family and a tier");
            return;
        }
        var family = pair[0] == (int)animal_type.human ? animal_type.human : animal_type.animal;
        var tier = pair[1];
        showing = (family, tier);
        var list = family == animal_type.human ? humans : animals;
        if (tier >= 0 && tier < list.Count)
            list[tier].SetActive(true);
        else
            Log.Error($"NewLevelPopup: no {family} showcase for tier {tier + 1}");
        var rows = family == animal_type.human ? AnimalLevelData?.human_levels : AnimalLevelData?.animal_levels;
        if (rows is not null && tier >= 0 && tier < rows.Count && rows[tier] is { } row)
        {
            GiftPopup.SetBoth(txt_damage, Utils.GetNumberAroundString(row.damage));
            GiftPopup.SetBoth(txt_hp, Utils.GetNumberAroundString(row.hp));
        }
        else
            Log.Error($"NewLevelPopup: the stat table has no {family} tier {tier + 1}");

        if (txt_add_coin is not null)
            txt_add_coin.text = "";
        if (btn_add_coin is not null)
            btn_add_coin.interactable = false;
        var opening = ++openings;
        World.scheduler.DelayedCall(BonusDelay, () =>
        {
            if (Alive(this) && opening == openings)
                FillBonus();
        }, unscaled: true);
    }

    private void FillBonus()
    {
        // Without a level (a preview) the prices are the ones the shop would ask of this profile.
        var (animal, human) = LevelControl.instance is { } lc && Alive(lc) ? (lc.price_animal, lc.price_human) : LevelControl.ProfilePrices();
        coin_add_video = Bonus(animal, human);
        if (txt_add_coin is not null)
            txt_add_coin.text = Utils.GetNumberFormat(coin_add_video);
        if (btn_add_coin is not null)
            btn_add_coin.interactable = true;
    }

    /// <summary>Bound to the video button.</summary>
    public void ShowAddCoin()
    {
        if (AdsAdapter.instance is not { } ads || !Alive(ads))
        {
            Log.Error("NewLevelPopup: no ads facade for the bonus");
            UIController.instace?.Toast(TryAgain, false);
            return;
        }
        var world = World;
        var amount = coin_add_video;
        ads.ShowRewardedVideo(() => VideoWatched(world, amount), () => UIController.instace?.Toast(TryAgain, false), Placement);
    }

    private void VideoWatched(World world, long amount)
    {
        if (!Alive(this) || UIController.instace is not { } ui || !Alive(ui))
        {
            // Left while the video played: the bonus was earned all the same.
            UIController.PayIntoProfile(world, amount, CoinSource.reward);
            return;
        }
        ui.AddCoins(amount, CoinSource.reward);
        if (ui.PanelMoney is { } panel && Alive(panel))
        {
            panel.CountCoin(ui.long_coin);
            panel.Effect((txt_add_coin?.transform ?? transform).position);
        }
        if (LevelControl.instance is { } lc && Alive(lc))
            lc.UpdateButtonBuy();
    }

    public override void Hide()
    {
        base.Hide();
        if (UIController.instace?.btn_dictionary is { } anim && Alive(anim))
            anim.Play(UIController.DictionaryHint, 0, 0f);
    }
}
