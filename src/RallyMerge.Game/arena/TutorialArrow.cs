using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Combat;

namespace RallyMerge.Game.Arena;

/// <summary>
/// A lesson's arrow on the HUD, laid over the arena: every frame it finds the two cells of its lesson
/// (two equal units to merge, or a unit and an empty cell to move it to), projects them through the
/// camera and stretches the arrow from one to the other, with a hand sliding along it as a finger
/// would. Placed from the screen each frame, so it points at the cells on any window shape.
/// </summary>
public class TutorialArrow : Behaviour
{
    public enum Lesson
    {
        Merge,
        Move,
    }

    public Lesson lesson;

    /// <summary>The arrow image, pointing up as drawn; stretched between the two cells.</summary>
    public RectTransform? arrow;

    /// <summary>The hand that slides from the unit to where it goes.</summary>
    public RectTransform? hand;

    /// <summary>Seconds of one slide of the hand.</summary>
    public const float SlideSeconds = 1.2f;

    /// <summary>Height above a cell the arrow points at (about a unit's middle), world units.</summary>
    public const float AimHeight = 0.6f;

    private float _t;

    /// <summary>Cell indices of the lesson this frame, for tests; -1 when there is nothing to point at.</summary>
    public int fromCell { get; private set; } = -1;

    public int toCell { get; private set; } = -1;

    protected override void OnEnable() => _t = 0f;

    protected override void LateUpdate()
    {
        _t += Time.deltaTime;
        var lc = LevelControl.instance;
        var cam = Camera.Main(World);
        var canvas = gameObject.GetComponentInParent<Canvas>();
        (fromCell, toCell) = lc is null ? (-1, -1) : lesson == Lesson.Merge ? MergePair(lc) : MoveTarget(lc);
        var shown = fromCell >= 0 && toCell >= 0 && cam is not null && canvas is not null && lc!.grid is not null;
        Show(shown);
        if (!shown)
            return;
        var grids = lc!.grid!.grids;
        if (!ToCanvas(cam!, canvas!, grids[fromCell].position, out var a) || !ToCanvas(cam!, canvas!, grids[toCell].position, out var b))
        {
            Show(false);
            return;
        }
        var d = b - a;
        var length = d.Length();
        if (length < 1f)
        {
            Show(false);
            return;
        }
        var dir = d / length;
        // The arrow shape points up: turn it onto the line from the unit to its target.
        var angle = MathF.Atan2(dir.Y, dir.X) * MathX.Rad2Deg - 90f;
        if (arrow is not null)
        {
            // Short of both ends so the units stay in sight under it.
            var body = MathF.Max(length * 0.7f, 40f);
            arrow.anchoredPosition = (a + b) * 0.5f;
            arrow.sizeDelta = new Vector2(MathF.Min(110f, MathF.Max(60f, body * 0.5f)), body);
            arrow.transform.localEulerAngles = new Vector3(0f, 0f, angle);
        }
        if (hand is not null)
        {
            var k = _t % SlideSeconds / SlideSeconds;
            // Ease out: the finger slows down where the unit is dropped.
            k = 1f - (1f - k) * (1f - k);
            hand.anchoredPosition = a + d * k + new Vector2(30f, -40f);
        }
    }

    private void Show(bool on)
    {
        SetGraphics(arrow, on);
        SetGraphics(hand, on);
    }

    private static void SetGraphics(RectTransform? rt, bool on)
    {
        if (rt is not null && rt.gameObject.activeSelf != on)
            rt.gameObject.SetActive(on);
    }

    /// <summary>A world point as a position on the canvas from its bottom-left corner, in canvas units.</summary>
    private bool ToCanvas(Camera cam, Canvas canvas, Vector3 world, out Vector2 p)
    {
        var s = cam.WorldToScreenPoint(world + new Vector3(0f, AimHeight, 0f));
        var scale = canvas.scaleFactor;
        p = new Vector2(s.X / scale, (World.app.screenHeight - s.Y) / scale);
        return s.Z > 0f && scale > 0f;
    }

    /// <summary>The first two equal units in the allies' order: the later one is dragged onto the earlier.</summary>
    public static (int from, int to) MergePair(LevelControl lc)
    {
        var allies = lc.allies;
        for (var i = 0; i < allies.Count; i++)
        {
            var a = allies[i];
            if (a.evolution == evolution.e15 || !Alive(a))
                continue;
            for (var j = i + 1; j < allies.Count; j++)
            {
                var b = allies[j];
                if (Alive(b) && b.animalType == a.animalType && b.evolution == a.evolution)
                {
                    var to = lc.grid?.IndexOf(a.grid) ?? -1;
                    var from = lc.grid?.IndexOf(b.grid) ?? -1;
                    if (to >= 0 && from >= 0 && to != from)
                        return (from, to);
                }
            }
        }
        return (-1, -1);
    }

    /// <summary>
    /// The newest archer and the free cell it should go to: as far back as the grid goes (archers shoot
    /// over the front), then nearest its own column.
    /// </summary>
    public static (int from, int to) MoveTarget(LevelControl lc)
    {
        if (lc.grid is not { } grid)
            return (-1, -1);
        Ally? unit = null;
        for (var i = lc.allies.Count - 1; i >= 0 && unit is null; i--)
            if (lc.allies[i].animalType == animal_type.human)
                unit = lc.allies[i];
        if (unit is null && lc.allies.Count > 0)
            unit = lc.allies[^1];
        var from = grid.IndexOf(unit?.grid);
        if (from < 0)
            return (-1, -1);
        var best = -1;
        var bestScore = int.MaxValue;
        for (var c = 0; c < grid.grids.Length; c++)
        {
            if (c == from || Taken(lc, grid.grids[c]))
                continue;
            var score = -(c / 5) * 10 + Math.Abs(c % 5 - from % 5);
            if (score < bestScore)
                (best, bestScore) = (c, score);
        }
        return best < 0 ? (-1, -1) : (from, best);
    }

    private static bool Taken(LevelControl lc, Transform cell)
    {
        foreach (var a in lc.allies)
            if (ReferenceEquals(a.grid, cell))
                return true;
        return false;
    }
}
