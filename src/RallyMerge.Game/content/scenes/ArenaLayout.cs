using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Content;

/// <summary>
/// The battle plane: the ground, the arena with its 15 enemy slots and its maps, and the player's
/// 15-cell grid. Allies stand on the near side (negative z), enemies on the far side.
/// </summary>
public static class ArenaLayout
{
    public const int MapCount = 11;

    /// <summary>Where the arena's ground begins towards the camera: the runner track ends here.</summary>
    public const float NearEdgeZ = -13f;
    public const float ColumnSpacing = 1.8f;
    public const float RowSpacing = 1.6f;

    /// <summary>Front row of the player's grid and of the enemy slots (z).</summary>
    public const float GridFrontZ = -2.2f, SlotFrontZ = 2.2f;

    /// <summary>
    /// Enemy rows stand closer than the grid's: the back row of a full roster would otherwise stand
    /// under the level caption and the progress strip.
    /// </summary>
    public const float SlotRowSpacing = 1.4f;

    // Columns from the middle out, so small rosters stand in the centre.
    private static readonly float[] s_slotColumns = [0f, -ColumnSpacing, ColumnSpacing, -2f * ColumnSpacing, 2f * ColumnSpacing];

    /// <summary>Enemy slot k: rows front to back, each from the middle out.</summary>
    public static Vector3 SlotPosition(int k) => new(s_slotColumns[k % 5], 0f, SlotFrontZ + SlotRowSpacing * (k / 5));

    /// <summary>
    /// Height of a cell above the plane: its highlight lies over the tile, not level with the ground
    /// where the two would flicker through each other.
    /// </summary>
    public const float CellLift = 0.035f;

    /// <summary>Grid cell i: rows front to back, each left to right (cell 2 is the front middle).</summary>
    public static Vector3 CellPosition(int i) => new(ColumnSpacing * (i % 5 - 2), CellLift, GridFrontZ - RowSpacing * (i / 5));

    /// <summary>
    /// Map template <paramref name="index"/>: the themed surroundings, the battle plane in the map's
    /// colour, and the sky the camera shows while it is placed.
    /// </summary>
    public static GameObject Map(int index)
    {
        var map = ArenaMaps.Build(index);
        var plane = new GameObject("battle_plane", map.transform);
        plane.transform.localPosition = new Vector3((ArenaMaps.PlaneMinX + ArenaMaps.PlaneMaxX) / 2f, 0f, (ArenaMaps.PlaneMinZ + ArenaMaps.PlaneMaxZ) / 2f);
        plane.transform.localScale = new Vector3((ArenaMaps.PlaneMaxX - ArenaMaps.PlaneMinX) / 10f, 1f, (ArenaMaps.PlaneMaxZ - ArenaMaps.PlaneMinZ) / 10f);
        var r = plane.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Plane;
        ArenaMaps.ApplyPlane(r, index);
        var sky = map.AddComponent<MapSky>();
        sky.sky = ArenaMaps.SkyColor(index);
        sky.grid = ArenaMaps.GridColorsOf(index);
        return map;
    }

    /// <summary>The ground collider the drag rays hit.</summary>
    public static GameObject Ground()
    {
        var ground = new GameObject("ground") { layer = Layers.Ground };
        // From the runner track's end (z = -13) to well beyond the enemies: the track's gaps lie outside it.
        ground.transform.position = new Vector3(0f, -0.5f, (NearEdgeZ + 30f) / 2f);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 1f, 30f - NearEdgeZ);
        return ground;
    }

    /// <summary>The arena with its slots and maps, wired before its first frame.</summary>
    public static Level Arena()
    {
        var go = new GameObject("Level");
        go.SetActive(false);
        var level = go.AddComponent<Level>();
        for (var k = 0; k < GameData.EnemySlots; k++)
        {
            var slot = new GameObject($"slot_{k}", go.transform);
            slot.transform.position = SlotPosition(k);
            var marker = new GameObject("marker", slot.transform);
            marker.AddComponent<SpriteRenderer>().color = Color.red;
            level.slots.Add(slot.transform);
        }
        level.map_parent = new GameObject("map_parent", go.transform).transform;
        for (var i = 0; i < MapCount; i++)
            level.maps.Add(Map(i));
        go.SetActive(true);
        return level;
    }

    /// <summary>The 15 cells: a visible overlay of tiles and, per cell, a highlight with its collider.</summary>
    public static GridSelection Grid(Level? arena = null)
    {
        var go = new GameObject("GridSelection");
        go.SetActive(false);
        var grid = go.AddComponent<GridSelection>();
        var overlay = new GameObject("grid_obj", go.transform);
        // One tile and one lit picture for the whole grid; each map repaints them (Paint).
        var tileSprite = new Sprite("cell", 1f, 1f, SpriteShape.RoundedRectangle) { cornerRadius = 0.18f };
        var litSprite = new Sprite("cell_on", 1f, 1f, SpriteShape.RoundedRectangle) { cornerRadius = 0.18f };
        var sprites = new SpriteRenderer[GridSelection.CellCount];
        for (var i = 0; i < sprites.Length; i++)
        {
            var pos = CellPosition(i);
            var tile = new GameObject($"tile_{i}", overlay.transform);
            tile.transform.position = pos with { Y = 0.02f };
            tile.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
            var tr = tile.AddComponent<SpriteRenderer>();
            tr.facing = SpriteFacing.Transform;
            tr.sprite = tileSprite;
            tr.size = new Vector2(1.6f, 1.4f);

            var cell = new GameObject($"cell_{i}", go.transform) { layer = Layers.Grid };
            cell.transform.position = pos;
            var hr = cell.AddComponent<SpriteRenderer>();
            hr.facing = SpriteFacing.Transform;
            hr.sprite = litSprite;
            hr.size = new Vector2(1.6f, 1.4f);
            hr.enabled = false;
            cell.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
            var box = cell.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1.75f, 1.55f, 0.1f);
            sprites[i] = hr;
        }
        grid.grid_obj = overlay;
        // Part of the overlay, so it goes away with the cells when the fight starts.
        if (arena is not null)
            grid.reward = GiftBox(overlay.transform, arena);
        grid.grid_sprites = sprites;
        Paint(grid, ArenaMaps.GridColorsOf(0));
        go.SetActive(true);
        return grid;
    }

    /// <summary>Where the arena's gift stands: beside the grid's front row, between the two armies.</summary>
    public static readonly Vector3 GiftPosition = new(2f * ColumnSpacing, 0f, 0.1f);

    /// <summary>The arena's gift: a wrapped box with a bow that opens the gift popup when tapped.</summary>
    private static GameObject GiftBox(Transform parent, Level arena)
    {
        var gift = new GameObject("reward", parent);
        gift.transform.position = GiftPosition;
        gift.transform.localEulerAngles = new Vector3(0f, 20f, 0f);
        var red = Color.FromHex("#E5484D");
        var gold = Color.FromHex("#FFC83D");
        Primitives.Part("box", gift.transform, PrimitiveMesh.Box, red, new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f));
        Primitives.Part("lid", gift.transform, PrimitiveMesh.Box, Color.FromHex("#FF6B6F"), new Vector3(0f, 0.86f, 0f), new Vector3(0.9f, 0.18f, 0.9f));
        Primitives.Part("ribbon_x", gift.transform, PrimitiveMesh.Box, gold, new Vector3(0f, 0.47f, 0f), new Vector3(0.18f, 0.96f, 0.92f));
        Primitives.Part("ribbon_z", gift.transform, PrimitiveMesh.Box, gold, new Vector3(0f, 0.47f, 0f), new Vector3(0.92f, 0.96f, 0.18f));
        Primitives.Part("bow_l", gift.transform, PrimitiveMesh.Sphere, gold, new Vector3(-0.16f, 1.05f, 0f), new Vector3(0.3f, 0.22f, 0.2f));
        Primitives.Part("bow_r", gift.transform, PrimitiveMesh.Sphere, gold, new Vector3(0.16f, 1.05f, 0f), new Vector3(0.3f, 0.22f, 0.2f));
        var box = gift.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.55f, 0f);
        box.size = new Vector3(1.1f, 1.2f, 1.1f);
        var tap = gift.AddComponent<Frame.ButtonCollider>();
        tap.onClick = new UIEvent();
        tap.onClick.AddListener(arena.OnClickGift);
        return gift;
    }

    /// <summary>Gives the grid's tiles and lit cells a map's colours.</summary>
    public static void Paint(GridSelection grid, ArenaMaps.GridColors colors)
    {
        if (grid.grid_obj?.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.sprite is { } tile)
        {
            tile.color = colors.tile;
            tile.accent = colors.tileRim;
        }
        if (grid.grid_sprites.Length > 0 && grid.grid_sprites[0].sprite is { } lit)
        {
            lit.color = colors.lit;
            lit.accent = colors.litRim;
        }
    }
}
