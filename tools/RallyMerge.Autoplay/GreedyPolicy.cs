using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;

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

    public override string name => "greedy";

    protected override void Steer() => Pilot(careful: true);

    protected override void Decide(Stage stage)
    {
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
                finger.Drag(view.UnitPx(unit), view.CellPx(a.toCell));
                return;
            }

        var (from, to) = MergePair(lc);
        var key = (from, to, UnitsKey(lc));
        if (from >= 0 && !_failed.Contains(key) && view.AllyOn(from) is { } mover)
        {
            _lastMerge = key;
            finger.Drag(view.UnitPx(mover), view.CellPx(to));
            return;
        }

        if (lc.ShopFreeCells().Count > 0)
        {
            var balance = view.balance;
            (ShopButton button, long price)? cheapest = null;
            foreach (var (go, price) in new[] { (lc.buy_animal, lc.price_animal), (lc.buy_human, lc.price_human) })
                if (view.Pressable(go) && price <= balance && (cheapest is null || price < cheapest.Value.price))
                    cheapest = (new ShopButton(go!), price);
            if (cheapest is { } c)
            {
                finger.Tap(ScreenView.Centre(c.button.go), settle: 4);
                return;
            }
        }

        if (view.Pressable(lc.btn_start))
            finger.Tap(ScreenView.Centre(lc.btn_start!), settle: 4);
        else
            finger.Wait(10);
    }

    private static int UnitsKey(LevelControl lc)
    {
        var h = lc.allies.Count;
        foreach (var a in lc.allies)
            h = HashCode.Combine(h, a.animalType, a.evolution, lc.grid?.IndexOf(a.grid) ?? -1);
        return h;
    }

    private readonly record struct ShopButton(GameObject go);
}
