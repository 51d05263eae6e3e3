/*
 * Checks that loading the home scene again does not start the ads and push layers a second time.
 * The registered scene builder asks for both on every load, as well as for a plain object that
 * belongs to the scene. The tests load it repeatedly, between frames and from inside one, then
 * count objects, network calls, subscriptions and launches through scripted services.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Services.Ads;
using RallyMerge.Game.Services.Push;

namespace RallyMerge.Game.Tests.Services;

[Collection("Statics")]
public sealed class HomeSceneReloadTests : IDisposable
{
    private readonly World _world = new();
    private readonly ScriptedAdNetwork _network = new();
    private readonly ScriptedPushClient _push = new();

    public HomeSceneReloadTests()
    {
        var platform = _world.GetSystem<PlatformServices>();
        platform.adNetwork = _network;
        platform.push = _push;
        // The builder runs on each load, so every reload really tries to create the persistent
        // objects again. Only Level is expected to be rebuilt.
        _world.scenes.Register(1, "Home", _ =>
        {
            AdsAdapter.CreateObject();
            new GameObject("FireBaseRemote").AddComponent<FireBaseRemote>();
            new GameObject("Level");
        });
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Reloading_the_home_scene_starts_no_second_layer_and_counts_no_second_launch()
    {
        _world.scenes.LoadScene(1);
        _world.Step(3);
        var facade = AdsAdapter.instance;
        var adapter = KorvoMediation_AdaptSwitcher.adapter;
        var pushObject = FireBaseRemote.Instance;
        Assert.Equal(1, _world.prefs.GetInt("first_open"));

        // Two reloads make three loads in all; a counter that rose with each would read 3 instead
        // of 1.
        for (var i = 0; i < 2; i++)
        {
            _world.scenes.LoadScene(1); // between frames: at once
            _world.Step(3);
        }

        Assert.Same(facade, AdsAdapter.instance);
        // Being the same reference is not enough, as a destroyed engine object can still be
        // referenced.
        Assert.True(EngineObject.Alive(facade));
        Assert.Same(adapter, KorvoMediation_AdaptSwitcher.adapter);
        Assert.Single(_world.FindObjectsOfType<KorvoMediation_AdapterMAX>());
        Assert.Single(_world.FindObjectsOfType<AdsAdapter>());
        Assert.Single(_world.FindObjectsOfType<FireBaseRemote>());
        Assert.Same(pushObject, FireBaseRemote.Instance);
        Assert.Equal(1, _network.initializeCalls);
        Assert.Equal(1, _world.prefs.GetInt("first_open"));
        // One start subscribes to two topics; a second start would make it four.
        Assert.Equal(2, _push.Topics("subscribe").Count()); // the push module started once too
        Assert.NotNull(_world.Find("Level")); // the scene itself did load again
    }

    [Fact]
    public void A_reload_from_inside_a_frame_is_the_same()
    {
        _world.scenes.LoadScene(1);
        _world.Step(2);
        var reloader = new GameObject("reloader").AddComponent<ReloadOnFirstFrame>();
        _world.Step(3);
        // Proves that the reload did take place, since the reloader belongs to the scene being
        // replaced.
        Assert.True(reloader.IsDestroyed);
        Assert.Single(_world.FindObjectsOfType<AdsAdapter>());
        Assert.Equal(1, _world.prefs.GetInt("first_open"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_facade_keeps_the_screen_awake_and_silences_the_log_only_in_release_builds(bool development, bool logOn)
    {
        _world.app.isDevelopmentBuild = development;
        _world.scenes.LoadScene(1);
        // No frame is stepped before this, so both settings must already be applied while the
        // scene loads.
        Assert.True(_world.app.keepScreenAwake);
        Assert.Equal(logOn, _world.log.enabled);
    }

    /// <summary>
    /// Needs no flag to load only once: the load destroys the object it sits on, which ends its
    /// updates.
    /// </summary>
    private sealed class ReloadOnFirstFrame : Behaviour
    {
        protected override void Update() => World.scenes.LoadScene(1);
    }
}
