namespace RallyMerge.Engine.Rendering;

/// <summary>
/// The order a frame's mesh batches are drawn in, so that the depth test spares as many pixels as it
/// can: a pixel hidden by a nearer one already drawn is never shaded. Curved parts (the fighters,
/// finest levels being the nearest) go first, then boxes standing on the ground, then flat surfaces,
/// the smallest first, so a wide ground under a battle plane is drawn last and only where it shows.
/// </summary>
public static class DrawOrder
{
    public static int Rank(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Box => 1,
        PrimitiveMesh.Plane or PrimitiveMesh.Quad => 2,
        _ => 0,
    };

    /// <summary>Compares two batches by kind, then level of detail, then (flat surfaces only) their widest part's radius.</summary>
    public static int Compare(PrimitiveMesh a, int levelA, float widestA, PrimitiveMesh b, int levelB, float widestB)
    {
        var rank = Rank(a).CompareTo(Rank(b));
        if (rank != 0)
            return rank;
        var level = levelA.CompareTo(levelB);
        if (level != 0)
            return level;
        return Rank(a) == 2 ? widestA.CompareTo(widestB) : 0;
    }
}
