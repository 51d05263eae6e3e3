using RallyMerge.Engine.Core;
using RallyMerge.Engine.Input;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Platform;

/// <summary>
/// Holds the game's pointer while a desktop ad covers the window, as a phone's ad covers the game: a
/// clear full-window element on the top-most canvas catches every press (so no button under it
/// reacts and <see cref="InterfaceSystem.IsPointerOverUI"/> answers yes for taps on the world), and a
/// click on the close control (<see cref="AdOverlayLayout"/>) closes the ad. Runs before the interface
/// casts the pointer, so the frame an ad appears is already shielded. Taps on scene colliders are held too.
/// The back key (Esc) works the close control.
/// </summary>
public sealed class AdInputShield : WorldSystem
{
    /// <summary>Above every canvas the game makes.</summary>
    public const int SortingOrder = short.MaxValue;

    private GameObject? _shield;
    private Func<bool>? _tapHook;

    public override int Order => -150;

    // The ad holds the world; its shield and close control go on.
    protected override bool RunsWhileHeld => true;

    /// <summary>The ad now covering the window, or null.</summary>
    public AdOverlay? overlay => (World.FindSystem<PlatformServices>()?.installedAdNetwork as DesktopAdNetwork)?.overlay is { closed: false } o ? o : null;

    /// <summary>True while the shield takes the pointer.</summary>
    public bool active => EngineObject.Alive(_shield) && _shield!.activeSelf;

    protected override void Initialize()
    {
        // Made now, so the shield's canvas never creates a system in the middle of a frame.
        World.GetSystem<InterfaceSystem>();
    }

    protected override void Update()
    {
        HoldColliderTaps();
        var showing = overlay is not null;
        if (!showing)
        {
            if (EngineObject.Alive(_shield) && _shield!.activeSelf)
                _shield.SetActive(false);
            return;
        }
        if (!EngineObject.Alive(_shield))
            _shield = Build();
        if (!_shield!.activeSelf)
            _shield.SetActive(true);
        // The back key is the close control's key: it closes the ad, early or not.
        if (World.backKey.Take())
            overlay?.Close();
    }

    /// <summary>
    /// Taps on scene colliders skip the interface only through the tap system's hook: once the tap
    /// system exists, ours goes in, answering yes while the shield is up and otherwise asking the hook
    /// that was there before. Installed once, so a hook that later wraps ours chains without a loop.
    /// </summary>
    private void HoldColliderTaps()
    {
        if (_tapHook is not null || World.FindSystem<ColliderTapSystem>() is not { } taps)
            return;
        InstallTapHook(taps);
    }

    // Apart from the check above, which runs every frame: the hook's capture is allocated on entry.
    private void InstallTapHook(ColliderTapSystem taps)
    {
        var previous = taps.pointerOverInterface;
        _tapHook = () => active || (previous?.Invoke() ?? false);
        taps.pointerOverInterface = _tapHook;
    }

    private GameObject Build()
    {
        var go = new GameObject("[AdShield]") { layer = InterfaceSystem.UILayer };
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var catcher = new GameObject("catcher", go.transform) { layer = InterfaceSystem.UILayer };
        catcher.AddComponent<RectTransform>().Stretch();
        var image = catcher.AddComponent<Image>();
        image.color = Color.clear;
        image.raycastTarget = true;
        catcher.AddComponent<AdShieldTarget>().shield = this;
        World.DontDestroyOnLoad(go);
        return go;
    }
}

/// <summary>The shield's pointer handler: a press and a release both on the close control close the ad.</summary>
public sealed class AdShieldTarget : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public AdInputShield? shield;

    // Taking the press keeps it from every element under the shield.
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (shield?.overlay is not { } o)
            return;
        var layout = AdOverlayLayout.For(World.app.screenWidth, World.app.screenHeight);
        if (layout.HitsClose(eventData.pressPosition) && layout.HitsClose(eventData.position))
            o.Close();
    }
}
