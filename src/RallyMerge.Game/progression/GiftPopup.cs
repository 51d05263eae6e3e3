using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Game.Progression;

/// <summary>
/// The arena's gift: coins for a rewarded video, more the further the player has come, the more units
/// bought and tiers reached, and the longer the losing streak. A paid gift leaves a sparkle behind it.
/// </summary>
public class GiftPopup : Popup
{
    /// <summary>The gift on offer; its first child shows the same.</summary>
    public Text? txt_coin;

    /// <summary>The reward sparkle, a child of the popup until a gift is paid.</summary>
    public Sparkle? par;

    private long coin = 1000;

    public const string Placement = "buy_coin_gift";
    public const string TryAgain = "Try again";

    /// <summary>The coins the gift pays now (its label shows them abbreviated).</summary>
    public long gift_coin => coin;

    public override void Show(object? data)
    {
        base.Show(data);
        // A sparkle left playing by the last gift comes home now, not when the popup closed.
        if (par is not null && Alive(par) && par.transform.parent != transform)
            par.transform.SetParent(transform, worldPositionStays: false);
        long g;
        if (data is long amount)
            g = amount;
        else if (data is int small)
            g = small;
        else if (UIController.instace is { } ui && Alive(ui))
            g = Gift(ui.level_unlock, WinPopup.LosingStreak(), ui.human_spawn_count, ui.animal_spawn_count, ui.human_level, ui.animal_level, Log);
        else
            g = Gift(0, 0, 0, 0, 1, 1, Log);
        if (g < 0)
        {
            Log.Error($"GiftPopup: a gift of {g} coins cannot be offered; it offers none");
            g = 0;
        }
        coin = Utils.GetNumberAround(g > long.MaxValue / 3 ? long.MaxValue : g * 3);
        SetBoth(txt_coin, Utils.GetNumberAroundString(coin));
    }

    /// <summary>Level factor by the zero-based level reached.</summary>
    public static int LevelFactor(int levelUnlock) => levelUnlock switch
    {
        <= 4 => 2,
        <= 9 => 3,
        <= 14 => 6,
        <= 19 => 12,
        20 => 18,
        21 => 25,
        _ => 15,
    };

    /// <summary>What the factor gains from the losses in a row at the end of this run.</summary>
    public static int StreakBonus(int losses) => losses switch
    {
        >= 10 => 50,
        9 => 40,
        8 => 30,
        7 => 24,
        6 => 18,
        5 => 12,
        4 => 8,
        3 => 5,
        2 => 3,
        _ => 0,
    };

    /// <summary>
    /// The gift before the coin multiplier: 64 a² √(humans × animals) for the level and the units
    /// bought, plus the factor times 16 · 2^human tier · 2^animal tier, summed in single precision.
    /// </summary>
    public static long Gift(int levelUnlock, int losses, int humanSpawns, int animalSpawns, int humanLevel, int animalLevel, Engine.Diagnostics.Logger? log = null)
    {
        var a = Math.Max(levelUnlock, 0);
        var f = LevelFactor(a) + StreakBonus(losses);
        var product = unchecked(humanSpawns * animalSpawns);
        if (product < 0)
        {
            log?.Error($"GiftPopup: unit counts {humanSpawns} x {animalSpawns} make no square root; the gift leaves them out");
            product = 0;
        }
        var u = (int)MathF.Sqrt(product);
        var p1 = (long)unchecked(64 * a * a) * u;
        // Tiers past the table cannot be reached; a damaged entry must not blow the powers up.
        var h = (int)MathF.Pow(2f, Math.Clamp(humanLevel, 0, AnimalLevelData.TierCount));
        var m = (int)MathF.Pow(2f, Math.Clamp(animalLevel, 0, AnimalLevelData.TierCount));
        var p2 = 16L * h * m;
        var g = (float)p1 + f * (float)p2;
        return g >= long.MaxValue ? long.MaxValue : Math.Max((long)g, 0);
    }

    /// <summary>Bound to the video button.</summary>
    public void ClickReward()
    {
        if (AdsAdapter.instance is not { } ads || !Alive(ads))
        {
            Log.Error("GiftPopup: no ads facade for the gift");
            UIController.instace?.Toast(TryAgain, false);
            return;
        }
        var world = World;
        var amount = coin;
        ads.ShowRewardedVideo(() => VideoWatched(world, amount), () => UIController.instace?.Toast(TryAgain, false), Placement);
    }

    private void VideoWatched(World world, long amount)
    {
        if (!Alive(this) || UIController.instace is not { } ui || !Alive(ui))
        {
            // The scene went away while the video played: it was watched, so the gift is the player's.
            UIController.PayIntoProfile(world, amount, CoinSource.gift);
            return;
        }
        ui.AddCoins(amount, CoinSource.gift);
        if (ui.PanelMoney is { } panel && Alive(panel))
        {
            panel.CountCoin(ui.long_coin);
            panel.Effect((main ?? transform).position);
        }
        if (gameObject.activeSelf && par is not null && Alive(par))
        {
            // The sparkle stays where it is when the popup closes, and plays on over the arena.
            par.transform.SetParent(transform.parent, worldPositionStays: true);
            par.transform.SetAsLastSibling();
            par.Play();
        }
        if (LevelControl.instance is { } lc && Alive(lc))
            lc.UpdatePrice();
        if (gameObject.activeSelf)
            Hide();
    }

    // The label and the label of its first child show the same.
    internal static void SetBoth(Text? label, string value)
    {
        if (label is null)
            return;
        label.text = value;
        if (label.transform.childCount > 0 && label.transform.GetChild(0).gameObject.GetComponent<Text>() is { } child)
            child.text = value;
    }
}
