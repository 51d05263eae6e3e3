using RallyMerge.Engine.Core;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Game.Arena;

// The unit shop: purchases for coins and for rewarded videos.
public partial class LevelControl
{
    public const string NotEnoughMoney = "Not enough money";
    public const string TryAgain = "Try again";

    public const string WhereBuyAnimal = "buy_animal_start";
    public const string WhereBuyHuman = "buy_human_start";
    public const string WhereAllyInBattle = "buy_ally_in_battle";

    // Units the shop has created that have not yet walked onto the plane and registered in allies:
    // their cells are taken all the same, or two quick purchases could land on one cell.
    private readonly List<Ally> _placing = [];

    public void BuyAnimal() => BuyBasic(animal_type.animal);

    public void BuyBow() => BuyBasic(animal_type.human);

    public void BuyAnimal2() => BuySecond(animal_type.animal);

    public void BuyBow2() => BuySecond(animal_type.human);

    public void BuyAnimalByAds() => BuyByAds(animal_type.animal, WhereBuyAnimal);

    public void BuyBowByAds() => BuyByAds(animal_type.human, WhereBuyHuman);

    /// <summary>A tier-1 animal for a rewarded video that joins the running fight at once.</summary>
    public void AddAllyInBattle()
    {
        var free = ShopFreeCells();
        free.RemoveAll(c => allies_dead.Exists(a => ReferenceEquals(a.grid, c)));
        RequestVideo(WhereAllyInBattle, () =>
        {
            // The fight ended before the video did: a unit now would fight nobody, or earn after a loss.
            if (winstatus != winstatus.none)
            {
                Log.Error($"Shop: the video ended after the battle was decided ({winstatus}); no unit placed");
                return;
            }
            var cells = StillFree(free);
            if (cells.Count == 0)
            {
                Log.Error("Shop: the video was watched but no cell is free; no unit placed");
                return;
            }
            if (cells.Count == 1)
                deactiveIfAllPositionFilled();
            Place(cells[World.random.Range(0, cells.Count)], evolution.e1, animal_type.animal, startAtk: true);
        });
    }

    private void BuyBasic(animal_type family)
    {
        if (UIController.instace is not { } ui)
            return;
        var price = family == animal_type.animal ? price_animal : price_human;
        if (ui.long_coin < price)
        {
            Noti(NotEnoughMoney);
            return;
        }
        var free = ShopFreeCells();
        if (free.Count == 0)
        {
            // The buttons should already be gone; never take coins for a unit that cannot be placed.
            Log.Error($"Shop: no free cell for a {family}; nothing bought");
            deactiveIfAllPositionFilled();
            return;
        }
        Pay(ui, price);
        // Before the placement: the spawn count it raises shows in the price at the next refresh.
        UpdatePrice();
        if (free.Count == 1)
            deactiveIfAllPositionFilled();

        Transform cell;
        var level = ui.level_unlock;
        if (family == animal_type.animal)
        {
            var eleven = grid is not null && grid.grids.Length > 11 ? grid.grids[11] : null;
            cell = level == 1 && allies.Count == 2 && eleven is not null && free.Contains(eleven)
                ? eleven
                : free[World.random.Range(0, free.Count)];
        }
        else
        {
            cell = level == 1 ? free[0] : free[World.random.Range(0, free.Count)];
        }
        if (Place(cell, evolution.e1, family, startAtk: false) is null)
        {
            Refund(ui, price);
            return;
        }
        if (family == animal_type.animal)
            tutorial?.OnClickBuyAnimal();
        else
            tutorial?.OnClickBuyHuman();
    }

    private void BuySecond(animal_type family)
    {
        if (UIController.instace is not { } ui)
            return;
        var price = family == animal_type.animal ? price_animal : price_human;
        var mark7 = family == animal_type.animal ? i_animal7 : i_human7;
        var seven = mark7 is not null && mark7.activeSelf;
        var amount = Prices.Second(price, seven ? Prices.bonus_price7 : Prices.bonus_price4);
        if (ui.long_coin < amount)
        {
            Noti(NotEnoughMoney);
            return;
        }
        var free = ShopFreeCells();
        if (free.Count == 0)
        {
            Log.Error($"Shop: no free cell for a tier-{(seven ? 7 : 4)} {family}; nothing bought");
            deactiveIfAllPositionFilled();
            return;
        }
        ui.TakeCoins(amount);
        var placed = Place(free[World.random.Range(0, free.Count)], seven ? evolution.e7 : evolution.e4, family, startAtk: false);
        if (placed is null)
        {
            Refund(ui, amount);
            return;
        }
        ui.PanelMoney?.CountCoin(ui.long_coin);
        UpdatePrice();
        if (free.Count == 1)
            deactiveIfAllPositionFilled();
        tutorial?.OnClickBuyAnimal();
    }

    private void BuyByAds(animal_type family, string where)
    {
        var free = ShopFreeCells();
        RequestVideo(where, () =>
        {
            var cells = StillFree(free);
            if (cells.Count == 0)
            {
                Log.Error($"Shop: the video was watched but no cell is free for a {family}; no unit placed");
                return;
            }
            if (cells.Count == 1)
                deactiveIfAllPositionFilled();
            Place(cells[World.random.Range(0, cells.Count)], evolution.e1, family, startAtk: false);
        });
    }

    /// <summary>Shows a rewarded video; only a completed one runs <paramref name="onComplete"/>.</summary>
    private void RequestVideo(string where, Action onComplete)
    {
        if (AdsAdapter.instance is not { } ads)
        {
            Log.Error($"Shop: no ads facade for \"{where}\"");
            Noti(TryAgain);
            return;
        }
        ads.ShowRewardedVideo(() =>
        {
            if (Alive(this))
                onComplete();
        }, () => Noti(TryAgain), where);
    }

    /// <summary>The free cells, less those of units the shop has just created that are still on their way.</summary>
    public List<Transform> ShopFreeCells()
    {
        var free = FreeCells();
        _placing.RemoveAll(a => !Alive(a) || allies.Contains(a));
        foreach (var a in _placing)
            if (a.grid is { } cell)
                free.Remove(cell);
        return free;
    }

    /// <summary>How many cells the in-fight offer could place on (no list made: asked every frame).</summary>
    public int BattleFreeCellCount()
    {
        if (grid is null)
            return 0;
        var n = 0;
        foreach (var cell in grid.grids)
            if (!TakenForBattle(cell))
                n++;
        return n;
    }

    private bool TakenForBattle(Transform cell)
    {
        foreach (var a in allies)
            if (ReferenceEquals(a.grid, cell))
                return true;
        foreach (var a in allies_dead)
            if (ReferenceEquals(a.grid, cell))
                return true;
        foreach (var a in _placing)
            if (Alive(a) && ReferenceEquals(a.grid, cell))
                return true;
        return false;
    }

    // The cells of a list taken when a video started that are still free when it ends.
    private List<Transform> StillFree(List<Transform> cells)
    {
        var now = ShopFreeCells();
        return cells.FindAll(now.Contains);
    }

    private Ally? Place(Transform cell, evolution tier, animal_type family, bool startAtk)
    {
        var ally = SpawnAlly(cell, tier, family, true, startAtk, false);
        if (ally is not null)
            _placing.Add(ally);
        return ally;
    }

    private static void Pay(UIController ui, long amount)
    {
        ui.PanelMoney?.CountCoin(ui.TakeCoins(amount));
    }

    private void Refund(UIController ui, long amount)
    {
        Log.Error($"Shop: the unit could not be created; {amount} coins given back");
        ui.PanelMoney?.CountCoin(ui.AddCoins(amount, CoinSource.refund));
        UpdateButtonBuy();
    }

    private static void Noti(string text)
    {
        if (UIController.instace is not { } ui)
            return;
        if (ui.NotiPopup is { } toast)
            toast.ShowNoti(text, false);
        else
            ui.Toast(text, false);
    }
}
