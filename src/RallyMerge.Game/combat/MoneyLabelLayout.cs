using System.Numerics;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Game.Combat;

/// <summary>
/// Keeps the money labels of a crowd readable. Each label floats over its own enemy, and enemies stand
/// closer than a label is wide, so the amounts of neighbours ran into one another ("$14K8K"). Once a
/// frame, after the labels have moved, the labels on screen are taken oldest first: each keeps its
/// place when it is clear of those already placed, otherwise it floats higher, just above the one in
/// its way, and a label that finds no room within a few lines of its own place stays hidden until it
/// has. A label only ever floats higher during one life, so nothing jumps down.
/// </summary>
public static class MoneyLabelLayout
{
    /// <summary>Two labels may share this part of the smaller one's height (and any width) and still read.</summary>
    public const float AllowedOverlap = 0.15f;

    /// <summary>Highest a label floats above its own rise, in its canvas's units (world units).</summary>
    public const float MaxLift = 2.4f;

    /// <summary>Pixels kept between two stacked labels.</summary>
    private const float Gap = 2f;

    private static MoneyLabel[] s_labels = new MoneyLabel[64];
    private static (float x, float y, float w, float h)[] s_rects = new (float, float, float, float)[64];
    private static int s_count;

    /// <summary>Lays out the labels over <paramref name="a"/> and <paramref name="b"/> (the living and the fallen) as seen by <paramref name="cam"/>.</summary>
    public static void Layout(List<Enemy> a, List<Enemy> b, Camera? cam)
    {
        s_count = 0;
        Collect(a);
        Collect(b);
        if (s_count == 0)
            return;
        // Oldest first (insertion sort: a few dozen at most, and nearly in order from the last frame).
        for (var i = 1; i < s_count; i++)
        {
            var l = s_labels[i];
            var j = i - 1;
            while (j >= 0 && s_labels[j].shownAt > l.shownAt)
            {
                s_labels[j + 1] = s_labels[j];
                j--;
            }
            s_labels[j + 1] = l;
        }
        var placed = 0;
        for (var i = 0; i < s_count; i++)
        {
            var label = s_labels[i];
            var lift = label.lift;
            var r = label.ScreenRect();
            if (r.width <= 0f || r.height <= 0f)
            {
                // Not grown yet, or off the screen: nothing to read, nothing in anyone's way.
                label.Place(lift, true);
                continue;
            }
            var perUnit = PixelsPerUnit(label, cam);
            var room = perUnit > 1e-3f;
            for (var tries = 0; room && tries < 8; tries++)
            {
                var blocker = Blocking(r, placed);
                if (blocker < 0)
                    break;
                // Up just past the label in the way (screen y grows downwards).
                var b2 = s_rects[blocker];
                var up = r.y + r.height - b2.y + Gap;
                lift += up / perUnit;
                r.y -= up;
                if (lift > MaxLift || r.y < 0f)
                    room = false;
            }
            if (room && Blocking(r, placed) >= 0)
                room = false;
            label.Place(room ? lift : label.lift, room);
            if (room)
                s_rects[placed++] = (r.x, r.y, r.width, r.height);
        }
        // Nothing kept: the labels live on their enemies.
        Array.Clear(s_labels, 0, s_count);
    }

    private static void Collect(List<Enemy> enemies)
    {
        for (var i = 0; i < enemies.Count; i++)
        {
            var labels = enemies[i].money_labels;
            for (var k = 0; k < labels.Length; k++)
            {
                var l = labels[k];
                if (l is null || !l.gameObject.activeInHierarchy)
                    continue;
                if (s_count == s_labels.Length)
                {
                    Array.Resize(ref s_labels, s_count * 2);
                    Array.Resize(ref s_rects, s_count * 2);
                }
                s_labels[s_count++] = l;
            }
        }
    }

    /// <summary>The first placed label that <paramref name="r"/> overlaps by more than the allowed part, or −1.</summary>
    private static int Blocking((float x, float y, float width, float height) r, int placed)
    {
        for (var i = 0; i < placed; i++)
        {
            var p = s_rects[i];
            var w = MathF.Min(r.x + r.width, p.x + p.w) - MathF.Max(r.x, p.x);
            var h = MathF.Min(r.y + r.height, p.y + p.h) - MathF.Max(r.y, p.y);
            if (w > 0f && h > AllowedOverlap * MathF.Min(r.height, p.h))
                return i;
        }
        return -1;
    }

    /// <summary>Screen pixels one canvas unit of lift moves the label up, where it stands now.</summary>
    private static float PixelsPerUnit(MoneyLabel label, Camera? cam)
    {
        var canvas = label.transform.parent;
        if (cam is null || canvas is null)
            return 0f;
        var at = label.transform.position;
        var p0 = cam.WorldToScreenPoint(at);
        var p1 = cam.WorldToScreenPoint(at + canvas.up);
        if (p0.Z <= cam.nearClipPlane || p1.Z <= cam.nearClipPlane)
            return 0f;
        // Window y grows downwards; up the canvas is up the screen for a camera looking down on it.
        var screenUp = p0.Y - p1.Y;
        return screenUp;
    }
}
