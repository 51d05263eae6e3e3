using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Content;

/// <summary>
/// The tutorial's pieces on the HUD: the dimming overlay under the shop, the pointing hand on the human
/// purchase and the two arrows over the arena, all hidden until a lesson shows them.
/// </summary>
public static class TutorialViews
{
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.6f);
    public static readonly Color ArrowColor = Color.FromHex("#FFE14D");

    /// <summary>
    /// The overlay: the whole screen dimmed. It lies under the arena controls, so the one button a lesson
    /// leaves showing stands lit above it on any window shape. It lets the pointer through: the lesson
    /// holds the fight back, not the grid.
    /// </summary>
    public static GameObject Fade(Transform hudRoot)
    {
        var fade = UiKit.Panel("fade_button", hudRoot, Dim).Fill();
        fade.gameObject.SetActive(false);
        return fade.gameObject;
    }

    /// <summary>The hand bobbing above a button, pointing down at it; it becomes the button's last child.</summary>
    public static GameObject Pointer(Transform button)
    {
        var holder = UiKit.Rect("tutorial_hand", button);
        // Centred a little above the top edge, so the fingertip touches the button.
        holder.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), new Vector2(40f, 45f));
        var shadow = UiKit.Panel("shadow", holder.transform, UiKit.Ink);
        shadow.sprite = new Sprite("hand", 128f, 128f, SpriteShape.Hand, Color.white);
        shadow.Fill();
        var palm = UiKit.Panel("palm", holder.transform, Color.white);
        palm.sprite = shadow.sprite;
        palm.Fill(8f);
        // Finger down onto the button.
        holder.transform.localEulerAngles = new Vector3(0f, 0f, 180f);
        holder.gameObject.AddComponent<Bob>();
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    /// <summary>An arrow of a lesson with its sliding hand, over the whole HUD.</summary>
    public static TutorialArrow Arrow(Transform hudRoot, string name, TutorialArrow.Lesson lesson)
    {
        var root = UiKit.Rect(name, hudRoot);
        root.Stretch(0f);
        var arrow = root.gameObject.AddComponent<TutorialArrow>();
        arrow.lesson = lesson;
        var corner = Vector2.Zero;
        var centre = new Vector2(0.5f, 0.5f);

        var shape = new Sprite("arrow", 128f, 128f, SpriteShape.Arrow, Color.white);
        var outline = UiKit.Panel("arrow", root.transform, UiKit.Ink);
        outline.sprite = shape;
        outline.rectTransform.Set(corner, corner, centre, new Vector2(100f, 200f), Vector2.Zero);
        var fill = UiKit.Panel("fill", outline.transform, ArrowColor);
        fill.sprite = shape;
        fill.Fill(9f);
        arrow.arrow = outline.rectTransform;

        var handShape = new Sprite("hand", 128f, 128f, SpriteShape.Hand, Color.white);
        var hand = UiKit.Panel("hand", root.transform, UiKit.Ink);
        hand.sprite = handShape;
        hand.rectTransform.Set(corner, corner, centre, new Vector2(130f, 130f), Vector2.Zero);
        var palm = UiKit.Panel("palm", hand.transform, Color.white);
        palm.sprite = handShape;
        palm.Fill(8f);
        arrow.hand = hand.rectTransform;

        root.gameObject.SetActive(false);
        return arrow;
    }

    /// <summary>Builds the tutorial on the HUD and hands it to the level controller.</summary>
    public static Tutorial Build(Transform hudRoot, LevelControl lc, GameObject fade)
    {
        var go = new GameObject("Tutorial");
        var tutorial = go.AddComponent<Tutorial>();
        tutorial.fade_button = fade;
        tutorial.arrow_merge = Arrow(hudRoot, "arrow_merge", TutorialArrow.Lesson.Merge).gameObject;
        tutorial.arrow_move_animal = Arrow(hudRoot, "arrow_move_animal", TutorialArrow.Lesson.Move).gameObject;
        if (lc.buy_human is not null)
            Pointer(lc.buy_human.transform);
        lc.tutorial = tutorial;
        return tutorial;
    }

    /// <summary>Moves a hint up and down a little so the eye finds it.</summary>
    private sealed class Bob : Behaviour
    {
        private RectTransform? _rt;
        private Vector2 _home;
        private float _t;

        protected override void Awake()
        {
            _rt = GetComponent<RectTransform>();
            _home = _rt?.anchoredPosition ?? Vector2.Zero;
        }

        protected override void OnEnable() => _t = 0f;

        protected override void Update()
        {
            if (_rt is null)
                return;
            _t += Time.unscaledDeltaTime;
            _rt.anchoredPosition = _home + new Vector2(0f, 18f * MathF.Abs(MathF.Sin(_t * 4f)));
        }
    }
}
