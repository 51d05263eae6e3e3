/*
 * Lays out a whole demonstration scene in one call to Build, which runs to its end without
 * yielding. The camera comes first because the lane labels copy its tilt, and the movers come
 * before the interface because BuildMovers returns the cube that the tap button recolours. No code
 * here runs per frame: motion comes from looping tweens and from components attached along the
 * way, and clicks reach listeners that keep their counters in captured locals. The interface hangs
 * on one canvas, with titles and shapes at the top and the controls in a panel at the bottom.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Scenes;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Content;

/// <summary>
/// A scene that shows the engine's facilities at work, for eyes and for tests: lit cubes on a ground
/// plane tweened with several eases side by side (labelled on world-space canvases), a jumping cube, a
/// falling cube, a spinning and a pulsing one, a press button, fill bars, a tap target over a cube,
/// sprite shapes, the ÷ and × signs, and buttons that bring up a rewarded video or an interstitial.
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
    /// World units between lane centres. It has to stay above the 1.5 units a lane label covers, or
    /// neighbouring names run into each other.
    /// </summary>
    public const float LaneSpacing = 1.6f;
    public const float LaneStartZ = 0.3f;
    public const float LaneEndZ = 4f;
    /// <summary>
    /// Time for one trip along a lane. Every lane shares it and the same 3.7 units of travel, so
    /// the ease is the only difference between the cubes.
    /// </summary>
    public const float LaneSeconds = 1.6f;

    /// <summary>
    /// BuildMovers picks entries by fixed index up to 5, so the list needs at least six colours.
    /// The lanes, shapes and taps wrap round with a remainder and accept any length above zero.
    /// </summary>
    public static readonly Color[] Palette =
    [
        Color.FromHex("#E94F37"), Color.FromHex("#F6AE2D"), Color.FromHex("#3BB273"),
        Color.FromHex("#2D7DD2"), Color.FromHex("#8E44AD"), Color.FromHex("#F0F0F0"),
    ];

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
        ground.material.mainTextureScale = new Vector2(2f, 3f);

        BuildLanes(cam);
        var tapCube = BuildMovers();
        BuildInterface(tapCube);
        // The objects above are created without naming the scene; the discard only marks the
        // parameter as used.
        _ = scene;
    }

    /// <summary>Name of lane <paramref name="i"/>'s cube.</summary>
    public static string LaneName(int i) => "lane " + Lanes[i].label;

    private static void BuildLanes(Camera cam)
    {
        for (var i = 0; i < Lanes.Length; i++)
        {
            // Centres the row on x = 0 whatever the number of lanes: with five lanes the first
            // stands at (0 - 2) x 1.6 = -3.2, the third at 0 and the last at 3.2.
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
            // Canvas units, shrunk by the scale of 0.006 below: 250 x 64 becomes 1.5 x 0.384 world
            // units, which leaves 0.1 between neighbouring labels. A change to either number needs
            // the other checked.
            canvas.rectTransform.sizeDelta = new Vector2(250f, 64f);
            labelGo.transform.position = new Vector3(x, 0.25f, LaneStartZ - 0.8f);
            // Takes over the camera's pitch so the text faces the viewer squarely. The angle is
            // read once, so the camera must already be tilted, and turning it later does not turn
            // the labels.
            labelGo.transform.eulerAngles = new Vector3(cam.transform.eulerAngles.X, 0f, 0f);
            labelGo.transform.localScale = new Vector3(0.006f);
            var back = UiKit.Panel("back", labelGo.transform, UiKit.Ink.WithAlpha(0.55f), radius: 18f).Fill();
            _ = back;
            var text = UiKit.Label("text", labelGo.transform, Lanes[i].label, 44, Color.white).Fill();
            // Keeps each name on one line, even the longest, InOutSine.
            text.wrap = false;
        }
    }

    private static GameObject BuildMovers()
    {
        var jumper = Cube("jumper", new Vector3(-3f, 0.35f, 6.3f), 0.7f, Palette[3]);
        jumper.transform.TweenJump(new Vector3(3f, 0.35f, 6.3f), 1.8f, 3, 2.4f).WithLoops(-1, LoopType.Yoyo);

        var spinner = Cube("spinner", new Vector3(-2.6f, 0.5f, 8.2f), 1f, Palette[4]);
        // A full turn ends in the pose it began in, so the restart shows no jump, and the linear
        // ease keeps the speed even across the seam.
        spinner.transform.TweenRotate(new Vector3(0f, 360f, 0f), 3f, RotateMode.EulerAngles)
            .WithEase(Ease.Linear).WithLoops(-1, LoopType.Restart);

        var pulser = Cube("pulser", new Vector3(-0.8f, 0.5f, 8.2f), 1f, Palette[1]);
        pulser.transform.TweenScale(1.35f, 0.7f).WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo);

        // Falls by an accelerating ease for now; a rigid body will drop it once physics is in.
        var faller = Cube("faller", new Vector3(2.8f, 0.4f, 8.2f), 0.8f, Palette[0]);
        // The dust is an object of its own, not a child of the falling cube, so it stays just
        // above the ground under the cube's column while the cube moves. It shares the cube's x
        // and z; move both together.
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
        var fall = faller.AddComponent<FallLoop>();
        fall.dust = dust;

        return Cube("tap cube", new Vector3(1f, 0.5f, 8.2f), 1f, Palette[5]);
    }

    /// <summary>
    /// Callers pass half the size as the height, so that a box centred on its position rests on the
    /// ground at y = 0: size 0.7 goes with y 0.35, size 1 with 0.5. Change one and the cube floats
    /// or sinks.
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

    /// <summary>
    /// The tap cube must carry a MeshRenderer, as Cube gives it, because the click listener looks
    /// it up without a null check. The panels meant to be pressed are the ones that ask for
    /// raycast.
    /// </summary>
    private static void BuildInterface(GameObject tapCube)
    {
        var canvas = UiKit.Canvas("SandboxCanvas", sortingOrder: 0);
        var t = canvas.transform;

        var title = UiKit.Label("title", t, "SANDBOX", 96, Color.white).At(0.5f, 1f, 1000, 130, 0, -90);
        title.effect = TextEffect.Outline;
        title.effectColor = UiKit.Ink;
        title.effectDistance = new Vector2(5f, -5f);
        var signs = UiKit.Label("signs", t, "12 × 3 ÷ 4 = 9", 72, UiKit.Gold).At(0.5f, 1f, 1000, 100, 0, -200);
        signs.effect = TextEffect.Outline;
        signs.effectColor = UiKit.Ink;
        signs.effectDistance = new Vector2(4f, -4f);

        // Sprite shapes across the top, one turning slowly.
        SpriteShape[] shapes = [SpriteShape.Star, SpriteShape.Heart, SpriteShape.Coin, SpriteShape.Check, SpriteShape.Lock, SpriteShape.Hand, SpriteShape.Diamond, SpriteShape.Arrow];
        for (var i = 0; i < shapes.Length; i++)
        {
            // Centres the row as the lanes do: eight shapes sit from -350 to 350 in steps of 100,
            // and a width of 76 leaves 24 between them.
            var icon = UiKit.Panel("icon " + shapes[i], t, Color.white).At(0.5f, 1f, 76, 76, (i - (shapes.Length - 1) * 0.5f) * 100f, -265);
            // Eight shapes share six colours, so the diamond and the arrow reuse the first two.
            icon.sprite = new Sprite(shapes[i].ToString(), 76, 76, shapes[i], Palette[i % Palette.Length])
            {
                accent = shapes[i] is SpriteShape.Coin or SpriteShape.Heart ? Color.FromHex("#7A4B00") : null,
            };
            if (shapes[i] == SpriteShape.Star)
                icon.transform.TweenRotate(new Vector3(0f, 0f, -360f), 4f, RotateMode.EulerAngles).WithEase(Ease.Linear).WithLoops(-1, LoopType.Restart);
        }

        // The tap target: a clear button kept over the white cube; each click gives the cube a new colour.
        var tap = UiKit.Panel("tap target", t, Color.white.WithAlpha(0.18f), radius: 24f, raycast: true).At(0f, 0f, 170, 170);
        var follow = tap.gameObject.AddComponent<FollowOnScreen>();
        follow.target = tapCube.transform;
        var tapLabel = UiKit.Label("tap label", tap.transform, "TAP", 40, UiKit.Ink).Fill();
        _ = tapLabel;
        var tapButton = tap.gameObject.AddComponent<Button>();
        var taps = 0;
        tapButton.onClick.AddListener(() =>
        {
            // Counted before the lookup, so the first tap gives Palette[1]. The cube starts with
            // Palette[5]; the fifth tap comes back to that colour and the sixth wraps to
            // Palette[0], so each tap changes what is seen.
            taps++;
            var r = tapCube.GetComponent<MeshRenderer>()!;
            r.color = Palette[taps % Palette.Length];
        });

        // The bottom panel with the controls.
        var panel = UiKit.Panel("controls", t, UiKit.Ink.WithAlpha(0.78f), radius: 48f).At(0.5f, 0f, 1040, 520, 0, 20);
        var p = panel.transform;

        var barBack = UiKit.Panel("bar back", p, Color.white.WithAlpha(0.2f), radius: 28f).At(0f, 1f, 480, 56, 40, -60);
        var bar = UiKit.Panel("bar fill", barBack.transform, Color.FromHex("#3BB273"), radius: 28f).Fill();
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        // Runs from the fill of 0 set just above to 1 and back. The delegates alone do not tell
        // the tween which object it drives, so WithTarget names it.
        Tween.To(() => bar.fillAmount, v => bar.fillAmount = v, 1f, 2f).WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo).WithTarget(bar);
        var barLabel = UiKit.Label("bar label", p, "Fill 0%", 44, Color.white, TextAnchor.MiddleLeft).At(0f, 1f, 260, 56, 560, -60);
        var readout = barLabel.gameObject.AddComponent<FillReadout>();
        readout.image = bar;
        readout.label = barLabel;

        var pieBack = UiKit.Panel("pie back", p, Color.white.WithAlpha(0.2f)).At(1f, 1f, 110, 110, -150, -70);
        // Plate and pie use circles of the same size and the pie fills the plate, so whatever part
        // the pie gives up shows the pale disc behind it.
        pieBack.sprite = new Sprite("ring", 120, 120, SpriteShape.Circle, Color.white);
        var pie = UiKit.Panel("pie", pieBack.transform, Color.FromHex("#FFC83D")).Fill();
        pie.sprite = new Sprite("pie", 120, 120, SpriteShape.Circle, Color.white);
        pie.fillMethod = FillMethod.Radial360;
        pie.fillOrigin = 2;
        Tween.To(() => pie.fillAmount, v => pie.fillAmount = v, 0f, 3f).WithEase(Ease.Linear).WithLoops(-1, LoopType.Restart).WithTarget(pie);

        var columnBack = UiKit.Panel("column back", p, Color.white.WithAlpha(0.2f), radius: 10f).At(1f, 1f, 40, 110, -50, -70);
        var column = UiKit.Panel("column", columnBack.transform, Color.FromHex("#2D7DD2"), radius: 10f).Fill();
        column.fillMethod = FillMethod.Vertical;
        Tween.To(() => column.fillAmount, v => column.fillAmount = v, 0.1f, 1.3f).WithEase(Ease.OutBounce).WithLoops(-1, LoopType.Yoyo).WithTarget(column);

        var press = UiKit.Panel("press button", p, Color.FromHex("#F6AE2D"), radius: 36f, raycast: true).At(0.5f, 1f, 460, 110, -250, -190);
        press.gameObject.AddComponent<PressButton>();
        UiKit.Label("press label", press.transform, "PRESS ME", 52, UiKit.Ink).Fill();
        var presses = UiKit.Label("press count", p, "Pressed 0 times", 40, Color.white).At(0.5f, 1f, 460, 110, 250, -190);
        var count = 0;
        // Operands are evaluated left to right, so the count has already gone up when the ending
        // is chosen: the first press reads "Pressed 1 time", the second "Pressed 2 times".
        press.GetComponent<PressButton>()!.onClick.AddListener(() => presses.text = "Pressed " + ++count + (count == 1 ? " time" : " times"));

        // One component serves both video buttons, and it must exist before they are wired because
        // their listeners are bound to this instance.
        var ads = panel.gameObject.AddComponent<SandboxAds>();
        var video = UiKit.Panel("video button", p, Color.FromHex("#8E44AD"), radius: 36f, raycast: true).At(0.5f, 1f, 460, 110, -250, -320);
        video.gameObject.AddComponent<PressButton>().onClick.AddListener(ads.ShowRewarded);
        UiKit.Label("video label", video.transform, "WATCH VIDEO", 46, Color.white).Fill();
        var inter = UiKit.Panel("interstitial button", p, Color.FromHex("#2D7DD2"), radius: 36f, raycast: true).At(0.5f, 1f, 460, 110, 250, -320);
        inter.gameObject.AddComponent<PressButton>().onClick.AddListener(ads.ShowInterstitial);
        UiKit.Label("interstitial label", inter.transform, "INTERSTITIAL", 46, Color.white).Fill();

        var status = UiKit.Label("status", p, "", 38, UiKit.Cream, TextAnchor.MiddleCenter, bold: false).At(0.5f, 1f, 960, 110, 0, -445);
        status.effect = TextEffect.Shadow;
        status.effectColor = new Color(0f, 0f, 0f, 0.6f);
        // Assigned last because the label is made after the buttons. That is early enough for the
        // listeners, which run on a press, after Build has returned.
        ads.status = status;
    }
}
