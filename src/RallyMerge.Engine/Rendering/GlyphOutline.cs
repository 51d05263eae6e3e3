namespace RallyMerge.Engine.Rendering;

/// <summary>
/// What a glyph quad of outlined text carries to the text shader besides its fill colour, packed into
/// the vertex fields the 2D batch already has: the outline's red, green and blue as one whole number
/// in the vertex's depth (exact in a float up to 2^24), its alpha and its width (with whether it stands
/// for 8 or 16 copies) as whole multiples of two added to the texture coordinates (the shader takes
/// them off again; a glyph's coordinates lie in 0..1).
/// Depth under <see cref="TextDepth"/> marks a vertex that is not text at all (images keep the
/// batch's own depth, which stays below 0).
/// </summary>
public static class GlyphOutline
{
    /// <summary>Depth of a text vertex without outline colour bits; at or above it a vertex is text.</summary>
    public const float TextDepth = 1f;

    /// <summary>Width steps per atlas texel.</summary>
    public const int WidthSteps = 8;

    /// <summary>The widest outline the packing holds, in atlas texels.</summary>
    public const float MaxWidthTexels = 127f / WidthSteps;

    /// <summary>Set in the width code when the outline stands for 16 copies rather than 8.</summary>
    public const int SixteenCopies = 128;

    /// <summary>The vertex depth carrying an outline's red, green and blue bytes.</summary>
    public static float Depth(byte r, byte g, byte b) => TextDepth + (r | (g << 8) | (b << 16));

    /// <summary>
    /// The width code (0..255): width steps for an outline <paramref name="texels"/> wide (at least one),
    /// and whether it is drawn like <paramref name="copies"/> 16 copies (denser where they overlap) or 8.
    /// </summary>
    public static int WidthCode(float texels, int copies) =>
        (int)Math.Clamp(MathF.Round(texels * WidthSteps), 1f, 127f) + (copies > 8 ? SixteenCopies : 0);

    /// <summary>A texture coordinate carrying <paramref name="code"/> (0..255).</summary>
    public static float Carry(float coordinate, int code) => coordinate + 2f * code;

    /// <summary>
    /// Whether an outline of <paramref name="outlinePixels"/> round text drawn <paramref name="scale"/>
    /// screen pixels per atlas texel stays inside the glyph quads' <paramref name="paddingTexels"/> of
    /// empty margin, its soft rim (a screen pixel, at least a texel) included. Wider ones are drawn as
    /// offset copies.
    /// </summary>
    public static bool Fits(float outlinePixels, float scale, int paddingTexels)
    {
        if (!(scale > 0f) || !(outlinePixels > 0f))
            return false;
        var width = outlinePixels / scale;
        var rim = 0.5f * MathF.Max(1f, 1f / scale);
        return width <= MaxWidthTexels && width + rim <= paddingTexels - 0.5f && width + rim <= GlyphDistance.MaxTexels;
    }
}
