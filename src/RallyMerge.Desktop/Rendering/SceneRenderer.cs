using System.Numerics;
using Raylib_cs;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using EColor = RallyMerge.Engine.Rendering.Color;
using EngineCamera = RallyMerge.Engine.Rendering.Camera;
using RlMaterial = Raylib_cs.Material;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// Draws a world: the main camera's view of the mesh renderers (instanced, one draw per mesh kind and
/// surface texture), then sprites and particles, then the overlay painters in window pixels.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly MeshLibrary _meshes = new();
    private readonly InstancedShader _shader = new();
    private readonly TextureCache _textures = new();
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<Batch> _used = [];
    private readonly Dictionary<ProceduralTexture, RlMaterial> _materials = [];
    private readonly SpritePass _sprites;
    private readonly RlMaterial _plain;
    private string? _lastPainterFault;

    public SceneRenderer(Text.TextPainter text)
    {
        _plain = Raylib.LoadMaterialDefault();
        _plain.Shader = _shader.shader;
        _sprites = new SpritePass(_textures);
        context = new RenderContext(text);
        if (!_shader.isValid)
            Console.Error.WriteLine("warning: the instanced shader did not compile; meshes will not draw");
    }

    /// <summary>Shape masks and pattern textures, shared with overlay painters.</summary>
    public TextureCache textures => _textures;

    /// <summary>Painters drawn after the 3D pass, in order.</summary>
    public List<IOverlayPainter> overlays { get; } = [];

    public RenderContext context { get; }

    /// <summary>Instances drawn in the last frame, for statistics.</summary>
    public int lastInstanceCount { get; private set; }

    public int lastDrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame's 3D meshes: under software GL they set the frame time.</summary>
    public long lastTriangleCount { get; private set; }

    /// <summary>CPU time of the last frame's walk over the renderers into instance lists, in seconds.</summary>
    public double lastBuildSeconds { get; private set; }

    /// <summary>Draws one frame into the current target (window or texture) of the given size.</summary>
    public void Render(World world, int width, int height, float deltaTime)
    {
        var rendering = world.rendering;
        var cam = rendering.mainCamera;
        context.width = width;
        context.height = height;
        context.camera = cam;
        context.deltaTime = deltaTime;
        var background = cam?.backgroundColor ?? rendering.settings.fallbackBackground;
        Raylib.ClearBackground(Space.ToRl(background with { a = 1f }));
        if (cam is not null)
        {
            var rlCam = ToRaylib(cam);
            Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
            Raylib.BeginMode3D(rlCam);
            DrawMeshes(rendering);
            _sprites.Draw(rendering, cam);
            Raylib.EndMode3D();
        }
        foreach (var painter in overlays)
        {
            try
            {
                painter.Paint(world, context);
            }
            catch (Exception e)
            {
                // One broken painter must not blank the rest of the overlay.
                if (_lastPainterFault != e.Message)
                    world.log.Error($"overlay {painter.GetType().Name}: {e}");
                _lastPainterFault = e.Message;
            }
        }
    }

    /// <summary>The window library's camera for an engine camera (z negated, like the scene).</summary>
    internal static Camera3D ToRaylib(EngineCamera cam)
    {
        var t = cam.transform;
        var pos = t.position;
        return new Camera3D
        {
            Position = Space.ToRl(pos),
            Target = Space.ToRl(pos + t.forward),
            Up = Space.ToRl(t.up),
            FovY = cam.orthographic ? cam.orthographicSize * 2f : cam.fieldOfView,
            Projection = cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    private void DrawMeshes(RenderSystem rendering)
    {
        var light = rendering.mainLight;
        var ambient = rendering.settings.ambientLight;
        var lightDir = light is null ? new Vector3(0f, -1f, 0f) : Space.ToRl(light.transform.forward);
        var lightColor = light is null ? Vector3.Zero : ToVec(light.color) * MathF.Max(0f, light.intensity);
        _shader.SetLight(lightDir, lightColor, ToVec(ambient));

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var b in _used)
            b.count = 0;
        _used.Clear();
        var list = rendering.meshRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mat = r.material;
            var key = mat.mainTexture is null
                ? new BatchKey(r.mesh, null, Vector2.Zero, Vector2.One)
                : new BatchKey(r.mesh, mat.mainTexture, mat.mainTextureOffset, mat.mainTextureScale);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(key);
                _batches[key] = batch;
            }
            if (batch.count == 0)
                _used.Add(batch);
            var world = _meshes.Base(r.mesh) * r.transform.localToWorldMatrix;
            batch.Add(InstancedShader.Pack(Space.ToRl(world), mat.color));
        }

        lastBuildSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        var instances = 0;
        var triangles = 0L;
        foreach (var b in _used)
        {
            triangles += (long)b.count * _meshes.Mesh(b.key.mesh).TriangleCount;
            var material = b.key.texture is null ? _plain : MaterialFor(b.key.texture);
            _shader.SetTexture(b.key.scale, b.key.offset);
            Raylib.DrawMeshInstanced(_meshes.Mesh(b.key.mesh), material, b.matrices, b.count);
            instances += b.count;
        }
        lastInstanceCount = instances;
        lastTriangleCount = triangles;
        lastDrawCalls = _used.Count;
        _shader.SetTexture(Vector2.One, Vector2.Zero);
    }

    private RlMaterial MaterialFor(ProceduralTexture tex)
    {
        if (_materials.TryGetValue(tex, out var m))
            return m;
        m = Raylib.LoadMaterialDefault();
        m.Shader = _shader.shader;
        Raylib.SetMaterialTexture(ref m, MaterialMapIndex.Albedo, _textures.Pattern(tex));
        _materials[tex] = m;
        return m;
    }

    private static Vector3 ToVec(EColor c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        // Materials share the shader and textures, which are released on their own below.
        foreach (var m in _materials.Values)
            UnloadMaps(m);
        UnloadMaps(_plain);
        _textures.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }

    private static unsafe void UnloadMaps(RlMaterial m) => Raylib.MemFree(m.Maps);

    private readonly record struct BatchKey(PrimitiveMesh mesh, ProceduralTexture? texture, Vector2 offset, Vector2 scale);

    private sealed class Batch(BatchKey key)
    {
        public readonly BatchKey key = key;
        public Matrix4x4[] matrices = new Matrix4x4[64];
        public int count;

        public void Add(Matrix4x4 m)
        {
            if (count == matrices.Length)
                Array.Resize(ref matrices, count * 2);
            matrices[count++] = m;
        }
    }
}
