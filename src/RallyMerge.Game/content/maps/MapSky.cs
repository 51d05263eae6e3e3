using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Content;

/// <summary>
/// Gives the main camera the sky of the map placed in the arena, and the player's grid the cell
/// colours that read on the map's battle plane.
/// </summary>
public class MapSky : Behaviour
{
    public Color sky = Color.white;

    /// <summary>The grid's look on this map; none leaves the grid as it is.</summary>
    public ArenaMaps.GridColors? grid;

    protected override void Start()
    {
        if (Camera.Main(World) is { } cam)
            cam.backgroundColor = sky;
        if (grid is { } colors && World.FindObjectOfType<GridSelection>() is { } cells)
            ArenaLayout.Paint(cells, colors);
    }
}
