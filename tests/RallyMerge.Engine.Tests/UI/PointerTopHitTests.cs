using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

/// <summary>
/// The element a press lands on is the first of the pointer's hits in draw order, whatever the mix of
/// root canvases, nested canvases that override their sorting, switched-off canvases and raycasters,
/// hidden objects and images that are no raycast target.
/// </summary>
public class PointerTopHitTests
{
    /// <summary>Writes its object's name when a press reaches it.</summary>
    private sealed class DownLog : Behaviour, IPointerDownHandler
    {
        public List<string>? into;

        public void OnPointerDown(PointerEventData e) => into!.Add(gameObject.name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_press_reaches_the_top_most_hit(int seed)
    {
        using var f = new UiFixture();
        var random = new Random(seed);
        var pressed = new List<string>();
        var canvases = new List<Canvas> { f.canvas };
        for (var i = 0; i < 3; i++)
            canvases.Add(f.MakeCanvas($"root{i}", sortingOrder: random.Next(-2, 3)));
        var parents = canvases.Select(c => c.transform).ToList();
        for (var i = 0; i < 40; i++)
        {
            var parent = parents[random.Next(parents.Count)];
            var size = new Vector2(random.Next(100, 700), random.Next(100, 900));
            var at = new Vector2(random.Next(-400, 400), random.Next(-800, 800));
            var image = UiFixture.Panel(parent, $"p{i}", size, at);
            image.gameObject.AddComponent<DownLog>().into = pressed;
            image.raycastTarget = random.Next(5) > 0;
            if (random.Next(8) == 0)
                image.enabled = false;
            if (random.Next(10) == 0)
                image.gameObject.SetActive(false);
            if (random.Next(6) == 0)
            {
                // A nested canvas: its part of the tree may sort above or below the rest of its root.
                var nested = image.gameObject.AddComponent<Canvas>();
                nested.overrideSorting = random.Next(2) == 0;
                nested.sortingOrder = random.Next(-2, 3);
                nested.raycastEnabled = random.Next(5) > 0;
                if (random.Next(8) == 0)
                    nested.enabled = false;
            }
            parents.Add(image.transform);
        }
        if (random.Next(2) == 0)
            canvases[random.Next(1, canvases.Count)].raycastEnabled = false;

        var checkedHits = 0;
        for (var i = 0; i < 60; i++)
        {
            var p = new Vector2(random.Next(0, 1080), random.Next(0, 1920));
            f.MoveTo(p);
            var hits = f.ui.RaycastAll(p);
            pressed.Clear();
            f.Press(p);
            f.Release(p);
            if (hits.Count == 0)
            {
                Assert.Empty(pressed);
                continue;
            }
            checkedHits++;
            Assert.Equal([hits[0].gameObject.name], pressed);
        }
        Assert.True(checkedHits > 10, $"only {checkedHits} presses hit anything");
    }
}
