/*
 * Checks transforms: path lookup, Euler angles, composing poses through parents, sibling order and
 * version numbers. Each test that needs objects creates a World first and then builds a small
 * hierarchy, passing the parent's transform to the GameObject constructor or calling SetParent.
 * Expected positions are worked out by hand and compared through Near, since rotations leave
 * rounding errors.
 */
using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the error of all three components together must stay under eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    // root > track > (zones > pad, zones), and a second "zones" elsewhere: paths walk one level per
    // part, take the first child of a name, and find nothing for a missing or empty part.
    [Theory]
    [InlineData("track", "track")]
    [InlineData("track/zones", "track/zones#1")]
    [InlineData("track/zones/pad", "track/zones#1/pad")]
    [InlineData("zones", null)] // not a direct child
    [InlineData("track/pad", null)]
    [InlineData("track/zones/pad/deeper", null)]
    [InlineData("track//zones", null)]
    [InlineData("track/", null)]
    [InlineData("", null)]
    public void Find_walks_a_path_of_names_one_level_a_part(string path, string? expected)
    {
        using var world = new World();
        var root = new GameObject("root").transform;
        var track = new GameObject("track", root).transform;
        var zones = new GameObject("zones", track).transform;
        var pad = new GameObject("pad", zones).transform;
        new GameObject("zones", track); // a later namesake is never the one found
        // The keys are labels for the expected result, not paths given to Find; "#1" marks the
        // first of the two namesakes.
        var named = new Dictionary<string, Transform> { ["track"] = track, ["track/zones#1"] = zones, ["track/zones#1/pad"] = pad };
        var found = root.Find(path);
        if (expected is null)
            Assert.Null(found);
        else
            Assert.Same(named[expected], found);
    }

    /// <summary>
    /// Angles are degrees, x for pitch and y for yaw, and an unturned object looks along +z. A yaw
    /// of 180 therefore gives (0, 0, -1).
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)] // yaw right turns forward to +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)] // pitch down looks at -y
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_as_authored(float x, float y, float z, float fx, float fy, float fz)
    {
        using var world = new World();
        var go = new GameObject("cam");
        go.transform.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.transform.forward);
    }

    [Theory]
    [InlineData(60f, 0f, 0f)]
    [InlineData(10f, 200f, 30f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(350f, 45f, 5f)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        // The angles must come back as the same numbers, not just as an equal rotation: 350 may
        // not return as -10. The tolerance is in degrees and looser than for positions.
        var back = MathX.ToEuler(MathX.Euler(x, y, z));
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void World_pose_composes_through_parents_and_survives_reparenting()
    {
        using var world = new World();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // Scale comes first, then rotation, then the offset: (0, 0, 1) doubles to (0, 0, 2), a yaw
        // of 90 turns it to (2, 0, 0), and the parent's position makes it (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.transform.position);

        child.transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.transform.position);
        // With no parent left to supply the factor of 2, the child's own scale has to take it
        // over.
        Near(new Vector3(2, 2, 2), child.transform.localScale);

        // Without keeping the world pose the locals stay as they are.
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), child.transform.localPosition);
        // The same local position now goes through the parent again: (12, 0, 0) doubles to (24, 0,
        // 0), the yaw turns +x to -z giving (0, 0, -24), and adding (10, 0, 0) gives (10, 0, -24).
        Near(new Vector3(10, 0, -24), child.transform.position);
    }

    [Fact]
    public void Setting_world_position_under_a_rotated_parent_lands_there()
    {
        using var world = new World();
        var parent = new GameObject("p");
        parent.transform.eulerAngles = new Vector3(0, 45, 0);
        var child = new GameObject("c", parent.transform);
        child.transform.position = new Vector3(1, 2, 3);
        Near(new Vector3(1, 2, 3), child.transform.position);
        // Goes back from the stored local position, which shows that the setter undid the parent's
        // 45 degree turn instead of storing the world value.
        Near(new Vector3(1, 2, 3), parent.transform.TransformPoint(child.transform.localPosition));
    }

    [Fact]
    public void Sibling_order_is_kept_and_changeable()
    {
        using var world = new World();
        var p = new GameObject("p");
        var a = new GameObject("a", p.transform);
        var b = new GameObject("b", p.transform);
        var c = new GameObject("c", p.transform);
        c.transform.SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], p.transform.children.Select(t => t.gameObject.name));
        // From c, a, b the order becomes c, b, a, so a has index 2.
        a.transform.SetAsLastSibling();
        Assert.Equal(2, a.transform.GetSiblingIndex());
        _ = b;
    }

    // A root moved several times before anything reads below it, then read at one depth or another
    // between moves: every read after a move must see a new version and the new world position.
    [Theory]
    [InlineData("none")]
    [InlineData("child")]
    [InlineData("grandchild")]
    [InlineData("child version only")]
    public void Versions_and_world_positions_follow_every_move_of_an_ancestor(string readBetween)
    {
        using var world = new World();
        var root = new GameObject("root");
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild");
        child.transform.SetParent(root.transform);
        grandchild.transform.SetParent(child.transform);
        grandchild.transform.localPosition = new Vector3(0f, 1f, 0f);
        // These are the starting points for the loop; each later check compares with the version
        // last seen, not with a fixed number.
        var seenChild = child.transform.version;
        var seenGrandchild = grandchild.transform.version;

        for (var move = 1; move <= 3; move++)
        {
            root.transform.position = new Vector3(move, 0f, 0f);
            root.transform.position = new Vector3(move, 0f, 5f); // twice before any read
            // "none" matches no case, so in that run nothing below the root is read between the
            // two moves and the checks.
            switch (readBetween)
            {
                case "child":
                    Near(new Vector3(move, 0f, 5f), child.transform.position);
                    _ = child.transform.localToWorldMatrix;
                    break;
                case "grandchild":
                    // The grandchild's own origin, reached by transforming a point instead of
                    // reading its position.
                    Near(new Vector3(move, 1f, 5f), grandchild.transform.TransformPoint(Vector3.Zero));
                    break;
                case "child version only":
                    // Asks for the version without reading a position first, so a move must show
                    // in the version by itself.
                    Assert.NotEqual(seenChild, child.transform.version);
                    seenChild = child.transform.version;
                    break;
            }
            Assert.NotEqual(seenGrandchild, grandchild.transform.version);
            seenGrandchild = grandchild.transform.version;
            // The child-version case has already stored this move's version in seenChild, so a
            // second comparison would find the two equal and fail.
            if (readBetween != "child version only")
            {
                Assert.NotEqual(seenChild, child.transform.version);
                seenChild = child.transform.version;
            }
            // The root is at (move, 0, 5), the child adds nothing and the grandchild adds 1 in y.
            Near(new Vector3(move, 1f, 5f), grandchild.transform.position);
        }
        // Unmoved, nothing changes.
        Assert.Equal(seenGrandchild, grandchild.transform.version);
    }
}
