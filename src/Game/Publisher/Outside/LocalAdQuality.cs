namespace OrvantaSpace;

/// <summary>
/// The ad-quality SDK's stand-in: reports its initialisation when pumped, raises blocked and analyzed incidents on
/// demand (<see cref="RaiseBlocked"/>, <see cref="RaiseAnalyzed"/>) and answers the state of an ad unit.
/// </summary>
public sealed class LocalAdQuality
{
    private bool _initPending;

    /// <summary>The initialisation answers with this error text (null: success).</summary>
    public string? InitError { get; set; }

    /// <summary>The rewarded ad unit's state is blocked.</summary>
    public bool Blocked { get; set; }

    public string Key { get; private set; } = string.Empty;

    public bool WatchingRewarded { get; private set; }

    public event Action<string?>? OnInitializationComplete;
    public event Action<AdQualityIncident>? OnAdBlocked;
    public event Action<AdQualityIncident>? OnAdAnalyzed;

    public void Initialize(string key)
    {
        Key = key ?? string.Empty;
        _initPending = true;
    }

    public void WatchRewarded(string adUnit) => WatchingRewarded = true;

    public bool IsRewardedBlocked(string adUnit) => Blocked;

    public void RaiseBlocked(AdQualityIncident incident) => OnAdBlocked?.Invoke(incident);

    public void RaiseAnalyzed(AdQualityIncident incident) => OnAdAnalyzed?.Invoke(incident);

    public void Pump()
    {
        if (_initPending)
        {
            _initPending = false;
            OnInitializationComplete?.Invoke(InitError);
        }
    }
}
