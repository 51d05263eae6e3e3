/*
 * Keeps a cached render texture for each interface portrait and redraws it only when what it was
 * drawn from has changed. RenderOffscreen walks the interface draw list, compares each portrait
 * with its cached entry and calls DrawPortrait for the stale ones, and PortraitTexture then hands
 * the result to the painter. DrawPortrait gathers the model's parts with Collect, measures them
 * along the view axes and draws them through an orthographic camera. The instancing shader, meshes
 * and materials are the ones the pictures use too, so shader state set here carries over to later
 * draws.
 */
using System.Numerics;
using Raylib_cs;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;

namespace RallyMerge.Desktop.Rendering;

// Interface portraits of 3D objects: each shown portrait is drawn once into a texture of its size on
// screen, and again only when its model, view, size or version changes; the interface painter lays the
// texture into the portrait's rectangle.
public sealed partial class SceneRenderer
{
    private readonly Dictionary<PortraitImage, Portrait> _portraits = [];
    private readonly List<PortraitImage> _gonePortraits = [];
    private readonly Matrix4x4[] _one = new Matrix4x4[1];
    /// <summary>
    /// Scratch list, refilled for each portrait drawn; its matrices lead into the model root's
    /// space, not the world's.
    /// </summary>
    private readonly List<(MeshRenderer renderer, Matrix4x4 world)> _parts = [];
    private int _portraitSweep;

    /// <summary>Largest side of a portrait texture, in pixels.</summary>
    public const int MaxPortraitPixels = 1024;

    /// <summary>Portraits drawn into their textures in the last <see cref="RenderOffscreen"/> (0 once all are current).</summary>
    public int lastPortraitsDrawn { get; private set; }

    /// <summary>
    /// The inputs a texture was last drawn from, held to compare with the portrait's present ones.
    /// The entry owns its target, and an Id of 0 means none is loaded.
    /// </summary>
    private sealed class Portrait
    {
        public RenderTexture2D target;
        public GameObject? model;
        public Vector3 angles;
        public float fill;
        public GameObject? frame;
        public int version = int.MinValue;
    }

    /// <summary>
    /// Draws what must be drawn before the frame's own target is bound: the interface portraits on screen.
    /// Call before <c>BeginDrawing</c> or <c>BeginTextureMode</c> of the frame.
    /// </summary>
    public void RenderOffscreen(World world)
    {
        // Comes before the early return below, so atlas pictures are made even in a world without
        // an interface system.
        MakePictures(world);
        lastPortraitsDrawn = 0;
        var ui = world.FindSystem<InterfaceSystem>();
        if (ui is null)
            return;
        var list = ui.GetDrawList();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].graphic is not PortraitImage p || p.model is not { } model)
                continue;
            var size = p.screenQuad.size;
            // The absolute value accepts a mirrored quad, and rounding up covers part pixels:
            // 100.2 by -60 gives 101 by 60.
            var w = Math.Clamp((int)MathF.Ceiling(MathF.Abs(size.X)), 0, MaxPortraitPixels);
            var h = Math.Clamp((int)MathF.Ceiling(MathF.Abs(size.Y)), 0, MaxPortraitPixels);
            if (w < 4 || h < 4)
                continue;
            if (!_portraits.TryGetValue(p, out var entry))
            {
                entry = new Portrait();
                _portraits[p] = entry;
            }
            // A new entry has width 0 and w is at least 4 here, so a first drawing always takes
            // this branch. The old texture must be unloaded before its handle is overwritten, or
            // it would leak.
            if (entry.target.Texture.Width != w || entry.target.Texture.Height != h)
            {
                if (entry.target.Id != 0)
                    Raylib.UnloadRenderTexture(entry.target);
                entry.target = Raylib.LoadRenderTexture(w, h);
                entry.version = int.MinValue;
            }
            else if (ReferenceEquals(entry.model, model) && ReferenceEquals(entry.frame, p.frame) && entry.version == p.version && entry.angles == p.viewAngles && entry.fill == p.fill)
                continue;
            // Model and frame are compared by reference only, so a part moved or recoloured inside
            // the same model shows up only once the portrait's version changes.
            entry.model = model;
            entry.frame = p.frame;
            entry.version = p.version;
            entry.angles = p.viewAngles;
            entry.fill = p.fill;
            DrawPortrait(entry.target, model, p.frame, p.viewAngles, p.fill);
            lastPortraitsDrawn++;
        }
        // Now and then, let go of the textures of portraits that are gone.
        if (++_portraitSweep % 120 == 0)
            SweepPortraits();
    }

    /// <summary>The texture holding a portrait's picture, or null while it has none.</summary>
    internal Texture2D? PortraitTexture(PortraitImage p) =>
        _portraits.TryGetValue(p, out var e) && e.target.Id != 0 && ReferenceEquals(e.model, p.model) ? e.target.Texture : null;

    /// <summary>
    /// Frees the textures of destroyed portraits only; one that is merely hidden keeps its texture
    /// and can be shown again without a redraw.
    /// </summary>
    private void SweepPortraits()
    {
        _gonePortraits.Clear();
        foreach (var (p, _) in _portraits)
            if (p.IsDestroyed)
                _gonePortraits.Add(p);
        foreach (var p in _gonePortraits)
        {
            Raylib.UnloadRenderTexture(_portraits[p].target);
            _portraits.Remove(p);
        }
    }

    private void DrawPortrait(RenderTexture2D target, GameObject model, GameObject? frame, Vector3 angles, float fill)
    {
        _parts.Clear();
        // Cancels the model's own placement, so the portrait looks the same wherever the model
        // stands or turns.
        var rootInverse = model.transform.worldToLocalMatrix;
        Collect(model.transform, rootInverse);

        var view = MathX.Euler(angles);
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        var up = Vector3.Transform(Vector3.UnitY, view);
        var right = Vector3.Transform(Vector3.UnitX, view);
        float minR = float.MaxValue, maxR = float.MinValue, minU = float.MaxValue, maxU = float.MinValue, minF = float.MaxValue, maxF = float.MinValue;
        // A frame with no shown part under it is ignored and the whole model is framed; otherwise
        // the extents would keep their starting extremes.
        var framed = frame is not null && _parts.Exists(x => IsUnder(x.renderer.transform, frame.transform));
        foreach (var (r, world) in _parts)
        {
            var box = _meshBounds[(int)r.mesh];
            var inFrame = !framed || IsUnder(r.transform, frame!.transform);
            for (var c = 0; c < 8; c++)
            {
                // The three bits of c pick the corner: c = 5 (binary 101) takes Max.X, Min.Y and
                // Max.Z.
                var corner = new Vector3((c & 1) == 0 ? box.Min.X : box.Max.X, (c & 2) == 0 ? box.Min.Y : box.Max.Y, (c & 4) == 0 ? box.Min.Z : box.Max.Z);
                var p = Vector3.Transform(corner, world);
                var dr = Vector3.Dot(p, right);
                var du = Vector3.Dot(p, up);
                var df = Vector3.Dot(p, forward);
                if (inFrame)
                {
                    minR = MathF.Min(minR, dr);
                    maxR = MathF.Max(maxR, dr);
                    minU = MathF.Min(minU, du);
                    maxU = MathF.Max(maxU, du);
                }
                // Depth counts parts outside the frame too, since they are still drawn and must
                // fit between the clip planes.
                minF = MathF.Min(minF, df);
                maxF = MathF.Max(maxF, df);
            }
        }

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        if (_parts.Count > 0)
        {
            var aspect = (float)target.Texture.Width / target.Texture.Height;
            // The tighter direction decides: a model 2 wide and 1 high in a square texture at fill
            // 0.8 gives max(0.5, 1) / 0.8 = 1.25. The clamp keeps a zero fill from dividing by
            // zero.
            var halfHeight = MathF.Max((maxU - minU) * 0.5f, (maxR - minR) * 0.5f / aspect) / Math.Clamp(fill, 0.05f, 1f);
            var centre = right * ((minR + maxR) * 0.5f) + up * ((minU + maxU) * 0.5f);
            // The centre has no forward component, so this puts the eye 5 units in front of the
            // nearest corner.
            var eye = centre + forward * (minF - 5f);
            var cam = new Camera3D
            {
                Position = Space.ToRl(eye),
                Target = Space.ToRl(eye + forward),
                Up = Space.ToRl(up),
                FovY = MathF.Max(halfHeight * 2f, 1e-3f),
                Projection = CameraProjection.Orthographic,
            };
            // The farthest corner lies at maxF - minF + 5 from the eye, which leaves 5 units to
            // spare. Must precede BeginMode3D, which builds its projection from these planes.
            Rlgl.SetClipPlanes(0.05, maxF - minF + 10f);
            Raylib.BeginMode3D(cam);
            // Lit from over the viewer's shoulder, a little from the left.
            var light = Vector3.Normalize(forward + up * -0.8f + right * 0.35f);
            _shader.SetLight(Space.ToRl(light), new Vector3(0.95f), new Vector3(0.5f));
            foreach (var (r, world) in _parts)
            {
                var mat = r.material;
                var material = mat.mainTexture is null ? _plain : MaterialFor(mat.mainTexture);
                // Set for each part, so an untextured one doesn't inherit the tiling of the part
                // before it.
                _shader.SetTexture(mat.mainTexture is null ? Vector2.One : mat.mainTextureScale, mat.mainTexture is null ? Vector2.Zero : mat.mainTextureOffset);
                _one[0] = InstancedShader.Pack(Space.ToRl(world), mat.color);
                Raylib.DrawMeshInstanced(_meshes.Mesh(r.mesh, 0), material, _one, 1);
            }
            _shader.SetTexture(Vector2.One, Vector2.Zero);
            Raylib.EndMode3D();
        }
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// An object counts as under itself.
    /// </summary>
    private static bool IsUnder(Engine.Core.Transform t, Engine.Core.Transform ancestor)
    {
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, ancestor))
                return true;
        return false;
    }

    // The shown meshes of a hierarchy, in the root's own space: parts switched off are left out.
    private void Collect(Engine.Core.Transform t, Matrix4x4 rootInverse)
    {
        var go = t.gameObject;
        if (go.GetComponent<MeshRenderer>() is { enabled: true } r)
            _parts.Add((r, _meshes.Base(r.mesh) * t.localToWorldMatrix * rootInverse));
        // A child switched off takes its whole subtree with it, while a disabled renderer drops
        // only its own mesh. The root's own active flag isn't tested, so a model kept switched off
        // can still have a portrait.
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.activeSelf)
                Collect(child, rootInverse);
        }
    }

    private BoundingBox[] _meshBoundsField = [];

    private BoundingBox[] _meshBounds
    {
        get
        {
            if (_meshBoundsField.Length == 0)
            {
                // Indexing by the enum's value relies on the kinds being numbered from 0 without
                // gaps.
                var kinds = Enum.GetValues<PrimitiveMesh>();
                _meshBoundsField = new BoundingBox[kinds.Length];
                foreach (var k in kinds)
                {
                    // Negating z swaps its ends: 1 to 3 becomes -3 to -1, so the new minimum comes
                    // from the old maximum.
                    var b = Raylib.GetMeshBoundingBox(_meshes.Mesh(k, 0));
                    // Meshes are in the window library's space: z back to the engine's.
                    _meshBoundsField[(int)k] = new BoundingBox(new Vector3(b.Min.X, b.Min.Y, -b.Max.Z), new Vector3(b.Max.X, b.Max.Y, -b.Min.Z));
                }
            }
            return _meshBoundsField;
        }
    }

    private void DisposePortraits()
    {
        foreach (var (_, e) in _portraits)
            if (e.target.Id != 0)
                Raylib.UnloadRenderTexture(e.target);
        _portraits.Clear();
    }
}
