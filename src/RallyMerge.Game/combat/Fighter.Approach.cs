using System.Numerics;
using RallyMerge.Engine.Physics;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Combat;

/// <summary>
/// How an animal gets to its foe through a crowd. Walking straight at the nearest foe, the ones behind
/// the first row only shove their own side and walk on the spot. So each walker takes a free place
/// round the foe's box (none of its side standing there or nearer to claiming it), goes round the
/// comrades in its way, and when the nearest foe has no free place left takes the nearest one that has.
/// </summary>
public abstract partial class Fighter<TFoe>
{
    // Places round one foe and the fighters standing near it: shared by every walker, one at a time.
    private static readonly List<Fighter> s_near = new(32);
    private static readonly List<Vector3> s_spots = new(32);

    /// <summary>Our own side on the arena (the walkers that share the foes' places), or null.</summary>
    protected abstract IReadOnlyList<Fighter>? Mates { get; }

    /// <summary>One step of the walk: towards the nearest foe, or the nearest foe with room round it.</summary>
    protected void WalkToNearestFoe()
    {
        var nearest = NearestFoe();
        move_to = nearest;
        if (nearest is null)
        {
            has_spot = false;
            return;
        }
        var me = transform.position;
        NoteProgress(me);
        Vector3 goal;
        if (FreeSpot(nearest, out var spot))
            goal = spot;
        else if (NearestFoeWithRoom(nearest, out var other, out spot))
        {
            move_to = other;
            goal = spot;
        }
        else if (TightestGap(nearest, out spot))
        {
            // Every foe is ringed: squeeze into the widest gap round the nearest; the ones striking
            // it give way along the ring, and a ring of odd gaps closes up.
            move_to = nearest;
            goal = spot;
        }
        else
        {
            has_spot = false;
            goal = nearest.transform.position;
        }
        var foe = move_to!.transform.position;
        // On its place (or headed straight for the foe): the last step is into the foe itself.
        if (has_spot && Flat(goal - me).Length() < 0.1f)
            goal = foe;
        else if (has_spot)
            goal = RoundTheRing(foe, goal, move_to.Footprint() + Footprint());
        Play(walk);
        var step = move_speed * Time.deltaTime;
        var to = Flat(goal - me);
        var dist = to.Length();
        if (dist < 1e-5f)
        {
            Face(foe);
            return;
        }
        var dir = AroundMates(to / dist, dist);
        Face(me + dir);
        transform.position = dist <= step && dir == to / dist
            ? new Vector3(goal.X, me.Y, goal.Z)
            : me + dir * MathF.Min(step, dist);
    }

    /// <summary>
    /// The way to a place on the far side of a foe goes round the ring of those striking it, one width
    /// out, rather than through them: a point a little further round that ring, until the place lies
    /// ahead.
    /// </summary>
    private Vector3 RoundTheRing(Vector3 foe, Vector3 spot, float ring)
    {
        var me = transform.position;
        var outer = ring + 2f * Footprint() + 0.2f;
        var mine = MathF.Atan2(me.Z - foe.Z, me.X - foe.X);
        var theirs = MathF.Atan2(spot.Z - foe.Z, spot.X - foe.X);
        var turn = theirs - mine;
        if (turn > MathF.PI)
            turn -= 2f * MathF.PI;
        else if (turn < -MathF.PI)
            turn += 2f * MathF.PI;
        var away = Flat(me - foe).Length();
        // Far off, or the place is about where this fighter already is: straight there.
        if (MathF.Abs(turn) < 0.5f || away > outer + 1.5f)
            return MathF.Abs(turn) < 0.5f ? spot : foe + new Vector3(MathF.Cos(theirs), 0f, MathF.Sin(theirs)) * outer;
        var next = mine + MathF.Sign(turn) * MathF.Min(MathF.Abs(turn), 0.7f);
        var r = MathF.Max(outer, MathF.Min(away, outer + 0.5f));
        return foe + new Vector3(MathF.Cos(next), 0f, MathF.Sin(next)) * r;
    }

    /// <summary>
    /// Fills the places round <paramref name="foe"/> and the fighters near it; gives this fighter's
    /// position and half size.
    /// </summary>
    private (Vector3 me, float mine) RingSpots(TFoe foe)
    {
        var mine = Footprint();
        var f = foe.transform.position;
        // A box touching the foe's box: its centre on the square ring at the sum of the half sizes,
        // a hair inside so the two boxes count as touching.
        var ring = foe.Footprint() + mine - 0.02f;
        GatherNear(foe, f, ring + 2f * mine + 0.5f);
        Spots(f, ring, mine);
        return (transform.position, mine);
    }

    private static bool OnField(Vector3 p) =>
        p.X >= LevelControl.FieldMinX && p.X <= LevelControl.FieldMaxX && p.Z >= LevelControl.FieldMinZ && p.Z <= LevelControl.FieldMaxZ;

    /// <summary>Makes place <paramref name="best"/> (or none, when -1) the one this fighter walks to.</summary>
    private bool Choose(TFoe foe, int best, out Vector3 spot)
    {
        has_spot = best >= 0;
        spot = has_spot ? s_spots[best] : default;
        approach_spot = spot;
        approach_foe = has_spot ? foe : null;
        return has_spot;
    }

    /// <summary>The place round <paramref name="foe"/> nearest to this fighter that nobody holds or is nearer to.</summary>
    private bool FreeSpot(TFoe foe, out Vector3 spot)
    {
        var (me, mine) = RingSpots(foe);
        var mates = Mates;
        var best = -1;
        var bestD = float.MaxValue;
        for (var i = 0; i < s_spots.Count; i++)
        {
            var p = s_spots[i];
            if (!OnField(p))
                continue;
            var d = Flat(p - me).Length();
            if (d >= bestD || GivenUp(foe, p) || Taken(p, mine) || Claimed(mates, foe, p, mine, d))
                continue;
            best = i;
            bestD = d;
        }
        return Choose(foe, best, out spot);
    }

    /// <summary>
    /// A walker that has not got anywhere for a while gives up the place it was making for (a gap it
    /// cannot squeeze into, a way blocked) and takes the next best one.
    /// </summary>
    private void NoteProgress(Vector3 me)
    {
        var now = Time.timeAsDouble;
        if (!has_spot || Flat(me - stuck_from).Length() > 0.25f)
        {
            stuck_from = me;
            stuck_since = now;
            return;
        }
        if (now - stuck_since < 0.6)
            return;
        given_up = approach_spot;
        given_up_round = approach_foe;
        stuck_from = me;
        stuck_since = now;
    }

    private bool GivenUp(TFoe foe, Vector3 p) =>
        ReferenceEquals(given_up_round, foe) && MathF.Abs(p.X - given_up.X) < 0.05f && MathF.Abs(p.Z - given_up.Z) < 0.05f;

    /// <summary>The place round the foe that overlaps its neighbours least (none is free).</summary>
    private bool TightestGap(TFoe foe, out Vector3 spot)
    {
        var (me, mine) = RingSpots(foe);
        var best = -1;
        var bestCrowd = float.MaxValue;
        var bestD = float.MaxValue;
        for (var i = 0; i < s_spots.Count; i++)
        {
            var p = s_spots[i];
            if (!OnField(p))
                continue;
            if (GivenUp(foe, p))
                continue;
            var crowd = 0f;
            for (var k = 0; k < s_near.Count; k++)
            {
                var o = s_near[k];
                var q = o.transform.position;
                var gap = MathF.Max(MathF.Abs(q.X - p.X), MathF.Abs(q.Z - p.Z));
                crowd += MathF.Max(0f, o.Footprint() + mine - gap);
            }
            var d = Flat(p - me).Length();
            if (crowd < bestCrowd - 1e-3f || (crowd < bestCrowd + 1e-3f && d < bestD))
            {
                best = i;
                bestCrowd = crowd;
                bestD = d;
            }
        }
        return Choose(foe, best, out spot);
    }

    private bool NearestFoeWithRoom(TFoe skip, out TFoe? foe, out Vector3 spot)
    {
        foe = null;
        spot = default;
        var list = Foes;
        if (list is null)
            return false;
        var me = transform.position;
        // Nearest first, without sorting: the next nearest after the last one looked at.
        var after = Vector3.Distance(skip.transform.position, me);
        for (var tries = 0; tries < list.Count; tries++)
        {
            TFoe? next = null;
            var nextD = float.MaxValue;
            for (var i = 0; i < list.Count; i++)
            {
                var f = list[i];
                if (f.dead || ReferenceEquals(f, skip))
                    continue;
                var d = Vector3.Distance(f.transform.position, me);
                if ((d > after || (d == after && tries > 0)) && d < nextD)
                {
                    next = f;
                    nextD = d;
                }
            }
            if (next is null)
                return false;
            if (FreeSpot(next, out spot))
            {
                foe = next;
                return true;
            }
            after = nextD;
            skip = next;
        }
        return false;
    }

    /// <summary>Places round a foe's box, a fighter's width apart, corners included.</summary>
    private static void Spots(Vector3 f, float ring, float mine)
    {
        s_spots.Clear();
        var perSide = Math.Max(1, (int)MathF.Ceiling(2f * ring / (2f * mine) - 0.01f));
        var gap = 2f * ring / perSide;
        for (var k = 0; k < perSide; k++)
        {
            var t = -ring + k * gap;
            s_spots.Add(new Vector3(f.X + t, f.Y, f.Z - ring)); // the side facing the player first
            s_spots.Add(new Vector3(f.X + ring, f.Y, f.Z + t));
            s_spots.Add(new Vector3(f.X - t, f.Y, f.Z + ring));
            s_spots.Add(new Vector3(f.X - ring, f.Y, f.Z - t));
        }
    }

    /// <summary>The living fighters of both sides near a point, less this one and the foe.</summary>
    private void GatherNear(Fighter foe, Vector3 at, float reach)
    {
        s_near.Clear();
        Gather(Mates, foe, at, reach);
        Gather(Foes, foe, at, reach);
    }

    private void Gather(IReadOnlyList<Fighter>? list, Fighter foe, Vector3 at, float reach)
    {
        if (list is null)
            return;
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.dead || ReferenceEquals(o, this) || ReferenceEquals(o, foe))
                continue;
            var p = o.transform.position;
            if (MathF.Abs(p.X - at.X) < reach && MathF.Abs(p.Z - at.Z) < reach)
                s_near.Add(o);
        }
    }

    /// <summary>Someone's box stands (mostly) on the place.</summary>
    private static bool Taken(Vector3 p, float mine)
    {
        for (var i = 0; i < s_near.Count; i++)
        {
            var o = s_near[i];
            var q = o.transform.position;
            var reach = o.Footprint() + mine - 0.25f * mine;
            if (MathF.Abs(q.X - p.X) < reach && MathF.Abs(q.Z - p.Z) < reach)
                return true;
        }
        return false;
    }

    /// <summary>A comrade nearer to the place is already headed for it.</summary>
    private bool Claimed(IReadOnlyList<Fighter>? mates, TFoe foe, Vector3 p, float mine, float myDistance)
    {
        if (mates is null)
            return false;
        for (var i = 0; i < mates.Count; i++)
        {
            var m = mates[i];
            if (ReferenceEquals(m, this) || m.dead || !m.has_spot || !ReferenceEquals(m.approach_foe, foe))
                continue;
            var s = m.approach_spot;
            var reach = m.Footprint() + mine - 0.25f * mine;
            if (MathF.Abs(s.X - p.X) >= reach || MathF.Abs(s.Z - p.Z) >= reach)
                continue;
            var theirs = Flat(s - m.transform.position).Length();
            if (theirs < myDistance || (theirs == myDistance && i < IndexIn(mates)))
                return true;
        }
        return false;
    }

    private int IndexIn(IReadOnlyList<Fighter> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], this))
                return i;
        return int.MaxValue;
    }

    /// <summary>
    /// The heading bent round the comrades just ahead: each one in the way pushes it sideways, the
    /// nearer the harder, to the side the comrade is not on.
    /// </summary>
    private Vector3 AroundMates(Vector3 dir, float dist)
    {
        var mates = Mates;
        if (mates is null)
            return dir;
        var me = transform.position;
        var mine = Footprint();
        var side = new Vector3(dir.Z, 0f, -dir.X); // to the right of the heading
        var bend = 0f;
        for (var i = 0; i < mates.Count; i++)
        {
            var m = mates[i];
            if (m.dead || ReferenceEquals(m, this))
                continue;
            var rel = Flat(m.transform.position - me);
            var clear = m.Footprint() + mine;
            var ahead = Vector3.Dot(rel, dir);
            if (ahead <= 0f || ahead > MathF.Min(dist, clear + 0.8f))
                continue;
            var across = Vector3.Dot(rel, side);
            if (MathF.Abs(across) >= clear)
                continue;
            // A comrade dead ahead: pass it on the side nearer the middle of the field, so walkers agree.
            var away = MathF.Abs(across) > 1e-3f ? -MathF.Sign(across) : (me.X > 0f ? (dir.Z >= 0f ? 1f : -1f) : (dir.Z >= 0f ? -1f : 1f));
            bend += away * (1f - ahead / (clear + 0.8f)) * 1.5f;
        }
        if (bend == 0f)
            return dir;
        var bent = dir + side * bend;
        var len = bent.Length();
        return len < 1e-5f ? dir : bent / len;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

public abstract partial class Fighter
{
    // Where this walker is headed round which foe (read by its comrades choosing their own places).
    internal bool has_spot;
    internal Vector3 approach_spot;
    internal Fighter? approach_foe;

    // The walker's patience: where and since when it has not moved, and the place it gave up.
    private protected Vector3 stuck_from;
    private protected double stuck_since;
    private protected Vector3 given_up;
    private protected Fighter? given_up_round;
    private float _footprint;

    /// <summary>Half the width of the box this fighter fights with, seen from above (world units).</summary>
    public float Footprint()
    {
        if (_footprint > 0f)
            return _footprint;
        var half = 0f;
        foreach (var c in gameObject.GetComponents<BoxCollider>())
        {
            if (!c.enabled || c.isTrigger)
                continue;
            var s = transform.lossyScale;
            half = MathF.Max(half, 0.5f * MathF.Max(MathF.Abs(c.size.X * s.X), MathF.Abs(c.size.Z * s.Z)));
        }
        // Kept: the boxes change only when the fight starts, which takes the size again.
        _footprint = half > 0f ? half : 0.5f;
        return _footprint;
    }

    /// <summary>Takes the box's size once the fight has set the colliders.</summary>
    private protected void KeepFootprint()
    {
        _footprint = 0f;
        _footprint = Footprint();
    }
}
