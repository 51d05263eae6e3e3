using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

/// <summary>
/// The pointer's walks remember which objects hold no rectangle, canvas or graphic; a part added or
/// removed after a walk passed the object is seen by the very next question.
/// </summary>
public class UiPartsChangeTests
{
    private static readonly Vector2 Centre = new(540, 960);

    public static TheoryData<string[], bool[]> Sequences => new()
    {
        // An image on an element the walks passed as bare, then a switched-off canvas above it hides it.
        { ["image", "canvas off", "canvas gone", "image gone"], [true, false, true, false] },
        // A second image on another element, the first one's object switched off meanwhile.
        { ["image", "hide", "second image", "second image gone"], [true, false, true, false] },
        // The rectangle itself comes late: an image placed only once the rectangle exists.
        { ["canvas off", "image", "canvas gone"], [false, false, true] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_part_added_or_removed_after_a_walk_is_seen_at_once(string[] steps, bool[] over)
    {
        using var f = new UiFixture();
        var holder = UiFixture.Element(f.canvas.transform, "holder");
        holder.Place(new Vector2(0.5f, 0.5f), new Vector2(1080, 1920), Vector2.Zero);
        var bare = UiFixture.Element(holder.transform, "bare");
        bare.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
        var other = new GameObject("other", holder.transform) { layer = InterfaceSystem.UILayer };
        f.MoveTo(Centre);
        Assert.False(f.ui.IsPointerOverUI()); // every object walked once, none with a graphic
        Image? image = null, second = null;
        Canvas? canvas = null;
        for (var i = 0; i < steps.Length; i++)
        {
            switch (steps[i])
            {
                case "image": image = bare.gameObject.AddComponent<Image>(); break;
                case "image gone": f.world.Destroy(image); break;
                case "canvas off":
                    canvas = holder.gameObject.AddComponent<Canvas>();
                    canvas.overrideSorting = true;
                    canvas.enabled = false;
                    break;
                case "canvas gone": f.world.Destroy(canvas); break;
                case "hide": bare.gameObject.SetActive(false); break;
                case "second image":
                    var rt = other.AddComponent<RectTransform>();
                    rt.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
                    second = other.AddComponent<Image>();
                    break;
                case "second image gone": f.world.Destroy(second); break;
            }
            Assert.True(over[i] == f.ui.IsPointerOverUI(), $"after \"{steps[i]}\": over the interface should be {over[i]}");
            f.MoveTo(Centre);
            Assert.True(over[i] == (f.ui.RaycastAll(Centre).Count > 0), $"after \"{steps[i]}\": the raycast disagrees");
        }
    }
}
