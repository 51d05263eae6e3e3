/*
 * Draws the scene's sprites and particle bursts as textured quads through the rlgl batch. Draw
 * collects and sorts the sprites, turns depth writing and culling off, sends sprites and then
 * particles through Quad, and turns both back on. Positions and axes stay in engine space until
 * Quad converts the corners, so the 3D view must already be set up from the same camera when Draw
 * runs.
 */
using System.Numerics;
using Raylib_cs;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using EColor = RallyMerge.Engine.Rendering.Color;
using EngineCamera = RallyMerge.Engine.Rendering.Camera;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// Unlit flat things after the meshes: sprites in sorting order (far to near within an order), then
/// particles. They test depth but do not write it, so soft edges never cut holes in each other.
/// </summary>
internal sealed class SpritePass(TextureCache textures)
{
    /// <summary>
    /// Refilled by each Draw; keeping the list lets its capacity serve the next frame.
    /// </summary>
    private readonly List<(SpriteRenderer sprite, float depth)> _order = [];

    public void Draw(RenderSystem rendering, EngineCamera cam)
    {
        var camPos = cam.transform.position;
        var camRight = cam.transform.right;
        var camUp = cam.transform.up;
        var camForward = cam.transform.forward;

        _order.Clear();
        // Index loops: the lists are read-only interfaces, and enumerating those would allocate each frame.
        var sprites = rendering.spriteRenderers;
        // Depth is measured along the view axis, not straight to the camera, so sprites on one
        // plane facing the camera tie.
        for (var i = 0; i < sprites.Count; i++)
            _order.Add((sprites[i], Vector3.Dot(sprites[i].transform.position - camPos, camForward)));
        // Sorting order wins over depth: depths 4 and 9 in order 0 and 20 in order 1 are drawn 9,
        // 4, 20.
        _order.Sort((a, b) => a.sprite.sortingOrder != b.sprite.sortingOrder
            ? a.sprite.sortingOrder.CompareTo(b.sprite.sortingOrder)
            : b.depth.CompareTo(a.depth));

        // Flushes the quads queued so far, since a state change would otherwise apply to them too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // A flip on one axis reverses the quad's winding, and culling would then hide it.
        Rlgl.DisableBackfaceCulling();
        foreach (var (s, _) in _order)
        {
            var t = s.transform;
            var scale = t.lossyScale;
            Vector3 right, up;
            if (s.facing == SpriteFacing.Camera)
            {
                right = camRight * scale.X;
                up = camUp * scale.Y;
            }
            else
            {
                right = t.right * scale.X;
                up = t.up * scale.Y;
            }
            // Half-axes run from centre to edge: size 2 at scale 3 gives 3. A negative one swaps
            // the corners while texture coordinates stay put, which mirrors the picture.
            right *= s.size.X * 0.5f * (s.flipX ? -1f : 1f);
            up *= s.size.Y * 0.5f * (s.flipY ? -1f : 1f);
            Quad(textures.Shape(s.shape), t.position, right, up, s.bodyColor);
            if (s.accentColor is { } accent)
                Quad(textures.ShapeAccent(s.shape), t.position, right, up, accent);
        }

        var circle = textures.Shape(SpriteShape.Circle);
        var bursts = rendering.particleBursts;
        for (var b = 0; b < bursts.Count; b++)
        {
            foreach (ref readonly var p in bursts[b].particles)
            {
                // Fades slowly, then fast: 0.75 of the alpha is left at half age, 0.19 at 0.9.
                var fade = 1f - p.ageFraction * p.ageFraction;
                var half = p.size * 0.5f;
                Quad(circle, p.position, camRight * half, camUp * half, p.color with { a = p.color.a * fade });
            }
        }
        // The quads must be drawn before the state they rely on is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A textured quad around <paramref name="centre"/> given half-axes, all in engine space.</summary>
    private static void Quad(Texture2D tex, Vector3 centre, Vector3 right, Vector3 up, EColor color)
    {
        var c = Space.ToRl(color);
        var tl = Space.ToRl(centre - right + up);
        var tr = Space.ToRl(centre + right + up);
        var br = Space.ToRl(centre + right - up);
        var bl = Space.ToRl(centre - right - up);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
