/*
 * Builds a small world with what the popup tests need, and keeps the store, log and played clips
 * open for them to read. The constructor fills the profile first, then creates the world, the HUD
 * controller, the sound controller, the canvas and the toast in that order. Tests add popups to
 * the canvas through Popup, advance time with Step and count clicks with TakeClicks. Dispose ends
 * the world.
 */
using System.Numerics;
using RallyMerge.Engine.Audio;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>
/// A home-scene stand-in for the popups: a HUD controller over a memory profile, a sound controller
/// whose shots are recorded, a screen canvas of 1080x1920 and the toast.
/// </summary>
internal sealed class PopupsFixture : IDisposable
{
    /// <summary>
    /// Length of one frame at 60 per second, for tests that step a single frame.
    /// </summary>
    public const float Frame = 1f / 60f;

    public readonly MemoryKeyValueStore store = new();
    public readonly MemoryLogSink log = new();
    public readonly List<AudioClip> shots = [];

    public PopupsFixture(RuntimePlatform platform = RuntimePlatform.WindowsPlayer, Action<MemoryKeyValueStore>? profile = null)
    {
        // Runs before the world exists, so the controllers start with the stored values already in
        // place.
        profile?.Invoke(store);
        app = new AppServices { platform = platform, identifier = "com.example.rally", productName = "Rally & Merge" };
        world = new World(new WorldOptions { store = store, logger = new Logger(log), app = app });
        ui = new GameObject("UIController").AddComponent<UIController>();

        var soundGo = new GameObject("SoundControl");
        // Inactive until LoadRoster has set up the three sources, so the component does not become
        // active without them.
        soundGo.SetActive(false);
        sound = soundGo.AddComponent<SoundControl>();
        sound.LoadRoster(sources: 3);
        soundGo.SetActive(true);
        sound.onShot = (_, clip, _) => shots.Add(clip);

        var canvasGo = new GameObject("Canvas") { layer = InterfaceSystem.UILayer };
        canvas = canvasGo.AddComponent<Canvas>();

        var toastGo = new GameObject("NotiPopup", canvas.transform) { layer = InterfaceSystem.UILayer };
        toastGo.AddComponent<RectTransform>().Stretch();
        toast = toastGo.AddComponent<NotiPopup>();
        var main = Element(toastGo.transform, "main", new Vector2(900f, 120f));
        toast.main = main;
        toast.txtNoti = main.gameObject.AddComponent<Text>();
        toastGo.SetActive(false);
        ui.NotiPopup = toast;
    }

    public World world { get; }

    public AppServices app { get; }

    public UIController ui { get; }

    public SoundControl sound { get; }

    public Canvas canvas { get; }

    public NotiPopup toast { get; }

    /// <summary>How many clicks sounded since the last call.</summary>
    public int TakeClicks()
    {
        // Compares by reference with the click clip; the clear also drops other shots, so a call
        // covers just the time since the one before.
        var n = shots.Count(c => ReferenceEquals(c, sound.click));
        shots.Clear();
        return n;
    }

    public static RectTransform Element(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, parent) { layer = InterfaceSystem.UILayer };
        return go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), size, position);
    }

    /// <summary>A popup of type <typeparamref name="T"/> with a panel, switched off as the scene leaves it.</summary>
    public T Popup<T>(string name) where T : Popup, new()
    {
        var go = new GameObject(name, canvas.transform) { layer = InterfaceSystem.UILayer };
        go.AddComponent<RectTransform>().Stretch();
        // Switched off before the component is added, so the popup first becomes active when it is
        // shown.
        go.SetActive(false);
        var popup = go.AddComponent<T>();
        popup.main = Element(go.transform, "main", new Vector2(800f, 800f)).transform;
        return popup;
    }

    public void Step(float seconds) => world.StepSeconds(seconds);

    public void Dispose() => world.Dispose();
}
