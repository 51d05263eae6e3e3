using System.Numerics;
using Raylib_cs;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using EngineMaterial = RallyMerge.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace RallyMerge.Desktop.Rendering;

// Pictures standing in for small hierarchies (crowd members far down the track): each look, animator
// state and view band is rendered once into a cell of an atlas with the scene's light, and a member
// small on screen is then one alpha-tested quad instead of its meshes. A view seen for the first time
// draws as meshes until its picture is made, before the next frame.
public sealed partial class SceneRenderer
{
    /// <summary>Pictures for small marked hierarchies; off, they always draw their meshes.</summary>
    public bool pictures = true;

    /// <summary>Members drawn as pictures pose only their anchor each frame; off, they are posed in full (for comparison).</summary>
    public bool leanPoses = true;

    /// <summary>Largest height on screen, in pixels, at which a marked hierarchy is drawn as its picture.</summary>
    public float pictureMaxPixels = ImpostorView.DefaultMaxPixels;

    /// <summary>Hierarchies drawn as pictures in the last frame.</summary>
    public int lastPictureCount { get; private set; }

    /// <summary>Pictures rendered into the atlas before the last frame.</summary>
    public int lastPicturesMade { get; private set; }

    /// <summary>CPU time of the last frame's choice of pictures (part of <see cref="lastBuildSeconds"/>), in seconds.</summary>
    public double lastPlanSeconds { get; private set; }

    /// <summary>Pictures kept in the atlas.</summary>
    public int pictureCount => _pictures.Count;

    private const int AtlasPixels = 2048, CellPixels = 96, CellBorder = 2;

    /// <summary>New pictures made before one frame at most; the rest wait a frame, drawn as meshes.</summary>
    private const int PicturesPerFrame = 8;

    private readonly Dictionary<PictureKey, Picture> _pictures = [];
    private readonly List<Picture> _wanted = [];
    private readonly HashSet<MeshRenderer> _asPicture = new(ReferenceEqualityComparer.Instance);
    private readonly List<(MeshRenderer renderer, Matrix4x4 world)> _memberParts = [];
    private readonly Matrix4x4[] _pictureOne = new Matrix4x4[1];
    private Matrix4x4[] _quads = new Matrix4x4[256];
    private float[] _quadDepths = new float[256];
    private int _quadCount;
    private long _pictureFrame;
    private int _pictureGeneration;

    /// <summary>
    /// How far (squared, relative to the squared distance) the eye's direction to a hierarchy may drift
    /// before its band is worked out again: about 0.06°, far inside the bands' 5° and 8° steps.
    /// </summary>
    private const float KeptDirection = 1e-6f;
    private PictureAtlas? _atlas;

    // Looks and states are shared by every copy of a template: compared by reference, not by text.
    private readonly struct PictureKey(object look, string? pose, int phase, ImpostorBand band) : IEquatable<PictureKey>
    {
        public readonly object look = look;
        public readonly string? pose = pose;
        public readonly int phase = phase;
        public readonly ImpostorBand band = band;

        public bool Equals(PictureKey o) => ReferenceEquals(look, o.look) && ReferenceEquals(pose, o.pose) && phase == o.phase && band == o.band;

        public override bool Equals(object? obj) => obj is PictureKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(look),
            pose is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(pose),
            phase, band.heading, band.round, band.down);
    }

    /// <summary>
    /// What the last frames worked out for one marked hierarchy, kept while it stays marked: its shown mesh
    /// renderers, its heading and scale while its turn stays the same, its view band while the eye sees it
    /// from (nearly) the same direction, and its picture while band, state and phase stay the same.
    /// </summary>
    private sealed class MemberState(SceneRenderer owner, int generation)
    {
        public readonly SceneRenderer owner = owner;
        public readonly int generation = generation;
        public MeshRenderer[]? renderers;

        // The root's turn and scale (its matrix without the translation), as last read.
        public Vector3 x, y, z;
        public bool turnKnown, upright;
        public float heading, scale;

        public bool bandKnown;
        public Vector3 toward;
        public float towardSquared;
        public ImpostorBand band;
        public ImpostorAxes axes;

        public Picture? picture;
        public string? pose;
        public int phase;

        public bool StillShown()
        {
            foreach (var r in renderers!)
                if (!r.enabled || !r.gameObject.activeSelf || r.IsDestroyed)
                    return false;
            return true;
        }

        /// <summary>Whether the root still turns and scales as when last read; if not, keeps the new turn.</summary>
        public bool SameTurn(in Matrix4x4 m)
        {
            var nx = new Vector3(m.M11, m.M12, m.M13);
            var ny = new Vector3(m.M21, m.M22, m.M23);
            var nz = new Vector3(m.M31, m.M32, m.M33);
            if (turnKnown && nx == x && ny == y && nz == z)
                return true;
            (x, y, z, turnKnown, bandKnown) = (nx, ny, nz, true, false);
            return false;
        }
    }

    private sealed class Picture(PictureKey key, ImpostorFit fit, int partCount)
    {
        public readonly PictureKey key = key;
        public ImpostorFit fit = fit;
        public readonly int partCount = partCount;
        public int cell = -1;
        public Vector4 uv;
        /// <summary>The parts at the band's heading, relative to the anchor at unit scale, until the picture is made.</summary>
        public (PrimitiveMesh mesh, Matrix4x4 local, EngineMaterial material)[]? parts;
    }

    private sealed class PictureAtlas : IDisposable
    {
        public readonly ImpostorAtlasLayout layout = new(AtlasPixels, CellPixels, CellBorder);
        public readonly RenderTexture2D target;
        public readonly PictureShader shader = new();
        public readonly Mesh quad;
        public readonly RlMaterial material;
        public readonly Picture?[] owners;

        public PictureAtlas()
        {
            target = Raylib.LoadRenderTexture(AtlasPixels, AtlasPixels);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.EndTextureMode();
            quad = Quad();
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader.shader;
            Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, target.Texture);
            owners = new Picture?[layout.capacity];
        }

        // A unit quad on xy, texture v up, so the picture's top is the quad's top.
        private static unsafe Mesh Quad()
        {
            var mesh = new Mesh(4, 2);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            var v = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var t = mesh.TexCoordsAs<Vector2>();
            var i = mesh.IndicesAs<ushort>();
            v[0] = new(-0.5f, -0.5f, 0f); t[0] = new(0f, 0f);
            v[1] = new(0.5f, -0.5f, 0f); t[1] = new(1f, 0f);
            v[2] = new(0.5f, 0.5f, 0f); t[2] = new(1f, 1f);
            v[3] = new(-0.5f, 0.5f, 0f); t[3] = new(0f, 1f);
            for (var k = 0; k < 4; k++)
                n[k] = Vector3.UnitZ;
            ushort[] idx = [0, 1, 2, 0, 2, 3];
            for (var k = 0; k < idx.Length; k++)
                i[k] = idx[k];
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        public unsafe void Dispose()
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadMesh(quad);
            Raylib.MemFree(material.Maps);
            shader.Dispose();
        }
    }

    /// <summary>
    /// Before the mesh walk: decides which marked hierarchies draw as pictures this frame, lays their
    /// quads out, and lists their parts so the walk leaves them out.
    /// </summary>
    private void PlanPictures(RenderSystem rendering, Vector3 eye, in View view)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _asPicture.Clear();
        _quadCount = 0;
        _pictureFrame++;
        lastPlanSeconds = 0;
        var list = rendering.impostors;
        if (!pictures || !detail || list.Count == 0)
        {
            UnleanAll(list);
            lastPictureCount = 0;
            return;
        }
        _atlas ??= new PictureAtlas();
        if (!_atlas.shader.isValid)
        {
            // Without the picture shader every member keeps its meshes rather than vanish.
            UnleanAll(list);
            lastPictureCount = 0;
            return;
        }
        var drawn = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var imp = list[i];
            var asPicture = PlanMember(imp, eye, view);
            if (asPicture)
                drawn++;
            // A member drawn as its picture needs only its anchor posed; one drawn as meshes gets its whole
            // pose back before the mesh walk reads it.
            if (imp.pose is { } animator)
            {
                if (asPicture && leanPoses)
                    animator.Lean(imp.anchor);
                else if (animator.lean)
                    animator.Unlean();
            }
        }
        lastPictureCount = drawn;
        lastPlanSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    // Every marked hierarchy drawn with its meshes, posed in full.
    private static void UnleanAll(IReadOnlyList<Impostor> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].pose is { lean: true } animator)
                animator.Unlean();
    }

    /// <summary>Whether one marked hierarchy draws as its picture this frame; if so its quad is laid out and its parts listed.</summary>
    private bool PlanMember(Impostor imp, Vector3 eye, in View view)
    {
        if (imp.look is null)
            return false;
        if (imp.backendData is not MemberState m || m.owner != this || m.generation != _pictureGeneration)
        {
            m = new MemberState(this, _pictureGeneration);
            imp.backendData = m;
        }
        var root = imp.transform;
        var rootWorld = root.localToWorldMatrix;
        if (!m.SameTurn(rootWorld))
            m.upright = ImpostorView.TryUpright(rootWorld, out m.heading, out m.scale);
        if (!m.upright)
            return false;
        var (heading, scale) = (m.heading, m.scale);
        var anchor = imp.anchor is { } a ? a.position : rootWorld.Translation;
        var toward = anchor - eye;
        var distance = toward.LengthSquared();
        if (distance < 1e-8f)
            return false;
        if (!m.bandKnown || (toward - m.toward).LengthSquared() > KeptDirection * m.towardSquared)
        {
            var band = ImpostorView.Band(heading, toward / MathF.Sqrt(distance));
            if (!m.bandKnown || band != m.band)
            {
                m.band = band;
                m.axes = ImpostorView.Axes(band, heading);
                m.picture = null;
            }
            (m.toward, m.towardSquared, m.bandKnown) = (toward, distance, true);
        }
        var state = imp.pose is { } animator ? animator.GetCurrentAnimatorStateInfo() : default;
        var phase = ImpostorView.Phase(state.normalizedTime, state.loop);
        var pic = m.picture;
        if (pic is null || !ReferenceEquals(m.pose, state.name) || m.phase != phase)
        {
            var key = new PictureKey(imp.look, state.name, phase, m.band);
            if (!_pictures.TryGetValue(key, out pic))
            {
                CollectMember(root);
                if (_memberParts.Count == 0)
                    return false;
                pic = new Picture(key, FitMember(m.band, anchor, scale, heading, out var parts), _memberParts.Count) { parts = parts };
                _pictures[key] = pic;
            }
            (m.picture, m.pose, m.phase) = (pic, state.name, phase);
        }
        var axes = m.axes;
        var centre = anchor + scale * pic.fit.Centre(axes);
        var ppu = view.PixelsPerUnit(centre, scale * MathF.Max(pic.fit.halfWidth, pic.fit.halfHeight), out var outside);
        if (outside || !ImpostorView.UsePicture(2f * scale * pic.fit.halfHeight * ppu, pictureMaxPixels))
            return false;
        if (pic.cell < 0)
        {
            if (pic.parts is null)
            {
                // Its cell went to another picture: take the parts again from this member.
                CollectMember(root);
                if (_memberParts.Count != pic.partCount)
                    return false;
                FitMember(m.band, anchor, scale, heading, out var parts);
                pic.parts = parts;
            }
            if (!_wanted.Contains(pic))
                _wanted.Add(pic);
            return false;
        }
        if (m.renderers is null || !m.StillShown())
        {
            CollectMember(root, matrices: false);
            m.renderers = [.. _memberParts.Select(p => p.renderer)];
        }
        if (m.renderers.Length != pic.partCount)
            return false; // a part came or went since the picture was taken
        foreach (var r in m.renderers)
            _asPicture.Add(r);
        _atlas!.layout.Touch(pic.cell, _pictureFrame);
        AddQuad(pic, axes, centre, scale, view.Depth(centre));
        return true;
    }

    // The shown mesh renderers of a member with their world matrices.
    private void CollectMember(Engine.Core.Transform root, bool matrices = true)
    {
        _memberParts.Clear();
        // A picture is taken of the pose as stepped, not of parts held back since it went lean.
        if (matrices && root.gameObject.GetComponent<Impostor>()?.pose is { } animator)
            animator.Settle();
        Walk(root);

        void Walk(Engine.Core.Transform t)
        {
            if (t.gameObject.GetComponent<MeshRenderer>() is { enabled: true } r)
                _memberParts.Add((r, matrices ? _meshes.Base(r.mesh) * t.localToWorldMatrix : default));
            for (var k = 0; k < t.childCount; k++)
            {
                var c = t.GetChild(k);
                if (c.gameObject.activeSelf)
                    Walk(c);
            }
        }
    }

    // The collected parts relative to the anchor, turned to the band's heading at unit scale, and their fit.
    private ImpostorFit FitMember(ImpostorBand band, Vector3 anchor, float scale, float heading, out (PrimitiveMesh, Matrix4x4, EngineMaterial)[] parts)
    {
        var frame = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(heading * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(anchor);
        Matrix4x4.Invert(frame, out var inverse);
        var turn = Matrix4x4.CreateRotationY(ImpostorView.BandHeading(band) * MathX.Deg2Rad);
        parts = new (PrimitiveMesh, Matrix4x4, EngineMaterial)[_memberParts.Count];
        var shapes = new (PrimitiveMesh, Matrix4x4)[_memberParts.Count];
        for (var k = 0; k < parts.Length; k++)
        {
            var (r, world) = _memberParts[k];
            var local = world * inverse * turn;
            parts[k] = (r.mesh, local, new EngineMaterial(r.material));
            shapes[k] = (r.mesh, local);
        }
        return ImpostorView.Fit(shapes, ImpostorView.Axes(band, ImpostorView.BandHeading(band)));
    }

    private void AddQuad(Picture pic, in ImpostorAxes axes, Vector3 centre, float scale, float depth)
    {
        if (_quadCount == _quads.Length)
        {
            Array.Resize(ref _quads, _quadCount * 2);
            Array.Resize(ref _quadDepths, _quadCount * 2);
        }
        var w = axes.right * (2f * scale * pic.fit.halfWidth);
        var h = axes.up * (2f * scale * pic.fit.halfHeight);
        var m = new Matrix4x4(
            w.X, w.Y, w.Z, 0f,
            h.X, h.Y, h.Z, 0f,
            axes.forward.X, axes.forward.Y, axes.forward.Z, 0f,
            centre.X, centre.Y, centre.Z, 1f);
        _quadDepths[_quadCount] = depth;
        _quads[_quadCount++] = InstancedShader.Pack(Space.ToRl(m), new Engine.Rendering.Color(pic.uv.X, pic.uv.Y, pic.uv.Z, pic.uv.W));
    }

    /// <summary>The frame's pictures, near first; inside the 3D pass.</summary>
    private void DrawPictures()
    {
        if (_quadCount == 0 || _atlas is null || !_atlas.shader.isValid)
            return;
        Array.Sort(_quadDepths, _quads, 0, _quadCount);
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMeshInstanced(_atlas.quad, _atlas.material, _quads, _quadCount);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Renders the pictures the last frame asked for into their cells; before the frame's target is bound.</summary>
    private void MakePictures(World world)
    {
        lastPicturesMade = 0;
        if (_wanted.Count == 0 || _atlas is null)
            return;
        var rendering = world.rendering;
        var light = rendering.mainLight;
        var lightDir = light is null ? new Vector3(0f, -1f, 0f) : Space.ToRl(light.transform.forward);
        var lightColor = light is null ? Vector3.Zero : ToVec(light.color) * MathF.Max(0f, light.intensity);
        var ambient = ToVec(rendering.settings.ambientLight);
        _shader.SetLight(lightDir, lightColor, ambient);
        _plainShader.SetLight(lightDir, lightColor, ambient);

        var atlas = _atlas;
        Raylib.BeginTextureMode(atlas.target);
        var made = 0;
        foreach (var pic in _wanted)
        {
            if (made == PicturesPerFrame || pic.parts is null || pic.cell >= 0)
                break;
            var cell = atlas.layout.Allocate(_pictureFrame + 1, out var evicted);
            if (cell < 0)
                break;
            if (evicted && atlas.owners[cell] is { } old)
            {
                old.cell = -1;
                old.parts = null;
            }
            atlas.owners[cell] = pic;
            RenderPicture(atlas, pic, cell);
            made++;
        }
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        _wanted.RemoveAll(p => p.cell >= 0);
        lastPicturesMade = made;

    }

    private void RenderPicture(PictureAtlas atlas, Picture pic, int cell)
    {
        var layout = atlas.layout;
        var fit = pic.fit;
        var rect = layout.PictureRect(cell, fit.halfWidth, fit.halfHeight);
        // The quad keeps the proportions of the pixels it got, so nothing stretches.
        if (fit.halfWidth > fit.halfHeight)
            fit = fit with { halfHeight = fit.halfWidth * rect.height / rect.width };
        else
            fit = fit with { halfWidth = fit.halfHeight * rect.width / rect.height };
        var (cx, cy) = layout.Corner(cell);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(cx, cy, layout.cellPixels, layout.cellPixels);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.Viewport(rect.x, rect.y, rect.width, rect.height);

        var axes = ImpostorView.Axes(pic.key.band, ImpostorView.BandHeading(pic.key.band));
        var centre = fit.Centre(axes);
        var eye = centre - axes.forward * (fit.halfDepth + 1f);
        var cam = new Camera3D
        {
            Position = Space.ToRl(eye),
            Target = Space.ToRl(centre),
            Up = Space.ToRl(axes.up),
            FovY = 2f * fit.halfHeight,
            Projection = CameraProjection.Orthographic,
        };
        Raylib.BeginMode3D(cam);
        // The cell's own proportions, not the atlas's.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(-fit.halfWidth, fit.halfWidth, -fit.halfHeight, fit.halfHeight, 0.5, 2.0 * fit.halfDepth + 1.5);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        foreach (var (mesh, local, mat) in pic.parts!)
        {
            var material = mat.mainTexture is null ? _plain : MaterialFor(mat.mainTexture);
            _shader.SetTexture(mat.mainTexture is null ? Vector2.One : mat.mainTextureScale, mat.mainTexture is null ? Vector2.Zero : mat.mainTextureOffset);
            _pictureOne[0] = InstancedShader.Pack(Space.ToRl(local), mat.color);
            Raylib.DrawMeshInstanced(_meshes.Mesh(mesh, 0), material, _pictureOne, 1);
        }
        _shader.SetTexture(Vector2.One, Vector2.Zero);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, AtlasPixels, AtlasPixels);

        pic.fit = fit;
        pic.cell = cell;
        pic.parts = null;
        var (u, v, du, dv) = layout.Uv(rect);
        pic.uv = new Vector4(u, v, du, dv);
    }

    private void DisposePictures()
    {
        _atlas?.Dispose();
        _atlas = null;
        _pictures.Clear();
        _pictureGeneration++;
    }
}
