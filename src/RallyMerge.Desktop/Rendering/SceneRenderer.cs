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
public sealed partial class SceneRenderer : IDisposable
{
    private readonly MeshLibrary _meshes = new();
    private readonly InstancedShader _shader = new();
    private readonly InstancedShader _plainShader = new(textured: false);
    private readonly InstancedDraw _draw = new();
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
        _plain.Shader = _plainShader.isValid ? _plainShader.shader : _shader.shader;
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

    /// <summary>
    /// Levels of detail and culling: curved parts small on screen get fewer segments, parts outside the
    /// view or under <see cref="cullPixels"/> are left out. Off, every part draws its full mesh.
    /// </summary>
    public bool detail = true;

    /// <summary>Untextured spheres draw only the half that faces the eye; off, they draw whole (for comparison).</summary>
    public bool facingSpheres = true;

    /// <summary>Draw batches through the window library's own instanced call (for comparison) instead of the renderer's buffer.</summary>
    public bool libraryDraws;

    /// <summary>Untextured batches drawn one after another from the shared vertex array; off, each from its own mesh's array (for comparison).</summary>
    public bool sharedDraws = true;

    /// <summary>Each renderer's matrix, level and batch kept from the frame before while nothing they hang on changed; off, worked out anew every frame (for comparison).</summary>
    public bool keepAnswers = true;

    /// <summary>The 3D pass is flushed to GL before the overlay painters run; off, everything waits for the swap (for comparison).</summary>
    public bool flushScene = true;

    /// <summary>How far, in pixels, a curved part's outline may stray from its round shape.</summary>
    public float tolerancePixels = PrimitiveDetail.DefaultTolerancePixels;

    /// <summary>Parts whose whole extent has a smaller radius on screen than this (pixels) are not drawn.</summary>
    public float cullPixels = PrimitiveDetail.DefaultCullPixels;

    /// <summary>Parts left out in the last frame (outside the view or too small to see).</summary>
    public int lastCulledCount { get; private set; }

    /// <summary>Instances drawn in the last frame, for statistics.</summary>
    public int lastInstanceCount { get; private set; }

    public int lastDrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame's 3D meshes: under software GL they set the frame time.</summary>
    public long lastTriangleCount { get; private set; }

    /// <summary>
    /// Time of the last frame's mesh draws, in seconds: under software GL each draw transforms its
    /// vertices and sets up its triangles on this thread before it returns.
    /// </summary>
    public double lastDrawSeconds { get; private set; }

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
            DrawMeshes(rendering, cam.transform.position, new View(cam, width, height));
            StartupTrace.Mark("first frame: meshes");
            _sprites.Draw(rendering, cam);
            Raylib.EndMode3D();
            StartupTrace.Mark("first frame: sprites and particles");
            // The scene's triangles go to the rasteriser now (the end of the 3D mode drew the immediate
            // batch), so its threads fill them while this thread builds the interface.
            if (flushScene)
                GlFlush.Now();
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
            if (StartupTrace.pending)
                StartupTrace.Mark($"first frame: {painter.GetType().Name}");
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

    private void DrawMeshes(RenderSystem rendering, Vector3 eye, View view)
    {
        var light = rendering.mainLight;
        var ambient = rendering.settings.ambientLight;
        var lightDir = light is null ? new Vector3(0f, -1f, 0f) : Space.ToRl(light.transform.forward);
        var lightColor = light is null ? Vector3.Zero : ToVec(light.color) * MathF.Max(0f, light.intensity);
        _shader.SetLight(lightDir, lightColor, ToVec(ambient));
        _plainShader.SetLight(lightDir, lightColor, ToVec(ambient));

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var b in _used)
        {
            b.count = 0;
            b.widest = 0f;
        }
        _used.Clear();
        PlanPictures(rendering, eye, view);
        var culled = 0;
        var kept = 0;
        var moved = 0;
        var list = rendering.meshRenderers;
        var viewStamp = ViewStamp(rendering.mainCamera!, view);
        _keptFrame++;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (_asPicture.Count > 0 && _asPicture.Contains(r))
                continue;
            if (!_kept.TryGetValue(r, out var k))
            {
                k = new Kept();
                _kept[r] = k;
            }
            k.seen = _keptFrame;
            if (!keepAnswers)
                k.inputs = default;
            var mat = r.material;
            // Whether a sphere may draw its facing half hangs on the texture: a new material works its view answers out again.
            if (!k.inputs.SameMaterial(mat))
            {
                k.inputs.KeepMaterial(mat);
                k.viewStamp = -1;
                k.batch = null;
            }
            if (!k.inputs.SamePlacement(r))
            {
                k.world = _meshes.Base(r.mesh) * r.transform.localToWorldMatrix;
                k.inputs.KeepPlacement(r);
                (k.round, k.bound) = PrimitiveDetail.WorldRadii(r.mesh, k.world);
                k.viewStamp = -1;
                moved++;
            }
            else if (k.viewStamp == viewStamp)
            {
                kept++;
                if (k.culled)
                {
                    culled++;
                    continue;
                }
                AddKept(k);
                continue;
            }
            if (!Answer(r, mat, k, view))
            {
                k.viewStamp = viewStamp;
                culled++;
                continue;
            }
            k.viewStamp = viewStamp;
            AddKept(k);
        }
        lastKeptCount = kept;
        lastMovedCount = moved;
        // Renderers gone from the world (a scene loaded anew) leave their answers behind: dropped in a sweep now and then.
        if (_kept.Count > 2 * list.Count + 256)
        {
            foreach (var (r, k) in _kept)
                if (k.seen != _keptFrame)
                    _kept.Remove(r);
        }
        lastCulledCount = culled;
        // Roughly near to far, so the depth test spares the pixels behind (see DrawOrder).
        foreach (var b in _used)
            b.SortNearFirst();
        _used.Sort(static (a, b) => DrawOrder.Compare(a.key.mesh, a.key.level, a.widest, b.key.mesh, b.key.level, b.widest));

        lastBuildSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        var instances = 0;
        var triangles = 0L;
        var drawing = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!libraryDraws)
        {
            _draw.Clear();
            foreach (var b in _used)
                b.first = _draw.AddStaged(b.matrices, b.count);
            _draw.Upload();
            // Whatever the immediate-mode batch holds goes first, so the order on screen stays as drawn.
            Rlgl.DrawRenderBatchActive();
        }
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var picturesDrawn = false;
        foreach (var b in _used)
        {
            // The pictures after the curved parts, before the track's boxes and planes they stand on.
            if (!picturesDrawn && b.key.drawRank > 0)
            {
                _draw.EndShared();
                DrawPictures();
                picturesDrawn = true;
            }
            var mesh = b.key.facing ? _meshes.Cap(b.key.level) : _meshes.Mesh(b.key.mesh, b.key.level);
            triangles += (long)b.count * mesh.TriangleCount;
            if (!libraryDraws && sharedDraws && _draw.canDrawShared && b.key.texture is null)
            {
                _draw.BeginShared(_meshes.sharedVao, _plain.Shader, viewProjection);
                _draw.DrawShared(b.key.facing ? _meshes.CapSpan(b.key.level) : _meshes.Span(b.key.mesh, b.key.level), b.first, b.count);
                instances += b.count;
                continue;
            }
            _draw.EndShared();
            if (b.key.texture is not null)
                _shader.SetTexture(b.key.scale, b.key.offset);
            if (libraryDraws)
                Raylib.DrawMeshInstanced(mesh, b.key.texture is null ? _plain : MaterialFor(b.key.texture), b.Packed(), b.count);
            else if (b.key.texture is null)
                _draw.Draw(mesh, _plain.Shader, null, b.first, b.count, viewProjection);
            else
                _draw.Draw(mesh, _shader.shader, _textures.Pattern(b.key.texture), b.first, b.count, viewProjection);
            instances += b.count;
        }
        _draw.EndShared();
        if (!picturesDrawn)
            DrawPictures();
        lastDrawSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(drawing).TotalSeconds;
        lastInstanceCount = instances + _quadCount;
        lastTriangleCount = triangles + 2L * _quadCount;
        lastDrawCalls = _used.Count + (_quadCount > 0 ? 1 : 0);
        _shader.SetTexture(Vector2.One, Vector2.Zero);
    }

    /// <summary>Works out a renderer's level, facing turn, batch and packed matrix from its kept matrix; false when it is not drawn.</summary>
    private bool Answer(MeshRenderer r, Engine.Rendering.Material mat, Kept k, View view)
    {
        var level = 0;
        var roundPixels = float.PositiveInfinity;
        var world = k.world;
        k.culled = false;
        if (detail)
        {
            var ppu = view.PixelsPerUnit(world.Translation, k.bound, out var outside);
            if (outside || k.bound * ppu < cullPixels)
            {
                k.culled = true;
                return false;
            }
            roundPixels = k.round * ppu;
            level = PrimitiveDetail.ChooseLevel(r.mesh, roundPixels, tolerancePixels);
        }
        var rlWorld = Space.ToRl(world);
        // An untextured sphere draws only its half that faces the eye: the other half is all back faces.
        var facing = false;
        if (detail && facingSpheres && r.mesh == PrimitiveMesh.Sphere && mat.mainTexture is null && view.FacingTurn(rlWorld, out var turn))
        {
            facing = true;
            rlWorld = turn * rlWorld;
            level = PrimitiveDetail.ChooseCapLevel(roundPixels, tolerancePixels);
        }
        // The batch is looked up only when the answer that picks it changed.
        if (k.batch is not { } batch || batch.key.mesh != r.mesh || batch.key.level != level || batch.key.facing != facing)
        {
            var key = mat.mainTexture is null
                ? new BatchKey(r.mesh, level, null, Vector2.Zero, Vector2.One, facing)
                : new BatchKey(r.mesh, level, mat.mainTexture, mat.mainTextureOffset, mat.mainTextureScale);
            if (!_batches.TryGetValue(key, out batch))
            {
                batch = new Batch(key);
                _batches[key] = batch;
            }
            k.batch = batch;
        }
        k.staged = InstancedShader.Stage(rlWorld, mat.color);
        k.depth = view.Depth(world.Translation);
        return true;
    }

    private void AddKept(Kept k)
    {
        var batch = k.batch!;
        if (batch.count == 0)
            _used.Add(batch);
        batch.Add(k.staged, k.depth);
        if (DrawOrder.Rank(batch.key.mesh) == 2)
            batch.widest = MathF.Max(batch.widest, k.bound);
    }

    /// <summary>Bumped whenever anything a renderer's view answers hang on changes: the camera, the window, the detail settings.</summary>
    private int ViewStamp(EngineCamera cam, View view)
    {
        var now = ((EngineCamera?)cam, cam.transform.version, view, detail, facingSpheres, tolerancePixels, cullPixels);
        if (now != _lastView)
        {
            _lastView = now;
            _viewStamp++;
        }
        return _viewStamp;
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
        DisposePortraits();
        DisposePictures();
        _textures.Dispose();
        _shader.Dispose();
        _plainShader.Dispose();
        _draw.Dispose();
        _meshes.Dispose();
    }

    private static unsafe void UnloadMaps(RlMaterial m) => Raylib.MemFree(m.Maps);

    /// <summary>The camera's frustum and scale, for the per-instance choice of detail.</summary>
    private readonly record struct View
    {
        private readonly Vector3 _eye, _right, _up, _forward;
        private readonly float _near, _far, _tanY, _tanX, _scale, _slantX, _slantY;
        private readonly bool _ortho;

        public View(EngineCamera cam, int width, int height)
        {
            var t = cam.transform;
            _eye = t.position;
            _right = t.right;
            _up = t.up;
            _forward = t.forward;
            _near = cam.nearClipPlane;
            _far = cam.farClipPlane;
            _ortho = cam.orthographic;
            var aspect = height > 0 ? (float)width / height : 1f;
            _tanY = _ortho ? cam.orthographicSize : MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
            _tanX = _tanY * aspect;
            _scale = height * 0.5f / MathF.Max(1e-6f, _tanY);
            _slantX = MathF.Sqrt(1f + _tanX * _tanX);
            _slantY = MathF.Sqrt(1f + _tanY * _tanY);
        }

        public float Depth(Vector3 p) => Vector3.Dot(p - _eye, _forward);

        /// <summary>The turn that points a sphere's cap at the eye, for the sphere's window-space matrix.</summary>
        public bool FacingTurn(in Matrix4x4 rlWorld, out Matrix4x4 turn)
        {
            turn = Matrix4x4.Identity;
            if (!Matrix4x4.Invert(rlWorld, out var inverse))
                return false;
            // Row vectors: the eye (or, looking orthographically, the way back to it) in the mesh's own space.
            var eye = _ortho ? new Vector4(Space.ToRl(-_forward), 0f) : new Vector4(Space.ToRl(_eye), 1f);
            return PrimitiveDetail.FacingTurn(Vector4.Transform(eye, inverse), out turn);
        }

        /// <summary>Pixels per world unit at a point, and whether a sphere of radius <paramref name="bound"/> round it is out of view.</summary>
        public float PixelsPerUnit(Vector3 centre, float bound, out bool outside)
        {
            var d = centre - _eye;
            var z = Vector3.Dot(d, _forward);
            var x = MathF.Abs(Vector3.Dot(d, _right));
            var y = MathF.Abs(Vector3.Dot(d, _up));
            if (_ortho)
            {
                outside = z + bound < _near || z - bound > _far || x - bound > _tanX || y - bound > _tanY;
                return _scale;
            }
            // Side planes through the eye: a point is outside when its distance past one exceeds the radius.
            outside = z + bound < _near || z - bound > _far
                || (x - z * _tanX) / _slantX > bound
                || (y - z * _tanY) / _slantY > bound;
            return z <= _near ? float.PositiveInfinity : _scale / z;
        }
    }

    // Each mesh renderer's answers from the frames before, kept while its inputs match (DrawInputs).
    private readonly Dictionary<MeshRenderer, Kept> _kept = new(ReferenceEqualityComparer.Instance);
    private long _keptFrame;
    private int _viewStamp;
    private (EngineCamera?, int, View, bool, bool, float, float) _lastView;

    /// <summary>Renderers whose answers of the frame before were used as they were, in the last frame.</summary>
    public int lastKeptCount { get; private set; }

    /// <summary>Renderers whose matrix or mesh changed since the frame before, in the last frame.</summary>
    public int lastMovedCount { get; private set; }

    private sealed class Kept
    {
        public DrawInputs inputs;
        public long seen;
        public Matrix4x4 world;
        public float round, bound;
        public int viewStamp = -1;
        public bool culled;
        public Batch? batch;
        public Matrix4x4 staged;
        public float depth;
    }

    private readonly record struct BatchKey(PrimitiveMesh mesh, int level, ProceduralTexture? texture, Vector2 offset, Vector2 scale, bool facing = false)
    {
        public int drawRank => DrawOrder.Rank(mesh);
    }

    private sealed class Batch(BatchKey key)
    {
        public readonly BatchKey key = key;
        /// <summary>This frame's instances in the instance buffer's own form (<see cref="InstancedShader.Stage"/>).</summary>
        public Matrix4x4[] matrices = new Matrix4x4[64];
        private Matrix4x4[]? _packed;
        public float[] depths = new float[64];
        public int count;

        /// <summary>Bounding radius of the widest part this frame (flat surfaces only).</summary>
        public float widest;

        /// <summary>Where this frame's instances start in the renderer's instance buffer.</summary>
        public int first;

        public void Add(Matrix4x4 m, float depth)
        {
            if (count == matrices.Length)
            {
                Array.Resize(ref matrices, count * 2);
                Array.Resize(ref depths, count * 2);
            }
            depths[count] = depth;
            matrices[count++] = m;
        }

        /// <summary>The instances as the window library's instanced call takes them (for comparison).</summary>
        public Matrix4x4[] Packed()
        {
            if (_packed is null || _packed.Length < count)
                _packed = new Matrix4x4[matrices.Length];
            for (var i = 0; i < count; i++)
                _packed[i] = Matrix4x4.Transpose(matrices[i]);
            return _packed;
        }

        /// <summary>Under software GL a pixel hidden by a nearer one already drawn is not shaded: near first.</summary>
        public void SortNearFirst() => Array.Sort(depths, matrices, 0, count);
    }
}
