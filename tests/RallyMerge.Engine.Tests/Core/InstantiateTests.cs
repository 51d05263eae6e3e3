/*
 * Builds a template with a body, a health bar and a hat, copies it in a World and checks where the
 * copy's references lead. Unit holds links into its own hierarchy, a link to an outside object and
 * a delegate bound to itself, and its Awake asserts that the links are already right at that
 * moment. The tests copy by object, under a parent and by component.
 */
using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tests.Core;

public class InstantiateTests
{
    private sealed class Unit : Behaviour
    {
        public Transform? body;
        public GameObject? healthBar;
        public List<GameObject> decorations = [];
        public GameObject? sharedAsset;
        public int hp = 10;
        public int awakeCount;
        public Action? onHit;

        protected internal override void Awake()
        {
            awakeCount++;
            // Awake of a copy must already see the copied hierarchy.
            Assert.NotNull(body);
            Assert.Same(gameObject, body!.parent!.gameObject);
        }

        public void Hit() => hp--;
    }

    private static (GameObject template, Unit unit) BuildTemplate(GameObject shared)
    {
        var root = GameObject.CreateTemplate("Ally");
        var body = new GameObject("body", root.transform);
        body.transform.localPosition = new Vector3(0, 1, 0);
        var bar = new GameObject("hp", body.transform);
        var deco = new GameObject("hat", body.transform);
        // The fields are filled before the component is added, so the template is complete before
        // anything can copy it.
        var unit = new Unit { body = body.transform, healthBar = bar, sharedAsset = shared };
        unit.decorations.Add(deco);
        unit.onHit = unit.Hit;
        root.AddComponent(unit);
        return (root, unit);
    }

    [Fact]
    public void A_copy_points_into_its_own_hierarchy_and_keeps_outside_references()
    {
        using var world = new World();
        var shared = new GameObject("shared asset");
        var (template, original) = BuildTemplate(shared);
        // Adding a component to a template does not wake it. The copy therefore starts from zero,
        // and its count of 1 below comes from its own Awake.
        Assert.Equal(0, original.awakeCount);

        var copy = world.Instantiate(template);
        var unit = copy.GetComponent<Unit>()!;
        Assert.NotSame(original, unit);
        Assert.Equal(1, unit.awakeCount);
        Assert.Same(copy.transform.Find("body"), unit.body);
        Assert.Same(copy.transform.Find("body/hp")!.gameObject, unit.healthBar);
        Assert.Same(copy.transform.Find("body/hat")!.gameObject, unit.decorations[0]);
        Assert.NotSame(original.decorations, unit.decorations);
        Assert.Same(shared, unit.sharedAsset);

        unit.onHit!();
        // The copied delegate acts on the copy: its hp goes from 10 to 9 and the original's stays
        // at 10.
        Assert.Equal(9, unit.hp);
        Assert.Equal(10, original.hp);
        Assert.Equal(new Vector3(0, 1, 0), unit.body!.localPosition);
        Assert.True(template.IsTemplate);
        Assert.False(copy.IsTemplate);
    }

    [Fact]
    public void Copies_under_a_parent_take_its_pose()
    {
        using var world = new World();
        var (template, _) = BuildTemplate(new GameObject("s"));
        var cell = new GameObject("cell");
        cell.transform.position = new Vector3(3, 0, 5);
        var copy = world.Instantiate(template, cell.transform);
        Assert.Same(cell.transform, copy.transform.parent);
        // The cell's position (3, 0, 5) plus the body's local offset (0, 1, 0).
        Assert.Equal(new Vector3(3, 1, 5), copy.transform.Find("body")!.position);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        using var world = new World();
        var (template, original) = BuildTemplate(new GameObject("s"));
        // Given a component, the world copies the whole object it sits on, so the copy has a body
        // of its own to point to.
        var unit = world.Instantiate(original);
        Assert.NotSame(original, unit);
        Assert.Same(unit.gameObject.transform.Find("body"), unit.body);
        _ = template;
    }
}
