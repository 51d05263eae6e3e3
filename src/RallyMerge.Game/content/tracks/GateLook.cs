using RallyMerge.Engine.Rendering;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Content;

public enum GateKind
{
    Add,
    Multiply,
    Subtract,
    Divide,
    Dud,
    Enemy,
}

/// <summary>
/// How a gate reads from the runner camera: gates that grow the crowd are blue (adding) or green
/// (multiplying), gates that shrink it red (subtracting) or purple (dividing), a gate that does
/// nothing grey; enemy gates are dark red and show their enemies.
/// </summary>
public static class GateLook
{
    public static GateKind Of(string? label)
    {
        if (!GateLabel.TryParse(label, out var op, out _))
            return GateKind.Dud;
        return op switch
        {
            '+' => GateKind.Add,
            'x' => GateKind.Multiply,
            '-' => GateKind.Subtract,
            _ => GateKind.Divide,
        };
    }

    public static Color Color(GateKind kind) => kind switch
    {
        GateKind.Add => Engine.Rendering.Color.FromHex("#2F8CFF"),
        GateKind.Multiply => Engine.Rendering.Color.FromHex("#22C55E"),
        GateKind.Subtract => Engine.Rendering.Color.FromHex("#F0443A"),
        GateKind.Divide => Engine.Rendering.Color.FromHex("#A855F7"),
        GateKind.Enemy => Engine.Rendering.Color.FromHex("#7F1D1D"),
        _ => Engine.Rendering.Color.FromHex("#8A8F9E"),
    };

    public static Color Dark(GateKind kind)
    {
        var c = Color(kind);
        return new Color(c.r * 0.55f, c.g * 0.55f, c.b * 0.55f, 1f);
    }

    /// <summary>The label as painted; the crowd reads this very text when it passes, so it is the authored one.</summary>
    public static string Display(string? label) => label ?? "";
}
