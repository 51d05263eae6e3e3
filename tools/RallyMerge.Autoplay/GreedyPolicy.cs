using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;

namespace RallyMerge.Autoplay;

/// <summary>
/// Plays to win cheaply: the better gate of every pair, the lessons as shown, every equal pair merged,
/// the cheapest unit it can pay for bought while a cell is free, then FIGHT; popups claimed, NEXT pressed.
/// </summary>
public sealed class GreedyPolicy(ScreenView view, Finger finger, int seed, VideoChoice videos = VideoChoice.Refuse)
    : Policy(view, finger, seed, videos)
{
    // Merges tried on this level that left the grid as it was: never tried again.
    private readonly HashSet<(int from, int to, int units)> _failed = [];
    private (int from, int to, int units)? _lastMerge;
    private LevelControl? _level;
    private bool _deleting;

    public override string name => "greedy";

    protected override void Steer() => Pilot(careful: true);

    protected override void Decide(Stage stage)
    {
        // Its own delete asks for confirmation: it confirms.
        if (_deleting && view.TopPopup() is { popup: DeletePopup } ask && ask.buttons.FindIndex(b => b.name == "btn_confirm") is >= 0 and var yes)
        {
            _deleting = false;
            finger.Tap(ask.buttons[yes].at, settle: 6);
            return;
        }
        _deleting = false;
        if (AnswerPopup())
            return;
        switch (stage)
        {
            case Stage.RunnerWaiting when stageFrames >= 8: // past the start countdown
                finger.Tap(runnerSpot);
                break;
            case Stage.Shop:
                Shop(view.level!);
                break;
            default:
                finger.Wait(5);
                break;
        }
    }

    private void Shop(LevelControl lc)
    {
        if (!ReferenceEquals(lc, _level))
        {
            _level = lc;
            _failed.Clear();
            _lastMerge = null;
        }
        if (_lastMerge is { } last && UnitsKey(lc) == last.units && MergePair(lc) is var again && (again.from, again.to) == (last.from, last.to))
            _failed.Add(last);
        _lastMerge = null;

        // A lesson's arrow first: it holds the fight until it is followed.
        foreach (var arrow in new[] { lc.tutorial?.arrow_merge, lc.tutorial?.arrow_move_animal })
            if (arrow is not null && EngineObject.Alive(arrow) && arrow.activeInHierarchy && arrow.GetComponent<TutorialArrow>() is { fromCell: >= 0, toCell: >= 0 } a
                && view.AllyOn(a.fromCell) is { } unit)
            {
                finger.Drag(view.UnitPx(unit), view.CellPx(a.toCell), steps: 2, settle: 3);
                return;
            }

        var (from, to) = MergePair(lc);
        var key = (from, to, UnitsKey(lc));
        if (from >= 0 && !_failed.Contains(key) && view.AllyOn(from) is { } mover)
        {
            _lastMerge = key;
            finger.Drag(view.UnitPx(mover), view.CellPx(to), steps: 2, settle: 3);
            return;
        }

        var balance = view.balance;
        var family = lc.price_animal <= lc.price_human ? animal_type.animal : animal_type.human;
        var cheapest = Math.Min(lc.price_animal, lc.price_human);
        if (lc.ShopFreeCells().Count > 0)
        {
            (GameObject button, long price)? pick = null;
            foreach (var (go, price) in new[] { (lc.buy_animal, lc.price_animal), (lc.buy_human, lc.price_human) })
                if (view.Pressable(go) && price <= balance && (pick is null || price < pick.Value.price))
                    pick = (go!, price);
            if (pick is { } c)
            {
                finger.Tap(ScreenView.Centre(c.button), settle: 4);
                return;
            }
        }
        else if (cheapest <= balance && view.Pressable(lc.btn_delete) && Victim(lc, family) is { } victim && view.camera is not null)
        {
            // A full grid with nothing to merge grows no more: the weakest unit of the other family
            // makes room for one of the cheaper family, which then merges up its chain.
            _deleting = true;
            finger.Tap(ScreenView.Centre(lc.btn_delete!), settle: 4);
            finger.Tap(view.UnitPx(victim), settle: 8);
            return;
        }

        if (view.Pressable(lc.btn_start))
            finger.Tap(ScreenView.Centre(lc.btn_start!), settle: 4);
        else
            finger.Wait(10);
    }

    private static Ally? Victim(LevelControl lc, animal_type buying)
    {
        Ally? best = null;
        foreach (var a in lc.allies)
        {
            if (!EngineObject.Alive(a) || (a.animalType == buying && a.evolution == evolution.e1))
                continue;
            // The other family first, then the lowest tier.
            var rank = (a.animalType == buying ? 100 : 0) + (int)a.evolution;
            var bestRank = best is null ? int.MaxValue : (best.animalType == buying ? 100 : 0) + (int)best.evolution;
            if (rank < bestRank)
                best = a;
        }
        return best;
    }

    private static int UnitsKey(LevelControl lc)
    {
        var h = lc.allies.Count;
        foreach (var a in lc.allies)
            h = HashCode.Combine(h, a.animalType, a.evolution, lc.grid?.IndexOf(a.grid) ?? -1);
        return h;
    }

}
