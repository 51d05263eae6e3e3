/*
 * Plays every stock clip by name on a small jointed unit and checks that the body moves, stays
 * finite, and ends as its kind requires. Two further tests read the clips' tracks directly,
 * without a world.
 */
using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tests.Animation;

public class StockClipsTests
{
    /// <summary>
    /// Paths start below the animated object, so they must match the hierarchy each test builds:
    /// model under the unit, limbs under model.
    /// </summary>
    private static readonly ClipParts Full = new("model", head: "model/head", leftArm: "model/armL", rightArm: "model/armR", leftLeg: "model/legL", rightLeg: "model/legR", height: 2f);

    public static TheoryData<string> Names() => ["idle", "walk", "die", "victory", "fly_up", "slide", "fly_down", "attack"];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_stock_clip_moves_the_body_and_returns_or_holds_as_its_kind_says(string name)
    {
        using var world = new World();
        var unit = new GameObject("unit");
        var model = new GameObject("model", unit.transform).transform;
        model.localPosition = new Vector3(0, 0.5f, 0);
        foreach (var part in new[] { "head", "armL", "armR", "legL", "legR" })
            _ = new GameObject(part, model);
        var anim = unit.AddComponent<Animator>().AddStates(StockClips.All(Full));
        var clip = anim.GetClip(name)!;
        Assert.True(clip.length > 0f);
        anim.Play(name, 0, 0f);

        // Read before the first step, while the model is still unposed.
        var rest = (model.localPosition, model.localRotation, model.localScale);
        var moved = false;
        // Enough frames to cover the clip once: a 1 s clip gives 50.
        var frames = (int)MathF.Ceiling(clip.length / 0.02f);
        for (var i = 0; i < frames; i++)
        {
            world.Step(0.02f);
            // Any one of shift, scale or turn counts, since a clip need not use all three.
            moved |= Vector3.Distance(model.localPosition, rest.localPosition) > 0.01f
                || Vector3.Distance(model.localScale, rest.localScale) > 0.01f
                || MathF.Abs(Quaternion.Dot(model.localRotation, rest.localRotation)) < 0.9999f;
            Assert.True(float.IsFinite(model.localPosition.Y) && float.IsFinite(model.localScale.Y));
        }
        Assert.True(moved, $"{name} never moved the body");

        // Another 0.8 s, by which a one-shot is holding its last key.
        world.Step(40, 0.02f); // well past the end
        var end = (model.localPosition, model.localRotation, model.localScale);
        var atRest = Vector3.Distance(end.localPosition, rest.localPosition) < 0.02f && Vector3.Distance(end.localScale, rest.localScale) < 0.02f
            && MathF.Abs(Quaternion.Dot(end.localRotation, rest.localRotation)) > 0.999f;
        // Loops and strikes come back to rest at their cycle ends; the held poses (down, lifted, crouched) do not.
        var held = name is "die" or "fly_up" or "slide";
        // Loops are left unchecked here, because 0.8 s past the end can fall anywhere in their
        // cycle.
        if (held)
            Assert.False(atRest, $"{name} should hold its end pose");
        else if (!clip.loop)
            Assert.True(atRest, $"{name} should end at rest");
    }

    [Fact]
    public void Missing_limbs_leave_their_tracks_out()
    {
        var bodyOnly = new ClipParts("body");
        // Limbs not given must yield no track at all, rather than one with an empty or guessed
        // path.
        foreach (var clip in StockClips.All(bodyOnly))
            Assert.All(clip.tracks, t => Assert.Equal("body", t.path));
    }

    [Fact]
    public void Die_ends_tipped_over_a_quarter_turn()
    {
        var die = StockClips.Die(new ClipParts("body"));
        var rot = die.tracks.Single(t => t.property == AnimatedProperty.Rotation);
        // Samples the track at the clip's length, the pose a one-shot holds: 90 degrees about z.
        Assert.Equal(90f, rot.Sample(die.length).Z, 3);
        Assert.False(die.loop);
    }
}
