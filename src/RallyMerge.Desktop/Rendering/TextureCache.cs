using System.Numerics;
using Raylib_cs;
using RallyMerge.Engine.Rendering;
using EColor = RallyMerge.Engine.Rendering.Color;

namespace RallyMerge.Desktop.Rendering;

/// <summary>Builds each procedural texture and sprite shape once and keeps it for the program's life.</summary>
internal sealed class TextureCache : IDisposable
{
    private const int ShapeSize = 128;
    private readonly Dictionary<ProceduralTexture, Texture2D> _patterns = [];
    private readonly Dictionary<SpriteShape, Texture2D> _shapes = [];

    public Texture2D Pattern(ProceduralTexture desc)
    {
        if (_patterns.TryGetValue(desc, out var t))
            return t;
        var cells = desc.safeCells;
        var texelsPerCell = Math.Clamp(256 / cells, 4, 32);
        var size = cells * texelsPerCell;
        var pixels = new Raylib_cs.Color[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                pixels[y * size + x] = Space.ToRl(desc.Sample((x + 0.5f) / size, (y + 0.5f) / size));
        t = Upload(pixels, size);
        _patterns[desc] = t;
        return t;
    }

    public Texture2D Shape(SpriteShape shape)
    {
        if (_shapes.TryGetValue(shape, out var t))
            return t;
        var pixels = new Raylib_cs.Color[ShapeSize * ShapeSize];
        for (var y = 0; y < ShapeSize; y++)
        {
            for (var x = 0; x < ShapeSize; x++)
            {
                // Centred coordinates in [−1, 1], y up; distance in texels gives a one-texel soft edge.
                var p = new Vector2((x + 0.5f) / ShapeSize * 2f - 1f, 1f - (y + 0.5f) / ShapeSize * 2f);
                var d = Distance(shape, p) * ShapeSize * 0.5f;
                var a = Math.Clamp(0.5f - d, 0f, 1f);
                pixels[y * ShapeSize + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(a * 255f));
            }
        }
        t = Upload(pixels, ShapeSize);
        _shapes[shape] = t;
        return t;
    }

    /// <summary>Signed distance to the shape's edge, negative inside, in the [−1, 1] square.</summary>
    private static float Distance(SpriteShape shape, Vector2 p)
    {
        const float Edge = 0.97f;
        switch (shape)
        {
            case SpriteShape.Circle:
                return p.Length() - Edge;
            case SpriteShape.Ring:
                return MathF.Abs(p.Length() - 0.8f) - 0.17f;
            case SpriteShape.Rectangle:
                return Box(p, new Vector2(Edge), 0f);
            case SpriteShape.RoundedRectangle:
                return Box(p, new Vector2(Edge), 0.3f);
            case SpriteShape.Arrow:
            {
                var shaft = Box(p - new Vector2(0f, -0.4f), new Vector2(0.22f, 0.55f), 0f);
                // Head: a triangle from (−0.75, 0.05) to (0.75, 0.05) up to (0, 0.95).
                var head = Triangle(p, new Vector2(-0.8f, 0.05f), new Vector2(0.8f, 0.05f), new Vector2(0f, Edge));
                return MathF.Min(shaft, head);
            }
            default:
                return 1f;
        }
    }

    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Inside when on the inner side of all three edges; distance is the largest edge distance.
        static float EdgeDist(Vector2 p, Vector2 from, Vector2 to)
        {
            var e = Vector2.Normalize(to - from);
            var n = new Vector2(-e.Y, e.X);
            return Vector2.Dot(p - from, n);
        }
        return MathF.Max(EdgeDist(p, a, c), MathF.Max(EdgeDist(p, c, b), EdgeDist(p, b, a)));
    }

    private static unsafe Texture2D Upload(Raylib_cs.Color[] pixels, int size)
    {
        fixed (Raylib_cs.Color* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Repeat);
            return t;
        }
    }

    public void Dispose()
    {
        foreach (var t in _patterns.Values)
            Raylib.UnloadTexture(t);
        foreach (var t in _shapes.Values)
            Raylib.UnloadTexture(t);
        _patterns.Clear();
        _shapes.Clear();
    }
}
