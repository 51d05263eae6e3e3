/*
 * Checks where the tutorial draws its arrows, hand and dimming overlay, in screen pixels and for
 * several window sizes. Each test starts an ArenaWorld with a chosen level, team and screen size,
 * steps it until the tutorial shows, and measures the drawn quads against the cells or the button
 * they belong to. AssertPointsFromTo does this for both arrows, using Aim for the cells and Ends
 * for the arrow picture. Screen y grows downwards throughout, so above means a smaller y.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Arena;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Content;

/// <summary>The tutorial's arrows, hand and overlay against the controls they point at, on every window shape.</summary>
[Collection("Statics")]
public class TutorialLayoutTests
{
    /// <summary>
    /// Width and height in pixels: mostly upright windows from 360 by 640 to 1080 by 2400, and one
    /// wider than high, 960 by 720.
    /// </summary>
    public static TheoryData<int, int> Shapes() => new()
    {
        { 540, 960 }, { 360, 640 }, { 720, 1280 }, { 960, 720 }, { 1000, 1700 }, { 1080, 1800 }, { 1080, 2400 },
    };

    /// <summary>
    /// Builds the action handed to ArenaWorld as its preload, which sets the window size on the
    /// world it is given.
    /// </summary>
    private static Action<World> Screen(int width, int height) => world =>
    {
        world.app.screenWidth = width;
        world.app.screenHeight = height;
    };

    /// <summary>Tail and tip of an arrow drawn pointing up: the middles of its bottom and top edges.</summary>
    private static (Vector2 tail, Vector2 tip) Ends(ScreenQuad q) => ((q.bottomLeft + q.bottomRight) / 2f, (q.topLeft + q.topRight) / 2f);

    /// <summary>
    /// The pixel an arrow should aim at for a cell: the cell's position raised by AimHeight, then
    /// projected to the screen.
    /// </summary>
    private static Vector2 Aim(ArenaWorld w, int cell) =>
        GridFixture.Px(w, w.lc.grid!.grids[cell].position + new Vector3(0f, TutorialArrow.AimHeight, 0f));

    /// <summary>
    /// Checks the cell numbers the arrow holds first and then the picture itself, since right
    /// numbers do not prove a right drawing. The where text names the window size in a failure.
    /// </summary>
    private static void AssertPointsFromTo(ArenaWorld w, GameObject arrowRoot, int from, int to, string where)
    {
        var arrow = arrowRoot.GetComponent<TutorialArrow>()!;
        Assert.Equal((from, to), (arrow.fromCell, arrow.toCell));
        var img = arrow.arrow!.gameObject.GetComponent<Image>()!;
        Assert.True(img.isActiveAndEnabled, $"{where}: the arrow is not drawn");
        var (tail, tip) = Ends(img.screenQuad);
        var a = Aim(w, from);
        var b = Aim(w, to);
        var want = Vector2.Normalize(b - a);
        var got = Vector2.Normalize(tip - tail);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // above 0.99 allows about 8 degrees.
        Assert.True(Vector2.Dot(want, got) > 0.99f, $"{where}: the arrow runs {got}, the cells {want}");
        Assert.True(Vector2.Distance(tip, b) < Vector2.Distance(tail, b), $"{where}: the arrow points away from cell {to}");
        // It lies on the line between the two cells, inside the span.
        var mid = (tail + tip) / 2f;
        // Direction alone would also pass for a parallel arrow beside the cells, so its middle
        // must lie within 2 pixels of theirs.
        Assert.True(Vector2.Distance(mid, (a + b) / 2f) < 2f, $"{where}: the arrow's middle {mid} is off the line {a}-{b}");
        var (x, y, bw, bh) = img.screenQuad.bounds;
        var (sw, sh) = (w.world.app.screenWidth, w.world.app.screenHeight);
        Assert.True(x >= 0 && y >= 0 && x + bw <= sw && y + bh <= sh, $"{where}: the arrow leaves the screen");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_merge_arrow_runs_from_one_unit_onto_its_twin(int width, int height)
    {
        // The two equal units stand in cells 2 and 13, and the arrow must run from 13 to 2.
        using var w = new ArenaWorld(levelUnlock: 0, team: ArenaWorld.Team((animal, e1, 2), (animal, e1, 13)), preload: Screen(width, height));
        w.Step(150);
        Assert.True(w.lc.tutorial!.arrow_merge!.activeInHierarchy);
        AssertPointsFromTo(w, w.lc.tutorial.arrow_merge, 13, 2, $"{width}x{height}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void On_level_2_the_hand_points_at_the_archer_button_over_the_dimmed_screen_then_the_move_arrow_at_the_back_row(int width, int height)
    {
        // An unlock value of 1 means level 2, as the count starts at 0. The two units differ in
        // tier, so they are no pair to merge.
        using var w = new ArenaWorld(levelUnlock: 1, team: ArenaWorld.Team((animal, e2, 2), (animal, e1, 4)), coins: 50, animalLevel: 2, preload: Screen(width, height));
        w.Step(3);
        var where = $"{width}x{height}";
        var tutorial = w.lc.tutorial!;
        var button = w.lc.buy_human!;
        var buttonBox = button.GetComponent<Image>()!.screenQuad.bounds;
        // The hand is looked up as the button's last child, so a child added after it would be
        // taken for the hand.
        var hand = button.transform.GetChild(button.transform.childCount - 1).gameObject;
        Assert.True(hand.activeInHierarchy);
        var palm = hand.GetComponentsInChildren<Image>().First().screenQuad;
        var (hx, hy, hw, hh) = palm.bounds;
        // Above the button, over its width, its finger down towards it, all on the screen.
        Assert.InRange(hx + hw / 2f, buttonBox.x, buttonBox.x + buttonBox.width);
        Assert.True(hy + hh / 2f < buttonBox.y + buttonBox.height / 2f, $"{where}: the hand is not above the button");
        // The hand's lower edge must reach below the button's top edge, so the two overlap in
        // height.
        Assert.True(hy + hh > buttonBox.y, $"{where}: the hand floats far off the button");
        // The picture is turned over: its own top edge lies lower on the screen than its bottom
        // edge.
        Assert.True(palm.topLeft.Y > palm.bottomLeft.Y, $"{where}: the hand's finger does not point down");
        Assert.True(hx >= 0 && hy >= 0 && hx + hw <= width && hy + hh <= height, $"{where}: the hand leaves the screen");

        // The overlay covers the screen and the button is drawn, and hit, above it.
        var fade = tutorial.fade_button!.GetComponent<Image>()!;
        var (fx, fy, fw, fh) = fade.screenQuad.bounds;
        Assert.True(fx <= 0 && fy <= 0 && fx + fw >= width && fy + fh >= height, $"{where}: the overlay leaves part of the screen bright");
        var centre = button.GetComponent<RectTransform>()!.GetScreenQuad().center;
        var hits = w.world.GetSystem<InterfaceSystem>().RaycastAll(centre);
        // The first hit is the graphic that gets the click, so the overlay must not come before
        // the button.
        Assert.Equal(button, hits.First().graphic.gameObject);
        var draw = w.world.GetSystem<InterfaceSystem>().GetDrawList().Select(h => h.graphic).ToList();
        // What comes later in the draw list is painted over what comes earlier, so the button
        // needs the higher index.
        Assert.True(draw.IndexOf(button.GetComponent<Image>()!) > draw.IndexOf(fade), $"{where}: the overlay dims the button it leaves free");

        // The press moves the tutorial on to its second arrow, which runs from cell 0 to cell 10;
        // the starting team stands in cells 2 and 4.
        w.Press(button, 3);
        Assert.True(tutorial.arrow_move_animal!.activeInHierarchy);
        AssertPointsFromTo(w, tutorial.arrow_move_animal, 0, 10, where);
    }
}
