namespace RallyMerge.Game.Platform;

/// <summary>Outcome of the messaging client's dependency check; only the first value means available.</summary>
public enum DependencyStatus
{
    Available,
    Disabled,
    Missing,
    NeedsUpdate,
    Unavailable,
}

public enum PushErrorCode
{
    Unknown,
    InvalidTopicName,
    ServiceUnavailable,
    StorageFailure,
}

/// <summary>An error of the messaging client's own kind, with its code.</summary>
public sealed class PushException(PushErrorCode errorCode, string message, Exception? inner = null) : Exception(message, inner)
{
    public PushErrorCode ErrorCode { get; } = errorCode;
}

public sealed record PushNotification(string title, string body);

/// <summary>A received message: identifier, optional notification part, data entries in their order.</summary>
public sealed record PushMessage(string messageId, PushNotification? notification, IReadOnlyList<KeyValuePair<string, string>> data);

/// <summary>
/// A push messaging client, by role. Requests return tasks that complete, fault or are canceled;
/// callers continue them on the main thread through <see cref="PlatformServices.Continue(Task, Action{Task})"/>.
/// The two events are raised on the main thread.
/// </summary>
public interface IPushMessaging
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;

    Task RequestPermissionAsync();

    Task SubscribeAsync(string topic);

    Task UnsubscribeAsync(string topic);
}
