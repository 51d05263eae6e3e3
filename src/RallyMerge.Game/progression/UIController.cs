using RallyMerge.Engine.Core;
using RallyMerge.Engine.Services;

namespace RallyMerge.Game.Progression;

/// <summary>
/// The home scene's interface controller and the one way into the player profile (its stored
/// properties read and write the world's store on every access). One live controller per build of the
/// home scene, reached through <see cref="instace"/>.
/// </summary>
public partial class UIController : Behaviour
{
    /// <summary>The live controller of the current home scene (the name is the one the game has always used).</summary>
    public static UIController? instace;

    /// <summary>Set once the level-end popup has offered the rating popup; lasts the whole run.</summary>
    public static bool show_rate_in_day;

    /// <summary>Opened by the day check with the day count as its data.</summary>
    public Popup? DailyRewardPopup;

    static UIController()
    {
        StaticReset.PerScene(() => instace = null);
        StaticReset.PerWorld(() =>
        {
            show_rate_in_day = false;
            s_toldCannotSave = false;
        });
    }

    protected override void Awake()
    {
        FitToScreen();
        if (Alive(instace) && !ReferenceEquals(instace, this))
        {
            World.Destroy(gameObject);
            return;
        }
        instace = this;
        ConvertToLongCoin();
        if (World.app.internetReachability != NetworkReachability.NotReachable)
        {
            var now = GetNetTime();
            World.scheduler.DelayedCall(1f, () => CheckDay(now), unscaled: true);
        }
        OnBecameSingleton();
    }

    /// <summary>Fits the interface to the screen's shape; runs first, even on a duplicate.</summary>
    partial void FitToScreen();

    /// <summary>The rest of the start-up, after the profile bookkeeping.</summary>
    partial void OnBecameSingleton();

    /// <summary>The device's local date and time. No network is consulted, whatever the name says.</summary>
    public static DateTime GetNetTime() => World.Current.localClock.Now;
}
