/*
 * Fills the surroundings of a map's battle plane with props made of coloured primitives. Decorate
 * picks the theme by map index and hands builder callbacks to Scatter, Edging and Place, which
 * create a group node, set its position, turn and scale, and then let the callback add parts in
 * the group's own units. Patches and a few large set pieces put parts straight under the props
 * node instead. One Random runs through all of it, so the order of draws decides the layout: a
 * draw added or removed in one builder shifts what is placed after it.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using static RallyMerge.Game.Content.Primitives;

namespace RallyMerge.Game.Content;

/// <summary>The props of each theme, built from primitives around a group node each.</summary>
public static partial class ArenaMaps
{
    /// <summary>
    /// Adds one prop's parts under a group that is already placed, turned and scaled. Builders work
    /// in local units with y = 0 as the ground, and take their random values from the rng they are
    /// given, so that the whole map stays on one sequence.
    /// </summary>
    private delegate void PropBuilder(Transform group, Random rng);

    /// <summary>
    /// Runs one theme's steps in a fixed order. Each step draws from the shared rng, so reordering
    /// two calls, or changing a count, also moves the props of the calls below it.
    /// </summary>
    private static void Decorate(int index, Transform props, Random rng)
    {
        switch (index)
        {
            case 0: // meadow
                // Pick sits inside the lambda, so each tree draws its own crown colour, and does
                // so before RoundTree draws the height. Moved outside the lambda, one colour would
                // be shared by all fourteen.
                Scatter(props, rng, 14, 1.2f, (g, r) => RoundTree(g, r, "#7A5230", Pick(r, "#3E9B3A", "#4FB548", "#2F8A3C")));
                Scatter(props, rng, 10, 0.3f, (g, r) => Flower(g, r, Pick(r, "#FF6B8B", "#FFD23F", "#FFFFFF", "#B36BFF")));
                Scatter(props, rng, 5, 0.6f, (g, r) => Rock(g, r, "#9AA3A8"));
                // Eight posts 2 apart span 14 units, so the fence runs from x = -7.5 to 6.5. It
                // uses no random draws and leaves the sequence untouched.
                FenceRow(props, new Vector3(-7.5f, 0, PlaneMaxZ + 1.4f), 8, 2f, "#C89A5C");
                Edging(props, rng, (g, r) => Bush(g, r, Pick(r, "#3E9B3A", "#4FB548"), Pick(r, "#FF6B8B", "#FFD23F", "#FFFFFF")));
                Patches(props, rng, 6, "#5EAE3E");
                break;
            case 1: // desert
                Scatter(props, rng, 12, 0.7f, (g, r) => Cactus(g, r, "#4E9A48"));
                Scatter(props, rng, 8, 1.6f, (g, r) => Dune(g, r, "#D9A95C"));
                Scatter(props, rng, 6, 0.6f, (g, r) => Rock(g, r, "#B07A4A"));
                Edging(props, rng, (g, r) => Rock(g, r, Pick(r, "#C48A52", "#B07A4A")));
                Patches(props, rng, 6, "#D6A862");
                break;
            case 2: // snow
                Scatter(props, rng, 12, 1f, (g, r) => Pine(g, r, "#6B4A30", Pick(r, "#2F6B4F", "#3C7D5B")));
                // Snowman already has the PropBuilder signature and is passed directly; builders
                // that take colours need a lambda to bind them.
                Scatter(props, rng, 4, 0.7f, Snowman);
                Scatter(props, rng, 7, 0.6f, (g, r) => Rock(g, r, "#BFE3F2"));
                Edging(props, rng, (g, r) => Bank(g, r, Pick(r, "#DCE9F5", "#FFFFFF")));
                Patches(props, rng, 6, "#C9DCEC");
                break;
            case 3: // autumn forest
                Scatter(props, rng, 14, 1.2f, (g, r) => RoundTree(g, r, "#6A4326", Pick(r, "#E0702B", "#C9432E", "#F2B134")));
                Scatter(props, rng, 8, 0.4f, Mushroom);
                Scatter(props, rng, 4, 1f, (g, r) => Log(g, r, "#7B4F2C"));
                Edging(props, rng, (g, r) => Bank(g, r, Pick(r, "#E0702B", "#C9432E", "#F2B134")));
                Patches(props, rng, 6, "#A5652E");
                break;
            case 4: // beach
                Part("sea", props, PrimitiveMesh.Plane, Color.FromHex("#3FB6E0"), new Vector3(0, -0.01f, PlaneMaxZ + 17.4f), new Vector3(5f, 1f, 3f));
                // The surf is a band from 2.15 to 2.65 past the plane's far edge. Its top is at y
                // = 0.02, above the sea at -0.01, so it is not hidden by the water.
                Part("surf", props, PrimitiveMesh.Box, Color.FromHex("#E8FAFF"), new Vector3(0, 0f, PlaneMaxZ + 2.4f), new Vector3(40f, 0.04f, 0.5f));
                // The sideOnly flag keeps land props out of the water: spots more than 1.8 past
                // the far edge, just short of the surf, are moved to the left or right of the
                // plane.
                Scatter(props, rng, 9, 1f, Palm, sideOnly: true);
                Scatter(props, rng, 4, 0.5f, BeachBall, sideOnly: true);
                Scatter(props, rng, 3, 1f, Umbrella, sideOnly: true);
                // Buoys out past the surf: the far side is the sea, but not an empty one.
                for (var i = 0; i < 9; i++)
                    Place(props, rng, new Vector3(-10f + 2.5f * i + Range(rng, -0.4f, 0.4f), 0, PlaneMaxZ + Range(rng, 3.2f, 4.6f)), Buoy);
                Edging(props, rng, (g, r) => Rock(g, r, Pick(r, "#FFF1D6", "#F2C9A0", "#D9CBB4")));
                Patches(props, rng, 6, "#E8CF94");
                break;
            case 5: // lava
                Scatter(props, rng, 7, 1.4f, (g, r) => Pool(g, r, "#FF5A1F", "#FFB02E"));
                Scatter(props, rng, 10, 0.8f, (g, r) => Rock(g, r, Pick(r, "#2A2224", "#3D3134")));
                Scatter(props, rng, 6, 0.5f, (g, r) => Crystal(g, r, "#FF7A2E"));
                Part("volcano", props, PrimitiveMesh.Cylinder, Color.FromHex("#2A2224"), new Vector3(-7f, 1f, PlaneMaxZ + 5f), new Vector3(6f, 1f, 4f));
                // The volcano is 2 high, since a cylinder's y scale is half its height. The crater
                // disc reaches from 1.97 to 2.07, so it is rooted in the rock and still shows
                // above its flat top.
                Part("crater", props, PrimitiveMesh.Cylinder, Color.FromHex("#FF5A1F"), new Vector3(-7f, 2.02f, PlaneMaxZ + 5f), new Vector3(2.6f, 0.05f, 1.8f));
                Edging(props, rng, (g, r) => Ember(g, r, "#2A2224", "#FF7A2E"));
                // Glowing flows: the near ground reads as lava, not as a black void.
                Patches(props, rng, 7, "#E8501C");
                break;
            case 6: // swamp
                // The lava theme's Pool builder serves here too; only the liquid and rim colours
                // make it a bog.
                Scatter(props, rng, 7, 1.4f, (g, r) => Pool(g, r, "#3E5A4A", "#5F8A5A"));
                Scatter(props, rng, 8, 1f, (g, r) => DeadTree(g, r, "#4A3B2E"));
                Scatter(props, rng, 10, 0.3f, Reeds);
                Edging(props, rng, (g, r) => Bank(g, r, Pick(r, "#4E6B38", "#6B8A4A")));
                Patches(props, rng, 6, "#48683E");
                break;
            case 7: // night
                Scatter(props, rng, 10, 1f, (g, r) => Pine(g, r, "#2B2233", Pick(r, "#1E3A3A", "#24414A")));
                Scatter(props, rng, 8, 0.4f, Lantern);
                Scatter(props, rng, 10, 0.1f, (g, r) => Firefly(g, r, "#E8FF7A"));
                Edging(props, rng, (g, r) => Glowstone(g, r, "#8FE3FF", "#3A5A8C"));
                Patches(props, rng, 6, "#3A5488");
                break;
            case 8: // candy
                Scatter(props, rng, 9, 0.6f, Lollipop);
                Scatter(props, rng, 10, 0.5f, (g, r) => Gumdrop(g, r, Pick(r, "#FF5C8A", "#6FE0C0", "#FFD23F", "#9E7BFF")));
                Scatter(props, rng, 5, 0.5f, CandyCane);
                Scatter(props, rng, 3, 0.8f, Cupcake);
                Edging(props, rng, (g, r) => Gumdrop(g, r, Pick(r, "#FF5C8A", "#6FE0C0", "#FFD23F", "#9E7BFF")));
                Patches(props, rng, 6, "#FFB8DA");
                break;
            case 9: // ruins
                Scatter(props, rng, 10, 0.7f, (g, r) => Column(g, r, "#D8CFBF"));
                Scatter(props, rng, 8, 0.8f, (g, r) => Block(g, r, "#B9AE98"));
                Scatter(props, rng, 2, 2f, (g, r) => Arch(g, r, "#CFC5B2"));
                Scatter(props, rng, 6, 0.4f, (g, r) => Flower(g, r, "#6FA04A"));
                Edging(props, rng, (g, r) => Block(g, r, Pick(r, "#B9AE98", "#CFC5B2")));
                Patches(props, rng, 6, "#8F8570");
                break;
            // Any index without a case above, negative ones included, gets the crystal theme.
            default: // crystal
                Scatter(props, rng, 14, 0.7f, (g, r) => Crystal(g, r, Pick(r, "#B07CFF", "#6FE6FF", "#FF7AE0")));
                Scatter(props, rng, 8, 0.6f, (g, r) => Rock(g, r, "#33275A"));
                Scatter(props, rng, 8, 0.2f, (g, r) => Firefly(g, r, "#C9F7FF"));
                Edging(props, rng, (g, r) => Glowstone(g, r, Pick(r, "#B07CFF", "#6FE6FF"), "#4A3A7E"));
                Patches(props, rng, 6, "#6E5AA8");
                break;
        }
    }

    /// <summary>
    /// Places count props at spots chosen by Spot, which is the only user of radius. The draws per
    /// prop run in a fixed order: spot, turn, scale, then whatever the builder takes.
    /// </summary>
    private static void Scatter(Transform parent, Random rng, int count, float radius, PropBuilder build, bool sideOnly = false)
    {
        for (var i = 0; i < count; i++)
        {
            var spot = Spot(rng, radius);
            // A spot too far back is replaced, not clamped: x is drawn anew 9 to 11 out on the
            // same side (x = 0 counts as right), and z anew along the plane's flank. This costs
            // extra draws, so one moved prop changes those after it.
            if (sideOnly && spot.Z > PlaneMaxZ + 1.8f)
                spot = new Vector3(spot.X < 0 ? -Range(rng, 9f, 11f) : Range(rng, 9f, 11f), 0, Range(rng, PlaneMinZ + 6f, PlaneMaxZ + 1f));
            var group = new GameObject("prop", parent).transform;
            group.localPosition = spot;
            group.localEulerAngles = new Vector3(0, Range(rng, 0f, 360f), 0);
            var s = Range(rng, 0.8f, 1.25f);
            // One factor serves all three axes, because builders add rotated parts and an uneven
            // scale on the group would skew them.
            group.localScale = new Vector3(s, s, s);
            build(group, rng);
        }
    }

    /// <summary>
    /// A row of small props along the near kerb and, sparser, down both sides: the plane reads as a
    /// ring from every camera, and the strip below it in the fight view is never bare.
    /// </summary>
    private static void Edging(Transform parent, Random rng, PropBuilder build)
    {
        var row = new GameObject("edging", parent).transform;
        // Steps of 1.2 from -9.6 to 9.6 give 17 props. The limit is 9.61 because the float sum may
        // land slightly above 9.6, which would drop the last one. With a jitter of 0.3 either way,
        // neighbours stay at least 0.6 apart in x.
        for (var x = -9.6f; x <= 9.61f; x += 1.2f)
            Place(row, rng, new Vector3(x + Range(rng, -0.3f, 0.3f), 0, PlaneMinZ - 1.1f + Range(rng, -0.2f, 0.2f)), build);
        // The sides get a pair per 3.2 units of depth, left before right, each with its own
        // jitter. The loop stops before the far edge, so no row is laid behind the plane.
        for (var z = PlaneMinZ + 0.6f; z < PlaneMaxZ; z += 3.2f)
        {
            Place(row, rng, new Vector3(PlaneMinX - 1.1f + Range(rng, -0.2f, 0.2f), 0, z + Range(rng, -0.4f, 0.4f)), build);
            Place(row, rng, new Vector3(PlaneMaxX + 1.1f + Range(rng, -0.2f, 0.2f), 0, z + Range(rng, -0.4f, 0.4f)), build);
        }
    }

    /// <summary>
    /// Does for a given spot what Scatter does for a drawn one, but with a smaller scale range of
    /// 0.75 to 1.1. The spot is used as it stands, so the caller adds any jitter.
    /// </summary>
    private static void Place(Transform parent, Random rng, Vector3 spot, PropBuilder build)
    {
        var group = new GameObject("prop", parent).transform;
        group.localPosition = spot;
        group.localEulerAngles = new Vector3(0, Range(rng, 0f, 360f), 0);
        var s = Range(rng, 0.75f, 1.1f);
        group.localScale = new Vector3(s, s, s);
        build(group, rng);
    }

    /// <summary>Flat patches of a second ground tone around the plane, so the ground is not one flat sheet.</summary>
    private static void Patches(Transform parent, Random rng, int count, string tone)
    {
        // Even indices go in front, so a count of 6 splits three and three, while 7 puts four in
        // front.
        for (var i = 0; i < count; i++)
        {
            // Every other patch in front of the plane, where the fight view shows most ground.
            var spot = i % 2 == 0
                ? new Vector3(Range(rng, -9f, 9f), 0, Range(rng, NearGroundZ + 0.5f, PlaneMinZ - 2.6f))
                : Spot(rng, 1.6f);
            // The disc is 0.02 thick around y = -0.02, so its top is at -0.01 and stays under
            // props that stand at 0. An ellipse looks the same after half a turn, so angles up to
            // 180 cover all directions.
            Part("patch", parent, PrimitiveMesh.Cylinder, C(tone), spot with { Y = -0.02f },
                new Vector3(Range(rng, 2.2f, 3.8f), 0.01f, Range(rng, 1.4f, 2.4f)), new Vector3(0, Range(rng, 0f, 180f), 0));
        }
    }

    private static void Buoy(Transform g, Random r)
    {
        // The float reaches from y = -0.1 to 0.3, so part of it lies under the sea surface at
        // -0.01 and it looks afloat.
        Part("float", g, PrimitiveMesh.Sphere, C(Pick(r, "#FF4F5A", "#FFB02E")), new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.4f, 0.5f));
        Part("band", g, PrimitiveMesh.Cylinder, C("#FFFFFF"), new Vector3(0, 0.12f, 0), new Vector3(0.52f, 0.06f, 0.52f));
    }

    private static void Bush(Transform g, Random r, string leaves, string bloom)
    {
        Part("bush", g, PrimitiveMesh.Sphere, C(leaves), new Vector3(0, 0.3f, 0), new Vector3(1.1f, 0.75f, 0.9f));
        Part("bloom", g, PrimitiveMesh.Sphere, C(bloom), new Vector3(Range(r, -0.25f, 0.25f), 0.62f, -0.2f), new Vector3(0.22f, 0.16f, 0.22f));
    }

    /// <summary>A low mound: snow, leaves, moss, whatever the colour says.</summary>
    private static void Bank(Transform g, Random r, string color) =>
        Part("bank", g, PrimitiveMesh.Sphere, C(color), new Vector3(0, 0.05f, 0), new Vector3(Range(r, 1.1f, 1.6f), 0.45f, Range(r, 0.8f, 1.1f)));

    private static void Ember(Transform g, Random r, string rock, string glow)
    {
        // The disc keeps its size while Rock draws its own from 0.5 to 1.1, so smaller stones
        // leave more of the glow showing.
        Part("glow", g, PrimitiveMesh.Cylinder, C(glow), new Vector3(0, 0.005f, 0), new Vector3(1.2f, 0.01f, 1f));
        Rock(g, r, rock);
    }

    private static void Glowstone(Transform g, Random r, string light, string base_)
    {
        Part("base", g, PrimitiveMesh.Sphere, C(base_), new Vector3(0, 0.1f, 0), new Vector3(0.9f, 0.4f, 0.8f));
        Part("light", g, PrimitiveMesh.Sphere, C(light), new Vector3(0, 0.32f, 0), new Vector3(0.32f, Range(r, 0.32f, 0.5f), 0.32f));
    }

    /// <summary>
    /// Returns one of the given colours at equal odds. Each call uses one draw, even with a single
    /// colour, and an empty list throws an index error.
    /// </summary>
    private static string Pick(Random rng, params string[] colors) => colors[rng.Next(colors.Length)];

    private static Color C(string hex) => Color.FromHex(hex);

    private static void RoundTree(Transform g, Random r, string trunk, string crown)
    {
        var h = Range(r, 1.2f, 2f);
        // A cylinder is 2 units high at scale 1, so h / 2 as both centre and scale makes the trunk
        // stand from 0 to h. The crown's underside is at h - 0.2, which sinks it into the trunk
        // and leaves no gap.
        Part("trunk", g, PrimitiveMesh.Cylinder, C(trunk), new Vector3(0, h / 2, 0), new Vector3(0.35f, h / 2, 0.35f));
        Part("crown", g, PrimitiveMesh.Sphere, C(crown), new Vector3(0, h + 0.6f, 0), new Vector3(1.8f, 1.6f, 1.8f));
        Part("crown_top", g, PrimitiveMesh.Sphere, Color.Lerp(C(crown), Color.white, 0.15f), new Vector3(0.2f, h + 1.3f, 0.1f), new Vector3(1.1f, 1f, 1.1f));
    }

    private static void Pine(Transform g, Random r, string trunk, string needles)
    {
        Part("trunk", g, PrimitiveMesh.Cylinder, C(trunk), new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.4f, 0.3f));
        // Three tiers that narrow upwards; a box turned on its edge reads as a cone from above.
        for (var i = 0; i < 3; i++)
        {
            // Widths run 1.8, 1.3, 0.8. The tiers are 0.8 high but only 0.7 apart, so each
            // overlaps the next by 0.1.
            var w = 1.8f - 0.5f * i;
            Part("tier", g, PrimitiveMesh.Box, Color.Lerp(C(needles), Color.white, 0.08f * i), new Vector3(0, 1f + 0.7f * i, 0), new Vector3(w, 0.8f, w), new Vector3(0, 45, 0));
        }
        // Takes no draw: pines differ only by needle colour and by the group's turn and scale.
        _ = r;
    }

    private static void DeadTree(Transform g, Random r, string bark)
    {
        var h = Range(r, 1.6f, 2.6f);
        // The trunk tilts about its middle, not its foot. The branches are set by fractions of h,
        // so they stay on the trunk at any height from 1.6 to 2.6.
        Part("trunk", g, PrimitiveMesh.Cylinder, C(bark), new Vector3(0, h / 2, 0), new Vector3(0.3f, h / 2, 0.3f), new Vector3(0, 0, Range(r, -8f, 8f)));
        Part("branch", g, PrimitiveMesh.Cylinder, C(bark), new Vector3(0.35f, h * 0.75f, 0), new Vector3(0.14f, 0.5f, 0.14f), new Vector3(0, 0, -45));
        Part("branch2", g, PrimitiveMesh.Cylinder, C(bark), new Vector3(-0.3f, h * 0.6f, 0), new Vector3(0.12f, 0.4f, 0.12f), new Vector3(0, 0, 50));
    }

    private static void Flower(Transform g, Random r, string petal)
    {
        Part("stem", g, PrimitiveMesh.Cylinder, C("#3F8A35"), new Vector3(0, 0.2f, 0), new Vector3(0.05f, 0.2f, 0.05f));
        Part("bloom", g, PrimitiveMesh.Sphere, C(petal), new Vector3(0, 0.45f, 0), new Vector3(0.3f, 0.18f, 0.3f));
        _ = r;
    }

    private static void Rock(Transform g, Random r, string color)
    {
        // This size multiplies the group's own scale, so a scattered rock ends up between 0.4 and
        // 1.375. At s = 1 the stone spans y = -0.15 to 0.55: the sunken part keeps it from looking
        // balanced on a point.
        var s = Range(r, 0.5f, 1.1f);
        Part("rock", g, PrimitiveMesh.Sphere, C(color), new Vector3(0, 0.2f * s, 0), new Vector3(1.2f * s, 0.7f * s, 0.9f * s));
    }

    private static void FenceRow(Transform parent, Vector3 start, int posts, float spacing, string wood)
    {
        var fence = new GameObject("fence", parent).transform;
        fence.localPosition = start;
        for (var i = 0; i < posts; i++)
            Part("post", fence, PrimitiveMesh.Box, C(wood), new Vector3(i * spacing, 0.45f, 0), new Vector3(0.18f, 0.9f, 0.18f));
        // Rails run between the centres of the first and last post, hence one spacing fewer than
        // there are posts. Their centre is at half that length because the fence node sits at the
        // first post.
        var length = (posts - 1) * spacing;
        Part("rail", fence, PrimitiveMesh.Box, C(wood), new Vector3(length / 2, 0.65f, 0), new Vector3(length, 0.12f, 0.08f));
        Part("rail_low", fence, PrimitiveMesh.Box, C(wood), new Vector3(length / 2, 0.3f, 0), new Vector3(length, 0.12f, 0.08f));
    }

    private static void Cactus(Transform g, Random r, string green)
    {
        // Here h is half the height: a capsule scaled by h and centred at h stands from 0 to 2h,
        // so 1.8 to 3 units. The arms follow as fractions of h.
        var h = Range(r, 0.9f, 1.5f);
        Part("stem", g, PrimitiveMesh.Capsule, C(green), new Vector3(0, h, 0), new Vector3(0.4f, h, 0.4f));
        Part("arm", g, PrimitiveMesh.Capsule, C(green), new Vector3(0.38f, h * 1.1f, 0), new Vector3(0.24f, 0.35f, 0.24f));
        Part("arm2", g, PrimitiveMesh.Capsule, C(green), new Vector3(-0.36f, h * 0.8f, 0), new Vector3(0.22f, 0.28f, 0.22f));
    }

    /// <summary>
    /// The sphere is centred on the ground, so only its upper half shows, a mound 0.45 high.
    /// </summary>
    private static void Dune(Transform g, Random r, string sand) =>
        Part("dune", g, PrimitiveMesh.Sphere, C(sand), Vector3.Zero, new Vector3(Range(r, 2.5f, 4f), 0.9f, Range(r, 1.5f, 2.5f)));

    private static void Snowman(Transform g, Random r)
    {
        Part("base", g, PrimitiveMesh.Sphere, C("#FFFFFF"), new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.9f, 0.9f));
        Part("belly", g, PrimitiveMesh.Sphere, C("#FAFDFF"), new Vector3(0, 1.1f, 0), new Vector3(0.65f, 0.65f, 0.65f));
        Part("head", g, PrimitiveMesh.Sphere, C("#FFFFFF"), new Vector3(0, 1.6f, 0), new Vector3(0.45f, 0.45f, 0.45f));
        // Turned a quarter about x, the nose lies flat and points to the group's -z; the group's
        // random turn decides which way the snowman looks.
        Part("nose", g, PrimitiveMesh.Capsule, C("#FF8A1F"), new Vector3(0, 1.6f, -0.28f), new Vector3(0.07f, 0.12f, 0.07f), new Vector3(90, 0, 0));
        Part("hat", g, PrimitiveMesh.Cylinder, C("#2A2A33"), new Vector3(0, 1.9f, 0), new Vector3(0.32f, 0.16f, 0.32f));
        _ = r;
    }

    private static void Mushroom(Transform g, Random r)
    {
        Part("stalk", g, PrimitiveMesh.Cylinder, C("#F4EAD0"), new Vector3(0, 0.2f, 0), new Vector3(0.16f, 0.2f, 0.16f));
        Part("cap", g, PrimitiveMesh.Sphere, C(Pick(r, "#D9372B", "#C9782E")), new Vector3(0, 0.42f, 0), new Vector3(0.5f, 0.28f, 0.5f));
    }

    private static void Log(Transform g, Random r, string bark)
    {
        // The quarter turn lays the log along x. Its y scale is half the length, so logs are 1.4
        // to 2 long, and the centre height of 0.25 equals the radius, which rests it on the
        // ground.
        Part("log", g, PrimitiveMesh.Cylinder, C(bark), new Vector3(0, 0.25f, 0), new Vector3(0.5f, Range(r, 0.7f, 1f), 0.5f), new Vector3(0, 0, 90));
    }

    private static void Palm(Transform g, Random r)
    {
        // Only the trunk follows the lean; leaves and coconut stay put. The trunk's top moves from
        // about x = 0.37 at 8 degrees to 0.57 at 18, which the leaves around x = 0.6 still cover.
        // A wider range would need the crown to move along.
        var lean = Range(r, 8f, 18f);
        Part("trunk", g, PrimitiveMesh.Cylinder, C("#A8794A"), new Vector3(0.2f, 1.2f, 0), new Vector3(0.28f, 1.2f, 0.28f), new Vector3(0, 0, -lean));
        for (var i = 0; i < 4; i++)
            Part("leaf", g, PrimitiveMesh.Box, C("#3FA34D"), new Vector3(0.6f, 2.35f, 0), new Vector3(1.6f, 0.06f, 0.4f), new Vector3(0, i * 90f, -18f));
        Part("coconut", g, PrimitiveMesh.Sphere, C("#6B4A2E"), new Vector3(0.55f, 2.2f, 0), new Vector3(0.3f, 0.3f, 0.3f));
    }

    private static void BeachBall(Transform g, Random r)
    {
        Part("ball", g, PrimitiveMesh.Sphere, C(Pick(r, "#FF4F5A", "#FFD23F", "#4FA8FF")), new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f));
        // The band is 0.62 wide against the ball's 0.6, just enough to show around its middle.
        Part("band", g, PrimitiveMesh.Cylinder, C("#FFFFFF"), new Vector3(0, 0.3f, 0), new Vector3(0.62f, 0.08f, 0.62f));
    }

    private static void Umbrella(Transform g, Random r)
    {
        Part("pole", g, PrimitiveMesh.Cylinder, C("#F0F0F0"), new Vector3(0, 0.9f, 0), new Vector3(0.06f, 0.9f, 0.06f));
        Part("canopy", g, PrimitiveMesh.Sphere, C(Pick(r, "#FF5C8A", "#FF8A1F", "#4FC3FF")), new Vector3(0, 1.8f, 0), new Vector3(2f, 0.5f, 2f));
        Part("towel", g, PrimitiveMesh.Box, C("#FFFFFF"), new Vector3(0.8f, 0.02f, 0.3f), new Vector3(0.7f, 0.02f, 1.4f));
    }

    private static void Pool(Transform g, Random r, string liquid, string rim)
    {
        // For w = 2 the rim is 2.4 by 1.8 and the liquid 2 by 1.44. The liquid's top is at 0.06
        // and the rim's at 0.04; at equal heights the two flat faces would flicker.
        var w = Range(r, 1.4f, 2.4f);
        Part("rim", g, PrimitiveMesh.Cylinder, C(rim), new Vector3(0, 0.02f, 0), new Vector3(w * 1.2f, 0.02f, w * 0.9f));
        Part("liquid", g, PrimitiveMesh.Cylinder, C(liquid), new Vector3(0, 0.04f, 0), new Vector3(w, 0.02f, w * 0.72f));
    }

    private static void Crystal(Transform g, Random r, string color)
    {
        var c = C(color);
        Part("spire", g, PrimitiveMesh.Box, c, new Vector3(0, 0.8f, 0), new Vector3(0.45f, Range(r, 1.4f, 2.2f), 0.45f), new Vector3(Range(r, -10f, 10f), 45, Range(r, -10f, 10f)));
        // The small spire is fixed in size and leans away from the main one, so the variety comes
        // from the main spire's height and tilt.
        Part("spire_small", g, PrimitiveMesh.Box, Color.Lerp(c, Color.white, 0.25f), new Vector3(0.4f, 0.4f, 0.1f), new Vector3(0.3f, 0.9f, 0.3f), new Vector3(0, 30, -25));
    }

    private static void Reeds(Transform g, Random r)
    {
        // The centres stay at 0.5 while the half-heights grow, so the tops rise 1.0, 1.1, 1.2 and
        // the extra length below goes into the ground.
        for (var i = 0; i < 3; i++)
            Part("reed", g, PrimitiveMesh.Cylinder, C(i == 0 ? "#6B5A2E" : "#7A9A4A"), new Vector3(0.12f * i - 0.12f, 0.5f, 0.05f * i), new Vector3(0.06f, 0.5f + 0.1f * i, 0.06f), new Vector3(0, 0, Range(r, -10f, 10f)));
    }

    private static void Lantern(Transform g, Random r)
    {
        Part("post", g, PrimitiveMesh.Cylinder, C("#3A3344"), new Vector3(0, 0.9f, 0), new Vector3(0.1f, 0.9f, 0.1f));
        Part("light", g, PrimitiveMesh.Sphere, C("#FFD36B"), new Vector3(0, 1.9f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        // The glow is a plain coloured disc on the ground, not a light source, so it does not
        // brighten anything near it.
        Part("glow", g, PrimitiveMesh.Cylinder, C("#4A5A7A"), new Vector3(0, 0.01f, 0), new Vector3(1.6f, 0.01f, 1.6f));
        _ = r;
    }

    /// <summary>
    /// The hover height is in group units: with Scatter's scale of 0.8 to 1.25, it comes out
    /// between 0.48 and 3.
    /// </summary>
    private static void Firefly(Transform g, Random r, string color) =>
        Part("firefly", g, PrimitiveMesh.Sphere, C(color), new Vector3(0, Range(r, 0.6f, 2.4f), 0), new Vector3(0.14f, 0.14f, 0.14f));

    private static void Lollipop(Transform g, Random r)
    {
        Part("stick", g, PrimitiveMesh.Cylinder, C("#FFFFFF"), new Vector3(0, 0.8f, 0), new Vector3(0.1f, 0.8f, 0.1f));
        Part("candy", g, PrimitiveMesh.Cylinder, C(Pick(r, "#FF4F8A", "#6FE0C0", "#FFB02E")), new Vector3(0, 1.9f, 0), new Vector3(1.1f, 0.12f, 1.1f), new Vector3(90, 0, 0));
        // The swirl is as thick as the candy but set 0.07 towards -z, so it stands out on that
        // face only and stays buried on the other.
        Part("swirl", g, PrimitiveMesh.Cylinder, C("#FFFFFF"), new Vector3(0, 1.9f, -0.07f), new Vector3(0.5f, 0.12f, 0.5f), new Vector3(90, 0, 0));
    }

    /// <summary>
    /// One draw scales all axes while the centre stays at 0.2, so a larger drop also sinks deeper:
    /// 0.045 at factor 0.7 and 0.22 at 1.2.
    /// </summary>
    private static void Gumdrop(Transform g, Random r, string color) =>
        Part("gumdrop", g, PrimitiveMesh.Sphere, C(color), new Vector3(0, 0.2f, 0), new Vector3(0.7f, 0.7f, 0.7f) * Range(r, 0.7f, 1.2f));

    private static void CandyCane(Transform g, Random r)
    {
        // Each stripe is 0.5 high and placed 0.5 above the last, so the four stack without gaps
        // from 0 to 2, where the hook takes over.
        for (var i = 0; i < 4; i++)
            Part("stripe", g, PrimitiveMesh.Cylinder, C(i % 2 == 0 ? "#E8283C" : "#FFFFFF"), new Vector3(0, 0.25f + 0.5f * i, 0), new Vector3(0.22f, 0.25f, 0.22f));
        Part("hook", g, PrimitiveMesh.Capsule, C("#E8283C"), new Vector3(0.25f, 2.1f, 0), new Vector3(0.2f, 0.28f, 0.2f), new Vector3(0, 0, -70));
        _ = r;
    }

    private static void Cupcake(Transform g, Random r)
    {
        Part("cup", g, PrimitiveMesh.Cylinder, C("#C98A5A"), new Vector3(0, 0.35f, 0), new Vector3(1f, 0.35f, 1f));
        Part("icing", g, PrimitiveMesh.Sphere, C(Pick(r, "#FFF0F6", "#FF9CC8", "#B9F0FF")), new Vector3(0, 0.85f, 0), new Vector3(1.2f, 0.7f, 1.2f));
        Part("cherry", g, PrimitiveMesh.Sphere, C("#E8283C"), new Vector3(0, 1.3f, 0), new Vector3(0.3f, 0.3f, 0.3f));
    }

    private static void Column(Transform g, Random r, string stone)
    {
        // The draw is the shaft's height alone, on top of a plinth 0.3 high. Its wide range makes
        // some columns stumps and others nearly whole.
        var h = Range(r, 0.8f, 2.6f);
        Part("plinth", g, PrimitiveMesh.Box, C(stone) * 0.9f, new Vector3(0, 0.15f, 0), new Vector3(0.9f, 0.3f, 0.9f));
        Part("shaft", g, PrimitiveMesh.Cylinder, C(stone), new Vector3(0, 0.3f + h / 2, 0), new Vector3(0.6f, h / 2, 0.6f));
    }

    private static void Block(Transform g, Random r, string stone)
    {
        var s = Range(r, 0.5f, 1f);
        // Unturned, the block would rest flat on the ground. The tilt is about its centre, so at
        // 12 degrees one lower edge sinks by about 0.1 s and the block looks half settled.
        Part("block", g, PrimitiveMesh.Box, C(stone), new Vector3(0, 0.3f * s, 0), new Vector3(1.1f * s, 0.6f * s, 0.8f * s), new Vector3(0, 0, Range(r, -12f, 12f)));
    }

    private static void Arch(Transform g, Random r, string stone)
    {
        Part("left", g, PrimitiveMesh.Box, C(stone), new Vector3(-1f, 1.2f, 0), new Vector3(0.6f, 2.4f, 0.6f));
        Part("right", g, PrimitiveMesh.Box, C(stone), new Vector3(1f, 1.2f, 0), new Vector3(0.6f, 2.4f, 0.6f));
        // The lintel starts at 2.375, slightly inside the 2.4 high pillars, so no gap shows. At
        // 2.8 wide it overhangs them by 0.1 on each side, and the opening below is 1.4 wide.
        Part("lintel", g, PrimitiveMesh.Box, C(stone) * 0.95f, new Vector3(0, 2.6f, 0), new Vector3(2.8f, 0.45f, 0.7f));
        _ = r;
    }
}
