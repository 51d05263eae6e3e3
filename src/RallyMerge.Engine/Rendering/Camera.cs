using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward. The main camera is the first enabled
/// camera tagged "MainCamera" (see <see cref="Main"/>). Screen points are window pixels, origin top left.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public int depth;

    // Listed with the render system so the main camera is found without walking the scene. Listed
    // from Awake too: an Awake later in the same hierarchy may already ask for the main camera.
    protected internal override void Awake() => World.GetSystem<RenderSystem>().AddCamera(this);

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().AddCamera(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().RemoveCamera(this);

    protected internal override void OnDestroy() => World.FindSystem<RenderSystem>()?.RemoveCamera(this);

    /// <summary>
    /// The world's main camera, or null: the active and enabled camera tagged "MainCamera" with the
    /// lowest depth, the first in hierarchy order on a tie. Read from the render system's list of
    /// enabled cameras, so it costs the same however big the scene is.
    /// </summary>
    public static Camera? Main(World world) => world.FindSystem<RenderSystem>()?.mainCamera;

    public float Aspect => World.app.screenHeight <= 0 ? 1f : (float)World.app.screenWidth / World.app.screenHeight;

    /// <summary>Ray from the camera through a pixel of the screen.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var w = Math.Max(1, World.app.screenWidth);
        var h = Math.Max(1, World.app.screenHeight);
        var nx = pixel.X / w * 2f - 1f;
        var ny = 1f - pixel.Y / h * 2f;
        var rot = transform.rotation;
        var pos = transform.position;
        if (orthographic)
        {
            var local = new Vector3(nx * orthographicSize * Aspect, ny * orthographicSize, 0f);
            return new Ray(pos + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        var tan = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        var dirLocal = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        return new Ray(pos, Vector3.Normalize(Vector3.Transform(dirLocal, rot)));
    }

    /// <summary>Pixel position of a world point (x, y) and its distance along the view axis (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var w = Math.Max(1, World.app.screenWidth);
        var h = Math.Max(1, World.app.screenHeight);
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float nx, ny;
        if (orthographic)
        {
            nx = local.X / (orthographicSize * Aspect);
            ny = local.Y / orthographicSize;
        }
        else
        {
            var tan = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
            var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * Aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * w, (1f - ny) * 0.5f * h, local.Z);
    }
}
