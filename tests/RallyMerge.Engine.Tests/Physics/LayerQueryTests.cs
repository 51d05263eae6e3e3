/*
 * Checks that raycasts give the right answer straight after the scene changes, even within one
 * frame. The random test compares Raycast and RaycastAll with Scan, which tries each collider
 * alone, before and after Mutate has altered some boxes. The other two use small fixed scenes in
 * which one change, or several moves of a parent, decides what a downward ray should meet. In both
 * of these a first ray is cast before the change on purpose, so that anything the query keeps from
 * it would be out of date afterwards.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using static RallyMerge.Engine.Tests.Physics.PhysicsTestKit;

namespace RallyMerge.Engine.Tests.Physics;

using Physics = RallyMerge.Engine.Physics.Physics;

/// <summary>Raycasts find their candidates by layer: they must answer exactly as a scan of every collider.</summary>
public class LayerQueryTests
{
    /// <summary>
    /// Layer 20 is used by number, without a name; CompareRays has a mask that picks it by its bit.
    /// </summary>
    private static readonly int[] SceneLayers = [Layers.Default, Layers.Ground, Layers.Grid, Layers.Ally, 20];

    [Fact]
    public void Rays_hit_what_a_scan_of_every_collider_hits_while_the_scene_changes()
    {
        using var w = NewWorld();
        // The fixed seed drives the scene, the changes and the rays, so a failure comes back the
        // same on the next run.
        var rng = new Random(12345);
        var all = new List<BoxCollider>();
        for (var i = 0; i < 160; i++)
        {
            var box = Box($"b{i}", RandomPoint(rng), new Vector3(Range(rng, 0.2f, 3f), Range(rng, 0.2f, 3f), Range(rng, 0.2f, 3f)), trigger: rng.Next(6) == 0);
            if (rng.Next(3) == 0)
                box.transform.rotation = Quaternion.CreateFromYawPitchRoll(Range(rng, 0f, 6f), Range(rng, 0f, 6f), 0f);
            box.gameObject.layer = SceneLayers[rng.Next(SceneLayers.Length)];
            all.Add(box);
        }
        // Twins at the same place, so hits tie on distance and the lower id must win.
        for (var i = 0; i < 20; i++)
        {
            // The twin takes over place, size, turn and layer but not the trigger flag. Where the
            // original is a trigger, a ray that ignores triggers must therefore return the twin
            // alone.
            var twin = Box($"twin{i}", all[i].transform.position, all[i].size);
            twin.transform.rotation = all[i].transform.rotation;
            twin.gameObject.layer = all[i].gameObject.layer;
            all.Add(twin);
        }

        for (var round = 0; round < 12; round++)
        {
            // Twice in one frame: after a change the second look may take another path than the first.
            CompareRays(w, all, rng, rays: 60);
            Mutate(all, rng);
            CompareRays(w, all, rng, rays: 60);
            CompareRays(w, all, rng, rays: 60);
            // Moves on to the next frame, so the same changes are also looked at from a later one.
            w.Step(1f / 60f);
            CompareRays(w, all, rng, rays: 60);
        }
    }

    // Moves, turns, resizes, relayers, switches off and destroys some boxes, as a level does between queries.
    private static void Mutate(List<BoxCollider> all, Random rng)
    {
        for (var k = 0; k < 12; k++)
        {
            // Destroyed boxes stay in the list and are passed over, here and in Scan. A box can be
            // drawn more than once, and cases 2 and 3 are toggles, so boxes also come back into
            // play.
            var box = all[rng.Next(all.Count)];
            if (box.IsDestroyed)
                continue;
            switch (rng.Next(7))
            {
                case 0:
                    box.transform.position = RandomPoint(rng);
                    break;
                case 1:
                    box.gameObject.layer = SceneLayers[rng.Next(SceneLayers.Length)];
                    break;
                case 2:
                    box.enabled = !box.enabled;
                    break;
                case 3:
                    box.gameObject.SetActive(!box.gameObject.activeSelf);
                    break;
                case 4:
                    // Changes the reach of the box while its transform stays as it was.
                    box.size *= 1.5f;
                    box.center = new Vector3(Range(rng, -1f, 1f), 0f, 0f);
                    break;
                case 5:
                    box.transform.Rotate(new Vector3(0f, 30f, 10f));
                    break;
                default:
                    // One in four of these draws destroys, which is one in 28 of all. Over 12
                    // rounds of 12 changes that costs about five of the 180 boxes, so the scene
                    // never runs empty.
                    if (rng.Next(4) == 0)
                        box.World.DestroyImmediate(box.gameObject);
                    break;
            }
        }
    }

    private static void CompareRays(World w, List<BoxCollider> all, Random rng, int rays)
    {
        // The last mask selects no layer and must find nothing; the one before it selects layers 0
        // and 20.
        var masks = new[] { Physics.AllLayers, LayerMask.GetMask("ground"), LayerMask.GetMask("ground", "ally"), (1 << 20) | 1, 0 };
        for (var i = 0; i < rays; i++)
        {
            // Mostly ground rays straight down, some in any direction, some of unbounded length.
            var origin = RandomPoint(rng) + new Vector3(0f, 4f, 0f);
            // Origins lie between y 2 and 6. One ray in three aims at a random point of the scene
            // and the rest go straight down.
            var direction = rng.Next(3) == 0 ? Vector3.Normalize(RandomPoint(rng) - origin + new Vector3(0.01f)) : -Vector3.UnitY;
            var maxDistance = rng.Next(4) == 0 ? float.PositiveInfinity : Range(rng, 1f, 30f);
            var mask = masks[rng.Next(masks.Length)];
            var triggers = (QueryTriggerInteraction)rng.Next(3);
            var ray = new Ray(origin, direction);

            var expected = Scan(w, all, ray, maxDistance, mask, triggers);
            var found = Physics.Raycast(w, ray, out var hit, maxDistance, mask, triggers);
            Assert.Equal(expected.Count > 0, found);
            if (found)
            {
                Assert.Same(expected[0].collider, hit.collider);
                // Distance and normal are compared without tolerance, which relies on Scan casting
                // along a direction normalised in the same way.
                Assert.Equal(expected[0].distance, hit.distance);
                Assert.Equal(expected[0].normal, hit.normal);
            }
            var every = Physics.RaycastAll(w, ray, maxDistance, mask, triggers);
            // The order counts as well: nearest first, and by id where distances tie.
            Assert.Equal(expected.Select(h => h.collider), every.Select(h => h.collider));
        }
    }

    /// <summary>The plain answer: every collider tested alone, filtered as the documentation says.</summary>
    private static List<RaycastHit> Scan(World w, List<BoxCollider> all, Ray ray, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        // A value that neither ignores nor includes triggers outright leaves the choice to the
        // world's own flag.
        var hitTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => w.GetSystem<PhysicsSystem>().queriesHitTriggers,
        };
        // The system casts along the unit direction it makes itself: so does the scan.
        ray = new Ray(ray.origin, ray.direction / ray.direction.Length());
        var hits = new List<RaycastHit>();
        foreach (var c in all)
        {
            // Whether the box is destroyed is asked first, so the later conditions are not read
            // from a destroyed one. activeInHierarchy also rules out a box that is off only
            // because a parent is.
            if (c.IsDestroyed || !c.enabled || !c.gameObject.activeInHierarchy || (c.isTrigger && !hitTriggers))
                continue;
            // The layer number is a bit position: a box on layer 20 passes only if bit 20 of the
            // mask is set.
            if ((mask & (1 << c.gameObject.layer)) == 0)
                continue;
            if (c.Raycast(ray, out var hit, maxDistance))
                hits.Add(hit);
        }
        // Twins are hit at equal distances, so without the second key their order would depend on
        // their place in the list.
        return [.. hits.OrderBy(h => h.distance).ThenBy(h => h.collider.physicsId)];
    }

    private static Vector3 RandomPoint(Random rng) => new(Range(rng, -15f, 15f), Range(rng, -2f, 2f), Range(rng, -40f, 40f));

    private static float Range(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    /// <summary>
    /// Each value stands for one alteration made between two rays of the same frame; the test data
    /// pairs it with the box the next ray should meet.
    /// </summary>
    public enum Change
    {
        None,
        ColliderDisabled,
        ObjectDeactivated,
        ParentDeactivated,
        Destroyed,
        LayerLeftTheMask,
        MovedAway,
        ParentMovedAway,
        ShrunkOutOfTheRay,
        MovedIntoTheRay,
        ShiftedIntoTheRay,
        LayerEnteredTheMask,
    }

    [Theory]
    [InlineData(Change.None, "floor")]
    [InlineData(Change.ColliderDisabled, "deep")]
    [InlineData(Change.ObjectDeactivated, "deep")]
    [InlineData(Change.ParentDeactivated, "deep")]
    [InlineData(Change.Destroyed, "deep")]
    [InlineData(Change.LayerLeftTheMask, "deep")]
    [InlineData(Change.MovedAway, "deep")]
    [InlineData(Change.ParentMovedAway, "deep")]
    [InlineData(Change.ShrunkOutOfTheRay, "deep")]
    [InlineData(Change.MovedIntoTheRay, "ledge")]
    [InlineData(Change.ShiftedIntoTheRay, "ledge")]
    [InlineData(Change.LayerEnteredTheMask, "wall")]
    public void A_ground_ray_sees_each_change_at_once(Change change, string expected)
    {
        // The ray falls from y 10 at x 0 and, being 22 long, reaches y -12. It meets the floor's
        // top after 10 and deep's after 14.5. The ledge would come at 8.5 and the wall at 7.5, but
        // the ledge stands 10 to the side and the wall is not on the ground layer. Losing the
        // floor therefore uncovers deep, while the ledge or the wall, once brought in, lies in
        // front.
        using var w = NewWorld();
        var mask = LayerMask.GetMask("ground");
        var rig = new GameObject("rig");
        var floor = Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        // Only the floor hangs under the rig, so moving or deactivating the rig has to reach it
        // through its parent and leaves deep alone.
        floor.transform.SetParent(rig.transform);
        Box("deep", new Vector3(0f, -5f, 0f), new Vector3(4f, 1f, 4f));
        var ledge = Box("ledge", new Vector3(10f, 1f, 0f), new Vector3(2f, 1f, 2f));
        var wall = Box("wall", new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 1f));
        foreach (var b in new[] { floor, ledge, Find(w, "deep") })
            b.gameObject.layer = Layers.Ground;
        var ray = new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY);
        w.Step(1f / 60f);
        // A first ray in the frame lets the layer be indexed as it stood.
        Assert.True(Physics.Raycast(w, ray, out _, 22f, mask));

        switch (change)
        {
            case Change.ColliderDisabled:
                floor.enabled = false;
                break;
            case Change.ObjectDeactivated:
                floor.gameObject.SetActive(false);
                break;
            case Change.ParentDeactivated:
                rig.SetActive(false);
                break;
            case Change.Destroyed:
                w.DestroyImmediate(floor.gameObject);
                break;
            case Change.LayerLeftTheMask:
                floor.gameObject.layer = Layers.Grid;
                break;
            case Change.MovedAway:
                floor.transform.position = new Vector3(0f, -0.5f, 30f);
                break;
            case Change.ParentMovedAway:
                rig.transform.position = new Vector3(30f, 0f, 0f);
                break;
            case Change.ShrunkOutOfTheRay:
                // The box now spans x 2.5 to 3.5 and misses the ray, though its transform has not
                // moved.
                floor.center = new Vector3(3f, 0f, 0f);
                floor.size = new Vector3(1f, 1f, 1f);
                break;
            case Change.MovedIntoTheRay:
                ledge.transform.position = new Vector3(0f, 1f, 0f);
                break;
            case Change.ShiftedIntoTheRay:
                // The offset of -10 cancels the ledge's x of 10 and brings the box under the ray
                // with its transform unchanged.
                ledge.center = new Vector3(-10f, 0f, 0f);
                break;
            case Change.LayerEnteredTheMask:
                wall.gameObject.layer = Layers.Ground;
                break;
        }

        // In the same frame, then in the next ones, the answer follows the change.
        for (var frame = 0; frame < 2; frame++)
        {
            Assert.True(Physics.Raycast(w, ray, out var hit, 22f, mask));
            Assert.Equal(expected, hit.gameObject.name);
            // The first entry of the full list must be the same box as the single hit, so both
            // queries have to see the change.
            Assert.Equal(expected, Physics.RaycastAll(w, ray, 22f, mask)[0].gameObject.name);
            w.Step(1f / 60f);
        }
    }

    // A rig moved again and again in one frame (a crowd's root and its path tween), with rays between
    // some of the moves: the ground under it must follow every move, not only the first of the frame.
    [Theory]
    [InlineData(new[] { false, false, false })]
    [InlineData(new[] { true, false, false })]
    [InlineData(new[] { false, true, false })]
    [InlineData(new[] { true, true, true })]
    public void A_ground_ray_follows_a_grandparent_moved_several_times_a_frame(bool[] rayAfterMove)
    {
        using var w = NewWorld();
        var mask = LayerMask.GetMask("ground");
        var rig = new GameObject("rig");
        // The floor sits two levels below the rig, so a move of the rig reaches it only through
        // the member between them.
        var member = new GameObject("member");
        member.transform.SetParent(rig.transform);
        var floor = Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
        floor.transform.SetParent(member.transform);
        floor.gameObject.layer = Layers.Ground;
        w.Step(1f / 60f);
        Assert.True(Physics.Raycast(w, new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out _, 22f, mask));

        for (var move = 0; move < rayAfterMove.Length; move++)
        {
            // The rig goes to x 10, 20 and 30. Where no ray follows a move, the next query has to
            // take in several moves at once.
            var x = 10f * (move + 1);
            rig.transform.position = new Vector3(x, 0f, 0f);
            if (rayAfterMove[move])
                Assert.True(Physics.Raycast(w, new Ray(new Vector3(x, 10f, 0f), -Vector3.UnitY), out _, 22f, mask));
        }
        var last = 10f * rayAfterMove.Length;
        for (var frame = 0; frame < 2; frame++)
        {
            Assert.True(Physics.Raycast(w, new Ray(new Vector3(last, 10f, 0f), -Vector3.UnitY), out var hit, 22f, mask));
            Assert.Equal("floor", hit.gameObject.name);
            // The floor is 2 wide and covers x 29 to 31 after the last move. A hit at 20 would
            // mean that the place from the move before was still in use.
            Assert.False(Physics.Raycast(w, new Ray(new Vector3(last - 10f, 10f, 0f), -Vector3.UnitY), out _, 22f, mask));
            w.Step(1f / 60f);
        }
    }

    /// <summary>
    /// The name must exist and carry a box; null results are passed over by the compiler's null
    /// checks, not handled.
    /// </summary>
    private static BoxCollider Find(World w, string name) => w.Find(name)!.GetComponent<BoxCollider>()!;
}
