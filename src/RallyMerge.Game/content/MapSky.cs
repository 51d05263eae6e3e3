using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Game.Content;

/// <summary>Gives the main camera the sky of the map placed in the arena.</summary>
public class MapSky : Behaviour
{
    public Color sky = Color.white;

    protected override void Start()
    {
        if (Camera.Main(World) is { } cam)
            cam.backgroundColor = sky;
    }
}
