using System.Numerics;
using System.Runtime.CompilerServices;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Content;

/// <summary>
/// The 60 unit templates (2 families x 15 tiers x 2 sides): each look with its behaviour, animator and
/// clips, colliders, body, health bar, hit particles, decorations, and projectiles, long-arm rig or
/// money labels. Built once per world.
/// </summary>
public sealed class UnitTemplates
{
    public readonly List<GameObject> animal_evolutions = [];
    public readonly List<GameObject> human_evolutions = [];
    public readonly List<GameObject> enemy_animal_evolutions = [];
    public readonly List<GameObject> enemy_human_evolutions = [];

    public const int ProjectilesPerUnit = 3;
    public const int ParticlesPerUnit = 2;
    public const int DecorationsPerUnit = 3;
    public const int MoneyLabelsPerEnemy = 6;

    private static readonly ConditionalWeakTable<World, UnitTemplates> s_cache = new();

    /// <summary>The templates of a world, built on first use.</summary>
    public static UnitTemplates For(World world) => s_cache.GetValue(world, _ => new UnitTemplates());

    private UnitTemplates()
    {
        for (var t = 0; t < AnimalLevelData.TierCount; t++)
        {
            var tier = (evolution)t;
            animal_evolutions.Add(Build(animal_type.animal, tier, false));
            human_evolutions.Add(Build(animal_type.human, tier, false));
            enemy_animal_evolutions.Add(Build(animal_type.animal, tier, true));
            enemy_human_evolutions.Add(Build(animal_type.human, tier, true));
        }
    }

    private readonly Dictionary<(animal_type, evolution), GameObject> _runners = [];

    /// <summary>
    /// The ally of a family and tier as the track makes it: the full template without its arena kit,
    /// which the unit copies in from the full one when it leaves the crowd. Built on first use.
    /// </summary>
    public GameObject Runner(animal_type family, evolution tier)
    {
        if (_runners.TryGetValue((family, tier), out var made))
            return made;
        var full = (family == animal_type.animal ? animal_evolutions : human_evolutions)[(int)tier];
        var runner = Build(family, tier, enemy: false, kitFrom: full);
        _runners[(family, tier)] = runner;
        return runner;
    }

    /// <param name="kitFrom">For an ally made for the track: the full template that holds its arena kit; the kit is left out.</param>
    public static GameObject Build(animal_type family, evolution tier, bool enemy, GameObject? kitFrom = null)
    {
        var withKit = enemy || kitFrom is null;
        var look = UnitLooks.Build(family, tier, enemy);
        var root = look.root;
        root.tag = enemy ? "enemy" : "ally";

        // Clips: the stock set, two strikes of different lengths, a die clip longer than 0.6 s.
        var p = look.clipParts;
        var idle = StockClips.Idle(p);
        var walk = StockClips.Walk(p);
        var die = StockClips.Die(p, length: 1f);
        var victory = StockClips.Victory(p);
        var flyUp = StockClips.FlyUp(p);
        var slide = StockClips.Slide(p);
        var flyDown = StockClips.FlyDown(p);
        AnimationClip[] attacks = [StockClips.Attack(p, "attack", 0.5f), StockClips.Attack(p, "attack2", 0.6f)];
        var anim = root.AddComponent<Animator>();
        anim.AddStates([idle, walk, die, victory, flyUp, slide, flyDown, .. attacks]);

        // First box: the grid (taps), a little wider; second: the fight.
        var h = look.height;
        var w = look.width;
        var gridBox = root.AddComponent<BoxCollider>();
        gridBox.center = new Vector3(0f, h * 0.5f, 0f);
        gridBox.size = new Vector3(w * 1.2f, h, w * 1.2f);
        var fightBox = root.AddComponent<BoxCollider>();
        fightBox.center = new Vector3(0f, h * 0.5f, 0f);
        fightBox.size = new Vector3(w, h, w);
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.mass = 1f + (int)tier * 0.2f;

        // The arena kit: what only a fight uses.
        var fill = withKit ? HealthBar(look, enemy) : null;
        var pars = withKit ? Particles(root, look, enemy) : [];
        var fxs = withKit ? Decorations(root, look, enemy) : [];
        Arrow[] arrows = [];
        if (withKit && look.projectile is not null)
            arrows = Projectiles(root, look);
        if (look.longArm is { } arm)
        {
            var rig = (arm.rig ?? look.body).gameObject.AddComponent<LongHand>();
            rig.left_long = arm.leftLong;
            rig.right_long = arm.rightLong;
            rig.left_hand = arm.leftHand;
            rig.right_hand = arm.rightHand;
            rig.left_duration = arm.leftDuration;
            rig.right_duration = arm.rightDuration;
        }

        Fighter f = enemy ? root.AddComponent<Enemy>() : root.AddComponent<Ally>();
        f.animalType = family;
        f.evolution = tier;
        f.is_long_hand = look.longArm is not null;
        f.body = look.body;
        f.hp_fill = fill;
        f.throw_position = look.throwPosition;
        f.throw_objects = arrows;
        f.anim = anim;
        (f.idle, f.walk, f.die, f.victory) = (idle, walk, die, victory);
        f.attacks = attacks;
        f.atk_pars = pars;
        f.combat_fxs = fxs;
        if (f is Enemy e)
            e.txt_moneys = MoneyLabels(root, look, tier);
        else if (f is Ally a)
        {
            (a.fly_up, a.slide, a.fly_down) = (flyUp, slide, flyDown);
            // Switched on while the unit runs in a crowd.
            root.AddComponent<DetectGround>().enabled = false;
            a.running_details = RunningDetails(look);
            // Far down the track a running member may be drawn as one picture of its look. Not the
            // long-armed brawlers: their fists, placed by their rig, came out in front of the heads.
            if (look.longArm is null)
            {
                var picture = root.AddComponent<Impostor>();
                picture.look = $"{family}:{tier}";
                picture.anchor = look.body;
                picture.pose = anim;
                picture.enabled = false;
            }
            if (withKit)
            {
                a.kit_parts = [fill!.transform.parent!.parent!.gameObject, .. pars.Select(p => p.gameObject)];
                if (fxs.Count > 0 && fxs[0].transform.parent is { } fxRoot)
                    a.kit_parts.Add(fxRoot.gameObject);
                a.kit_parts.AddRange(arrows.Select(x => x.gameObject));
            }
            else
                a.kit_template = kitFrom;
        }
        return root;
    }

    /// <summary>
    /// Parts too small to read in a crowd at the runner camera's distance: eyes, ears, feet and paws,
    /// beaks, snouts, tufts, gems and the like. The big shapes (body, head, legs, helmets, horns, manes,
    /// weapons) stay, so tier and side still read at a glance.
    /// </summary>
    public static readonly HashSet<string> RunningDetailNames =
    [
        "eye_l", "eye_r", "ear_l", "ear_r", "foot", "paw", "beak", "tuft", "snout", "nose_ring", "tail_tip",
        "gem", "gem_core", "crown_gem", "staff_gem", "spark", "fuse", "fletching", "tip", "orb_ring",
    ];

    /// <summary>The small parts a running member leaves out, so a crowd of hundreds costs far fewer draws.</summary>
    private static List<GameObject> RunningDetails(UnitLook look)
    {
        var details = new List<GameObject>();
        // On the track only the player's side runs: the disc that tells the sides apart on the arena can go.
        if (look.baseRing is { } ring)
            details.Add(ring.gameObject);
        foreach (var r in look.root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            // Shown parts of the look only: projectiles and effects switch their own parts on and off.
            if (RunningDetailNames.Contains(r.gameObject.name) && r.gameObject.activeSelf && r.GetComponentInParent<Arrow>() is null)
                details.Add(r.gameObject);
        return details;
    }

    private static readonly Color AllyBar = Color.FromHex("#4CD964");
    private static readonly Color EnemyBar = Color.FromHex("#FF453A");
    private static readonly Color BarBack = new(0.08f, 0.08f, 0.12f, 0.85f);

    /// <summary>
    /// A bar over the head on a world-space canvas tilted to the camera. An ally's fill sits two levels
    /// below the bar's root (root, frame, fill), an enemy's one level (root, fill).
    /// </summary>
    private static Image HealthBar(UnitLook look, bool enemy)
    {
        var barGo = new GameObject("health_bar", look.healthBarAnchor);
        barGo.transform.localEulerAngles = new Vector3(60f, 0f, 0f);
        barGo.transform.localScale = new Vector3(0.01f);
        var canvas = barGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(110f, 16f);
        var frame = UiKit.Panel("frame", barGo.transform, BarBack, 5f).Fill();
        var parent = enemy ? barGo.transform : frame.transform;
        var fill = UiKit.Panel("fill", parent, enemy ? EnemyBar : AllyBar, 4f).Fill(enemy ? 2f : 2f);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 1f;
        fill.gameObject.AddComponent<HealthFill>().fill = fill;
        if (!enemy)
            barGo.SetActive(false); // shown when the unit reaches the battle plane
        return fill;
    }

    private static ParticleBurst[] Particles(GameObject root, UnitLook look, bool enemy)
    {
        var list = new ParticleBurst[ParticlesPerUnit];
        for (var i = 0; i < list.Length; i++)
        {
            var go = new GameObject($"hit_particles_{i}", root.transform);
            go.transform.localPosition = new Vector3(0f, look.height * 0.6f, 0f);
            var p = go.AddComponent<ParticleBurst>();
            p.burstCount = 10;
            p.duration = 0.1f;
            p.lifetime = 0.45f;
            p.minSpeed = 2f;
            p.maxSpeed = 4.5f;
            p.startSize = 0.14f * MathF.Max(1f, look.width);
            p.maxParticles = 40;
            p.colorA = Color.white;
            p.colorB = enemy ? Color.FromHex("#FFB020") : Color.FromHex("#9AD8FF");
            p.playOnAwake = false;
            list[i] = p;
        }
        return list;
    }

    private static List<GameObject> Decorations(GameObject root, UnitLook look, bool enemy)
    {
        var list = new List<GameObject>();
        var anchor = new GameObject("combat_fxs", root.transform);
        anchor.transform.localPosition = new Vector3(0f, look.height * 0.8f, 0f);
        for (var i = 0; i < DecorationsPerUnit; i++)
        {
            var go = new GameObject($"fx_{i}", anchor.transform);
            var star = go.AddComponent<SpriteRenderer>();
            star.sprite = new Sprite("hit_star", 1f, 1f, i == 1 ? SpriteShape.Diamond : SpriteShape.Star, i == 2 ? Color.white : Color.FromHex(enemy ? "#FFD54A" : "#FFF1A8"));
            star.size = new Vector2(0.35f, 0.35f);
            star.sortingOrder = 5;
            go.AddComponent<CombatFx>();
            go.SetActive(false);
            list.Add(go);
        }
        return list;
    }

    private static Arrow[] Projectiles(GameObject root, UnitLook look)
    {
        var list = new Arrow[ProjectilesPerUnit];
        for (var i = 0; i < list.Length; i++)
        {
            var go = Instantiate(look.projectile!, root.transform);
            go.name = $"projectile_{i}";
            var arrow = go.AddComponent<Arrow>();
            arrow.body = go.transform.childCount > 0 ? go.transform.GetChild(0) : go.transform;
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.3f, 0.3f, 0.6f);
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            var smokeGo = new GameObject("smoke", go.transform);
            var smoke = smokeGo.AddComponent<ParticleBurst>();
            smoke.emissionRate = 30f;
            smoke.duration = 1f;
            smoke.lifetime = 0.3f;
            smoke.minSpeed = 0.1f;
            smoke.maxSpeed = 0.4f;
            smoke.gravity = 0f;
            smoke.startSize = 0.1f;
            smoke.maxParticles = 16;
            smoke.colorA = new Color(1f, 1f, 1f, 0.7f);
            smoke.colorB = new Color(0.8f, 0.8f, 0.8f, 0.4f);
            arrow.smoke = smoke;
            go.SetActive(false);
            list[i] = arrow;
        }
        return list;
    }

    /// <summary>
    /// A copy of a projectile look as a dormant child of a unit template: names, poses and mesh
    /// renderers, which is all a look is made of.
    /// </summary>
    private static GameObject Instantiate(GameObject template, Transform parent)
    {
        var copy = new GameObject(template.name, parent);
        CopyInto(template.transform, copy.transform);
        return copy;
    }

    private static void CopyInto(Transform from, Transform to)
    {
        to.localPosition = from.localPosition;
        to.localRotation = from.localRotation;
        to.localScale = from.localScale;
        if (from.gameObject.GetComponent<MeshRenderer>() is { } r)
        {
            var c = to.gameObject.AddComponent<MeshRenderer>();
            c.mesh = r.mesh;
            c.color = r.color;
        }
        for (var i = 0; i < from.childCount; i++)
        {
            var child = from.GetChild(i);
            CopyInto(child, new GameObject(child.gameObject.name, to).transform);
        }
    }

    /// <summary>
    /// Where each money label of an enemy starts, in world units off the canvas centre: two columns a
    /// little apart and three rows half a line apart, taken in turn so that any labels of one wave start
    /// on different spots. The columns stay narrow: labels are wider than the gap between two enemies,
    /// and a wide fan would push them into the neighbours' labels.
    /// </summary>
    public static readonly Vector2[] MoneyLabelSpread =
    [
        new(-0.3f, 0f), new(0.3f, 0.45f), new(-0.3f, 0.9f), new(0.3f, 0f), new(-0.3f, 0.45f), new(0.3f, 0.9f),
    ];

    private static readonly Color MoneyShadow = new(0.06f, 0.04f, 0.1f, 0.55f);

    private static Text[] MoneyLabels(GameObject root, UnitLook look, evolution tier)
    {
        var go = new GameObject("money", root.transform);
        go.transform.localPosition = new Vector3(0f, look.height + 0.4f, 0f);
        go.transform.localEulerAngles = new Vector3(60f, 0f, 0f);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingOrder = 1; // over every health bar, also those of units nearer the camera
        var size = new Vector2(2f, 2f);
        canvas.rectTransform.sizeDelta = size;
        var list = new Text[MoneyLabelsPerEnemy];
        for (var i = 0; i < list.Length; i++)
        {
            // Each tier starts the pattern elsewhere and every other tier mirrors it, so neighbours of
            // different tiers rarely put their labels on the same spot.
            var at = MoneyLabelSpread[(i + (int)tier) % MoneyLabelSpread.Length];
            if ((int)tier % 2 == 1)
                at.X = -at.X;
            var label = UiKit.Label($"txt_money_{i}", go.transform, "$0", 40, UiKit.Gold)
                .At(0.5f + at.X / size.X, 0.5f + at.Y / size.Y, 300, 64);
            label.effect = TextEffect.Outline;
            label.effectColor = UiKit.Ink;
            label.effectDistance = new Vector2(3f, -3f);
            // The shadow is the same text, outlined too, dropped straight down: one solid edge under the
            // face. Its own canvas draws it, and every other shadow of the enemy, beneath the faces.
            var shadow = UiKit.Label("shadow", label.transform, "$0", 40, MoneyShadow).Fill();
            shadow.effect = TextEffect.Outline;
            shadow.effectColor = MoneyShadow;
            shadow.effectDistance = new Vector2(3f, -3f);
            shadow.rectTransform.anchoredPosition = new Vector2(0f, -6f);
            var under = shadow.gameObject.AddComponent<Canvas>();
            under.overrideSorting = true;
            under.sortingOrder = -1;
            var ml = label.gameObject.AddComponent<MoneyLabel>();
            ml.text = label;
            ml.shadow = shadow;
            // Room for any amount, made with the unit: a label first shown mid-fight allocates nothing.
            label.ReserveChars(MoneyLabel.LongestText);
            shadow.ReserveChars(MoneyLabel.LongestText);
            label.transform.localScale = Vector3.Zero;
            label.gameObject.SetActive(false);
            list[i] = label;
        }
        return list;
    }
}
