using System.Numerics;

namespace RallyMerge.Engine.UI;

/// <summary>
/// A plain or rounded rectangle, cut by a linear fill, as one quad whose corners are worked out by a
/// shader: the quad is the part of the rectangle the fill keeps, and each pixel tests its own place
/// against the rounded outline. It covers the same pixels as <see cref="ImageOutline"/>'s polygons for
/// the same image (but for the arcs, which the polygons cut into chords), in two triangles where a
/// rounded outline needs up to 70.
/// </summary>
public readonly struct PanelQuad
{
    /// <summary>Vertex depth marking a panel's corners for the shader (the batch's own depths stay at −1 or above).</summary>
    public const float Depth = -2f;

    /// <summary>The quad in the image's unit square (u right, v up, (0, 0) bottom left).</summary>
    public readonly Vector2 min, max;

    /// <summary>Half the rounded rectangle's width and height, in canvas units.</summary>
    public readonly Vector2 halfSize;

    /// <summary>Corner radius in canvas units.</summary>
    public readonly float radius;

    /// <summary>Canvas units per unit of the square along each axis (the image's size).</summary>
    public readonly Vector2 size;

    private PanelQuad(Vector2 min, Vector2 max, Vector2 halfSize, float radius, Vector2 size)
    {
        this.min = min;
        this.max = max;
        this.halfSize = halfSize;
        this.radius = radius;
        this.size = size;
    }

    /// <summary>Whether a fill of this kind can be drawn as a panel (a radial fill cannot: its cut is not a rectangle).</summary>
    public static bool Handles(FillMethod fill) => fill is FillMethod.None or FillMethod.Horizontal or FillMethod.Vertical;

    /// <summary>
    /// The panel for an image of <paramref name="imageSize"/> canvas units, or false when nothing of it
    /// shows (an empty size, an inset that eats it, a fill at zero). Arguments as <see cref="ImageOutline.Build(Vector2, float, int, FillMethod, int, bool, float, float)"/>.
    /// </summary>
    public static bool TryBuild(Vector2 imageSize, float cornerRadius, FillMethod fill, int origin, float amount, float inset, out PanelQuad panel)
    {
        panel = default;
        if (!Handles(fill) || !(imageSize.X > 0f) || !(imageSize.Y > 0f))
            return false;
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (fill != FillMethod.None && amount <= 0f)
            return false;
        inset = Math.Clamp(inset, 0f, MathF.Min(imageSize.X, imageSize.Y) * 0.5f);
        var min = new Vector2(inset / imageSize.X, inset / imageSize.Y);
        var max = Vector2.One - min;
        if (max.X <= min.X || max.Y <= min.Y)
            return false;
        var radius = Math.Clamp(cornerRadius - inset, 0f, MathF.Min(imageSize.X, imageSize.Y) * 0.5f - inset);
        var half = (max - min) * imageSize * 0.5f;
        // The fill keeps one side of a line across the square; the quad is what is left of the rectangle.
        var (lo, hi) = (min, max);
        if (amount < 1f)
        {
            switch (fill)
            {
                case FillMethod.Horizontal when origin == 1:
                    lo.X = MathF.Max(lo.X, 1f - amount);
                    break;
                case FillMethod.Horizontal:
                    hi.X = MathF.Min(hi.X, amount);
                    break;
                case FillMethod.Vertical when origin == 1:
                    lo.Y = MathF.Max(lo.Y, 1f - amount);
                    break;
                case FillMethod.Vertical:
                    hi.Y = MathF.Min(hi.Y, amount);
                    break;
            }
        }
        if (hi.X <= lo.X || hi.Y <= lo.Y)
            return false;
        panel = new PanelQuad(lo, hi, half, radius, imageSize);
        return true;
    }

    /// <summary>A point of the unit square in the panel's own frame: canvas units from the rectangle's middle.</summary>
    public Vector2 Local(Vector2 uv) => (uv - new Vector2(0.5f)) * size;

    /// <summary>Radius steps, as a share of half the height, carried in two bytes.</summary>
    public const int RadiusSteps = 65535;

    /// <summary>
    /// The vertex depth of every corner: below <see cref="Depth"/> by the rectangle's width over its height.
    /// </summary>
    public float depth => Depth - halfSize.X / halfSize.Y;

    /// <summary>
    /// The texture coordinates of the corner at <paramref name="uv"/>: its place in the rounded rectangle
    /// (0 to 1 across each way), plus the radius over half the height in <see cref="RadiusSteps"/> as
    /// two bytes, each as a whole multiple of two (the same carrying as outlined glyphs').
    /// </summary>
    public Vector2 Carry(Vector2 uv)
    {
        var place = Local(uv) / (2f * halfSize) + new Vector2(0.5f);
        var code = (int)MathF.Round(Math.Clamp(radius / halfSize.Y, 0f, 1f) * RadiusSteps);
        return place + 2f * new Vector2(code >> 8, code & 255);
    }

    /// <summary>
    /// What the shader does with a pixel's interpolated coordinates and its corners' depth: signed distance
    /// to the rounded outline in units of half the height, negative inside.
    /// </summary>
    public static float ShaderDistance(Vector2 carried, float depth)
    {
        var codes = new Vector2(MathF.Floor(carried.X * 0.5f), MathF.Floor(carried.Y * 0.5f));
        var place = carried - 2f * codes;
        var rho = (codes.X * 256f + codes.Y) / RadiusSteps;
        var aspect = Depth - depth;
        var local = (place - new Vector2(0.5f)) * 2f * new Vector2(aspect, 1f);
        return Distance(local, new Vector2(aspect, 1f), rho);
    }

    /// <summary>
    /// Whether the shader keeps a pixel with these interpolated coordinates: it cuts only the corners
    /// (beyond a straight side the pixel is outside the quad, which the rasteriser decides).
    /// </summary>
    public static bool ShaderKeeps(Vector2 carried, float depth)
    {
        var codes = new Vector2(MathF.Floor(carried.X * 0.5f), MathF.Floor(carried.Y * 0.5f));
        var place = carried - 2f * codes;
        var rho = (codes.X * 256f + codes.Y) / RadiusSteps;
        var half = new Vector2(Depth - depth, 1f);
        var local = (place - new Vector2(0.5f)) * 2f * half;
        var q = new Vector2(MathF.Abs(local.X), MathF.Abs(local.Y)) - half + new Vector2(rho);
        return !(q.X > 0f && q.Y > 0f && q.Length() > rho);
    }

    /// <summary>Signed distance from a point in the panel's own frame to a rounded outline, negative inside.</summary>
    public static float Distance(Vector2 local, Vector2 halfSize, float radius)
    {
        var q = new Vector2(MathF.Abs(local.X), MathF.Abs(local.Y)) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// Whether a point of the unit square is drawn: inside the quad, and inside the rounded outline as the
    /// shader finds it from the corners' coordinates interpolated to that point.
    /// </summary>
    public bool Covers(Vector2 uv)
    {
        if (uv.X < min.X || uv.X > max.X || uv.Y < min.Y || uv.Y > max.Y)
            return false;
        // Interpolated between the corners as the rasteriser would: bilinear in the quad's own square.
        var t = (uv - min) / (max - min);
        var bottom = Vector2.Lerp(Carry(min), Carry(new Vector2(max.X, min.Y)), t.X);
        var top = Vector2.Lerp(Carry(new Vector2(min.X, max.Y)), Carry(max), t.X);
        return ShaderKeeps(Vector2.Lerp(bottom, top, t.Y), depth);
    }
}
