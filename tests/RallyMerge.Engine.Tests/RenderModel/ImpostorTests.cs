/*
 * Checks the rules by which a small hierarchy is drawn as a picture on a quad. ImpostorView comes
 * first: TryUpright accepts a transform and gives its heading, Band turns heading and view
 * direction into a discrete key, Axes gives that key's picture directions, and Fit sizes the quad
 * along them. UsePicture and Phase then decide whether a picture is used and which one.
 * ImpostorAtlasLayout hands out the cells that hold the pictures, by the frame each was last used
 * in. The last test follows the world's list of Impostor components. Trs, Direction, Member and
 * Surface supply the geometry, and no state passes between tests.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tests.RenderModel;

/// <summary>Pictures standing in for small hierarchies: the view bands, the quad's fit, the size rule and the atlas cells.</summary>
public class ImpostorTests
{
    /// <summary>
    /// Vectors are multiplied from the left, so the order reads scale, then rotate, then translate.
    /// Another order would let the scale or the turn act on the position as well.
    /// </summary>
    private static Matrix4x4 Trs(Vector3 position, Vector3 euler, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(euler)) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Each row gives Euler angles, scale, whether the transform is accepted, and the expected
    /// heading. The heading in a refused row is only a filler and is not compared.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> Frames() => new()
    {
        { new Vector3(0f, 0f, 0f), Vector3.One, true, 0f },
        { new Vector3(0f, 90f, 0f), Vector3.One, true, 90f },
        { new Vector3(0f, -135f, 0f), new Vector3(2.5f), true, -135f },
        { new Vector3(8f, 30f, 0f), Vector3.One, true, 30f },      // a little lean is still upright
        { new Vector3(0f, 0f, 20f), Vector3.One, false, 0f },      // a tumble
        { new Vector3(90f, 0f, 0f), Vector3.One, false, 0f },      // lying down
        { Vector3.Zero, new Vector3(1f, 1.3f, 1f), false, 0f },    // squashed
        { Vector3.Zero, Vector3.Zero, false, 0f },                 // shrunk to nothing
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Upright_evenly_scaled_transforms_give_their_heading_and_scale_and_others_none(Vector3 euler, Vector3 scale, bool upright, float heading)
    {
        var ok = ImpostorView.TryUpright(Trs(new Vector3(3f, 1f, -2f), euler, scale), out var h, out var s);
        Assert.Equal(upright, ok);
        if (upright)
        {
            // The headings are compared as an angle difference, so that two values a full turn
            // apart, such as -135 and 225, count as the same.
            Assert.Equal(0f, MathX.DeltaAngle(heading, h), 2);
            Assert.Equal(scale.Y, s, 3);
        }
    }

    [Fact]
    public void Views_within_half_a_step_share_a_band_whose_axes_lie_close_to_them()
    {
        // Rounding leaves each of the two angles at most half a step off, so the worst case is
        // half the diagonal of a step-sized cell. The extra 0.01 degree absorbs float error.
        var maxOff = MathF.Sqrt(ImpostorView.RoundStep * ImpostorView.RoundStep + ImpostorView.DownStep * ImpostorView.DownStep) * 0.5f + 0.01f;
        foreach (var heading in new[] { 0f, 37f, 180f, -100f })
            for (var yaw = -40f; yaw <= 40f; yaw += 1.7f)
                for (var pitch = 5f; pitch <= 70f; pitch += 2.3f)
                {
                    var dir = Direction(heading + yaw, pitch);
                    var band = ImpostorView.Band(heading, dir);
                    // The axes take the exact heading and not the band's rounded one, so only the
                    // rounding of round and down is left to count against maxOff.
                    var axes = ImpostorView.Axes(band, heading);
                    // The clamp matters where the view and the axis coincide: a dot product
                    // rounded just above 1 would make Acos return NaN, and the comparison below
                    // would fail.
                    var off = MathF.Acos(Math.Clamp(Vector3.Dot(dir, axes.forward), -1f, 1f)) * MathX.Rad2Deg;
                    Assert.True(off <= maxOff, $"heading {heading}, view {yaw}/{pitch}: the band's view is {off:0.00} degrees off");
                    Assert.Equal(0f, Vector3.Dot(axes.right, axes.forward), 4);
                    Assert.Equal(0f, Vector3.Dot(axes.up, axes.forward), 4);
                    Assert.True(axes.up.Y > 0f, "the picture's up points up");
                    // The same view turned with the hierarchy lands in the same band round it and down onto it.
                    var turned = ImpostorView.Band(heading + 90f, Direction(heading + 90f + yaw, pitch));
                    // Only round and down are compared, because the band also carries the heading,
                    // which differs here by 90 degrees.
                    Assert.Equal((band.round, band.down), (turned.round, turned.down));
                }
        // Across a step the band changes.
        var a = ImpostorView.Band(0f, Direction(ImpostorView.RoundStep * 0.4f, 30f));
        // Bands are centred on multiples of the step, so their border lies at half a step: 0.4
        // rounds to 0 and 0.6 to 1, though the views are only a fifth of a step apart.
        var b = ImpostorView.Band(0f, Direction(ImpostorView.RoundStep * 0.6f, 30f));
        Assert.NotEqual(a, b);
    }

    /// <summary>
    /// Gives the unit view direction: yaw 0 looks along +Z, yaw 90 along +X, and a positive pitch
    /// looks down. Yaw 90 with pitch 30 gives about (0.87, -0.5, 0).
    /// </summary>
    private static Vector3 Direction(float yawDeg, float pitchDeg)
    {
        var y = yawDeg * MathX.Deg2Rad;
        var p = pitchDeg * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
    }

    // A small member: a body, a head and a tilted capsule, relative to its anchor at heading 0.
    private static readonly (PrimitiveMesh mesh, Matrix4x4 local)[] Member =
    [
        (PrimitiveMesh.Sphere, Trs(new Vector3(0f, 0.1f, 0f), Vector3.Zero, new Vector3(0.8f, 0.7f, 0.86f))),
        (PrimitiveMesh.Sphere, Trs(new Vector3(0f, 0.58f, 0.2f), Vector3.Zero, new Vector3(0.6f))),
        (PrimitiveMesh.Capsule, Trs(new Vector3(0.3f, -0.2f, 0.1f), new Vector3(90f, 0f, 20f), new Vector3(0.22f, 0.13f, 0.26f))),
    ];

    // Points on the surface of each part, in the part's own units.
    private static IEnumerable<Vector3> Surface(PrimitiveMesh mesh)
    {
        // Walks 24 points round and 13 rings from pole to pole on a sphere of radius 0.5. For the
        // capsule, each half is pushed 0.5 along Y, so it reaches from -1 to 1. Other meshes are
        // taken as spheres, so a new shape in Member needs its own case here.
        for (var i = 0; i < 24; i++)
            for (var j = 0; j <= 12; j++)
            {
                var a = i * MathF.Tau / 24f;
                var b = j * MathF.PI / 12f - MathF.PI / 2f;
                var p = new Vector3(MathF.Cos(a) * MathF.Cos(b), MathF.Sin(b), MathF.Sin(a) * MathF.Cos(b)) * 0.5f;
                if (mesh == PrimitiveMesh.Capsule)
                    p.Y += MathF.Sign(p.Y) * 0.5f;
                yield return p;
            }
    }

    /// <summary>
    /// One fit is made with the member at the band's heading and scale 1, then reused at other
    /// headings and scale 1.7, as a cached picture would be. The member's surface points must still
    /// land inside the rectangle.
    /// </summary>
    [Fact]
    public void A_quad_fitted_at_its_bands_heading_covers_the_member_at_any_heading_in_the_band_and_stands_inside_its_depth()
    {
        foreach (var (bandHeadingSteps, round, down) in new[] { (0, 0, 5), (3, 2, 8), (35, -4, 12), (18, 1, 3) })
        {
            var band = new ImpostorBand(bandHeadingSteps, round, down);
            var bandHeading = ImpostorView.BandHeading(band);
            var turn = Matrix4x4.CreateRotationY(bandHeading * MathX.Deg2Rad);
            // The turn is applied after each part's local matrix, so the member rotates as a whole
            // about its anchor.
            var fit = ImpostorView.Fit(Member.Select(p => (p.mesh, p.local * turn)).ToArray(), ImpostorView.Axes(band, bandHeading));

            foreach (var headingOff in new[] { -4.9f, 0f, 3f })
            {
                var heading = bandHeading + headingOff;
                const float scale = 1.7f;
                var anchor = new Vector3(4f, 0.6f, -30f);
                var frame = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(heading * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(anchor);
                var axes = ImpostorView.Axes(band, heading);
                // The centre is rebuilt from the axes of the actual heading, so it turns with the
                // member. It is in the fit's unscaled units and must be scaled before the anchor
                // is added.
                var centre = anchor + scale * fit.Centre(axes);
                float near = float.MaxValue, far = float.MinValue;
                foreach (var (mesh, local) in Member)
                    foreach (var p in Surface(mesh))
                    {
                        // Measured from the quad's centre, so that the dot products below are
                        // offsets along the picture's right, up and depth, directly comparable
                        // with the scaled half sizes.
                        var w = Vector3.Transform(p, local * frame) - centre;
                        Assert.InRange(Vector3.Dot(w, axes.right), -scale * fit.halfWidth - 1e-3f, scale * fit.halfWidth + 1e-3f);
                        Assert.InRange(Vector3.Dot(w, axes.up), -scale * fit.halfHeight - 1e-3f, scale * fit.halfHeight + 1e-3f);
                        var d = Vector3.Dot(w, axes.forward);
                        near = MathF.Min(near, d);
                        far = MathF.Max(far, d);
                    }
                // The quad's plane runs through the member: it hides what the member hides and no more than its depth.
                Assert.True(near < 0f && far > 0f, $"band {band}: the quad stands at {near:0.00}..{far:0.00} from the member's depth");
                // The half depth must bound the member on both sides of the quad: in front, where
                // near is negative, and behind.
                Assert.InRange(-near, 0f, scale * fit.halfDepth + 1e-3f);
                Assert.InRange(far, 0f, scale * fit.halfDepth + 1e-3f);
            }
        }
    }

    [Fact]
    public void A_fit_of_boxes_is_tight_to_their_corners()
    {
        // Boxes reach their bounds' corners, so each edge of the rectangle touches a corner.
        (PrimitiveMesh, Matrix4x4)[] boxes =
        [
            (PrimitiveMesh.Box, Trs(Vector3.Zero, new Vector3(0f, 30f, 0f), new Vector3(1f, 2f, 0.5f))),
            (PrimitiveMesh.Box, Trs(new Vector3(1.5f, 0.5f, -1f), Vector3.Zero, new Vector3(0.4f))),
        ];
        var axes = ImpostorView.Axes(new ImpostorBand(0, 1, 7), 0f);
        var fit = ImpostorView.Fit(boxes, axes);
        // The three low bits of c choose the sign on X, Y and Z, so 0 to 7 visits the eight
        // corners of a unit box. For example, 5 is binary 101 and gives (0.5, -0.5, 0.5).
        var corners = boxes.SelectMany(b => Enumerable.Range(0, 8).Select(c =>
            Vector3.Transform(new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f), b.Item2))).ToList();
        var r = corners.Select(p => Vector3.Dot(p, axes.right)).ToList();
        var u = corners.Select(p => Vector3.Dot(p, axes.up)).ToList();
        Assert.Equal(r.Max() - r.Min(), 2f * fit.halfWidth, 4);
        Assert.Equal(u.Max() - u.Min(), 2f * fit.halfHeight, 4);
        // The half sizes alone would not show a shifted rectangle, so the centre is checked too:
        // it must lie midway between the outermost corners.
        Assert.Equal((r.Max() + r.Min()) / 2f, Vector3.Dot(fit.Centre(axes), axes.right), 4);
        // With no parts there is nothing to bound, and the result is the default fit, not extents
        // left over from an empty search.
        Assert.Equal(default, ImpostorView.Fit([], axes));
    }

    /// <summary>
    /// The limit itself still counts as small. Zero, negative, NaN and infinite heights give no
    /// usable size, so they keep the meshes.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-5f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)] // at the eye: always the meshes
    [InlineData(3f, true)]
    [InlineData(ImpostorView.DefaultMaxPixels, true)]
    [InlineData(ImpostorView.DefaultMaxPixels + 0.5f, false)]
    public void Only_hierarchies_small_on_screen_become_pictures(float heightPixels, bool picture) =>
        Assert.Equal(picture, ImpostorView.UsePicture(heightPixels));

    /// <summary>
    /// The cases split a play into quarters. A loop drops the whole plays first, so 2.6 becomes 0.6
    /// and falls in quarter 2. A one-shot is held within the range instead, so 1 and 7.5 give 3 and
    /// -0.3 gives 0. NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0)]
    [InlineData(0.24f, true, 0)]
    [InlineData(0.26f, true, 1)]
    [InlineData(0.99f, true, 3)]
    [InlineData(2.6f, true, 2)]    // the third play of a loop
    [InlineData(1f, false, 3)]     // a one-shot holds its last pose
    [InlineData(7.5f, false, 3)]
    [InlineData(-0.3f, false, 0)]
    [InlineData(float.NaN, true, 0)]
    public void A_pose_picks_the_picture_of_its_phase(float normalizedTime, bool loop, int phase) =>
        Assert.Equal(phase, ImpostorView.Phase(normalizedTime, loop));

    [Fact]
    public void Cells_tile_the_atlas_and_pictures_keep_their_proportions_inside_the_border()
    {
        // Cells of 64 pixels in an atlas of 256 make four by four. The border of 2 on each side
        // leaves 60 pixels for a picture.
        var layout = new ImpostorAtlasLayout(256, 64, 2);
        Assert.Equal(16, layout.capacity);
        var seen = new HashSet<(int, int)>();
        for (var cell = 0; cell < layout.capacity; cell++)
        {
            var (x, y) = layout.Corner(cell);
            Assert.InRange(x, 0, 256 - 64);
            Assert.InRange(y, 0, 256 - 64);
            Assert.Equal(0, x % 64);
            Assert.Equal(0, y % 64);
            Assert.True(seen.Add((x, y)), $"cell {cell} overlaps another");
            foreach (var (hw, hh) in new[] { (1f, 1f), (0.5f, 1.2f), (2f, 0.3f), (0.001f, 1f) })
            {
                var rect = layout.PictureRect(cell, hw, hh);
                Assert.InRange(rect.x, x + 2, x + 62);
                Assert.InRange(rect.y, y + 2, y + 62);
                Assert.InRange(rect.x + rect.width, x + 3, x + 62);
                Assert.InRange(rect.y + rect.height, y + 3, y + 62);
                // The longer side fills the 60 pixels and the other follows the proportions: 0.5
                // by 1.2 gives 25 by 60.
                Assert.Equal(60, Math.Max(rect.width, rect.height));
                // Multiplying the ratio's error by the height turns it into pixels of width, so
                // rounding may cost at most one.
                Assert.True(MathF.Abs(rect.width / (float)rect.height - hw / hh) * rect.height <= 1f || rect.width == 1,
                    $"{hw}x{hh} got {rect.width}x{rect.height} pixels");
                var (u, v, du, dv) = layout.Uv(rect);
                Assert.Equal(rect.x / 256f, u);
                Assert.Equal(rect.height / 256f, dv);
                Assert.InRange(u + du, 0f, 1f);
                Assert.InRange(v + dv, 0f, 1f);
            }
        }
        // Two borders of 2 use up a cell of 4 and leave no picture, and an atlas of 32 cannot hold
        // even one cell of 64.
        Assert.Throws<ArgumentException>(() => new ImpostorAtlasLayout(256, 4, 2));
        Assert.Throws<ArgumentException>(() => new ImpostorAtlasLayout(32, 64, 2));
    }

    [Fact]
    public void A_full_atlas_gives_the_cell_used_longest_ago_and_never_one_used_this_frame()
    {
        var layout = new ImpostorAtlasLayout(128, 64, 1);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(i, layout.Allocate(frame: 1, out var evicted));
            Assert.False(evicted);
        }
        // From oldest to newest use the cells are now 1, 2, 0, 3, which is the order of eviction
        // expected below. Cell 3 is touched in frame 6 and so is out of reach for that frame.
        layout.Touch(0, 5);
        layout.Touch(1, 3);
        layout.Touch(2, 4);
        layout.Touch(3, 6);
        Assert.Equal(1, layout.Allocate(frame: 6, out var e1));
        Assert.True(e1);
        // Allocating must itself mark the cell as used in the given frame. Otherwise cell 1 would
        // still be the oldest and be handed out twice.
        Assert.Equal(2, layout.Allocate(frame: 6, out _));
        Assert.Equal(0, layout.Allocate(frame: 6, out _));
        // Cell 3 and the three just handed out are all in use in frame 6.
        Assert.Equal(-1, layout.Allocate(frame: 6, out var none));
        Assert.False(none);
        // A frame later they are free again; of equals, the first.
        Assert.Equal(0, layout.Allocate(frame: 7, out _));
    }

    [Fact]
    public void Marked_hierarchies_are_listed_while_enabled_and_each_copy_on_its_own()
    {
        var world = new World();
        var template = GameObject.CreateTemplate("member");
        template.AddComponent<Impostor>().look = "chick";
        // The template's own component stays out of the list; only the instantiated copies enter
        // it.
        Assert.Empty(world.rendering.impostors);
        var one = world.Instantiate(template).GetComponent<Impostor>()!;
        var two = world.Instantiate(template).GetComponent<Impostor>()!;
        var three = world.Instantiate(template).GetComponent<Impostor>()!;
        Assert.Equal(3, world.rendering.impostors.Count);
        Assert.Equal("chick", two.look);

        one.enabled = false;
        // False sorts before true, so this puts three last and the check does not depend on the
        // list's own order.
        Assert.Equal([two, three], world.rendering.impostors.OrderBy(x => x == three));
        three.gameObject.SetActive(false);
        Assert.Equal([two], world.rendering.impostors);
        one.enabled = true;
        world.DestroyImmediate(two.gameObject);
        Assert.Equal([one], world.rendering.impostors);
        three.gameObject.SetActive(true);
        Assert.Equal(2, world.rendering.impostors.Count);
        Assert.Contains(three, world.rendering.impostors);
    }
}
