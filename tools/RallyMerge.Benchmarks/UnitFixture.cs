// The fixture's behaviours carry fields only to be copied by Instantiate; nothing assigns some of them.
#pragma warning disable CS0649
using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;

namespace RallyMerge.Benchmarks;

/// <summary>
/// A unit template built from engine parts only, shaped like the game's units: 21 child objects with
/// mesh renderers, a body, two boxes, an animator with eight clips, a world-space health bar and
/// several behaviours whose fields hold lists and arrays of parts, delegates and shared assets.
/// </summary>
internal static class UnitFixture
{
    /// <summary>
    /// These paths are spelled from the child names that Build creates below the root, so renaming
    /// or reparenting model, body, head or a limb there means changing the matching path here.
    /// </summary>
    public static readonly ClipParts Parts = new("model/body", head: "model/body/head", leftArm: "model/body/armL",
        rightArm: "model/body/armR", leftLeg: "model/body/legL", rightLeg: "model/body/legR", height: 1.6f);

    /// <summary>
    /// Builds the hierarchy first, then the engine components, and wires the behaviours last
    /// because their fields point at parts made earlier. Each call makes a new template, and the
    /// caller picks only its layer.
    /// </summary>
    public static GameObject Build(int layer)
    {
        var root = GameObject.CreateTemplate("unit");
        root.layer = layer;
        root.tag = "ally";
        var model = Child("model", root.transform, null);
        var body = Child("body", model, PrimitiveMesh.Capsule);
        body.localPosition = new Vector3(0f, 0.8f, 0f);
        var head = Child("head", body, PrimitiveMesh.Sphere);
        var limbs = new List<GameObject>();
        foreach (var name in new[] { "armL", "armR", "legL", "legR" })
        {
            // A limb is a capsule with a sphere child, so the four names yield eight objects, but
            // only the capsules enter the list.
            var limb = Child(name, body, PrimitiveMesh.Capsule);
            Child("end", limb, PrimitiveMesh.Sphere);
            limbs.Add(limb.gameObject);
        }
        var gear = new List<GameObject>();
        // gear0 to gear2 hang from the head and gear3 to gear5 from the body, so the pieces sit at
        // two depths.
        for (var i = 0; i < 6; i++)
            gear.Add(Child($"gear{i}", i < 3 ? head : body, PrimitiveMesh.Box).gameObject);
        var fxs = new GameObject[3];
        for (var i = 0; i < fxs.Length; i++)
        {
            fxs[i] = Child($"fx{i}", root.transform, PrimitiveMesh.Quad).gameObject;
            fxs[i].AddComponent<Spinner>().speed = 90f + i;
            // Inactive effects give the template parts that a search of active objects alone would
            // miss, which matters for the renderer lookup below.
            fxs[i].SetActive(false);
        }

        var clips = StockClips.All(Parts);
        var anim = root.AddComponent<Animator>();
        anim.AddStates(clips);
        var grid = root.AddComponent<BoxCollider>();
        // Centred at 0.8 with a height of 1.6, the box spans y 0 to 1.6, in step with the body's
        // offset and the height in Parts.
        grid.center = new Vector3(0f, 0.8f, 0f);
        grid.size = new Vector3(0.9f, 1.6f, 0.9f);
        var fight = root.AddComponent<BoxCollider>();
        fight.center = grid.center;
        // Same centre and height as the first box, but 0.15 narrower in x and z.
        fight.size = new Vector3(0.75f, 1.6f, 0.75f);
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

        var bar = new GameObject("health_bar", root.transform);
        bar.transform.localPosition = new Vector3(0f, 2f, 0f);
        // At this scale the 110 by 16 canvas measures 1.1 by 0.16 units in the root's space.
        bar.transform.localScale = new Vector3(0.01f);
        var canvas = bar.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(110f, 16f);
        var fillGo = new GameObject("fill", bar.transform);
        fillGo.AddComponent<RectTransform>().Stretch();
        var fill = fillGo.AddComponent<Image>();

        var member = root.AddComponent<Member>();
        member.body = body;
        member.head = head;
        // The field holds the same list instance that was filled above, while gear and clips are
        // spread into new arrays.
        member.limbs = limbs;
        member.gear = [.. gear];
        member.fxs = fxs;
        member.anim = anim;
        member.clips = [.. clips];
        member.hpFill = fill;
        // Both delegates are bound to this same member, so the template holds references back into
        // itself.
        member.onHit = member.Hit;
        member.onDeath = member.Die;
        member.bodyBox = fight;
        member.rb = rb;
        var look = root.AddComponent<Look>();
        // Has to run after all the children exist. Including inactive objects brings in the three
        // fx quads, giving 19 renderers: body, head, 8 limb parts, 6 gear pieces and 3 quads.
        look.renderers = [.. root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        look.tint = Color.FromHex("#9AD8FF");
        look.member = member;
        root.AddComponent<Steer>().member = member;
        return root;
    }

    private static Transform Child(string name, Transform parent, PrimitiveMesh? mesh)
    {
        var go = new GameObject(name, parent);
        // With a null mesh the child stays a bare transform, as for model, which only groups the
        // parts below it.
        if (mesh is { } m)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = m;
            r.color = Color.FromHex("#F2C28B");
        }
        return go.transform;
    }

    internal sealed class Member : Behaviour
    {
        public Transform? body;
        public Transform? head;
        public List<GameObject> limbs = [];
        public GameObject[] gear = [];
        public GameObject[] fxs = [];
        public Animator? anim;
        public AnimationClip[] clips = [];
        public Image? hpFill;
        public BoxCollider? bodyBox;
        public Rigidbody? rb;
        public Action? onHit;
        public Action? onDeath;
        public int hp = 10;
        public int maxHp = 10;
        public float speed = 4f;
        public float lane;
        public bool alive = true;
        public Vector3 target;
        public string state = "run";

        public void Hit() => hp--;

        public void Die() => alive = false;
    }

    internal sealed class Look : Behaviour
    {
        public MeshRenderer[] renderers = [];
        public Color tint;
        public Member? member;
        public float flash;
        public List<Color> palette = [Color.white, Color.black];
    }

    internal sealed class Steer : Behaviour
    {
        public Member? member;
        public Vector3 offset;
        public float weight = 1f;
        public List<Vector3> path = [];
    }

    internal sealed class Spinner : Behaviour
    {
        public float speed;
    }
}
