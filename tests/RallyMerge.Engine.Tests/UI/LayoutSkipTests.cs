/*
 * Compares interface layout that may skip its tree walk with layout forced to do it. Two equal
 * Scenes receive the same entry from s_changes, the second also has its world's layoutVersion
 * raised, and after one Step their rectangles are compared pair by pair. A second test counts
 * layoutWalks to show that plain moves cause no walk while switching a branch on causes one. A new
 * kind of change is covered by adding an entry to the table, since the theory takes its cases from
 * the keys.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

/// <summary>
/// The layout skips its walk while the trees keep their shape. Each case changes one thing in two equal
/// worlds; one lays out as it would, the other is made to walk everything, and every rectangle must end
/// in the same place, bit for bit.
/// </summary>
public class LayoutSkipTests
{
    /// <summary>
    /// Builds one tree with stretched, corner-anchored, centred, switched-off and world-space
    /// rectangles, so that every change has something to act on. Construction must give the same
    /// result each time, because the comparison takes two Scenes as equal at the start.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly UiFixture f = new(900, 1700, 0.5f);
        public readonly RectTransform panel, bar, box, label, popup, popupChild, worldLabel;
        public readonly Canvas worldCanvas;

        public Scene()
        {
            var root = f.canvas.transform;
            panel = UiFixture.Element(root, "panel").Stretch(20f);
            bar = UiFixture.Element(panel.transform, "bar").Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, 200), new(0, -10));
            box = UiFixture.Element(bar.transform, "box").Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(10, 10));
            label = UiFixture.Element(box.transform, "label").Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(80, 30), new(3, -4));
            popup = UiFixture.Element(root, "popup").Place(new(0.5f, 0.5f), new(600, 400), new(0, 50));
            popupChild = UiFixture.Element(popup.transform, "ok").Set(new(1, 0), new(1, 0), new(1, 0), new(120, 60), new(-20, 20));
            // Switched off before the first Step, so the scene starts with a branch that is
            // inactive when layout first runs.
            popup.gameObject.SetActive(false);

            var unit = new GameObject("unit");
            unit.transform.position = new Vector3(4, 0, 9);
            var labelGo = new GameObject("money", unit.transform) { layer = InterfaceSystem.UILayer };
            worldCanvas = labelGo.AddComponent<Canvas>();
            worldCanvas.renderMode = RenderMode.WorldSpace;
            worldCanvas.rectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(2, 1), new(0, 1.5f));
            worldLabel = UiFixture.Element(labelGo.transform, "text").Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-0.2f, -0.2f), Vector2.Zero);
            // Lays everything out once, so the changes that follow are made to a settled tree and
            // the next Step has something it could skip.
            f.world.Step(UiFixture.Frame);
        }

        /// <summary>
        /// Inactive objects are included because some changes leave a branch off, and its
        /// rectangles must agree as well.
        /// </summary>
        public IEnumerable<RectTransform> Rects() =>
            f.world.AllRoots().SelectMany(r => r.GetComponentsInChildren<RectTransform>(includeInactive: true));

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// Each action runs once on each of the two scenes, so it may reach objects only through its
    /// argument and has to do the same thing both times. The keys double as test case names, which
    /// keeps the theory data to plain strings.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> s_changes = new()
    {
        ["a deep position written from outside"] = s => s.label.transform.localPosition = new Vector3(13.37f, -7.71f, 0.5f),
        ["a root canvas moved from outside"] = s => s.f.canvas.transform.localPosition = new Vector3(1, 2, 3),
        ["a root canvas turned and scaled from outside"] = s =>
        {
            s.f.canvas.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f);
            s.f.canvas.transform.localScale = new Vector3(2, 3, 4);
        },
        ["a world-space label moved with its unit"] = s => s.worldCanvas.transform.localPosition = new Vector3(0.3f, 1.9f, 0.1f),
        ["a parent resized, then a child written"] = s =>
        {
            // The order matters: the child is written while its parent's new size has not been
            // laid out yet, so both changes meet in the same Step.
            s.bar.sizeDelta = new Vector2(-40, 333);
            s.box.transform.localPosition = new Vector3(1.1f, 2.2f, 0);
        },
        ["anchors and pivot changed"] = s =>
        {
            s.bar.anchorMin = new Vector2(0.1f, 0.7f);
            s.bar.pivot = new Vector2(0.3f, 0.9f);
        },
        ["a branch written while off, then switched on"] = s =>
        {
            // The write happens while the branch is inactive, and must still count when the branch
            // comes on in the same frame.
            s.popupChild.transform.localPosition = new Vector3(55.5f, 66.6f, 0);
            s.popup.gameObject.SetActive(true);
        },
        ["a branch switched off, written, switched on again"] = s =>
        {
            s.bar.gameObject.SetActive(false);
            s.box.transform.localPosition = new Vector3(-9.9f, 4.4f, 0);
            // This extra Step lets a layout pass go by while the written box is off, so the write
            // has to be remembered across a frame until the branch returns.
            s.f.world.Step(UiFixture.Frame);
            s.bar.gameObject.SetActive(true);
        },
        ["written under an off parent, left off"] = s =>
        {
            s.bar.gameObject.SetActive(false);
            s.f.world.Step(UiFixture.Frame);
            // Here the Step comes before the write, so the layout already knows the branch as
            // inactive when the label changes.
            s.label.transform.localPosition = new Vector3(0.1f, 0.7f, 0);
        },
        ["a box moved to another parent"] = s => s.box.transform.SetParent(s.panel.transform, worldPositionStays: false),
        ["a box moved keeping its world place"] = s => s.box.transform.SetParent(s.popup.transform),
        ["the canvas's width-height match changed"] = s => s.f.canvas.matchWidthOrHeight = 1f,
        ["a screen canvas switched to world space"] = s => s.f.canvas.renderMode = RenderMode.WorldSpace,
        ["the screen resized"] = s => s.f.world.app.screenWidth = 720,
        ["a rectangle added under a written one"] = s =>
        {
            s.box.transform.localPosition = new Vector3(3.3f, 3.3f, 0);
            // The new child stretches over a box whose own position was written a moment earlier,
            // so it needs a first layout under a parent with a pending change.
            UiFixture.Element(s.box.transform, "new").Set(new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-4, -4), new(1, 1));
        },
        ["a written box destroyed"] = s =>
        {
            s.box.transform.localPosition = new Vector3(3.3f, 3.3f, 0);
            // The box and the label under it are gone before the next Step, so the layout must
            // cope with a change noted on an object that no longer exists.
            s.f.world.DestroyImmediate(s.box.gameObject);
        },
        ["a written box's rectangle removed"] = s =>
        {
            s.label.transform.localPosition = new Vector3(2.5f, 1.5f, 0);
            // Only the RectTransform component is passed, not its game object, while the label
            // below it has a write still waiting to be taken in.
            s.f.world.Destroy(s.box);
        },
    };

    public static TheoryData<string> Changes() => [.. s_changes.Keys];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_skipped_walk_leaves_every_rectangle_where_a_whole_walk_puts_it(string change)
    {
        using var skipping = new Scene();
        using var walking = new Scene();
        foreach (var s in new[] { skipping, walking })
        {
            s_changes[change](s);
            // Raised after the change and before the Step, so that this Step walks the whole tree
            // in this scene. The other scene is left to decide for itself.
            if (s == walking)
                s.f.world.layoutVersion++;
            s.f.world.Step(UiFixture.Frame);
        }

        var a = skipping.Rects().ToList();
        var b = walking.Rects().ToList();
        // Names are compared first: this proves that both lists have the same length and order,
        // without which pairing them by index below would mean nothing.
        Assert.Equal(b.Select(r => r.name), a.Select(r => r.name));
        for (var i = 0; i < a.Count; i++)
        {
            Assert.Equal(b[i].transform.localPosition, a[i].transform.localPosition);
            Assert.Equal(b[i].anchoredPosition, a[i].anchoredPosition);
            Assert.Equal(b[i].transform.lossyScale, a[i].transform.lossyScale);
        }
    }

    [Fact]
    public void Frames_that_only_move_rectangles_do_not_walk_the_trees()
    {
        using var s = new Scene();
        var ui = s.f.ui;
        // Read after the constructor's Step, so the walk that first laid out the scene is not
        // counted.
        var walks = ui.layoutWalks;
        for (var i = 0; i < 10; i++)
        {
            // A tween on an anchored position, a label written from outside, the pointer asked twice.
            s.box.anchoredPosition = new Vector2(i, 2 * i);
            // The last pass writes x = 9 x 0.5 = 4.5. Local positions count from the box's pivot
            // in its lower left corner, while the label is anchored to the box's centre at (50,
            // 50), so its anchored position must become (4.5 - 50, 0 - 50).
            s.label.transform.localPosition = new Vector3(i * 0.5f, 0, 0);
            _ = ui.IsPointerOverUI();
            _ = ui.IsPointerOverUI();
            s.f.world.Step(UiFixture.Frame);
        }
        Assert.Equal(walks, ui.layoutWalks);
        // The outside write was still taken in: the label sits 50 units right and up of the box's corner.
        Assert.Equal(new Vector2(4.5f - 50f, -50f), s.label.anchoredPosition);

        // Activation changes the shape of the tree, unlike the moves above, so exactly one more
        // walk is due.
        s.popup.gameObject.SetActive(true);
        s.f.world.Step(UiFixture.Frame);
        Assert.Equal(walks + 1, ui.layoutWalks);
    }
}
