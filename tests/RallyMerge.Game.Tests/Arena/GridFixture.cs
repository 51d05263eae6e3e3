using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;

namespace RallyMerge.Game.Tests.Arena;

/// <summary>Pointer gestures on the arena of an <see cref="ArenaWorld"/>, in screen pixels.</summary>
internal static class GridFixture
{
    public static Camera Cam(ArenaWorld w) => Camera.Main(w.world)!;

    /// <summary>The pixel over a world point.</summary>
    public static Vector2 Px(ArenaWorld w, Vector3 p)
    {
        var s = Cam(w).WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The pixel over the middle of a unit's grid box, where a touch picks it.</summary>
    public static Vector2 UnitPx(ArenaWorld w, Ally a)
    {
        var box = a.gameObject.GetComponent<BoxCollider>()!;
        return Px(w, a.transform.position + box.center);
    }

    public static Vector2 CellPx(ArenaWorld w, int cell) => Px(w, w.lc.grid!.grids[cell].position);

    /// <summary>Touches a unit, slides to the cell in a few frames and lets go; then lets the arena settle.</summary>
    public static void DragTo(ArenaWorld w, Ally a, int cell, int steps = 6)
    {
        var from = UnitPx(w, a);
        var to = CellPx(w, cell);
        w.world.pointer.Press(from);
        w.Step();
        for (var i = 1; i <= steps; i++)
        {
            w.world.pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            w.Step();
        }
        w.world.pointer.Release();
        w.Step(4);
    }

    /// <summary>The cells whose highlight is on.</summary>
    public static int[] Lit(ArenaWorld w)
    {
        var g = w.lc.grid!;
        return [.. Enumerable.Range(0, g.grid_sprites.Length).Where(i => g.grid_sprites[i].enabled)];
    }

    /// <summary>A screen-wide interface element on the layer "UI" that catches the pointer.</summary>
    public static GameObject Cover()
    {
        var go = new GameObject("cover") { layer = InterfaceSystem.UILayer };
        go.AddComponent<Canvas>().sortingOrder = 50;
        var catcher = new GameObject("catcher", go.transform) { layer = InterfaceSystem.UILayer };
        catcher.AddComponent<RectTransform>().Stretch();
        catcher.AddComponent<Image>().color = Color.clear;
        return go;
    }
}

/// <summary>A popup that only records what it was shown with.</summary>
internal sealed class RecordingPopup : Popup
{
    public readonly List<object?> shown = [];

    public override void Show(object? data)
    {
        shown.Add(data);
        base.Show(data);
    }

    public static RecordingPopup Create(string name) => new GameObject(name).AddComponent<RecordingPopup>();
}
