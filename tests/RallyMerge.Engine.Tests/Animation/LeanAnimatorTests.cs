using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tests.Animation;

// A unit drawn as its picture poses only its anchor; whatever reads the rest as state (a copy, a state
// hash, the unit switched off) must see exactly what a unit posed in full every frame shows.
public class LeanAnimatorTests
{
    private const float Frame = 1f / 60f;

    private sealed class Unit : IDisposable
    {
        public readonly World world = new();
        public readonly GameObject root;
        public readonly Transform body, head, arm, leg;
        public readonly Animator anim;
        public readonly Impostor picture;

        public Unit()
        {
            root = new GameObject("unit");
            body = new GameObject("body", root.transform).transform;
            body.localPosition = new Vector3(0f, 0.6f, 0f);
            head = new GameObject("head", body).transform;
            head.localPosition = new Vector3(0f, 0.5f, 0.1f);
            arm = new GameObject("arm", body).transform;
            arm.localPosition = new Vector3(0.3f, 0.2f, 0f);
            leg = new GameObject("leg", root.transform).transform;
            leg.localPosition = new Vector3(0.1f, 0.3f, 0f);
            var parts = new ClipParts("body", head: "body/head", rightArm: "body/arm", rightLeg: "leg", height: 1.2f);
            anim = root.AddComponent<Animator>();
            anim.AddStates(StockClips.All(parts));
            // A half-weighted nod over the walk, on its own layer.
            anim.AddState(new AnimationClip("nod", 0.8f, loop: true)
                .Rotation("body/head", CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.4f, new Vector3(20f, 5f, 0f)), (0.8f, Vector3.Zero)), 1);
            anim.SetLayerWeight(1, 0.5f);
            anim.Play("walk");
            picture = root.AddComponent<Impostor>();
            picture.look = "unit";
            picture.anchor = body;
            picture.pose = anim;
        }

        public void Step(int frames = 1) => world.Step(frames, Frame);

        public void Dispose() => world.Dispose();
    }

    private static void SamePose(Transform expected, Transform actual)
    {
        Assert.Equal(expected.localPosition, actual.localPosition);
        Assert.Equal(expected.localRotation, actual.localRotation);
        Assert.Equal(expected.localScale, actual.localScale);
    }

    private static void SamePoses(Unit full, Unit lean)
    {
        SamePose(full.body, lean.body);
        SamePose(full.head, lean.head);
        SamePose(full.arm, lean.arm);
        SamePose(full.leg, lean.leg);
    }

    // What happens to both units between frames: the lean one is drawn as its picture from frame 2 on.
    private static readonly Dictionary<string, Action<Unit>> s_events = new()
    {
        ["a state started just before the hash"] = u => u.anim.Play("attack"),
        ["a state restarted part way"] = u => u.anim.Play("walk", 0, 0.3f),
        ["the speed changed"] = u => u.anim.speed = 1.7f,
        ["a layer's weight changed"] = u => u.anim.SetLayerWeight(1, 0.9f),
        ["nothing"] = _ => { },
    };

    public static TheoryData<string> Events() => [.. s_events.Keys];

    [Theory]
    [MemberData(nameof(Events))]
    public void A_lean_unit_hashes_and_copies_as_one_posed_in_full(string name)
    {
        var act = s_events[name];
        using var full = new Unit();
        using var lean = new Unit();
        full.Step(2);
        lean.Step(2);
        for (var f = 0; f < 40; f++)
        {
            lean.anim.Lean(lean.body);
            if (f == 17)
            {
                act(full);
                act(lean);
                // Between the change and the next step the parts still show the last step's pose.
                Assert.Equal(full.world.ComputeStateHash64(), lean.world.ComputeStateHash64());
            }
            full.Step();
            lean.Step();
            // The anchor the picture stands on moves every frame.
            SamePose(full.body, lean.body);
            if (f % 9 == 4)
                Assert.Equal(full.world.ComputeStateHash64(), lean.world.ComputeStateHash64());
        }
        Assert.True(lean.anim.lean);

        // Copied straight after a step, as a gate copies members; a part copied on its own first.
        SamePose(full.world.Instantiate(full.arm.gameObject).transform, lean.world.Instantiate(lean.arm.gameObject).transform);
        var fullCopy = full.world.Instantiate(full.root).transform;
        var leanCopy = lean.world.Instantiate(lean.root).transform;
        foreach (var path in new[] { "body", "body/head", "body/arm", "leg" })
            SamePose(fullCopy.Find(path)!, leanCopy.Find(path)!);
        Assert.False(leanCopy.GetComponent<Animator>()!.lean); // a copy is posed in full until drawn as a picture
        full.Step(3);
        lean.Step(3);
        Assert.Equal(full.world.ComputeStateHash64(), lean.world.ComputeStateHash64());
    }

    [Fact]
    public void Only_the_anchor_is_written_while_lean_and_the_rest_comes_back_on_unlean()
    {
        using var full = new Unit();
        using var lean = new Unit();
        full.Step(2);
        lean.Step(2);
        var armBefore = lean.arm.localRotation;
        lean.anim.Lean(lean.body);
        full.Step(7);
        lean.Step(7);
        SamePose(full.body, lean.body);
        Assert.Equal(armBefore, lean.arm.localRotation); // held back: the saving
        Assert.NotEqual(armBefore, full.arm.localRotation);
        lean.anim.Unlean();
        SamePoses(full, lean);
        full.Step(5);
        lean.Step(5);
        SamePoses(full, lean);
    }

    // Ways a running unit stops being drawn as its picture in play.
    private static readonly Dictionary<string, Action<Unit>> s_stops = new()
    {
        ["its picture switched off"] = u => u.picture.enabled = false,
        ["its animator switched off"] = u => u.anim.enabled = false,
        ["the unit switched off"] = u => u.root.SetActive(false),
        ["its rest taken again"] = u => u.anim.Rebind(),
    };

    public static TheoryData<string> Stops() => [.. s_stops.Keys];

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_unit_that_stops_being_a_picture_shows_its_last_stepped_pose(string name)
    {
        var stop = s_stops[name];
        using var full = new Unit();
        using var lean = new Unit();
        full.Step(2);
        lean.Step(2);
        lean.anim.Lean(lean.body);
        full.Step(11);
        lean.Step(11);
        stop(full);
        stop(lean);
        SamePoses(full, lean);
        full.Step(4);
        lean.Step(4);
        // Taking the rest again keeps it lean: the hash settles it.
        Assert.Equal(full.world.ComputeStateHash64(), lean.world.ComputeStateHash64());
        SamePoses(full, lean);
    }

    [Fact]
    public void Lean_and_unlean_keep_the_count_of_lean_animators_right()
    {
        using var u = new Unit();
        u.Step(2);
        var system = u.world.GetSystem<AnimationSystem>();
        u.anim.Lean(u.body);
        u.anim.Lean(u.body); // asked every frame while drawn as a picture
        Assert.Equal(1, system.leanCount);
        u.anim.enabled = false;
        Assert.Equal(0, system.leanCount);
        u.anim.Lean(u.body); // a switched-off animator writes nothing anyway
        Assert.False(u.anim.lean);
        u.anim.enabled = true;
        u.anim.Lean(u.body);
        u.world.Destroy(u.root);
        u.Step();
        Assert.Equal(0, system.leanCount);
    }
}
