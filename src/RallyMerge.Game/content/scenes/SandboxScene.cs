/*
 * Sets up a demonstration scene in one pass and then leaves it to run by itself. Build makes the
 * camera, light and ground, then calls BuildLanes, BuildMovers and BuildInterface in turn. The
 * order matters: the lane labels copy the camera's tilt, and the interface hangs a hint over the
 * cube that BuildMovers returns. Afterwards the motion comes from endlessly looping tweens, while
 * the attached components and click listeners handle falling, tapping, pressing and the live
 * readouts. Lanes and Palette are the shared tables that drive the loops and colours.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Scenes;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Content;

/// <summary>
/// A scene that shows the engine's facilities at work, for eyes and for tests: lit cubes on a ground
/// plane tweened with several eases side by side (labelled on world-space canvases), a jumping cube, a
/// cube dropped by gravity onto the ground's collider, a spinning and a pulsing one, a cube that takes
/// a new colour when tapped, a press button, fill bars, sprite shapes, the ÷ and × signs, and buttons that bring up a rewarded video, an interstitial or
/// the banner strip.
/// </summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    /// <summary>The eases of the lanes, left to right, and the short names written under them.</summary>
    public static readonly (Ease ease, string label)[] Lanes =
    [
        (Ease.Linear, "Linear"),
        (Ease.InOutSine, "InOutSine"),
        (Ease.OutBack, "OutBack"),
        (Ease.OutBounce, "Bounce"),
        (Ease.OutElastic, "Elastic"),
    ];

    /// <summary>
    /// Distance between lane centres. The cubes are 0.7 wide, which leaves 0.65 between neighbours,
    /// and the label canvases have to fit inside this width too.
    /// </summary>
    public const float LaneSpacing = 1.35f;
    public const float LaneStartZ = 0.3f;
    /// <summary>
    /// OutBack and OutElastic swing past their end value before settling, so those cubes briefly go
    /// beyond this line. The next row of movers, at z 6.3, leaves room for that.
    /// </summary>
    public const float LaneEndZ = 4f;
    public const float LaneSeconds = 1.6f;

    /// <summary>
    /// Lanes and icons pick colours by index modulo the length, so the list may be shorter than
    /// either row. BuildMovers uses fixed indices up to 5, so it needs at least six entries. The
    /// tap cube holds this same array, not a copy, so replacing an entry changes its cycle as well.
    /// </summary>
    public static readonly Color[] Palette =
    [
        Color.FromHex("#E94F37"), Color.FromHex("#F6AE2D"), Color.FromHex("#3BB273"),
        Color.FromHex("#2D7DD2"), Color.FromHex("#8E44AD"), Color.FromHex("#F0F0F0"),
    ];

    /// <summary>
    /// Expects to run once per showing: each call creates a full new set of objects and looping
    /// tweens and removes nothing from an earlier call.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = Color.FromHex("#8FD3FF");
        camGo.transform.position = new Vector3(0f, 13f, -7.5f);
        camGo.transform.eulerAngles = new Vector3(52f, 0f, 0f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        sun.intensity = 0.9f;

        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = PrimitiveMesh.Plane;
        ground.transform.localScale = new Vector3(2f, 1f, 3f);
        ground.transform.position = new Vector3(0f, 0f, 6f);
        ground.material.mainTexture = ProceduralTexture.Checker(Color.FromHex("#9BD17A"), Color.FromHex("#86C466"), 8);
        // The repeat counts have the same 2 to 3 ratio as the ground's x and z scale, so the
        // checker squares stay square on the stretched plane.
        ground.material.mainTextureScale = new Vector2(2f, 3f);
        var floor = ground.gameObject.AddComponent<BoxCollider>(); // the plane is 10 x 10 at scale 1
        // Sizes are in the ground's own units and grow with its scale, giving a slab 20 x 0.1 x 30
        // in the world. The centre lies half the thickness down, which puts the top face at y 0,
        // level with the visible plane.
        floor.size = new Vector3(10f, 0.1f, 10f);
        floor.center = new Vector3(0f, -0.05f, 0f);

        BuildLanes(cam);
        var tapCube = BuildMovers();
        BuildInterface(tapCube);
        _ = scene;
    }

    /// <summary>Name of lane <paramref name="i"/>'s cube.</summary>
    public static string LaneName(int i) => "lane " + Lanes[i].label;

    private static void BuildLanes(Camera cam)
    {
        for (var i = 0; i < Lanes.Length; i++)
        {
            // Centres the row on x 0 for any number of lanes. With five, the middle index is 2, so
            // the lanes stand at -2.7, -1.35, 0, 1.35 and 2.7.
            var x = (i - (Lanes.Length - 1) * 0.5f) * LaneSpacing;
            var cube = Cube(LaneName(i), new Vector3(x, 0.35f, LaneStartZ), 0.7f, Palette[i % Palette.Length]);
            cube.transform.TweenMove(new Vector3(x, 0.35f, LaneEndZ), LaneSeconds)
                .WithEase(Lanes[i].ease)
                .WithLoops(-1, LoopType.Yoyo);

            // A label standing at the start of the lane, turned to the camera.
            var labelGo = new GameObject("label " + Lanes[i].label) { layer = UiKit.UILayer };
            var canvas = labelGo.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.WorldSpace;
            canvas.worldCamera = cam;
            // At the 0.006 scale set below, 215 x 60 units come to about 1.29 x 0.36 in the world,
            // just under the lane spacing of 1.35. A wider canvas would overlap its neighbours.
            canvas.rectTransform.sizeDelta = new Vector2(215f, 60f);
            labelGo.transform.position = new Vector3(x, 0.25f, LaneStartZ - 0.8f);
            // Copies the camera's tilt once, so the camera must already be posed, and turning it
            // later does not turn the labels.
            labelGo.transform.eulerAngles = new Vector3(cam.transform.eulerAngles.X, 0f, 0f);
            labelGo.transform.localScale = new Vector3(0.006f);
            var back = UiKit.Panel("back", labelGo.transform, UiKit.Ink.WithAlpha(0.55f), radius: 18f).Fill();
            _ = back;
            var text = UiKit.Label("text", labelGo.transform, Lanes[i].label, 38, Color.white).Fill();
            // Keeps the ease name on one line, even if it is wider than the canvas.
            text.wrap = false;
        }
    }

    private static GameObject BuildMovers()
    {
        var jumper = Cube("jumper", new Vector3(-3f, 0.35f, 6.3f), 0.7f, Palette[3]);
        jumper.transform.TweenJump(new Vector3(3f, 0.35f, 6.3f), 1.8f, 3, 2.4f).WithLoops(-1, LoopType.Yoyo);

        // A full turn at constant speed ends in the pose it began with, so restarting shows no
        // jump. An eased turn would visibly slow down at each seam. The star icon in the interface
        // relies on the same thing.
        var spinner = Cube("spinner", new Vector3(-2.6f, 0.5f, 8.2f), 1f, Palette[4]);
        spinner.transform.TweenRotate(new Vector3(0f, 360f, 0f), 3f, RotateMode.EulerAngles)
            .WithEase(Ease.Linear).WithLoops(-1, LoopType.Restart);

        var pulser = Cube("pulser", new Vector3(-0.8f, 0.5f, 8.2f), 1f, Palette[1]);
        pulser.transform.TweenScale(1.35f, 0.7f).WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo);

        // Dropped by gravity onto the ground's collider.
        var faller = Cube("faller", new Vector3(2.8f, 0.4f, 8.2f), 0.8f, Palette[0]);
        faller.AddComponent<BoxCollider>();
        var body = faller.AddComponent<Rigidbody>();
        // Without this a landing could tip the cube over, and FallLoop resets only position and
        // velocity, so the tilt would carry into the next drop.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        // The dust has an object of its own at ground level. On the cube it would be carried up
        // with it at the start of the next cycle.
        var dustGo = new GameObject("dust");
        dustGo.transform.position = new Vector3(2.8f, 0.1f, 8.2f);
        var dust = dustGo.AddComponent<ParticleBurst>();
        dust.burstCount = 30;
        dust.minSpeed = 1.5f;
        dust.maxSpeed = 3f;
        dust.lifetime = 0.6f;
        dust.startSize = 0.25f;
        dust.colorA = Color.FromHex("#FFFFFF");
        dust.colorB = Color.FromHex("#C8B48A");
        // FallLoop takes the cube's position at Start as its resting place, so the cube is created
        // at y 0.4, half its size, and not in the air. With the default height of 6 each drop
        // begins at y 6.4.
        var fall = faller.AddComponent<FallLoop>();
        fall.dust = dust;

        var tapCube = Cube("tap cube", new Vector3(1f, 0.5f, 8.2f), 1f, Palette[5]);
        tapCube.AddComponent<BoxCollider>();
        // The count goes up before the lookup, so the first tap shows entry 1 and entry 0 arrives
        // on the sixth. Starting on entry 5 makes the first tap a visible change.
        tapCube.AddComponent<TapRecolour>().palette = Palette;
        return tapCube;
    }

    /// <summary>
    /// The position is the cube's centre, so a cube rests on the ground when its y is half its
    /// size, as with 0.35 for 0.7.
    /// </summary>
    private static GameObject Cube(string name, Vector3 position, float size, Color color)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Box;
        r.color = color;
        go.transform.position = position;
        go.transform.localScale = new Vector3(size);
        return go;
    }

    private static void BuildInterface(GameObject tapCube)
    {
        var canvas = UiKit.Canvas("SandboxCanvas", sortingOrder: 0);
        var t = canvas.transform;

        var title = UiKit.Label("title", t, "SANDBOX", 96, Color.white).At(0.5f, 1f, 1000, 130, 0, -60);
        title.effect = TextEffect.Outline;
        title.effectColor = UiKit.Ink;
        title.effectDistance = new Vector2(5f, -5f);
        var signs = UiKit.Label("signs", t, "12 × 3 ÷ 4 = 9", 72, UiKit.Gold).At(0.5f, 1f, 1000, 100, 0, -178);
        signs.effect = TextEffect.Outline;
        signs.effectColor = UiKit.Ink;
        signs.effectDistance = new Vector2(4f, -4f);

        // Sprite shapes across the top, one turning slowly.
        SpriteShape[] shapes = [SpriteShape.Star, SpriteShape.Heart, SpriteShape.Coin, SpriteShape.Check, SpriteShape.Lock, SpriteShape.Hand, SpriteShape.Diamond, SpriteShape.Arrow];
        for (var i = 0; i < shapes.Length; i++)
        {
            // Eight icons at a step of 100 are centred on the canvas, from -350 to 350. The last
            // two wrap round to the first two palette colours.
            var icon = UiKit.Panel("icon " + shapes[i], t, Color.white).At(0.5f, 1f, 76, 76, (i - (shapes.Length - 1) * 0.5f) * 100f, -292);
            icon.sprite = new Sprite(shapes[i].ToString(), 76, 76, shapes[i], Palette[i % Palette.Length])
            {
                accent = shapes[i] is SpriteShape.Coin or SpriteShape.Heart ? Color.FromHex("#7A4B00") : null,
            };
            if (shapes[i] == SpriteShape.Star)
                icon.transform.TweenRotate(new Vector3(0f, 0f, -360f), 4f, RotateMode.EulerAngles).WithEase(Ease.Linear).WithLoops(-1, LoopType.Restart);
        }

        // The tap target is the white cube itself (a collider tap); a hint rides over it.
        var hint = UiKit.Label("tap hint", t, "TAP ME", 36, UiKit.Ink).At(0f, 0f, 200, 50);
        hint.effect = TextEffect.Outline;
        hint.effectColor = Color.white;
        hint.effectDistance = new Vector2(3f, -3f);
        var follow = hint.gameObject.AddComponent<FollowOnScreen>();
        follow.target = tapCube.transform;
        // The cube's top is 0.5 above its centre, so the hint aims at a point 0.4 above the top
        // face. FollowOnScreen replaces the placement given to the label here.
        follow.offset = new Vector3(0f, 0.9f, 0f);

        // The bottom panel with the controls.
        var panel = UiKit.Panel("controls", t, UiKit.Ink.WithAlpha(0.78f), radius: 48f).At(0.5f, 0f, 1040, 520, 0, 20);
        var p = panel.transform;

        var barBack = UiKit.Panel("bar back", p, Color.white.WithAlpha(0.2f), radius: 28f).At(0f, 1f, 480, 56, 40, -60);
        var bar = UiKit.Panel("bar fill", barBack.transform, Color.FromHex("#3BB273"), radius: 28f).Fill();
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        // The tween only moves the fill amount. FillReadout reads it back in LateUpdate and
        // rewrites the label when the rounded percentage changes, so the two need no direct link.
        Tween.To(() => bar.fillAmount, v => bar.fillAmount = v, 1f, 2f).WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo).WithTarget(bar);
        var barLabel = UiKit.Label("bar label", p, "Fill 0%", 44, Color.white, TextAnchor.MiddleLeft).At(0f, 1f, 260, 56, 560, -60);
        var readout = barLabel.gameObject.AddComponent<FillReadout>();
        readout.image = bar;
        readout.label = barLabel;

        var pieBack = UiKit.Panel("pie back", p, Color.white.WithAlpha(0.2f)).At(1f, 1f, 110, 110, -150, -70);
        pieBack.sprite = new Sprite("ring", 120, 120, SpriteShape.Circle, Color.white);
        var pie = UiKit.Panel("pie", pieBack.transform, Color.FromHex("#FFC83D")).Fill();
        pie.sprite = new Sprite("pie", 120, 120, SpriteShape.Circle, Color.white);
        pie.fillMethod = FillMethod.Radial360;
        pie.fillOrigin = 2;
        // Runs from the fill the image has at the start down to empty, then jumps back and drains
        // again.
        Tween.To(() => pie.fillAmount, v => pie.fillAmount = v, 0f, 3f).WithEase(Ease.Linear).WithLoops(-1, LoopType.Restart).WithTarget(pie);

        var columnBack = UiKit.Panel("column back", p, Color.white.WithAlpha(0.2f), radius: 10f).At(1f, 1f, 40, 110, -50, -70);
        var column = UiKit.Panel("column", columnBack.transform, Color.FromHex("#2D7DD2"), radius: 10f).Fill();
        column.fillMethod = FillMethod.Vertical;
        Tween.To(() => column.fillAmount, v => column.fillAmount = v, 0.1f, 1.3f).WithEase(Ease.OutBounce).WithLoops(-1, LoopType.Yoyo).WithTarget(column);

        var press = UiKit.Panel("press button", p, Color.FromHex("#F6AE2D"), radius: 36f, raycast: true).At(0.5f, 1f, 460, 110, -250, -190);
        press.gameObject.AddComponent<PressButton>();
        UiKit.Label("press label", press.transform, "PRESS ME", 52, UiKit.Ink).Fill();
        // A tilted badge: rotated panels and labels keep their shape.
        var badge = UiKit.Panel("badge", press.transform, Color.FromHex("#E94F37"), radius: 18f).At(1f, 1f, 120, 50, 30, 22);
        badge.transform.localEulerAngles = new Vector3(0f, 0f, -14f);
        var badgeLabel = UiKit.Label("badge label", badge.transform, "NEW", 32, Color.white).Fill();
        badgeLabel.effect = TextEffect.Shadow;
        var presses = UiKit.Label("press count", p, "Pressed 0 times", 40, Color.white).At(0.5f, 1f, 460, 110, 250, -190);
        var count = 0;
        // The counter is a local kept alive by this listener, so each build starts again from
        // zero. The increment is evaluated before the comparison, which gives "Pressed 1 time" and
        // then "Pressed 2 times".
        press.GetComponent<PressButton>()!.onClick.AddListener(() => presses.text = "Pressed " + ++count + (count == 1 ? " time" : " times"));

        // Created before the buttons because their click handlers are bound to this instance. Its
        // status label is handed over at the end of the same method.
        var ads = panel.gameObject.AddComponent<SandboxAds>();
        // The widths 280, 360 and 280 at x -345, 0 and 345 leave gaps of 25 between the buttons
        // and 35 to each side of the 1040 wide panel. Changing a width means moving its
        // neighbours.
        AdButton(p, "video button", "VIDEO", Color.FromHex("#8E44AD"), 280, -345, ads.ShowRewarded);
        AdButton(p, "interstitial button", "INTERSTITIAL", Color.FromHex("#2D7DD2"), 360, 0, ads.ShowInterstitial);
        AdButton(p, "banner button", "BANNER", Color.FromHex("#3BB273"), 280, 345, ads.ToggleBanner);

        var status = UiKit.Label("status", p, "", 38, UiKit.Cream, TextAnchor.MiddleCenter, bold: false).At(0.5f, 1f, 960, 110, 0, -445);
        status.effect = TextEffect.Shadow;
        status.effectColor = new Color(0f, 0f, 0f, 0.6f);
        ads.status = status;
    }

    /// <summary>
    /// Height and row are fixed here, so callers choose only width and x. The label is a child of
    /// the button and therefore shrinks with it when PressButton scales it.
    /// </summary>
    private static void AdButton(Transform parent, string name, string label, Color color, float width, float x, Action onClick)
    {
        var button = UiKit.Panel(name, parent, color, radius: 36f, raycast: true).At(0.5f, 1f, width, 110, x, -320);
        button.gameObject.AddComponent<PressButton>().onClick.AddListener(onClick);
        UiKit.Label(name + " label", button.transform, label, 38, Color.white).Fill();
    }
}
