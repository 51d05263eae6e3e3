using System.Numerics;
using RallyMerge.Autoplay;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Progression;

namespace RallyMerge.Game.Tests.Autoplay;

/// <summary>Which popup the headless player takes for the one on top, whatever order the popups woke in.</summary>
[Collection("Statics")]
public sealed class ScreenViewPopupTests : IDisposable
{
    private readonly PopupsFixture _f = new();

    public void Dispose() => _f.Dispose();

    // Two popups on one canvas, each with one button of its own, placed apart so neither covers the other.
    private (Popup first, Popup second) TwoPopups()
    {
        var first = _f.Popup<Popup>("first");
        var second = _f.Popup<Popup>("second");
        AddButton(first, new Vector2(-250f, 0f));
        AddButton(second, new Vector2(250f, 0f));
        return (first, second);
    }

    private static void AddButton(Popup popup, Vector2 at)
    {
        var rt = PopupsFixture.Element(popup.transform, $"{popup.gameObject.name}_button", new Vector2(200f, 120f), at);
        rt.gameObject.AddComponent<Image>();
        rt.gameObject.AddComponent<Button>();
    }

    private string? Top()
    {
        _f.world.Step(PopupsFixture.Frame);
        return new ScreenView(_f.world).TopPopup() is { } top ? $"{top.popup.gameObject.name}:{string.Join(",", top.buttons.Select(b => b.name))}" : null;
    }

    public static TheoryData<string, string?> Openings => new()
    {
        // which open, in the order they are opened -> the answer
        { "", null },
        { "first", "first:first_button" },
        { "second", "second:second_button" },
        // At equal sorting the later one in the scene is on top, however they woke.
        { "first,second", "second:second_button" },
        { "second,first", "second:second_button" },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_popup_on_top_is_the_later_in_the_scene_at_equal_sorting(string open, string? expected)
    {
        var popups = TwoPopups();
        foreach (var name in open.Split(',', StringSplitOptions.RemoveEmptyEntries))
            (name == "first" ? popups.first : popups.second).gameObject.SetActive(true);
        Assert.Equal(expected, Top());
    }

    [Fact]
    public void A_closed_or_destroyed_popup_is_no_longer_the_answer_and_a_higher_canvas_wins()
    {
        var (first, second) = TwoPopups();
        first.gameObject.SetActive(true);
        second.gameObject.SetActive(true);
        second.gameObject.SetActive(false);
        Assert.Equal("first:first_button", Top());

        second.gameObject.SetActive(true);
        _f.world.Destroy(second.gameObject);
        Assert.Equal("first:first_button", Top());

        // A popup on a canvas sorted above wins though it comes earlier in the scene.
        var high = new GameObject("high") { layer = InterfaceSystem.UILayer };
        high.AddComponent<Canvas>().sortingOrder = 3;
        var over = new GameObject("over", high.transform) { layer = InterfaceSystem.UILayer };
        over.AddComponent<RectTransform>().Stretch();
        var popup = over.AddComponent<Popup>();
        AddButton(popup, new Vector2(0f, 500f));
        var later = _f.Popup<Popup>("later");
        AddButton(later, new Vector2(0f, -500f));
        later.gameObject.SetActive(true);
        Assert.Equal("over:over_button", Top());
        Assert.DoesNotContain(second, Popup.awake);
    }
}
