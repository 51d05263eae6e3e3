using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Game.Arena;

/// <summary>
/// The player's 15-cell grid in front of the enemies. A cell's index in <see cref="grids"/> is its
/// index everywhere in the game (the saved formation, the shop).
/// </summary>
public partial class GridSelection : Behaviour
{
    public Camera? cam;
    public int grid_layer;
    public int ground_layer;
    public GameObject? grid_obj;
    public GameObject? reward;
    public SpriteRenderer[] grid_sprites = [];
    public Transform[] grids = [];
    public static Transform? current_grid;
    public int UILayer;

    public const int CellCount = 15;

    static GridSelection() => StaticReset.PerScene(() => current_grid = null);

    protected override void Awake()
    {
        cam = Camera.Main(World);
        grid_layer = 1 << LayerMask.NameToLayer("grid");
        ground_layer = 1 << LayerMask.NameToLayer("ground");
        UILayer = 1 << LayerMask.NameToLayer("UI");
        var cells = new Transform[grid_sprites.Length];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = grid_sprites[i].transform;
        grids = cells;
        if (grids.Length != CellCount)
            Log.Error($"the grid has {grids.Length} cells; the game expects {CellCount}");
        // The gift is offered only after a lost level, from the fifth level on.
        reward?.SetActive(!Progression.LevelOutcome.isWin && (Progression.UIController.instace?.level_unlock ?? 0) > 4);
    }

    /// <summary>The index of a cell transform, or −1.</summary>
    public int IndexOf(Transform? cell) => cell is null ? -1 : Array.IndexOf(grids, cell);

    /// <summary>Hides the cell overlay once the fight starts.</summary>
    public void StartFight() => grid_obj?.SetActive(false);
}
