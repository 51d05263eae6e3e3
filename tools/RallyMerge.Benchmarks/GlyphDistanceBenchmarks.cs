using BenchmarkDotNet.Attributes;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Benchmarks;

/// <summary>
/// The distance from the glyphs written into a font atlas's grey, as done once per font at load: an
/// atlas-sized grey-and-alpha image of glyph-like blocks (strokes 10 texels wide in 84×120 cells).
/// </summary>
[MemoryDiagnoser]
public class GlyphDistanceBenchmarks
{
    [Params(1024, 2048)]
    public int Size;

    private byte[] _atlas = null!;
    private byte[] _work = null!;

    [GlobalSetup]
    public void Setup()
    {
        _atlas = new byte[Size * Size * 2];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                int cx = x % 84, cy = y % 120;
                var stroke = (cx is >= 12 and < 22 || cy is >= 12 and < 22) && cx is >= 12 and < 72 && cy is >= 12 and < 108;
                _atlas[2 * (y * Size + x)] = 255;
                _atlas[2 * (y * Size + x) + 1] = stroke ? (byte)255 : (byte)0;
            }
        _work = new byte[_atlas.Length];
    }

    [Benchmark]
    public byte Encode()
    {
        _atlas.CopyTo(_work, 0);
        GlyphDistance.Encode(_work, Size, Size);
        return _work[0];
    }
}
