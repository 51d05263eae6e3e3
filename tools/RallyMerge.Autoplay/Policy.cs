using System.Numerics;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Content;
using RallyMerge.Game.Platform;

namespace RallyMerge.Autoplay;

/// <summary>What the player does with a rewarded video it is offered or shown.</summary>
public enum VideoChoice
{
    /// <summary>Never asks for one; closes one on screen at once.</summary>
    Refuse,

    /// <summary>Asks for them and watches each to the end.</summary>
    Watch,

    /// <summary>Closes each at a random moment, early or not.</summary>
    Random,
}

/// <summary>
/// How the player plays: asked for a gesture whenever its finger is free. It reads the screen and acts
/// only through the finger.
/// </summary>
public abstract class Policy(ScreenView view, Finger finger, int seed, VideoChoice videos)
{
    protected readonly ScreenView view = view;
    protected readonly Finger finger = finger;
    protected readonly GameRandom random = new(seed);
    protected readonly VideoChoice videos = videos;

    private AdOverlay? _ad;
    private Popup? _popup;
    private readonly HashSet<Button> _pressed = [];
    private float _closeAfter;
    private Stage _lastStage = Stage.Loading;
    private int _stageFrames;

    public abstract string name { get; }

    /// <summary>Frames spent in the stage shown now.</summary>
    protected int stageFrames => _stageFrames;

    /// <summary>Called once per frame before the finger is fed.</summary>
    public void Frame()
    {
        var stage = view.stage;
        if (stage != _lastStage)
        {
            _lastStage = stage;
            _stageFrames = 0;
            OnStageChanged(stage);
        }
        else
            _stageFrames++;
        if (view.ad is { } ad)
        {
            WatchOrClose(ad);
            return;
        }
        if (stage == Stage.Running)
        {
            Steer();
            return;
        }
        if (finger.busy)
            return;
        Decide(stage);
    }

    protected virtual void OnStageChanged(Stage stage)
    {
        if (finger.down)
            finger.Lift();
    }

    // The ad holds the world; only its close control answers. Held frames are cheap, so the finger waits on real time.
    private void WatchOrClose(AdOverlay ad)
    {
        if (finger.busy)
            return;
        if (!ReferenceEquals(ad, _ad))
        {
            _ad = ad;
            _closeAfter = videos switch
            {
                VideoChoice.Watch => float.MaxValue,
                VideoChoice.Refuse => 0f,
                _ => random.NextFloat() < 0.5f ? float.MaxValue : random.Range(0f, ad.duration),
            };
        }
        var watched = ad.duration - ad.secondsLeft;
        if (ad.finished || watched >= _closeAfter)
            finger.Tap(view.adClose);
        else
            finger.Wait(6);
    }

    /// <summary>The next gesture, for any stage but the run.</summary>
    protected abstract void Decide(Stage stage);

    /// <summary>Each frame of the run.</summary>
    protected abstract void Steer();

    /// <summary>Where the finger goes down to start and steer the run: low in the middle, clear of the HUD.</summary>
    protected Vector2 runnerSpot => new(view.width * 0.5f, view.height * 0.65f);

    /// <summary>Holds the finger down and slides it as a careful (or careless) player reading the track ahead.</summary>
    protected void Pilot(bool careful)
    {
        if (view.crowd is not { } crowd)
            return;
        if (!finger.down)
        {
            finger.Hold(runnerSpot);
            return;
        }
        finger.Slide(TrackLookahead.FingerStep(crowd, careful, view.width));
    }

    /// <summary>The popup on top: a video when the player takes them, else its claim or next, else its close.</summary>
    protected bool AnswerPopup()
    {
        if (view.TopPopup() is not { } top)
            return false;
        var buttons = top.buttons;
        if (!ReferenceEquals(top.popup, _popup) || !top.popup.gameObject.activeInHierarchy)
        {
            _popup = top.popup;
            _pressed.Clear();
        }
        // Each control once (a popup's choices, such as stars, keep it open), then its close.
        SeenButton? pick = null;
        if (videos == VideoChoice.Watch)
            pick = First(buttons, b => b.video && !_pressed.Contains(b.button));
        pick ??= First(buttons, b => !b.video && !b.close && !_pressed.Contains(b.button));
        pick ??= First(buttons, b => b.close);
        if (pick is null && buttons.Exists(b => !b.video))
        {
            _pressed.Clear();
            pick = First(buttons, b => !b.video);
        }
        if (pick is { } p)
        {
            _pressed.Add(p.button);
            finger.Tap(p.at, settle: 10);
        }
        else
            finger.Wait(10); // only a video offer shows: its next button comes later
        return true;
    }

    private static SeenButton? First(List<SeenButton> buttons, Predicate<SeenButton> match) =>
        buttons.FindIndex(match) is >= 0 and var i ? buttons[i] : null;

    protected static (int from, int to) MergePair(LevelControl lc) => TutorialArrow.MergePair(lc);
}
