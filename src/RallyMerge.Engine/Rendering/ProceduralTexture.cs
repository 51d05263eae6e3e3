namespace RallyMerge.Engine.Rendering;

public enum ProceduralPattern
{
    /// <summary>Squares of the two colours, <c>cells</c> by <c>cells</c>.</summary>
    Checker,

    /// <summary>Bands across u, <c>cells</c> of each colour.</summary>
    Stripes,
}

/// <summary>
/// A texture described by a pattern instead of a picture; the backend builds it once per distinct
/// description. Two colours multiply the material colour.
/// </summary>
public sealed record ProceduralTexture(ProceduralPattern pattern, Color colorA, Color colorB, int cells = 8)
{
    public static ProceduralTexture Checker(Color a, Color b, int cells = 8) => new(ProceduralPattern.Checker, a, b, cells);

    public static ProceduralTexture Stripes(Color a, Color b, int cells = 8) => new(ProceduralPattern.Stripes, a, b, cells);

    /// <summary>Cells clamped to what a small texture can show (1 to 64).</summary>
    public int safeCells => Math.Clamp(cells, 1, 64);

    /// <summary>Colour of a texel at (u, v) in [0, 1); the backend and tests sample the same pattern.</summary>
    public Color Sample(float u, float v)
    {
        var n = safeCells;
        var cu = (int)MathF.Floor(Frac(u) * n);
        var cv = (int)MathF.Floor(Frac(v) * n);
        var even = pattern == ProceduralPattern.Checker ? ((cu + cv) & 1) == 0 : (cu & 1) == 0;
        return even ? colorA : colorB;
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
