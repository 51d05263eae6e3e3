/*
 * Checks how world.rendering keeps its renderer lists, main light, main camera and ambient setting
 * in step with the scene, and how ProceduralTexture picks a colour. Each scene test creates a
 * World first and then builds objects with new GameObject, which takes no world, yet expects them
 * in that world's lists; the World therefore has to come first. The tests then change enabled
 * flags, activation, tags or the loaded scene and read world.rendering again at once, with no
 * update call between.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tests.RenderModel;

public class RenderSystemTests
{
    [Fact]
    public void Lists_follow_enable_activation_and_destruction()
    {
        var world = new World();
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        var c = new GameObject("c").AddComponent<MeshRenderer>();
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        var r = world.rendering;
        Assert.Equal(3, r.meshRenderers.Count);
        Assert.Single(r.spriteRenderers);

        a.enabled = false;
        // Sorted by name because only membership is checked here, not the order of the list.
        Assert.Equal([b, c], r.meshRenderers.OrderBy(x => x.gameObject.name));
        b.gameObject.SetActive(false);
        // b's component is still enabled; its inactive object alone is enough to take it off the
        // list.
        Assert.Equal([c], r.meshRenderers);
        a.enabled = true;
        b.gameObject.SetActive(true);
        world.DestroyImmediate(c.gameObject);
        Assert.Equal([a, b], r.meshRenderers.OrderBy(x => x.gameObject.name));
        sprite.enabled = false;
        Assert.Empty(r.spriteRenderers);
    }

    [Fact]
    public void Template_renderers_are_listed_only_once_instantiated_with_their_own_materials()
    {
        var world = new World();
        var template = GameObject.CreateTemplate("unit");
        var body = template.AddComponent<MeshRenderer>();
        body.material.mainTexture = ProceduralTexture.Checker(Color.white, Color.black);
        Assert.Empty(world.rendering.meshRenderers);

        var one = world.Instantiate(template).GetComponent<MeshRenderer>()!;
        var two = world.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Equal(2, world.rendering.meshRenderers.Count);
        // Only one is written to. A material shared between the instances, or with the template,
        // would carry the offset or the red over and fail the checks below.
        one.material.SetTextureOffset(Material.MainTex, new Vector2(0.5f, 0f));
        one.color = Color.red;
        Assert.Equal(Vector2.Zero, two.material.mainTextureOffset);
        Assert.Equal(Color.white, two.color);
        Assert.Equal(Color.white, body.color);
    }

    [Fact]
    public void Scene_load_drops_the_old_scene_renderers_and_resets_ambient()
    {
        var world = new World();
        world.scenes.Register(0, "a", _ =>
        {
            new GameObject("box").AddComponent<MeshRenderer>();
            new GameObject("sun").AddComponent<Light>().intensity = 0.7f;
        });
        world.scenes.Register(1, "b", _ => new GameObject("other").AddComponent<SpriteRenderer>());
        world.scenes.LoadScene(0);
        // Set away from the default so that the reset by the next load can be seen.
        world.rendering.settings.ambientLight = Color.red;
        Assert.Single(world.rendering.meshRenderers);
        Assert.Equal(0.7f, world.rendering.mainLight!.intensity);

        // Scene 1 creates neither a mesh renderer nor a light, so any found after this load would
        // be left over from scene 0.
        world.scenes.LoadScene(1);
        Assert.Empty(world.rendering.meshRenderers);
        Assert.Null(world.rendering.mainLight);
        Assert.Single(world.rendering.spriteRenderers);
        Assert.Equal(RenderSettings.DefaultAmbient, world.rendering.settings.ambientLight);
    }

    [Fact]
    public void Brightest_light_is_the_main_light()
    {
        var world = new World();
        var dim = new GameObject("dim").AddComponent<Light>();
        dim.intensity = 0.3f;
        var bright = new GameObject("bright").AddComponent<Light>();
        bright.intensity = 1.2f;
        Assert.Same(bright, world.rendering.mainLight);
        bright.enabled = false;
        Assert.Same(dim, world.rendering.mainLight);
    }

    [Theory]
    [InlineData(ProceduralPattern.Checker, 0.1f, 0.1f, true)]
    [InlineData(ProceduralPattern.Checker, 0.3f, 0.1f, false)]
    [InlineData(ProceduralPattern.Checker, 0.3f, 0.3f, true)]
    [InlineData(ProceduralPattern.Stripes, 0.1f, 0.9f, true)]
    [InlineData(ProceduralPattern.Stripes, 0.3f, 0.1f, false)]
    [InlineData(ProceduralPattern.Checker, -0.9f, 1.1f, true)] // wraps like a repeating texture
    public void Procedural_patterns_alternate_by_cell(ProceduralPattern pattern, float u, float v, bool first)
    {
        // With 4 cells per unit, (0.3, 0.1) falls in cell (1, 0), an odd sum, so the checker gives
        // the second colour; (0.3, 0.3) falls in (1, 1), even, so the first. Stripes alternate
        // along u alone. For (-0.9, 1.1), both wrap to 0.1, which is cell (0, 0).
        var tex = new ProceduralTexture(pattern, Color.white, Color.black, 4);
        Assert.Equal(first ? Color.white : Color.black, tex.Sample(u, v));
    }
}

public class MainCameraTests
{
    [Fact]
    public void Registry_picks_the_same_camera_as_the_scene_walk()
    {
        var world = new World();
        Camera Make(string name, int depth, string tag = "MainCamera")
        {
            var c = new GameObject(name) { tag = tag }.AddComponent<Camera>();
            c.depth = depth;
            return c;
        }
        var far = Make("far", 5);
        var near = Make("near", -1);
        // Has the lowest depth of the three, so it would be picked if the tag were not checked
        // before the depth.
        Make("untagged", -9, "Untagged");
        Assert.Same(near, world.rendering.mainCamera);
        Assert.Same(Camera.Main(world), world.rendering.mainCamera);

        near.gameObject.SetActive(false);
        Assert.Same(far, world.rendering.mainCamera);
        far.tag = "Untagged"; // a retag counts at once, as in the scene walk
        // near is inactive and the other two are now untagged, so no candidate remains and the
        // result is null.
        Assert.Null(world.rendering.mainCamera);
        Assert.Null(Camera.Main(world));
    }
}
