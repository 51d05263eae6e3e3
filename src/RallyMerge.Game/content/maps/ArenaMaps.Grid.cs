using RallyMerge.Engine.Rendering;

namespace RallyMerge.Game.Content;

/// <summary>The grid's colours on each map, picked against the battle plane so every cell reads.</summary>
public static partial class ArenaMaps
{
    /// <summary>
    /// The cell overlay on one map: the tile's fill and rim, and the lit cell's fill and rim. All are
    /// drawn unlit over the plane, so their alpha is part of the look.
    /// </summary>
    public readonly record struct GridColors(Color tile, Color tileRim, Color lit, Color litRim);

    private static readonly Color Ink = Color.FromHex("#1E2233");
    private static readonly Color[] LitChoices = [Color.FromHex("#FFE14D"), Color.FromHex("#FF7A1A"), Color.FromHex("#D9400B")];

    /// <summary>The grid's colours on map <paramref name="index"/>.</summary>
    public static GridColors GridColorsOf(int index)
    {
        var plane = PlaneColor(index);
        // A light plane gets dark rims, a dark one light rims; the lit cell takes whichever warm
        // colour stands out most from both the tiles and the plane.
        var light = Luminance(plane) > 0.25f;
        var tile = Color.white.WithAlpha(light ? 0.3f : 0.14f);
        var rim = light ? Color.Lerp(plane, Ink, 0.55f).WithAlpha(0.85f) : Color.white.WithAlpha(0.6f);
        var under = Over(tile, plane);
        float Standout(Color c) => MathF.Min(Contrast(c, under), Contrast(c, plane));
        var lit = LitChoices[0];
        foreach (var c in LitChoices)
        {
            if (Standout(c) > Standout(lit))
                lit = c;
        }
        return new GridColors(tile, rim, lit.WithAlpha(0.9f), Color.white.WithAlpha(0.95f));
    }

    /// <summary>Relative luminance of a colour's sRGB components (0 black .. 1 white).</summary>
    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);
    }

    /// <summary>Contrast ratio of two opaque colours, 1 (same) to 21 (black on white).</summary>
    public static float Contrast(Color x, Color y)
    {
        var (a, b) = (Luminance(x), Luminance(y));
        return (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
    }

    /// <summary>A translucent colour drawn over an opaque one.</summary>
    public static Color Over(Color top, Color under) => Color.Lerp(under, top with { a = 1f }, top.a) with { a = 1f };
}
