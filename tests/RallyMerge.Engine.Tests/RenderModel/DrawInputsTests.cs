/*
 * Checks when remembered drawing inputs still match a renderer. A fixture builds a part under two
 * levels of parents and keeps its placement and material; a test then changes one thing and asks
 * whether each half still matches. Placement covers the transform chain and the mesh, while
 * material covers colour, texture, offset and scale. The later tests repeat ancestor moves over
 * several frames and try inputs that were never kept.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tests.RenderModel;

/// <summary>A drawing backend keeps a renderer's answers only while nothing they were worked out from has changed.</summary>
public class DrawInputsTests
{
    private sealed class Fixture
    {
        public readonly World world = new();
        public readonly Transform grandparent, parent, sibling;
        public readonly MeshRenderer part;
        /// <summary>
        /// DrawInputs is a struct that its Keep methods change in place. On a readonly field those
        /// calls would work on a copy and be lost.
        /// </summary>
        public DrawInputs inputs;

        public Fixture()
        {
            grandparent = new GameObject("unit").transform;
            parent = new GameObject("arm").transform;
            parent.SetParent(grandparent, false);
            sibling = new GameObject("other arm").transform;
            sibling.SetParent(grandparent, false);
            part = new GameObject("hand").AddComponent<MeshRenderer>();
            part.transform.SetParent(parent, false);
            part.mesh = PrimitiveMesh.Sphere;
            // Comes last, once parents and mesh are set, so each test starts with both halves
            // matching.
            Keep();
        }

        public void Keep()
        {
            inputs.KeepPlacement(part);
            inputs.KeepMaterial(part.material);
        }
    }

    /// <summary>
    /// Each row names a change that Change carries out, followed by the two answers expected. No
    /// row but the first two leaves both halves the same, and none alters both.
    /// </summary>
    public static TheoryData<string, bool, bool> Changes => new()
    {
        // change, placement still the same, material still the same
        { "nothing", true, true },
        { "a sibling moves", true, true },
        { "the part moves", false, true },
        { "its parent turns", false, true },
        { "the grandparent is scaled", false, true },
        { "the part is moved under another parent", false, true },
        { "the mesh kind", false, true },
        { "the colour", true, false },
        { "the colour's alpha", true, false },
        { "a texture", true, false },
        { "the texture's offset", true, false },
        { "the texture's scale", true, false },
        { "another material", true, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_seen_in_the_inputs_it_touches(string change, bool samePlacement, bool sameMaterial)
    {
        var f = new Fixture();
        Change(f, change);
        Assert.Equal(samePlacement, f.inputs.SamePlacement(f.part));
        // The material is read again after the change, so a replaced one is compared with what was
        // kept from the old.
        Assert.Equal(sameMaterial, f.inputs.SameMaterial(f.part.material));
    }

    private static void Change(Fixture f, string change)
    {
        // Colour and texture cases alter this same material object in place, so comparing
        // references alone would miss them.
        var m = f.part.material;
        switch (change)
        {
            case "nothing": break;
            // The sibling shares the grandparent but is not above the part, so its move must not
            // count.
            case "a sibling moves": f.sibling.localPosition = new Vector3(1f, 0f, 0f); break;
            case "the part moves": f.part.transform.localPosition = new Vector3(0f, 0.1f, 0f); break;
            case "its parent turns": f.parent.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f); break;
            case "the grandparent is scaled": f.grandparent.localScale = new Vector3(2f, 2f, 2f); break;
            // Both arms stand at the same place, so the part's world matrix comes out with equal
            // numbers. The new parent must count as a change all the same.
            case "the part is moved under another parent": f.part.transform.SetParent(f.sibling, true); break;
            case "the mesh kind": f.part.mesh = PrimitiveMesh.Capsule; break;
            case "the colour": m.color = Color.red; break;
            case "the colour's alpha": m.color = m.color with { a = 0.5f }; break;
            case "a texture": m.mainTexture = ProceduralTexture.Checker(Color.white, Color.black); break;
            case "the texture's offset": m.mainTextureOffset = new Vector2(0.5f, 0f); break;
            case "the texture's scale": m.mainTextureScale = new Vector2(2f, 2f); break;
            case "another material": f.part.material = new Material(Color.red); break;
            // A row without a matching case fails here instead of passing as if nothing had
            // changed.
            default: throw new ArgumentException(change);
        }
    }

    [Fact]
    public void Every_move_of_an_ancestor_is_seen_however_often_it_is_read_and_kept()
    {
        // The matrix walk stops below a child already marked: each frame's move must still reach the part.
        var f = new Fixture();
        for (var frame = 1; frame <= 4; frame++)
        {
            f.part.transform.localPosition = new Vector3(0f, frame, 0f); // marked first, the walk from above stops here
            f.grandparent.localPosition = new Vector3(frame, 0f, 0f);
            Assert.False(f.inputs.SamePlacement(f.part));
            f.Keep();
            Assert.True(f.inputs.SamePlacement(f.part));
            // Only the ancestor moves this time, after the check has read the part, so the news
            // has to travel down from the top again.
            f.grandparent.localPosition = new Vector3(frame, 1f, 0f);
            Assert.False(f.inputs.SamePlacement(f.part));
            // The part's own height adds to the grandparent's: in frame 3, (0, 3, 0) under (3, 1,
            // 0) gives (3, 4, 0).
            Assert.Equal(new Vector3(frame, 1f + frame, 0f), f.part.transform.localToWorldMatrix.Translation);
            // Kept again so that the next round starts from a match and its first check sees only
            // new moves.
            f.Keep();
        }
    }

    [Fact]
    public void Inputs_never_kept_match_nothing()
    {
        // The variable is not needed, but a world must exist before the object is made.
        _ = new World();
        var part = new GameObject("p").AddComponent<MeshRenderer>();
        // A zeroed struct has to read as never kept, even for a renderer that is still in its
        // initial state.
        var fresh = default(DrawInputs);
        Assert.False(fresh.SamePlacement(part));
        Assert.False(fresh.SameMaterial(part.material));
    }
}
