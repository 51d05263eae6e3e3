/*
 * Casts rays into small worlds of boxes and checks which collider is reported, at what distance
 * and with which normal. Most scenes put boxes along the z axis in front of one shared ray, so the
 * expected distances follow from box centres and half sizes. Masks, lengths, trigger settings and
 * switched-off objects then decide which boxes count. The casts follow straight after the scene is
 * built, with no world step between. The camera builder at the end also serves the tap tests.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using static RallyMerge.Engine.Tests.Physics.PhysicsTestKit;

namespace RallyMerge.Engine.Tests.Physics;

using Physics = RallyMerge.Engine.Physics.Physics;

public class RaycastTests
{
    /// <summary>
    /// Starts at z = -10, so a unit box at the origin shows its near face at z = -0.5, a distance
    /// of 9.5.
    /// </summary>
    private static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    [Fact]
    public void The_nearest_collider_is_hit_first_with_its_face_normal()
    {
        using var w = NewWorld();
        // The far box is made first, so an answer in order of creation would fail here.
        var far = Box("far", new Vector3(0, 0, 5), Vector3.One);
        var near = Box("near", new Vector3(0, 0, 0), Vector3.One);

        Assert.True(Physics.Raycast(w, AlongZ, out var hit));

        Assert.Same(near, hit.collider);
        Assert.Equal(9.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, -0.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.Same(near.gameObject, hit.gameObject);
        Assert.Equal(["near", "far"], Physics.RaycastAll(w, AlongZ).Select(h => h.gameObject.name));
        _ = far;
    }

    /// <summary>
    /// The ground's near face is 9.5 away and the cell's is 12.5 (z = 2.5). A length of 9 therefore
    /// reaches neither, and 9.6 reaches only the ground.
    /// </summary>
    [Theory]
    [InlineData(100f, "grid", "cell")] // the mask skips the nearer ground
    [InlineData(100f, "ground", "ground")]
    [InlineData(100f, "grid,ground", "ground")]
    [InlineData(9f, "grid,ground", null)] // both beyond reach
    [InlineData(9.6f, "grid,ground", "ground")]
    [InlineData(100f, "ally", null)]
    public void Mask_and_length_decide_what_a_ray_sees(float maxDistance, string layers, string? expected)
    {
        using var w = NewWorld();
        Box("ground", new Vector3(0, 0, 0), Vector3.One).gameObject.layer = Layers.Ground;
        // The cell is a trigger, so the first row also needs triggers to be seen when the query
        // says nothing about them.
        Box("cell", new Vector3(0, 0, 3), Vector3.One, trigger: true).gameObject.layer = Layers.Grid;

        var found = Physics.Raycast(w, AlongZ, out var hit, maxDistance, LayerMask.GetMask(layers.Split(',')));

        Assert.Equal(expected, found ? hit.gameObject.name : null);
    }

    /// <summary>
    /// UseGlobal leaves the choice to the world's switch, while Ignore and Collide overrule it in
    /// either position. The zone stands in front of the wall, so it is the hit whenever triggers
    /// count.
    /// </summary>
    [Theory]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, "zone")]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, "wall")]
    [InlineData(true, QueryTriggerInteraction.Ignore, "wall")]
    [InlineData(false, QueryTriggerInteraction.Collide, "zone")]
    public void Triggers_are_seen_by_the_world_switch_unless_the_query_says(bool hitTriggers, QueryTriggerInteraction query, string expected)
    {
        using var w = NewWorld();
        Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        Box("wall", new Vector3(0, 0, 2), Vector3.One);
        w.GetSystem<PhysicsSystem>().queriesHitTriggers = hitTriggers;

        Assert.True(Physics.Raycast(w, AlongZ, out var hit, 100f, Physics.AllLayers, query));
        Assert.Equal(expected, hit.gameObject.name);
    }

    [Fact]
    public void Switched_off_inactive_and_ignore_raycast_colliders_are_not_hit()
    {
        using var w = NewWorld();
        // Each of the three boxes that must be passed over stands nearer than the last one, so if
        // any of them counted it would be the hit. No mask is given, so the ignored layer has to
        // be left out by default.
        var off = Box("off", Vector3.Zero, Vector3.One);
        off.enabled = false;
        Box("hidden", new Vector3(0, 0, 1), Vector3.One).gameObject.SetActive(false);
        Box("ignored", new Vector3(0, 0, 2), Vector3.One).gameObject.layer = Layers.IgnoreRaycast;
        Box("seen", new Vector3(0, 0, 3), Vector3.One);

        Assert.True(Physics.Raycast(w, AlongZ, out var hit));
        Assert.Equal("seen", hit.gameObject.name);
    }

    [Fact]
    public void A_downward_ray_finds_the_top_of_the_ground_below_a_unit()
    {
        using var w = NewWorld();
        // Centre -0.5 and height 1 put the top of the track at y = 0, so the ray from y = 2
        // travels 2.
        Box("track", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 20)).gameObject.layer = Layers.Ground;
        var mask = LayerMask.GetMask("ground");
        var unitPosition = new Vector3(1, 0, 3);

        Assert.True(Physics.Raycast(w, new Ray(unitPosition + Vector3.UnitY * 2, -Vector3.UnitY), out var hit, 20, mask));
        Assert.Equal(2f, hit.distance, 4);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Equal(new Vector3(1, 0, 3), hit.point);

        // The track is 4 wide and ends at x = 2, so x = 3 misses. From y = 30 the top is 30 away,
        // beyond the length of 20.
        Assert.False(Physics.Raycast(w, new Ray(new Vector3(3, 2, 3), -Vector3.UnitY), out _, 20, mask)); // beside the track
        Assert.False(Physics.Raycast(w, new Ray(new Vector3(1, 30, 3), -Vector3.UnitY), out _, 20, mask)); // too high above
    }

    [Fact]
    public void Rays_follow_a_moved_rotated_and_scaled_box_without_a_physics_step()
    {
        using var w = NewWorld();
        var plank = Box("plank", Vector3.Zero, new Vector3(4, 1, 1));
        // The pose changes after the collider was added, so the cast must work from the current
        // transform. The quarter turn lays the length of 4 along world z and the scaled depth of 2
        // along world x. The first ray runs from z = 10 to the face at z = 2, the second from x =
        // 10 to the face at x = 6.
        plank.transform.eulerAngles = new Vector3(0, 90, 0); // now long along z
        plank.transform.localScale = new Vector3(1, 1, 2);
        plank.transform.position = new Vector3(5, 0, 0);

        Assert.True(Physics.Raycast(w, new Ray(new Vector3(5, 0, 10), -Vector3.UnitZ), out var hit));
        Assert.Equal(8f, hit.distance, 3); // half length 2
        Assert.True(Physics.Raycast(w, new Ray(new Vector3(10, 0, 0), -Vector3.UnitX), out hit));
        Assert.Equal(4f, hit.distance, 3); // the scaled local z is world x: half width 1
    }

    [Fact]
    public void An_oriented_box_is_missed_where_only_its_enclosing_box_reaches()
    {
        using var w = NewWorld();
        // Turned 45 degrees, the arm lies along the diagonal where x = -z. Its enclosing box
        // reaches about 1.59 on both axes and so covers (1.2, 1.2), but the arm itself does not.
        // At (1.2, -1.2), about 1.7 from the centre and within the half length of 2, the ray meets
        // the top at y = 0.25.
        var arm = Box("arm", Vector3.Zero, new Vector3(4, 0.5f, 0.5f));
        arm.transform.eulerAngles = new Vector3(0, 45, 0);

        Assert.False(Physics.Raycast(w, new Ray(new Vector3(1.2f, 10, 1.2f), -Vector3.UnitY), out _));
        Assert.True(Physics.Raycast(w, new Ray(new Vector3(1.2f, 10, -1.2f), -Vector3.UnitY), out var hit));
        Assert.Equal(9.75f, hit.distance, 3);
    }

    [Fact]
    public void A_ray_starting_inside_a_box_hits_it_at_once()
    {
        using var w = NewWorld();
        // The walls are 5 away and the ray is only 1 long, so the hit can only come from starting
        // inside.
        Box("room", Vector3.Zero, Vector3.One * 10);

        Assert.True(Physics.Raycast(w, new Ray(Vector3.Zero, Vector3.UnitX), out var hit, 1f));
        Assert.Equal(0f, hit.distance);
    }

    /// <summary>
    /// The second row points straight at the box, 4.5 away, so only the negative length makes it
    /// miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)] // no direction
    [InlineData(1f, 0f, -1f)] // negative length
    public void Degenerate_rays_hit_nothing(float dx, float dz, float maxDistance)
    {
        using var w = NewWorld();
        Box("box", Vector3.Zero, Vector3.One);

        Assert.False(Physics.Raycast(w, new Ray(new Vector3(-5, 0, 0), new Vector3(dx, 0, dz)), out _, maxDistance));
    }

    [Fact]
    public void A_camera_ray_through_a_screen_point_hits_the_cell_drawn_there()
    {
        using var w = NewWorld();
        var cam = NewCamera(new Vector3(0, 10, -8), new Vector3(0, 0, 0));
        var cells = new List<BoxCollider>();
        for (var i = 0; i < 3; i++)
        {
            // Centres 2 apart and widths of 1.8 leave a gap of 0.2 between cells, so each pixel
            // belongs to one cell.
            var cell = Box($"cell{i}", new Vector3((i - 1) * 2f, 0, 0), new Vector3(1.8f, 0.1f, 1.8f), trigger: true);
            cell.gameObject.layer = Layers.Grid;
            cells.Add(cell);
        }
        var gridMask = LayerMask.GetMask("grid");

        foreach (var cell in cells)
        {
            // The point goes to the screen and back to a ray, so the test fails if the camera's
            // two conversions disagree.
            var pixel = cam.WorldToScreenPoint(cell.transform.position);
            Assert.True(Physics.Raycast(w, cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y)), out var hit, 100, gridMask));
            Assert.Same(cell, hit.collider);
        }
        // The last cell ends at x = 2.9, so x = 5 is well clear of the grid.
        var beside = cam.WorldToScreenPoint(new Vector3(5, 0, 0));
        Assert.False(Physics.Raycast(w, cam.ScreenPointToRay(new Vector2(beside.X, beside.Y)), out _, 100, gridMask));
    }

    internal static Camera NewCamera(Vector3 position, Vector3 lookAt)
    {
        // Taps are only sent when a camera carries this tag, so the tap tests depend on it.
        var go = new GameObject("camera") { tag = "MainCamera" };
        go.transform.position = position;
        // Aimed after being placed, because the direction depends on where the camera stands.
        go.transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }
}
