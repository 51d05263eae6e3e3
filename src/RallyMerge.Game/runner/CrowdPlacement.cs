using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Services;

namespace RallyMerge.Game.Runner;

/// <summary>
/// Finds spots for new crowd members in the container's space: random draws round the container's
/// origin, accepted when inside the lane and at least <c>spacing</c> from every member, the radius
/// widening a little after each draw that lands too close. Draws that only miss the lane do not widen
/// it, and each accepted spot takes the radius back in by one spacing, so the radius stays at the edge
/// of the block and a narrow lane fills row after row instead of throwing members down the track.
/// Neighbours are looked up in a grid of spacing-sized cells, so a draw costs the same in a crowd of 5
/// or 500.
/// </summary>
public sealed class CrowdPlacement
{
    public const int Tries = 1000;
    public const float StartRadius = 1f;

    // The lane's cells, a fixed number of rows either side of the origin; a spot beyond them (the lane
    // cannot hold a crowd that deep) goes to the overflow list, which every check reads.
    private const int HalfRows = 160;
    private readonly int _columns;
    private readonly float _gridMinX;
    private readonly int[] _head;
    private readonly List<int> _next = [];
    private readonly List<Vector2> _points = [];
    private readonly List<Vector2> _overflow = [];
    private readonly float _spacing;
    private readonly float _laneMin, _laneMax;
    private readonly GameRandom _random;
    private float _r = StartRadius;

    /// <param name="container">The crowd container; its members are the spots already taken.</param>
    /// <param name="laneMin">Smallest local x of the lane under the crowd root.</param>
    public CrowdPlacement(Transform container, float spacing, float laneMin, float laneMax, GameRandom random)
    {
        _spacing = Math.Max(0.05f, spacing);
        // The lane in the container's own space.
        var cx = container.localPosition.X;
        _laneMin = laneMin - cx;
        _laneMax = laneMax - cx;
        _random = random;
        _gridMinX = Math.Min(_laneMin, 0f) - 2f * _spacing;
        _columns = (int)MathF.Ceiling((Math.Max(_laneMax, 0f) + 2f * _spacing - _gridMinX) / _spacing) + 1;
        _head = new int[_columns * HalfRows * 2];
        Array.Fill(_head, -1);
        for (var i = 0; i < container.childCount; i++)
            Add(container.GetChild(i).localPosition);
    }

    public float radius => _r;

    public void Add(Vector3 local)
    {
        var p = new Vector2(local.X, local.Z);
        if (Cell(p.X, p.Y) is not { } cell)
        {
            _overflow.Add(p);
            return;
        }
        _points.Add(p);
        _next.Add(_head[cell]);
        _head[cell] = _points.Count - 1;
    }

    /// <summary>The grid slot of a point, or null outside the grid.</summary>
    private int? Cell(float x, float z)
    {
        var cx = (int)MathF.Floor((x - _gridMinX) / _spacing);
        var cz = (int)MathF.Floor(z / _spacing) + HalfRows;
        return cx >= 0 && cx < _columns && cz >= 0 && cz < HalfRows * 2 ? cz * _columns + cx : null;
    }

    /// <summary>A free spot in the lane, or false after <see cref="Tries"/> draws.</summary>
    public bool TryPlace(out Vector3 spot)
    {
        for (var i = 0; i < Tries; i++)
        {
            var v = _random.onUnitSphere;
            var c = new Vector2(_r * v.X, _r * v.Z);
            if (c.X < _laneMin || c.X > _laneMax)
            {
                // Only a lane out of reach of the whole circle calls for a wider one.
                if (_laneMin > _r || _laneMax < -_r)
                    _r += _spacing / 10f;
                continue;
            }
            if (!IsClear(c))
            {
                _r += _spacing / 10f;
                continue;
            }
            spot = new Vector3(c.X, 0f, c.Y);
            _r = Math.Max(StartRadius, _r - _spacing);
            return true;
        }
        spot = default;
        return false;
    }

    private bool IsClear(Vector2 c)
    {
        var min = _spacing * _spacing;
        foreach (var o in _overflow)
            if (Vector2.DistanceSquared(o, c) < min)
                return false;
        var cx = (int)MathF.Floor((c.X - _gridMinX) / _spacing);
        var cz = (int)MathF.Floor(c.Y / _spacing) + HalfRows;
        for (var dz = -1; dz <= 1; dz++)
        {
            var z = cz + dz;
            if (z < 0 || z >= HalfRows * 2)
                continue;
            for (var dx = -1; dx <= 1; dx++)
            {
                var x = cx + dx;
                if (x < 0 || x >= _columns)
                    continue;
                for (var i = _head[z * _columns + x]; i >= 0; i = _next[i])
                    if (Vector2.DistanceSquared(_points[i], c) < min)
                        return false;
            }
        }
        return true;
    }
}
