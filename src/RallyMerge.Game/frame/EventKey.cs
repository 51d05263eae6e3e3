namespace RallyMerge.Game.Frame;

public enum EventKey
{
    AssignPlayer = 0,
    CheckpointEndgame = 1,
    Endgame = 2,
    LoadScene = 3,
    LoadLevel = 4,
}

/// <summary>Marks a method of an <see cref="EventBehaviour"/> as a listener of an event key.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class EventAttribute(EventKey key) : Attribute
{
    public EventKey key { get; } = key;
}
