using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Game.Content;

/// <summary>
/// Keeps the arena as wide on screen on phones taller than 9:16 as on 9:16: the camera's field of view
/// is vertical, so without this a tall screen would cut off the grid's outer columns.
/// </summary>
public sealed class ArenaCameraFit : Behaviour
{
    /// <summary>The vertical field of view at 9:16 and wider.</summary>
    public float fieldOfView = 56f;

    /// <summary>The narrowest width over height that still shows the whole arena at <see cref="fieldOfView"/>.</summary>
    public float narrowestAspect = 9f / 16f;

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (GetComponent<Camera>() is { } cam)
            cam.fieldOfView = FieldOfView(fieldOfView, narrowestAspect, cam.Aspect);
    }

    /// <summary>The vertical field of view that keeps the horizontal one of <paramref name="narrowest"/> on a narrower screen.</summary>
    public static float FieldOfView(float fov, float narrowest, float aspect)
    {
        if (aspect >= narrowest || aspect <= 0f)
            return fov;
        var half = MathF.Tan(fov * 0.5f * MathX.Deg2Rad) * narrowest / aspect;
        return 2f * MathF.Atan(half) * MathX.Rad2Deg;
    }
}
