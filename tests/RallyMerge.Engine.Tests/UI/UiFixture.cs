/*
 * Builds a world with one root canvas for interface tests and drives its pointer. The static
 * helpers hang elements under any parent transform, and the pointer helpers pass a window position
 * to the world and then step it one frame, so a test can assert on the outcome straight after the
 * call. The caller owns the fixture, and disposing it disposes the world.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

/// <summary>A world with one canvas on a screen of a given size, and helpers to hang elements on it.</summary>
internal sealed class UiFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// A match of 0 scales the canvas by width and 1 by height, against 1080x1920: a 540x1200
    /// screen gives 0.5 or 0.625. The defaults give scale 1, so canvas units equal pixels.
    /// </summary>
    public UiFixture(int width = 1080, int height = 1920, float match = 0f)
    {
        world = new World(new WorldOptions
        {
            app = new AppServices { screenWidth = width, screenHeight = height },
            logger = new Logger(log),
        });
        canvas = MakeCanvas("Canvas", match);
    }

    public World world { get; }

    /// <summary>
    /// The initializer runs before the constructor body, which hands this sink to the world's
    /// logger.
    /// </summary>
    public MemoryLogSink log { get; } = new();

    public Canvas canvas { get; }

    public InterfaceSystem ui => world.GetSystem<InterfaceSystem>();

    public Canvas MakeCanvas(string name, float match = 0f, int sortingOrder = 0)
    {
        var go = new GameObject(name) { layer = InterfaceSystem.UILayer };
        var c = go.AddComponent<Canvas>();
        c.matchWidthOrHeight = match;
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Element(Transform parent, string name, int layer = InterfaceSystem.UILayer)
    {
        var go = new GameObject(name, parent) { layer = layer };
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A centred image of a size at an anchored position, as a raycast target.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 position, int layer = InterfaceSystem.UILayer)
    {
        var rt = Element(parent, name, layer);
        // Anchored y points up while pointer y points down: on the default screen, position (0,
        // 100) is centred at pixel (540, 860).
        rt.Place(new Vector2(0.5f, 0.5f), size, position);
        return rt.gameObject.AddComponent<Image>();
    }

    public void MoveTo(Vector2 p)
    {
        world.pointer.MoveTo(p);
        world.Step(Frame);
    }

    public void Press(Vector2 p)
    {
        world.pointer.Press(p);
        world.Step(Frame);
    }

    public void Release(Vector2 p)
    {
        world.pointer.Release(p);
        world.Step(Frame);
    }

    public void Dispose() => world.Dispose();
}
