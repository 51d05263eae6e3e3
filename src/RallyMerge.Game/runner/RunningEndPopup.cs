using System.Globalization;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Runner;

/// <summary>
/// Opens when the whole crowd is lost before the end of the track: pays a consolation (the square of
/// one more than the largest crowd, at least one animal price and at most 48) and starts the same
/// level again.
/// </summary>
public class RunningEndPopup : Popup
{
    public bool clicked_continue;
    public Text? txt_coin;
    public long coin;
    public Animator? endlevel_fade;

    /// <summary>Unscaled seconds from continue to the splash scene.</summary>
    public const float ReloadDelay = 0.6f;

    protected override void OnEnable()
    {
        var lc = LevelControl.instance;
        lc?.start_ui?.SetActive(false);
        lc?.btn_delete?.SetActive(false);
        endlevel_fade?.Play("endlevel_in");
        coin = Amount(PlayerMovement.instance?.max_child_running ?? 0, lc?.AnimalPrice() ?? 0);
        if (txt_coin is not null)
            txt_coin.text = "+" + Utils.GetNumberAroundString(coin);
    }

    /// <summary>(largest crowd + 1)², in single precision, capped at 48 animal prices and raised to one.</summary>
    public static long Amount(int maxCrowd, long priceAnimal)
    {
        var a = (float)(maxCrowd + 1);
        a *= a;
        var coin = (long)a;
        var cap = LevelControl.bonus_price4 * (float)priceAnimal;
        if ((float)coin > cap)
            coin = (long)cap;
        else if (coin < priceAnimal)
            coin = priceAnimal;
        return coin;
    }

    public void Continue()
    {
        if (clicked_continue)
            return;
        clicked_continue = true;
        if (UIController.instace is { } ui)
        {
            ui.PanelMoney?.CountCoin(ui.AddCoins(coin, CoinSource.consolation));
            ui.Toast("+" + coin.ToString(CultureInfo.InvariantCulture) + " coin", true);
            if (txt_coin is not null)
                ui.PanelMoney?.Effect(txt_coin.transform.position);
        }
        Sounds.Shot(static s => s.click);
        var world = World;
        world.scheduler.DelayedCall(ReloadDelay, () => world.scenes.LoadScene(WinPopup.SplashScene), unscaled: true);
    }
}
