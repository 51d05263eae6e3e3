using System.Numerics;
using EColor = RallyMerge.Engine.Rendering.Color;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// The engine is left-handed (z forward), the window library right-handed. Negating z for the scene
/// and the camera alike maps one onto the other without mirroring the picture.
/// </summary>
internal static class Space
{
    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>S·M·S with S = diag(1, 1, −1, 1), for row-vector matrices.</summary>
    public static Matrix4x4 ToRl(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M43 = -m.M43;
        return m;
    }

    public static Raylib_cs.Color ToRl(EColor c) => new(
        (byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.a, 0f, 1f) * 255f));
}
