/*
 * Adds a track's hazards and moving parts to the level: Props walks the description's lists and
 * passes each entry to a builder that assembles primitives, trigger boxes and the behaviour that
 * drives them. Everything goes under the transform Build passes in as san_chay, so it belongs to
 * the part of the track that collapses. Positions are local to it, and the Ground, Trigger and
 * Piece helpers are shared with the rest of the builder. Build calls Props while the level root is
 * still inactive; Drop and Belt depend on that to have their fields set before waking, while the
 * others also switch their own object off during assembly.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Content;

// Hazards and moving parts: hammers, breaking ground, sliding blocks, switch bridges, belts.
public static partial class TrackBuilder
{
    public static readonly Color HazardRed = Color.FromHex("#E23B3B");
    public static readonly Color HazardDark = Color.FromHex("#3A3F4B");
    public static readonly Color Crack = Color.FromHex("#C9A27A");

    /// <summary>
    /// The list index only makes object names distinct. Belts take the map instead, because they
    /// are laid as ordinary track pieces whose look depends on it.
    /// </summary>
    private static void Props(RunnerTrack track, Transform sanChay, int map)
    {
        for (var i = 0; i < track.hammers.Count; i++)
            Hammer(track.hammers[i], sanChay, i);
        for (var i = 0; i < track.drops.Count; i++)
            Drop(track.drops[i], sanChay, i);
        for (var i = 0; i < track.sliders.Count; i++)
            Slider(track.sliders[i], sanChay, i);
        for (var i = 0; i < track.bridges.Count; i++)
            Bridge(track.bridges[i], sanChay, i);
        for (var i = 0; i < track.belts.Count; i++)
            Belt(track.belts[i], sanChay, map);
    }

    /// <summary>An arm standing up from a hinge, ending in a red head; all of it kills what it touches.</summary>
    private static Transform Arm(Transform parent, string name, Vector3 hinge, float length, Vector3 up)
    {
        var arm = new GameObject(name, parent);
        // The arm's origin is the hinge and its parts are offset upward from there, so turning
        // this one transform swings the shaft, head and kill box together about the base.
        arm.transform.localPosition = hinge;
        arm.transform.localEulerAngles = up;
        Primitives.Part("shaft", arm.transform, PrimitiveMesh.Box, HazardDark, new Vector3(0f, length / 2f, 0f), new Vector3(0.28f, length, 0.28f));
        Primitives.Part("head", arm.transform, PrimitiveMesh.Box, HazardRed, new Vector3(0f, length - 0.45f, 0f), new Vector3(0.9f, 0.9f, 0.9f));
        var kill = new GameObject("kill", arm.transform) { tag = "obstacle", layer = Layers.IgnoreRaycast };
        // The box is as wide as the head, not the thin shaft, and runs from 0.4 above the hinge to
        // the tip: an arm of 2.85 gets a box 2.45 high, spanning 0.4 to 2.85.
        Trigger(kill, new Vector3(0.9f, length - 0.4f, 0.9f), lift: 0.4f);
        return arm.transform;
    }

    private static void Hammer(TrackHammer h, Transform parent, int index)
    {
        var root = new GameObject($"hammer_{index}", parent);
        root.SetActive(false);
        // Raised by half the 1.1 height of the hinge blocks, so they stand on the ground.
        root.transform.localPosition = Ground(h.at, 0.55f);
        var half = h.width / 2f;
        // Each arm stops 0.15 short of the middle, so two arms pointing at each other keep 0.3
        // between their tips. A width of 6 gives a half of 3 and arms of 2.85.
        var length = half - 0.15f;
        foreach (var side in new[] { -1f, 1f })
            Primitives.Part("hinge", root.transform, PrimitiveMesh.Box, HazardDark, new Vector3(side * half, 0f, 0f), new Vector3(0.5f, 1.1f, 0.5f));
        var hammer = root.AddComponent<RunningHammer>();
        hammer.left = Arm(root.transform, "left", new Vector3(-half, 0f, 0f), length, RunningHammer.LeftUp);
        hammer.right = Arm(root.transform, "right", new Vector3(half, 0f, 0f), length, RunningHammer.RightUp);
        hammer.speed = h.speed;
        hammer.rest_down_duration = h.rest_down;
        hammer.rest_up_duration = h.rest_up;
        root.SetActive(true);
    }

    private static void Drop(TrackDrop d, Transform parent, int index)
    {
        // The crowd's box meets the trigger; the ground under it is the visible part, which goes with it.
        var piece = new GameObject($"drop_{index}", parent) { layer = Layers.IgnoreRaycast };
        piece.transform.localPosition = Ground(d.at);
        Trigger(piece, new Vector3(d.width, 2f, d.length));
        var drop = piece.AddComponent<GroundDrop>();
        var intact = new GameObject("intact", piece.transform) { layer = Layers.Ground };
        var ground = intact.AddComponent<BoxCollider>();
        // Sunk by half its thickness so the walking surface is at height 0, level with the
        // neighbouring track pieces.
        ground.center = new Vector3(0f, -PieceThickness / 2f, 0f);
        ground.size = new Vector3(d.width, PieceThickness, d.length);
        // Cracked tiles read as weak ground before they go.
        Primitives.Part("slab", intact.transform, PrimitiveMesh.Box, Crack, new Vector3(0f, -PieceThickness / 2f, 0f), new Vector3(d.width, PieceThickness, d.length));
        foreach (var a in new[] { 35f, -50f })
            Primitives.Part("crack", intact.transform, PrimitiveMesh.Box, HazardDark, new Vector3(0f, 0.01f, 0f), new Vector3(d.width * 0.7f, 0.02f, 0.08f), new Vector3(0f, a, 0f));
        // This object holds the slab, the cracks and the ground collider together, so hiding it
        // takes away the footing as well as the picture.
        drop.renderer = intact;
        for (var k = 0; k < 4; k++)
        {
            // Four chunks fill a two by two grid: k % 2 picks the column and the integer k / 2 the
            // row. With a width of 4 the centres sit at -1 and 1, and each chunk is about 1.82
            // wide, leaving a narrow gap between them.
            var chunk = Primitives.Part($"chunk_{k}", piece.transform, PrimitiveMesh.Box, Crack,
                new Vector3((k % 2 - 0.5f) * d.width / 2f, -PieceThickness / 2f, (k / 2 - 0.5f) * d.length / 2f), new Vector3(d.width / 2.2f, PieceThickness, d.length / 2.2f));
            var body = chunk.AddComponent<Rigidbody>();
            body.useGravity = true;
            // Kept inactive until the break, since an active body with gravity would start falling
            // at once.
            chunk.SetActive(false);
            drop.break_pieces.Add(chunk);
        }
    }

    private static void Slider(TrackSlider s, Transform parent, int index)
    {
        var block = new GameObject($"slider_{index}", parent) { tag = "obstacle", layer = Layers.IgnoreRaycast };
        block.SetActive(false);
        block.transform.localPosition = Ground(s.at);
        Primitives.Part("block", block.transform, PrimitiveMesh.Box, HazardRed, new Vector3(0f, 0.6f, 0f), new Vector3(s.width, 1.2f, s.width));
        // Slightly wider than the block, so the band's faces stand 0.01 proud instead of
        // coinciding with the block's sides.
        Primitives.Part("band", block.transform, PrimitiveMesh.Box, Color.white, new Vector3(0f, 0.6f, 0f), new Vector3(s.width + 0.02f, 0.25f, s.width + 0.02f));
        Trigger(block, new Vector3(s.width, 1.2f, s.width));
        // The mover sits on the object that also carries the trigger, so the deadly box travels
        // with the visible block.
        var move = block.AddComponent<RunningItemHorMove>();
        move.to_left = s.to_left;
        move.speed = s.speed;
        move.delta = s.delta;
        block.SetActive(true);
    }

    private static void Bridge(TrackBridge b, Transform parent, int index)
    {
        // The pad is a sibling of the bridge, not its child, so it can lie anywhere on the track.
        var pad = new GameObject($"switch_{index}", parent) { layer = Layers.IgnoreRaycast };
        pad.transform.localPosition = Ground(b.pad);
        Primitives.Part("plate", pad.transform, PrimitiveMesh.Box, Color.FromHex("#2F8CFF"), new Vector3(0f, 0.04f, 0f), new Vector3(1.8f, 0.08f, 1.8f));
        Primitives.Part("button", pad.transform, PrimitiveMesh.Cylinder, Color.white, new Vector3(0f, 0.12f, 0f), new Vector3(0.9f, 0.08f, 0.9f));
        Trigger(pad, new Vector3(1.8f, 2f, 1.8f));
        var sw = pad.AddComponent<Switch>();

        var bridge = new GameObject($"bridge_{index}", parent);
        bridge.SetActive(false);
        // Used as a size below, so b.to has to lie beyond b.from. From 40 to 46 gives a length of
        // 6 centred at 43.
        var length = b.to - b.from;
        bridge.transform.localPosition = new Vector3(b.x, 0f, (b.from + b.to) / 2f);
        var half = b.width / 2f;
        Transform Half(string name, float side)
        {
            // Hinged at the lane's edge, standing open until the switch closes it.
            var hinge = new GameObject(name, bridge.transform);
            hinge.transform.localPosition = new Vector3(side * half, 0f, 0f);
            hinge.transform.localEulerAngles = new Vector3(0f, 0f, side < 0f ? 75f : -75f);
            var deck = new GameObject("deck", hinge.transform) { layer = Layers.Ground };
            // Shifts the deck inward from the hinge so that, at angle zero, the two halves meet on
            // the centre line. For a width of 4 the left hinge is at -2 and its deck covers -2 to
            // 0. The collider sits on the deck, so the footing tilts with the plank.
            deck.transform.localPosition = new Vector3(-side * half / 2f, 0f, 0f);
            Primitives.Part("plank", deck.transform, PrimitiveMesh.Box, Color.FromHex("#B7793F"), new Vector3(0f, -PieceThickness / 2f, 0f), new Vector3(half, PieceThickness, length));
            var box = deck.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, -PieceThickness / 2f, 0f);
            box.size = new Vector3(half, PieceThickness, length);
            return hinge.transform;
        }
        var sb = bridge.AddComponent<SwitchBridge>();
        sb.left = Half("left", -1f);
        sb.right = Half("right", 1f);
        sb.Switch = sw;
        // Switched on only after both halves and the switch are assigned, so the behaviour wakes
        // with all three.
        bridge.SetActive(true);
    }

    private static void Belt(TrackBelt b, Transform parent, int map)
    {
        var piece = new TrackPiece { from = b.from, to = b.to, width = b.width, look = "belt" };
        // Piece returns nothing and may lay several segments, so the child count taken beforehand
        // marks where the new ones begin. A flat belt 20 long adds four, since segments are at
        // most 6 long.
        var first = parent.childCount;
        Piece(piece, parent, map);
        for (var i = first; i < parent.childCount; i++)
        {
            // Finds the surface by the name Segment gives it; renaming that part would leave belts
            // without stripes or scrolling.
            var top = parent.GetChild(i).Find("top");
            if (top?.GetComponent<MeshRenderer>() is not { } r)
                continue;
            r.material.mainTexture = ProceduralTexture.Stripes(Color.FromHex("#4B5563"), Color.FromHex("#9CA3AF"), 8);
            var scroll = top.gameObject.AddComponent<ScrollTexture>();
            scroll.offset = new Vector2(0f, b.rate);
        }
    }
}
