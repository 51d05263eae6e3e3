using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;

namespace RallyMerge.Autoplay;

/// <summary>What the player is looking at.</summary>
public enum Stage
{
    /// <summary>The splash, or a level being built.</summary>
    Loading,

    /// <summary>The crowd waits for the tap.</summary>
    RunnerWaiting,

    Running,

    /// <summary>The run is over; members walk onto the grid and the camera parks.</summary>
    Arriving,

    /// <summary>The arena takes input: buy, move, merge, fight.</summary>
    Shop,

    Battle,

    /// <summary>The fight or the run is decided; the end screens come.</summary>
    Ended,
}

/// <summary>An interface button the player can see and press, and where.</summary>
public readonly record struct SeenButton(Button button, Vector2 at, bool video, bool close)
{
    public string name => button.gameObject.name;
}

/// <summary>
/// Reads the screen as a player would: which stage shows, where buttons and units are in pixels, which
/// popup is on top and what it offers. It never acts on the game.
/// </summary>
public sealed class ScreenView(World world)
{
    public World world { get; } = world;

    public float width => world.app.screenWidth;

    public float height => world.app.screenHeight;

    public LevelControl? level => LevelControl.instance is { } lc && EngineObject.Alive(lc) ? lc : null;

    public PlayerMovement? crowd => PlayerMovement.instance is { } p && EngineObject.Alive(p) ? p : null;

    public UIController? ui => UIController.instace is { } u && EngineObject.Alive(u) ? u : null;

    /// <summary>The ad covering the window, or null.</summary>
    public AdOverlay? ad => world.FindSystem<AdInputShield>()?.overlay;

    /// <summary>The close control of the ad on screen.</summary>
    public Vector2 adClose => AdOverlayLayout.For(width, height).close.center;

    public long balance => ui?.long_coin ?? 0;

    public Stage stage
    {
        get
        {
            if (level is not { } lc || crowd is not { } c || ui is not { } u)
                return Stage.Loading;
            if (c.lose || lc.winstatus != winstatus.none)
                return Stage.Ended;
            if (lc.battle_started)
                return Stage.Battle;
            if (!c.finished)
                return c.start_path ? Stage.Running : Stage.RunnerWaiting;
            if (u.hud_canvas is not { raycastEnabled: true } || lc.allies.Exists(a => a.arriving) || CameraMoving())
                return Stage.Arriving;
            return Stage.Shop;
        }
    }

    private static bool CameraMoving() =>
        RunningGame.instance?.camera_follow is { } cam && EngineObject.Alive(cam) && Engine.Tweens.Tween.IsTweening(cam.transform);

    /// <summary>The centre of an interface element in pixels.</summary>
    public static Vector2 Centre(GameObject go) => go.GetComponent<RectTransform>()!.GetScreenQuad().center;

    /// <summary>Whether a button shows and takes presses: its centre is on the screen and nothing covers it there.</summary>
    public bool Pressable(GameObject? go) =>
        go is not null && EngineObject.Alive(go) && go.activeInHierarchy && go.GetComponent<Button>() is { interactable: true, enabled: true }
        && go.GetComponent<RectTransform>() is not null && OnScreen(Centre(go)) && OnTop(go);

    // What a finger at the centre would touch first: the button itself or something on it.
    private bool OnTop(GameObject go)
    {
        var hits = world.GetSystem<InterfaceSystem>().RaycastAll(Centre(go));
        return hits.Count > 0 && (hits[0].gameObject == go || hits[0].gameObject.transform.IsChildOf(go.transform));
    }

    public bool OnScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X <= width && p.Y <= height;

    /// <summary>Every button that shows and takes presses now.</summary>
    public List<SeenButton> Buttons(Transform? under = null, Popup? owner = null)
    {
        var list = new List<SeenButton>();
        // Under a given object only its own subtree can hold them: the same buttons in the same order.
        foreach (var b in under is null ? world.FindObjectsOfType<Button>() : under.gameObject.GetComponentsInChildren<Button>())
        {
            var go = b.gameObject;
            if (!Pressable(go) || (under is not null && !b.transform.IsChildOf(under)))
                continue;
            list.Add(new SeenButton(b, Centre(go), IsVideo(b.transform), owner?.close_button == b));
        }
        return list;
    }

    /// <summary>A video offer carries the play mark.</summary>
    private static bool IsVideo(Transform t)
    {
        foreach (var c in t.children)
            if (c.gameObject.name == "video" || IsVideo(c))
                return true;
        return false;
    }

    /// <summary>The popup on top that offers something to press, with what it offers.</summary>
    public (Popup popup, List<SeenButton> buttons)? TopPopup()
    {
        // Nearly always one popup at most offers anything: then the woken popups give the answer
        // without a walk of the whole world. With two or more, which is on top at equal sorting
        // depends on their order in the scene, which only the walk gives.
        (Popup popup, List<SeenButton> buttons)? only = null;
        foreach (var p in Popup.awake)
        {
            if (!EngineObject.Alive(p) || !p.gameObject.activeInHierarchy)
                continue;
            var buttons = Buttons(p.transform, p);
            if (buttons.Count == 0)
                continue;
            if (only is not null)
                return TopPopupInScene();
            only = (p, buttons);
        }
        return only;
    }

    private (Popup popup, List<SeenButton> buttons)? TopPopupInScene()
    {
        (Popup popup, List<SeenButton> buttons, int order)? best = null;
        foreach (var p in world.FindObjectsOfType<Popup>())
        {
            if (!EngineObject.Alive(p) || !p.gameObject.activeInHierarchy)
                continue;
            var buttons = Buttons(p.transform, p);
            if (buttons.Count == 0)
                continue;
            var order = p.GetComponentInParent<Canvas>()?.effectiveSortingOrder ?? 0;
            // Later in the scene draws on top at equal sorting.
            if (best is null || order >= best.Value.order)
                best = (p, buttons, order);
        }
        return best is { } b ? (b.popup, b.buttons) : null;
    }

    public Camera? camera => Camera.Main(world);

    public Vector2 Px(Vector3 p)
    {
        var s = camera!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The pixel over the middle of a unit's grid box, where a touch picks it.</summary>
    public Vector2 UnitPx(Ally a) => Px(a.transform.position + (a.GetComponent<BoxCollider>()?.center ?? Vector3.Zero));

    public Vector2 CellPx(int cell) => Px(level!.grid!.grids[cell].position);

    public Ally? AllyOn(int cell) =>
        level is { grid: { } g } lc ? lc.allies.Find(a => EngineObject.Alive(a) && g.IndexOf(a.grid) == cell) : null;
}
