namespace RallyMerge.Game.Platform;

/// <summary>
/// The full-window placeholder of a showing interstitial or rewarded video: what a painter draws
/// (kind, seconds left, reward earned) and the close control it calls. Time runs on the world clock.
/// </summary>
public sealed class AdOverlay
{
    private readonly DesktopAdNetwork _network;
    private readonly double _endsAt;

    internal AdOverlay(DesktopAdNetwork network, AdFormat kind, string adUnitId, float duration, double startedAt)
    {
        _network = network;
        this.kind = kind;
        this.adUnitId = adUnitId;
        this.duration = duration;
        _endsAt = startedAt + duration;
    }

    public AdFormat kind { get; }

    public string adUnitId { get; }

    /// <summary>Length of the placeholder video, in seconds.</summary>
    public float duration { get; }

    public float secondsLeft => closed ? 0f : (float)Math.Max(0.0, _endsAt - _network.now);

    /// <summary>The countdown has run out (for a rewarded video: the reward is earned).</summary>
    public bool finished => _network.now >= _endsAt - 1e-9;

    public bool rewardEarned { get; internal set; }

    public bool closed { get; private set; }

    /// <summary>The close control: works at any time; closing a rewarded video early earns nothing.</summary>
    public void Close()
    {
        if (closed)
            return;
        closed = true;
        _network.OnOverlayClosed(this);
    }
}
