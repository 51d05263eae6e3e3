/*
 * Stands in for the push service in tests: the permission, subscribe and unsubscribe calls go
 * through Make, which records a Request and hands back its task. That task is finished at once
 * while autoComplete is true; otherwise the test picks the request from the list and finishes it.
 * RaiseToken and RaiseMessage play the service's side by calling whatever handlers are attached to
 * the two events.
 */
using RallyMerge.Game.Platform;

namespace RallyMerge.Game.Tests.Services;

/// <summary>A push client whose requests the test answers; every request is recorded in order.</summary>
internal sealed class ScriptedPushClient : IPushMessaging
{
    public sealed class Request(string operation, string? topic)
    {
        public string operation { get; } = operation;
        public string? topic { get; } = topic;
        public readonly TaskCompletionSource completion = new();
    }

    public readonly List<Request> requests = [];
    public DependencyStatus dependencyStatus = DependencyStatus.Available;

    /// <summary>Requests complete as soon as they are made (their continuations still wait for a frame).</summary>
    public bool autoComplete = true;

    /// <summary>
    /// Counts handlers ever added: removing one does not lower it, so a second registration shows
    /// even after the first was taken off.
    /// </summary>
    public int tokenHandlers;
    public int messageHandlers;

    public IEnumerable<string?> Topics(string operation) => requests.Where(r => r.operation == operation).Select(r => r.topic);

    /// <summary>
    /// Answered at once from the field and not entered in requests, whatever autoComplete says.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(dependencyStatus);

    public event Action<string>? TokenReceived
    {
        add
        {
            tokenHandlers++;
            _token += value;
        }
        remove => _token -= value;
    }

    public event Action<PushMessage>? MessageReceived
    {
        add
        {
            messageHandlers++;
            _message += value;
        }
        remove => _message -= value;
    }

    private Action<string>? _token;
    private Action<PushMessage>? _message;

    public void RaiseToken(string token) => _token?.Invoke(token);

    public void RaiseMessage(PushMessage message) => _message?.Invoke(message);

    public Task RequestPermissionAsync() => Make("permission", null);

    public Task SubscribeAsync(string topic) => Make("subscribe", topic);

    public Task UnsubscribeAsync(string topic) => Make("unsubscribe", topic);

    private Task Make(string operation, string? topic)
    {
        var r = new Request(operation, topic);
        requests.Add(r);
        // Read at each call, so switching it on later does not finish requests already pending.
        if (autoComplete)
            r.completion.SetResult();
        return r.completion.Task;
    }
}
