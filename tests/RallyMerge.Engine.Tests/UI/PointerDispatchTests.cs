/*
 * Checks how the interface turns pointer movement and presses into events, tints and clicks on the
 * right element. UiFixture moves, presses and releases the pointer; MakeButton supplies a target
 * whose Recorder lists the events in the order they arrive, and onClick listeners count the
 * clicks. The tests cover the order of events, which of several overlapping elements is hit, what
 * blocks or lets the pointer through, listeners on copied objects and handlers that throw.
 * Positions are window pixels, with the canvas centre at (540, 960).
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

public class PointerDispatchTests
{
    private static readonly Vector2 Centre = new(540, 960);
    /// <summary>
    /// Clear of the buttons made here: 400 x 200 around the centre spans x 340..740 and y
    /// 860..1060.
    /// </summary>
    private static readonly Vector2 Outside = new(100, 100);

    /// <summary>Writes every pointer event it gets, in order.</summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> events = [];

        public void OnPointerEnter(PointerEventData e) => events.Add("enter");

        public void OnPointerExit(PointerEventData e) => events.Add("exit");

        public void OnPointerDown(PointerEventData e) => events.Add("down");

        public void OnPointerUp(PointerEventData e) => events.Add("up");

        public void OnPointerClick(PointerEventData e) => events.Add("click");
    }

    /// <summary>
    /// Image, Button and Recorder share one game object, so one pointer event reaches the button
    /// and is also written down. The position is an offset from the centre of the parent.
    /// </summary>
    private static (Button button, Recorder rec, Image image) MakeButton(Transform parent, string name, Vector2 position)
    {
        var image = UiFixture.Panel(parent, name, new Vector2(400, 200), position);
        var button = image.gameObject.AddComponent<Button>();
        var rec = image.gameObject.AddComponent<Recorder>();
        return (button, rec, image);
    }

    [Fact]
    public void Hover_press_release_and_leave_make_the_usual_sequence()
    {
        using var f = new UiFixture();
        var (button, rec, image) = MakeButton(f.canvas.transform, "buy", Vector2.Zero);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.MoveTo(Centre);
        // The tint is read after each action, because the next state overwrites it.
        Assert.Equal(button.highlightedColor, image.tint);
        f.Press(Centre);
        Assert.Equal(button.pressedColor, image.tint);
        f.Release(Centre);
        f.MoveTo(Outside);

        // The click follows the up, and the exit comes only when the pointer leaves, not on
        // release.
        Assert.Equal(["enter", "down", "up", "click", "exit"], rec.events);
        Assert.Equal(1, clicks);
        Assert.Equal(button.normalColor, image.tint);
    }

    [Fact]
    public void Releasing_elsewhere_sends_up_to_the_pressed_button_but_no_click()
    {
        using var f = new UiFixture();
        var (button, rec, _) = MakeButton(f.canvas.transform, "buy", Vector2.Zero);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Press(Centre);
        f.MoveTo(Outside);
        // The up goes to the element that took the press although the pointer is now elsewhere; a
        // click would need press and release on the same element.
        f.Release(Outside);

        // The press comes with no earlier move, so the enter has to be made up first. The exit
        // precedes the up because the pointer left while still held.
        Assert.Equal(["enter", "down", "exit", "up"], rec.events);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_non_interactable_button_takes_no_click_and_still_covers_what_lies_under_it()
    {
        using var f = new UiFixture();
        var (under, _, _) = MakeButton(f.canvas.transform, "under", Vector2.Zero);
        var (pastDay, _, image) = MakeButton(f.canvas.transform, "day1", Vector2.Zero);
        var clicks = new List<string>();
        under.onClick.AddListener(() => clicks.Add("under"));
        pastDay.onClick.AddListener(() => clicks.Add("day1"));
        pastDay.interactable = false;

        f.Press(Centre);
        f.Release(Centre);

        // An empty list shows two things at once: the disabled button ignored the click, and it
        // did not fall through to the button beneath.
        Assert.Empty(clicks);
        Assert.Equal(pastDay.disabledColor, image.tint);
        // The same press now counts, which shows that the flag alone stopped the first one.
        pastDay.interactable = true;
        f.Press(Centre);
        f.Release(Centre);
        Assert.Equal(["day1"], clicks);
    }

    [Fact]
    public void The_top_most_element_wins_by_sorting_order_then_hierarchy_order()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var (low, _, _) = MakeButton(f.canvas.transform, "first", Vector2.Zero);
        var (later, _, _) = MakeButton(f.canvas.transform, "second", Vector2.Zero);
        low.onClick.AddListener(() => clicks.Add("first"));
        later.onClick.AddListener(() => clicks.Add("second"));

        f.Press(Centre);
        f.Release(Centre);
        Assert.Equal(["second"], clicks); // drawn later, so on top

        // Now first among its siblings, the second button is drawn before the first one and so
        // lies under it.
        later.transform.SetAsFirstSibling();
        f.Press(Centre);
        f.Release(Centre);
        Assert.Equal(["second", "first"], clicks);

        // A canvas with a higher sorting order covers one created before it, whatever the hierarchy.
        var popups = f.MakeCanvas("Popups", sortingOrder: 10);
        var (popup, _, _) = MakeButton(popups.transform, "close", Vector2.Zero);
        popup.onClick.AddListener(() => clicks.Add("popup"));
        // Being first in the hierarchy would put this canvas at the bottom, so a win here can come
        // only from its sorting order of 10.
        popups.transform.SetAsFirstSibling();
        f.Press(Centre);
        f.Release(Centre);
        Assert.Equal(["second", "first", "popup"], clicks);
        // The draw list runs from back to front, so its last entry is the top-most element.
        Assert.Equal("close", f.ui.GetDrawList()[^1].gameObject.name);
    }

    [Fact]
    public void A_label_on_a_button_presses_the_button()
    {
        using var f = new UiFixture();
        var (button, _, _) = MakeButton(f.canvas.transform, "next", Vector2.Zero);
        var label = UiFixture.Element(button.transform, "caption").Stretch().gameObject.AddComponent<Text>();
        label.text = "Continue";
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Press(Centre);
        f.Release(Centre);

        // RaycastAll lists the top-most hit first. That is the label, which has no click handler
        // of its own, so the press has to travel up to the button that is its parent.
        Assert.Equal(label.gameObject, f.ui.RaycastAll(Centre)[0].gameObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_canvas_with_its_raycaster_off_lets_the_pointer_through_and_exits_what_it_hovered()
    {
        using var f = new UiFixture();
        // The order of -1 places this canvas under the fixture's, so its button can be reached
        // only once the one above stops taking the pointer.
        var world = f.MakeCanvas("World buttons", sortingOrder: -1);
        var (below, _, _) = MakeButton(world.transform, "grid", Vector2.Zero);
        var (hud, hudRec, _) = MakeButton(f.canvas.transform, "hud", Vector2.Zero);
        var clicks = new List<string>();
        below.onClick.AddListener(() => clicks.Add("grid"));
        hud.onClick.AddListener(() => clicks.Add("hud"));

        f.MoveTo(Centre);
        f.canvas.raycastEnabled = false;
        // The pointer does not move here: the exit must come from the frame itself noticing that
        // the hovered element can no longer be hit.
        f.world.Step(UiFixture.Frame);
        f.Press(Centre);
        f.Release(Centre);

        Assert.Equal(["grid"], clicks);
        // No down or up reaches the covered button after the exit, so the press went wholly to the
        // one below.
        Assert.Equal(["enter", "exit"], hudRec.events);
        Assert.Contains(f.ui.GetDrawList(), h => h.gameObject.name == "hud"); // still drawn
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below and must match it letter for
    /// letter. The first name has no case there: it runs the untouched scene, a panel under the
    /// pointer, as the baseline.
    /// </summary>
    public static TheoryData<string, bool> OverCases() => new()
    {
        { "element on UI under pointer", true },
        { "pointer elsewhere", false },
        { "element on another layer", false },
        { "raycaster off", false },
        { "not a raycast target", false },
        { "object inactive", false },
        { "graphic disabled", false },
        { "UI element under a non-UI one", true },
        { "inside a nested canvas", true },
        { "inside a nested canvas switched off", false },
        { "inside a nested canvas with its raycaster off", false },
        { "under an inactive parent", false },
    };

    [Theory]
    [MemberData(nameof(OverCases))]
    public void Is_pointer_over_interface_sees_only_live_raycast_targets_on_the_layer(string setup, bool expected)
    {
        using var f = new UiFixture();
        var image = UiFixture.Panel(f.canvas.transform, "panel", new Vector2(400, 200), Vector2.Zero);
        var at = Centre;
        switch (setup)
        {
            case "pointer elsewhere":
                at = Outside;
                break;
            case "element on another layer":
                image.gameObject.layer = 0;
                break;
            case "raycaster off":
                f.canvas.raycastEnabled = false;
                break;
            case "not a raycast target":
                image.raycastTarget = false;
                break;
            case "object inactive":
                image.gameObject.SetActive(false);
                break;
            case "graphic disabled":
                image.enabled = false;
                break;
            case "UI element under a non-UI one":
                // The cover is added later and so lies on top, but on layer 0. The answer stays
                // true, since the question is whether any hit is on the interface layer, not
                // whether the top-most one is.
                UiFixture.Panel(f.canvas.transform, "cover", new Vector2(400, 200), Vector2.Zero, layer: 0);
                break;
            case "inside a nested canvas":
            case "inside a nested canvas switched off":
            case "inside a nested canvas with its raycaster off":
                // Three cases share these steps and differ only in the two flags set at the end,
                // which are read from the case name. The plain nested case leaves both on.
                var nested = UiFixture.Element(f.canvas.transform, "nested").Stretch();
                var inner = nested.gameObject.AddComponent<Canvas>();
                // Passing false keeps the panel's local values, so under a parent stretched over
                // the canvas it stays at the centre.
                image.transform.SetParent(nested.transform, false);
                inner.enabled = setup != "inside a nested canvas switched off";
                inner.raycastEnabled = setup != "inside a nested canvas with its raycaster off";
                break;
            case "under an inactive parent":
                var holder = UiFixture.Element(f.canvas.transform, "holder").Stretch();
                image.transform.SetParent(holder.transform, false);
                // The panel itself stays switched on; only its parent is off, so a check of the
                // object's own flag would not be enough.
                holder.gameObject.SetActive(false);
                break;
        }
        // This moves the pointer on the world directly and no Step follows, so the answer must
        // reflect the setup as it stands now and not the last frame's hits.
        f.world.pointer.MoveTo(at);
        Assert.Equal(expected, f.ui.IsPointerOverUI());
        // Both ways of asking must agree when the layer given is the interface's own.
        Assert.Equal(expected, f.ui.IsPointerOverInterface(InterfaceSystem.UILayer));
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_owner()
    {
        using var f = new UiFixture();
        var template = GameObject.CreateTemplate("DayButton");
        template.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), new(400, 200), Vector2.Zero);
        template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        var owner = template.AddComponent<ClickCounter>();
        // The listener is bound to a component on the template. Copying must point it at the same
        // component on the copy, or the click below would count on the template.
        button.onClick.AddListener(owner.Count);

        var copy = f.world.Instantiate(template, f.canvas.transform);
        f.Press(Centre);
        f.Release(Centre);

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.count);
        // The template's count staying at 0 rules out a listener that calls both owners.
        Assert.Equal(0, owner.count);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_next_press_still_works()
    {
        using var f = new UiFixture();
        var (button, _, _) = MakeButton(f.canvas.transform, "broken", Vector2.Zero);
        var calls = 0;
        button.onClick.AddListener(() =>
        {
            // Counted before the throw, so the total shows how often the handler was entered, not
            // how often it finished.
            calls++;
            throw new InvalidOperationException("boom");
        });
        f.Press(Centre);
        f.Release(Centre);
        // The second press would do nothing if the exception had left the pointer in its pressed
        // state or dropped the listener.
        f.Press(Centre);
        f.Release(Centre);
        Assert.Equal(2, calls);
        Assert.Contains(f.log.lines, l => l.level == Diagnostics.LogLevel.Error && l.message.Contains("boom"));
    }

    /// <summary>
    /// A listener that is a method of a component, not a lambda over a local, so there is an owner
    /// on the template for the copy to replace.
    /// </summary>
    private sealed class ClickCounter : Behaviour
    {
        public int count;

        public void Count() => count++;
    }
}
