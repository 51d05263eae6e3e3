using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Game.Services.Ads;

/// <summary>
/// The game's single entry point to advertising, on a child of an object that survives scene loads.
/// The first facade of a launch starts the mediation layer and counts the launch; copies brought in
/// by later loads of the home scene destroy their own object before their first frame.
/// It also keeps the screen awake and switches the log off in release builds.
/// </summary>
public sealed class AdsAdapter : Behaviour
{
    static AdsAdapter() => StaticReset.PerWorld(() => instance = null);

    public static AdsAdapter? instance;

    /// <summary>Rewarded-video requests since installation (profile key "ads_count").</summary>
    public int adscount
    {
        get => World.prefs.GetInt("ads_count", 0);
        set => World.prefs.SetInt("ads_count", value);
    }

    // Profile keys read directly until the profile accessors are shared.
    private int open_game_count
    {
        get => World.prefs.GetInt("first_open", 0);
        set => World.prefs.SetInt("first_open", value);
    }

    private int level_unlock => World.prefs.GetInt("level_unlock", 0);

    /// <summary>Builds the facade's object: a root that survives loads with the facade on its child.</summary>
    public static GameObject CreateObject(string name = "Ads")
    {
        var root = new GameObject(name);
        var child = new GameObject("AdsAdapter", root.transform);
        child.AddComponent<AdsAdapter>();
        return root;
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            World.DestroyImmediate(gameObject);
            return;
        }
        instance = this;
        World.DontDestroyOnLoad((transform.parent ?? transform).gameObject);
        World.app.keepScreenAwake = true;
        if (!World.app.isDevelopmentBuild)
            World.log.enabled = false;
        Init();
    }

    protected override void Start() => open_game_count += 1;

    public void Init()
    {
        KorvoMediation_Adapter.bannerBackgroundColor = new Color(0f, 0f, 0f, 0f);
        KorvoMediation_AdaptSwitcher.SetupMAX(true);
    }

    /// <summary>
    /// Asks for a rewarded video. <paramref name="onComplete"/> runs once the reward is earned (or the
    /// interstitial standing in is closed); <paramref name="onFail"/> when nothing can be shown (before
    /// this returns) or the video is closed early. At most one of them runs, and maybe neither.
    /// </summary>
    public void ShowRewardedVideo(Action? onComplete, Action? onFail, string where)
    {
        adscount += 1;
        var level = level_unlock;
        KorvoMediation_AdaptSwitcher.ShowRewardedVideo(onComplete, onFail, where, level);
    }

    /// <summary>Why the last failed request failed; read it inside <c>onFail</c>.</summary>
    public static RewardedVideoFailure lastFailure =>
        EngineObject.Alive(KorvoMediation_AdaptSwitcher.adapter) ? KorvoMediation_AdaptSwitcher.adapter!.lastFailure : RewardedVideoFailure.NotAvailable;

    public void LoadRewardedVideo() => KorvoMediation_AdaptSwitcher.LoadRewardedVideo();

    // The game shows no interstitial or banner of its own accord.
    public void ShowInterstitial()
    {
    }

    public void ShowBanner()
    {
    }

    public void HideBanner() => KorvoMediation_AdaptSwitcher.HideBanner();

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
