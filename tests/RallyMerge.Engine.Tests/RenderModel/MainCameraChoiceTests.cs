/*
 * Checks which camera Camera.Main picks and that the pick is current as soon as something changes.
 * Only active, enabled cameras tagged MainCamera count; the lowest depth wins, and hierarchy order
 * settles ties. Each test makes its World before its objects, since Make passes no world on, then
 * changes the scene and asks again without stepping a frame. The last two tests cover asking from
 * inside Awake and asking without allocating.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.RenderModel;

/// <summary>The main camera is known from the list of cameras, with the choice the scene walk made.</summary>
public class MainCameraChoiceTests
{
    private static Camera Make(string name, int depth = 0, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.tag = "MainCamera";
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    [Fact]
    public void The_choice_follows_tags_depths_activation_and_switches_at_once()
    {
        using var world = new World();
        var rig = new GameObject("rig");
        var a = Make("a", depth: 2);
        var b = Make("b", depth: 1, rig.transform);
        // The steps build on one another, so their order matters. The lower depth wins: b at 1
        // beats a at 2. When b gets its tag back, a stands at 5 and loses; set to 0, it wins
        // again.
        var steps = new (Action change, Camera? expected)[]
        {
            (() => { }, b),
            (() => b.enabled = false, a),
            (() => b.enabled = true, b),
            (() => rig.SetActive(false), a),
            (() => rig.SetActive(true), b),
            (() => b.tag = "Untagged", a),
            (() => a.depth = 5, a),
            (() => b.tag = "MainCamera", b),
            (() => a.depth = 0, a),
            (() => world.DestroyImmediate(a.gameObject), b),
            (() => b.gameObject.SetActive(false), null),
        };
        foreach (var (change, expected) in steps)
        {
            change();
            Assert.Same(expected, Camera.Main(world));
            // The renderer's own property must agree with the lookup after each change.
            Assert.Same(expected, world.rendering.mainCamera);
        }
    }

    [Fact]
    public void Ties_go_to_the_first_camera_in_hierarchy_order_whatever_the_order_of_enabling()
    {
        using var world = new World();
        var first = Make("first");
        var holder = new GameObject("holder");
        var inner = Make("inner", parent: holder.transform);
        var kept = Make("kept");
        world.DontDestroyOnLoad(kept.gameObject);
        Assert.Same(first, Camera.Main(world));

        // Enabled last, still first in the scene.
        first.enabled = false;
        first.enabled = true;
        Assert.Same(first, Camera.Main(world));
        // Moved behind the holder among the roots: the holder's child comes first.
        first.transform.SetAsLastSibling();
        Assert.Same(inner, Camera.Main(world));
        // A parent comes before its children.
        var outer = holder.AddComponent<Camera>();
        // The tag arrives after the camera was added, so the choice has to follow tag changes and
        // not only the adding of cameras.
        holder.tag = "MainCamera";
        Assert.Same(outer, Camera.Main(world));
        // The active scene's objects come before the kept ones.
        holder.SetActive(false);
        first.gameObject.SetActive(false);
        Assert.Same(kept, Camera.Main(world));
        first.gameObject.SetActive(true);
        Assert.Same(first, Camera.Main(world));
    }

    private sealed class AsksInAwake : Behaviour
    {
        public Camera? seen;

        protected internal override void Awake() => seen = Camera.Main(World);
    }

    [Fact]
    public void An_awake_after_the_camera_in_one_copied_hierarchy_already_sees_it()
    {
        using var world = new World();
        var template = GameObject.CreateTemplate("view");
        template.tag = "MainCamera";
        template.AddComponent<Camera>();
        var asker = new GameObject("asker", template.transform).AddComponent<AsksInAwake>();
        _ = asker;

        // The camera sits on the copied root and the asker on its child, so the camera must
        // already be known when the child's Awake runs, while Instantiate is still at work.
        var copy = world.Instantiate(template);

        Assert.Same(copy.GetComponent<Camera>(), copy.GetComponentInChildren<AsksInAwake>()!.seen);
    }

    [Fact]
    public void Finding_it_and_placing_world_canvases_cost_no_garbage()
    {
        using var world = new World();
        var cam = Make("cam");
        for (var i = 0; i < 200; i++)
            new GameObject($"unit{i}").AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        var canvas = world.FindObjectOfType<Canvas>()!;
        // Asking once before measuring keeps whatever a first call allocates out of the count.
        Assert.Same(cam, canvas.viewCamera);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            _ = Camera.Main(world);
            _ = canvas.viewCamera;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
