using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Game.Progression;

// The add-coin offer on the HUD: coins for a rewarded video, from the fourth level on.
public partial class UIController
{
    public Text? txt_add_coin;
    public GameObject? btn_add_coin;
    private long coin_add_video;

    public const string AddCoinPlacement = "bonus_new_level";
    public const string AddCoinFailed = "Try again!";

    /// <summary>Unscaled seconds after the controller's creation before the offer is first computed.</summary>
    public const float AddCoinDelay = 1f;

    /// <summary>The coins the offer pays now (its label shows them abbreviated).</summary>
    public long add_coin_video => coin_add_video;

    partial void OnBecameSingleton()
    {
        ShowAddCoinButton();
        World.scheduler.DelayedCall(AddCoinDelay, () =>
        {
            if (Alive(this))
                UpdateAddCoinText();
        }, unscaled: true);
    }

    /// <summary>The offer stands on the HUD from the fourth level on; run again when its button is handed over.</summary>
    public void ShowAddCoinButton() => btn_add_coin?.SetActive(level_unlock > 2);

    /// <summary>
    /// The offer from the larger of the two unit prices: the price itself below level 20, 48 times it
    /// to level 24, 640 times it after (single-precision products, fraction dropped); twice that,
    /// times the coin multiplier 3.
    /// </summary>
    public static long AddCoinAmount(long priceAnimal, long priceHuman, int levelUnlock)
    {
        var p = Math.Max(priceAnimal, priceHuman);
        var level = levelUnlock + 1;
        var b = level >= 25 ? (long)((float)p * LevelControl.bonus_price7)
            : level >= 20 ? (long)((float)p * LevelControl.bonus_price4)
            : p;
        return b * 2 * 3;
    }

    public void UpdateAddCoinText()
    {
        var lc = LevelControl.instance;
        coin_add_video = AddCoinAmount(lc?.price_animal ?? 0, lc?.price_human ?? 0, level_unlock);
        if (txt_add_coin is not null)
            txt_add_coin.text = "+" + Utils.GetNumberAroundString(coin_add_video);
    }

    public void ShowAddCoin()
    {
        if (AdsAdapter.instance is not { } ads || !Alive(ads))
        {
            Log.Error("UIController: no ads facade for the add-coin offer");
            Toast(AddCoinFailed, false);
            return;
        }
        var amount = coin_add_video;
        var world = World;
        ads.ShowRewardedVideo(() => AddCoinWatched(world, amount), () => UIController.instace?.Toast(AddCoinFailed, false), AddCoinPlacement);
    }

    private void AddCoinWatched(World world, long amount)
    {
        if (!Alive(this))
        {
            // The level was left while the video played; it was watched, so the coins are the player's.
            PayIntoProfile(world, amount, CoinSource.reward);
            return;
        }
        AddCoins(amount, CoinSource.reward);
        if (PanelMoney is { } panel && Alive(panel))
        {
            panel.CountCoin(long_coin);
            if (txt_add_coin is not null)
                panel.Effect(txt_add_coin.transform.position);
        }
        LevelControl.instance?.UpdateButtonBuy();
    }
}
