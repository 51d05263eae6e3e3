namespace RallyMerge.Engine.Physics;

/// <summary>
/// Named object layers (0 to 31), shared by every world of the process. The engine and the game's
/// content layers are defined up front; more can be added with <see cref="Define(string)"/>.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Grid = 9;
    public const int Ally = 10;

    // First slot handed out to layers defined at run time.
    private const int FirstFree = 11;

    private static readonly string?[] s_names = new string?[32];
    private static readonly Lock s_lock = new();

    static Layers()
    {
        s_names[Default] = "Default";
        s_names[IgnoreRaycast] = "Ignore Raycast";
        s_names[UI] = "UI";
        s_names[Ground] = "ground";
        s_names[Grid] = "grid";
        s_names[Ally] = "ally";
    }

    /// <summary>The number of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        lock (s_lock)
            return Array.IndexOf(s_names, layerName);
    }

    /// <summary>The name of a layer number, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31)
            return "";
        lock (s_lock)
            return s_names[layer] ?? "";
    }

    /// <summary>Names a free layer (or returns the one already named so); -1 when all 32 are taken.</summary>
    public static int Define(string layerName)
    {
        ArgumentException.ThrowIfNullOrEmpty(layerName);
        lock (s_lock)
        {
            var existing = Array.IndexOf(s_names, layerName);
            if (existing >= 0)
                return existing;
            for (var i = FirstFree; i < 32; i++)
            {
                if (s_names[i] is null)
                {
                    s_names[i] = layerName;
                    return i;
                }
            }
            return -1;
        }
    }
}

/// <summary>A set of layers as a bit mask: bit n stands for layer n.</summary>
public readonly record struct LayerMask(int value)
{
    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = Layers.NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    public static int NameToLayer(string layerName) => Layers.NameToLayer(layerName);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public bool Contains(int layer) => layer is >= 0 and <= 31 && (value & (1 << layer)) != 0;

    public int ToInt32() => value;

    public static LayerMask FromInt32(int value) => new(value);
}
