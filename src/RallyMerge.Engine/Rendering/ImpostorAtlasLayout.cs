namespace RallyMerge.Engine.Rendering;

/// <summary>
/// Cells of a square picture atlas: a grid of equal cells with a transparent border inside each, so a
/// filtered lookup near a picture's edge never reads its neighbour. Cells are handed out in order; when
/// all are taken, the one used longest ago goes to the new picture (never one used in this frame).
/// </summary>
public sealed class ImpostorAtlasLayout
{
    private readonly long[] _lastUsed;
    private int _handedOut;

    public ImpostorAtlasLayout(int atlasPixels, int cellPixels, int borderPixels)
    {
        if (cellPixels <= 2 * borderPixels || cellPixels > atlasPixels || borderPixels < 0)
            throw new ArgumentException($"cells of {cellPixels} px with a border of {borderPixels} px do not fit an atlas of {atlasPixels} px");
        this.atlasPixels = atlasPixels;
        this.cellPixels = cellPixels;
        this.borderPixels = borderPixels;
        perRow = atlasPixels / cellPixels;
        _lastUsed = new long[perRow * perRow];
    }

    public int atlasPixels { get; }

    public int cellPixels { get; }

    public int borderPixels { get; }

    public int perRow { get; }

    public int capacity => _lastUsed.Length;

    /// <summary>Side of the square inside a cell's border that a picture may fill, in pixels.</summary>
    public int innerPixels => cellPixels - 2 * borderPixels;

    /// <summary>The cell's corner in atlas pixels (x, y from the atlas's first row).</summary>
    public (int x, int y) Corner(int cell) => (cell % perRow * cellPixels, cell / perRow * cellPixels);

    /// <summary>
    /// The pixels a picture of <paramref name="halfWidth"/> by <paramref name="halfHeight"/> takes in a
    /// cell: its longer side fills the inside of the border, the other keeps the picture's proportions.
    /// </summary>
    public (int x, int y, int width, int height) PictureRect(int cell, float halfWidth, float halfHeight)
    {
        var (cx, cy) = Corner(cell);
        var inner = innerPixels;
        int w = inner, h = inner;
        if (halfWidth > halfHeight)
            h = Math.Clamp((int)MathF.Round(inner * halfHeight / halfWidth), 1, inner);
        else if (halfHeight > 0f)
            w = Math.Clamp((int)MathF.Round(inner * halfWidth / halfHeight), 1, inner);
        // Centred in the cell, so the unused side is border too.
        return (cx + borderPixels + (inner - w) / 2, cy + borderPixels + (inner - h) / 2, w, h);
    }

    /// <summary>A picture rectangle as texture coordinates: corner and size, in 0..1.</summary>
    public (float u, float v, float du, float dv) Uv((int x, int y, int width, int height) r)
    {
        var n = (float)atlasPixels;
        return (r.x / n, r.y / n, r.width / n, r.height / n);
    }

    /// <summary>Marks a cell used in <paramref name="frame"/>, so it is not taken from its picture.</summary>
    public void Touch(int cell, long frame) => _lastUsed[cell] = frame;

    /// <summary>
    /// A cell for a new picture in <paramref name="frame"/>: a fresh one while any is left, else the one
    /// used longest ago, whose old picture the caller must forget (<paramref name="evicted"/>). −1 when
    /// every cell was used in this frame.
    /// </summary>
    public int Allocate(long frame, out bool evicted)
    {
        evicted = false;
        if (_handedOut < _lastUsed.Length)
        {
            _lastUsed[_handedOut] = frame;
            return _handedOut++;
        }
        var best = -1;
        for (var i = 0; i < _lastUsed.Length; i++)
            if (_lastUsed[i] < frame && (best < 0 || _lastUsed[i] < _lastUsed[best]))
                best = i;
        if (best >= 0)
        {
            _lastUsed[best] = frame;
            evicted = true;
        }
        return best;
    }
}
