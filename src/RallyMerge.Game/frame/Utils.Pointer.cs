using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game;

public static partial class Utils
{
    // -1 until the layer named "UI" has been looked up.
    private static int s_uiLayer = -1;

    /// <summary>True when an interface element on the layer named "UI" lies under the pointer.</summary>
    public static bool IsPointerOverUIElement()
    {
        var world = World.CurrentOrNull;
        if (world is null)
            return false;
        if (s_uiLayer < 0)
            s_uiLayer = Layers.NameToLayer("UI");
        return world.FindSystem<InterfaceSystem>()?.IsPointerOverInterface(s_uiLayer) == true;
    }
}
