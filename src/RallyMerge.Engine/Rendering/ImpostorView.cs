using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Rendering;

/// <summary>The view of a picture: the hierarchy's heading, and the camera's direction round it and down onto it, each in steps.</summary>
public readonly record struct ImpostorBand(int heading, int round, int down);

/// <summary>Where a picture stands, in its view's axes: the centre's offset from the anchor and the half extents.</summary>
public readonly record struct ImpostorFit(float centreRight, float centreUp, float centreForward, float halfWidth, float halfHeight, float halfDepth)
{
    public Vector3 Centre(in ImpostorAxes a) => a.right * centreRight + a.up * centreUp + a.forward * centreForward;
}

/// <summary>A view's axes: forward from the eye to the picture, right and up across it.</summary>
public readonly record struct ImpostorAxes(Vector3 right, Vector3 up, Vector3 forward);

/// <summary>
/// The geometry of pictures standing in for small hierarchies: which view band a hierarchy is seen in,
/// the axes of a band, the rectangle that holds the hierarchy's parts in a view, and whether a
/// hierarchy is small enough on screen to be drawn as its picture.
/// </summary>
public static class ImpostorView
{
    /// <summary>Steps in degrees: the hierarchy's heading (lighting follows it), round it, and down onto it.</summary>
    public const float HeadingStep = 10f, RoundStep = 8f, DownStep = 5f;

    /// <summary>Pictures stand in for hierarchies up to this height on screen, in pixels: about what the backend's cells hold (92 px), so a picture is barely ever magnified.</summary>
    public const float DefaultMaxPixels = 92f;

    /// <summary>Pictures per play of an animator state: a walking crowd far away still moves its arms and legs.</summary>
    public const int PosePhases = 4;

    /// <summary>Which of the <see cref="PosePhases"/> pictures of a state a pose at <paramref name="normalizedTime"/> shows.</summary>
    public static int Phase(float normalizedTime, bool loop)
    {
        if (!float.IsFinite(normalizedTime))
            return 0;
        var t = loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        return Math.Min((int)(t * PosePhases), PosePhases - 1);
    }

    /// <summary>Tilt from upright (degrees) past which a hierarchy is drawn with its meshes (it falls, it tumbles).</summary>
    public const float MaxTilt = 12f;

    /// <summary>
    /// The heading (degrees about y, 0 along +z) and scale of an upright, evenly scaled transform; false
    /// when it leans or is squashed, where a picture taken upright would not match.
    /// </summary>
    public static bool TryUpright(in Matrix4x4 world, out float heading, out float scale)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        scale = y.Length();
        heading = 0f;
        if (!(scale > 1e-6f))
            return false;
        var sx = x.Length();
        var sz = z.Length();
        if (MathF.Abs(sx - scale) > 0.02f * scale || MathF.Abs(sz - scale) > 0.02f * scale)
            return false;
        if (y.Y / scale < MathF.Cos(MaxTilt * MathX.Deg2Rad))
            return false;
        heading = MathF.Atan2(z.X, z.Z) * MathX.Rad2Deg;
        return true;
    }

    /// <summary>The band a hierarchy of <paramref name="heading"/> is seen in along <paramref name="viewDir"/> (eye to it, unit length).</summary>
    public static ImpostorBand Band(float heading, Vector3 viewDir)
    {
        var round = MathX.DeltaAngle(heading, MathF.Atan2(viewDir.X, viewDir.Z) * MathX.Rad2Deg);
        var down = MathF.Asin(Math.Clamp(-viewDir.Y, -1f, 1f)) * MathX.Rad2Deg;
        var steps = (int)MathF.Round(360f / HeadingStep);
        var h = ((int)MathF.Round(MathX.Wrap360(heading) / HeadingStep) % steps + steps) % steps;
        return new ImpostorBand(h, (int)MathF.Round(round / RoundStep), (int)MathF.Round(down / DownStep));
    }

    /// <summary>The heading at the middle of a band, degrees.</summary>
    public static float BandHeading(ImpostorBand b) => b.heading * HeadingStep;

    /// <summary>
    /// The axes a band's picture is taken along for a hierarchy of <paramref name="heading"/>: the band's
    /// middle direction round it and down onto it, turned with the hierarchy.
    /// </summary>
    public static ImpostorAxes Axes(ImpostorBand b, float heading)
    {
        var yaw = (heading + b.round * RoundStep) * MathX.Deg2Rad;
        var pitch = b.down * DownStep * MathX.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        // Straight down has no "round": any right across it will do.
        var right = Vector3.Cross(Vector3.UnitY, forward);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        return new ImpostorAxes(right, Vector3.Cross(forward, right), forward);
    }

    /// <summary>Half extents of a primitive in its own units (<see cref="PrimitiveMesh"/>).</summary>
    public static Vector3 HalfExtents(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveMesh.Plane => new Vector3(5f, 0f, 5f),
        PrimitiveMesh.Quad => new Vector3(0.5f, 0.5f, 0f),
        _ => new Vector3(0.5f),
    };

    /// <summary>
    /// The rectangle across <paramref name="axes"/> that holds every part (each part's box through its
    /// matrix, relative to the anchor), and the depth range they span along the view.
    /// </summary>
    public static ImpostorFit Fit(ReadOnlySpan<(PrimitiveMesh mesh, Matrix4x4 local)> parts, in ImpostorAxes axes)
    {
        float minR = float.MaxValue, maxR = float.MinValue, minU = float.MaxValue, maxU = float.MinValue, minF = float.MaxValue, maxF = float.MinValue;
        foreach (var (mesh, local) in parts)
        {
            var e = HalfExtents(mesh);
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -e.X : e.X, (c & 2) == 0 ? -e.Y : e.Y, (c & 4) == 0 ? -e.Z : e.Z);
                var p = Vector3.Transform(corner, local);
                var r = Vector3.Dot(p, axes.right);
                var u = Vector3.Dot(p, axes.up);
                var f = Vector3.Dot(p, axes.forward);
                minR = MathF.Min(minR, r);
                maxR = MathF.Max(maxR, r);
                minU = MathF.Min(minU, u);
                maxU = MathF.Max(maxU, u);
                minF = MathF.Min(minF, f);
                maxF = MathF.Max(maxF, f);
            }
        }
        if (parts.IsEmpty)
            return default;
        return new ImpostorFit((minR + maxR) * 0.5f, (minU + maxU) * 0.5f, (minF + maxF) * 0.5f, (maxR - minR) * 0.5f, (maxU - minU) * 0.5f, (maxF - minF) * 0.5f);
    }

    /// <summary>
    /// Whether a hierarchy whose picture is <paramref name="heightPixels"/> tall on screen is drawn as
    /// the picture: only small ones, where the picture's texels are at least as fine as the screen's pixels.
    /// </summary>
    public static bool UsePicture(float heightPixels, float maxPixels = DefaultMaxPixels) =>
        heightPixels > 0f && heightPixels <= maxPixels;
}
