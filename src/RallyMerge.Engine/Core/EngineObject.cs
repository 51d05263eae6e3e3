namespace RallyMerge.Engine.Core;

/// <summary>Base of scene objects and components: a name and a destroyed flag.</summary>
public abstract class EngineObject
{
    private static int s_nextId;

    public string name = "";

    /// <summary>Stable per process; used for ordering ties and hashing, never for game rules.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a live reference: not null and not destroyed.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => $"{GetType().Name}({name})";
}
