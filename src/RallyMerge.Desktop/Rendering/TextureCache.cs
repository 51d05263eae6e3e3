/*
 * Generates textures on the CPU and uploads them on first request, then answers from dictionaries.
 * Pattern samples a procedural description, while Shape and ShapeAccent share ShapeTexture, which
 * turns signed distances into alpha masks; both paths end in Upload. A first request and Dispose
 * call the graphics library, so both need the window's context to be alive.
 */
using System.Numerics;
using Raylib_cs;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using EColor = RallyMerge.Engine.Rendering.Color;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// Builds each procedural texture and sprite shape mask once and keeps it for the program's life.
/// The interface painter can draw its images from the same masks.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private const int ShapeSize = 128;
    private readonly Dictionary<ProceduralTexture, Texture2D> _patterns = [];
    private readonly Dictionary<SpriteShape, Texture2D> _shapes = [];
    private readonly Dictionary<SpriteShape, Texture2D> _accents = [];

    internal TextureCache()
    {
    }

    public Texture2D Pattern(ProceduralTexture desc)
    {
        if (_patterns.TryGetValue(desc, out var t))
            return t;
        var cells = desc.safeCells;
        // Aims at about 256 texels a side with whole cells: 8 cells get 32 texels each (256), 10
        // get 25 (250), 100 are raised to 4 (400), and 2 are held to 32 (64).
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

    /// <summary>White mask of a shape's body, alpha = coverage; tint it when drawing.</summary>
    public Texture2D Shape(SpriteShape shape) => ShapeTexture(shape, accent: false);

    /// <summary>White mask of a shape's accent (a coin's rim and inner ring, a heart's outline).</summary>
    public Texture2D ShapeAccent(SpriteShape shape) => ShapeTexture(shape, accent: true);

    private Texture2D ShapeTexture(SpriteShape shape, bool accent)
    {
        // Body and accent share the same key, so each needs its own dictionary.
        var cache = accent ? _accents : _shapes;
        if (cache.TryGetValue(shape, out var t))
            return t;
        var pixels = new Raylib_cs.Color[ShapeSize * ShapeSize];
        // Width of one texel in shape space, which runs from -1 to 1 on both axes.
        var texel = 2f / ShapeSize;
        for (var y = 0; y < ShapeSize; y++)
        {
            for (var x = 0; x < ShapeSize; x++)
            {
                // Texel centres, with y turned over so that row 0 is the shape's top, matching the
                // quads that put v = 0 at their upper edge.
                var p = new Vector2((x + 0.5f) * texel - 1f, 1f - (y + 0.5f) * texel);
                var d = accent ? ShapeMasks.AccentDistance(shape, p) : ShapeMasks.Distance(shape, p);
                // Distance is negative inside. The edge ramp is one texel wide: half a texel
                // inside gives 1, on the edge 0.5, half a texel outside 0.
                var a = Math.Clamp(0.5f - d / texel, 0f, 1f);
                pixels[y * ShapeSize + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(a * 255f));
            }
        }
        t = Upload(pixels, ShapeSize);
        cache[shape] = t;
        return t;
    }

    /// <summary>
    /// Views the colours as bytes without copying, four per texel in RGBA order, so the array must
    /// hold size × size entries and the format must stay in step.
    /// </summary>
    private static Texture2D Upload(Raylib_cs.Color[] pixels, int size)
    {
        var t = MipTexture.Upload(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()), size, size, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    /// <summary>
    /// Textures handed out earlier become invalid here, as callers hold only handles. Clearing the
    /// dictionaries keeps a second call from unloading them twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _patterns.Values)
            Raylib.UnloadTexture(t);
        foreach (var t in _shapes.Values)
            Raylib.UnloadTexture(t);
        foreach (var t in _accents.Values)
            Raylib.UnloadTexture(t);
        _patterns.Clear();
        _shapes.Clear();
        _accents.Clear();
    }
}
