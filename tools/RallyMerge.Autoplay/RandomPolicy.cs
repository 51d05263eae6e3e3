/*
 * Plays by seeded chance instead of judgement. Entering a run draws a steering mode, which Steer
 * then follows each frame until the stage changes. In other stages the base class asks Decide for
 * one gesture whenever the finger is free and no ad shows. All draws share one generator, so
 * adding or reordering one changes what a seed plays.
 */
using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Autoplay;

/// <summary>
/// Presses and drags anywhere: visible buttons, random points, units to random cells, random steering;
/// each video closed at a random moment. It still comes through the game's own paths.
/// </summary>
public sealed class RandomPolicy(ScreenView view, Finger finger, int seed) : Policy(view, finger, seed, VideoChoice.Random)
{
    // How this run is steered: carefully, carelessly or by random slides.
    private int _runMode;
    private float _slide;
    private int _slideFrames;

    public override string name => "random";

    protected override void OnStageChanged(Stage stage)
    {
        // The base lifts a finger still held from the stage before.
        base.OnStageChanged(stage);
        if (stage == Stage.Running)
            _runMode = random.Range(0, 3);
    }

    protected override void Steer()
    {
        if (_runMode < 2)
        {
            Pilot(careful: _runMode == 0);
            return;
        }
        if (!finger.down)
            finger.Hold(runnerSpot);
        if (--_slideFrames <= 0)
        {
            // A drawn slide is repeated for the drawn number of frames: 5 means this frame and the
            // next four.
            _slide = random.Range(-30f, 30f);
            _slideFrames = random.Range(5, 60);
        }
        finger.Slide(_slide);
    }

    protected override void Decide(Stage stage)
    {
        // One draw picks the gesture by rising bounds: 35% button, 20% point, 25% drag, 20% wait.
        // With no button to press, a low draw falls through to the point tap.
        var r = random.NextFloat();
        if (r < 0.35f)
        {
            var buttons = view.Buttons();
            if (buttons.Count > 0)
            {
                finger.Tap(buttons[random.Range(0, buttons.Count)].at, settle: random.Range(1, 8));
                return;
            }
        }
        if (r < 0.55f)
        {
            finger.Tap(AnyPoint(), settle: random.Range(1, 8));
            return;
        }
        if (r < 0.8f)
        {
            var from = AnyPoint();
            var to = AnyPoint();
            // Projecting to pixels needs a camera; without one, or without units, the drag stays
            // between two random points.
            if (view.level is { grid: { } grid } lc && lc.allies.Count > 0 && random.NextFloat() < 0.6f && view.camera is not null)
            {
                var a = lc.allies[random.Range(0, lc.allies.Count)];
                // A destroyed unit leaves the random start, but the drag still ends on a cell.
                if (EngineObject.Alive(a))
                    from = view.UnitPx(a);
                to = view.CellPx(random.Range(0, grid.grids.Length));
            }
            finger.Drag(from, to, steps: random.Range(1, 12), settle: random.Range(1, 8));
            return;
        }
        finger.Wait(random.Range(1, 40));
    }

    private Vector2 AnyPoint() => new(random.Range(0f, view.width), random.Range(0f, view.height));
}
