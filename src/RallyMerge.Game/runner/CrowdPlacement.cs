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

    private readonly Dictionary<(int, int), List<Vector2>> _cells = [];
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
        for (var i = 0; i < container.childCount; i++)
            Add(container.GetChild(i).localPosition);
    }

    public float radius => _r;

    public void Add(Vector3 local)
    {
        var key = Key(local.X, local.Z);
        if (!_cells.TryGetValue(key, out var list))
            _cells[key] = list = [];
        list.Add(new Vector2(local.X, local.Z));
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
        var (kx, kz) = Key(c.X, c.Y);
        var min = _spacing * _spacing;
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                if (!_cells.TryGetValue((kx + dx, kz + dz), out var list))
                    continue;
                foreach (var p in list)
                    if (Vector2.DistanceSquared(p, c) < min)
                        return false;
            }
        }
        return true;
    }

    private (int, int) Key(float x, float z) => ((int)MathF.Floor(x / _spacing), (int)MathF.Floor(z / _spacing));
}
