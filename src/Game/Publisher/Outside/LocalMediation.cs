using Zoo.Engine;

namespace OrvantaSpace;

/// <summary>
/// The ads mediation SDK's stand-in: it initialises after a short real-time delay, carries one network "local",
/// loads a rewarded ad after a delay (or fails to, when <see cref="FailLoads"/> is set) and shows it as a
/// full-screen panel with a countdown and a close button (<see cref="LocalAdPanel"/>). Its events are raised from
/// <see cref="Pump"/>, on the main thread.
/// </summary>
public sealed class LocalMediation
{
    public const string NetworkName = "local";

    private readonly List<(double Due, Action Run)> _pending = new();
    private double _now;
    private bool _initializing;
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private int _loads;

    /// <summary>Real seconds from the initialisation call to its event.</summary>
    public float InitDelaySeconds { get; set; } = 0.5f;

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadDelaySeconds { get; set; } = 1f;

    /// <summary>Every load fails.</summary>
    public bool FailLoads { get; set; }

    /// <summary>What one shown ad earns, in USD.</summary>
    public double Revenue { get; set; } = 0.0025;

    /// <summary>Seconds the shown ad counts down before its reward.</summary>
    public float AdSeconds { get; set; } = 5f;

    /// <summary>Whether a shown ad opens its panel; without it the ad waits for <see cref="FinishShow"/>.</summary>
    public bool ShowPanel { get; set; } = true;

    /// <summary>Where a shown ad appears (set by the SDK to the active scene before each show).</summary>
    public Scene? Screen { get; set; }

    /// <summary>The panel of the ad on screen; null while none shows.</summary>
    public LocalAdPanel? Panel { get; private set; }

    public string SdkKey { get; private set; } = string.Empty;

    public bool VerboseLogging { get; private set; } = true;

    public bool IsInitialized { get; private set; }

    /// <summary>The ad on screen, if any.</summary>
    public MediationAdInfo? Showing { get; private set; }

    public int LoadRequests => _loads;

    public event Action? OnSdkInitializedEvent;
    public event Action<string, MediationAdInfo>? OnRewardedAdLoadedEvent;
    public event Action<string, MediationError>? OnRewardedAdLoadFailedEvent;
    public event Action<string, MediationError, MediationAdInfo>? OnRewardedAdFailedToDisplayEvent;
    public event Action<string, MediationAdInfo>? OnRewardedAdReceivedRewardEvent;
    public event Action<string, MediationAdInfo>? OnRewardedAdHiddenEvent;
    public event Action<string, MediationAdInfo>? OnRewardedAdRevenuePaidEvent;
    public event Action<string, MediationAdInfo>? OnRewardedAdClickedEvent;
    public event Action<string, string, MediationAdInfo>? OnAdReviewCreativeIdGeneratedEvent;

    public IReadOnlyList<MediatedNetwork> GetAvailableMediatedNetworks() => new[] { new MediatedNetwork(NetworkName, "1.0.0.0", "1.0.0") };

    public void SetSdkKey(string key) => SdkKey = key ?? string.Empty;

    public void SetVerboseLogging(bool on) => VerboseLogging = on;

    public void InitializeSdk()
    {
        if (IsInitialized || _initializing)
        {
            return;
        }

        _initializing = true;
        After(InitDelaySeconds, () =>
        {
            IsInitialized = true;
            OnSdkInitializedEvent?.Invoke();
        });
    }

    public void ShowMediationDebugger() => Log.Info("[Ads] The local mediation has no debugger; its one network is \"local\".");

    public void LoadRewardedAd(string adUnit)
    {
        _loads++;
        var started = _now;
        After(LoadDelaySeconds, () =>
        {
            var latency = (long)((_now - started) * 1000);
            if (FailLoads)
            {
                var error = new MediationError("NO_FILL", "No fill", new MediationWaterfall("local waterfall", latency,
                    new[] { new MediationNetworkResponse(NetworkName, "FAILED_TO_LOAD", latency, new MediationError("NO_FILL", "No fill", null)) }));
                OnRewardedAdLoadFailedEvent?.Invoke(adUnit, error);
                return;
            }

            _ready.Add(adUnit);
            OnRewardedAdLoadedEvent?.Invoke(adUnit, Info(adUnit, string.Empty, latency));
        });
    }

    public bool IsRewardedAdReady(string adUnit) => _ready.Contains(adUnit);

    public void ShowRewardedAd(string adUnit, string placement)
    {
        if (!_ready.Remove(adUnit) || Showing is not null)
        {
            var info = Info(adUnit, placement, 0);
            After(0, () => OnRewardedAdFailedToDisplayEvent?.Invoke(adUnit, new MediationError("AD_NOT_READY", "No ad is ready", null), info));
            return;
        }

        var shown = Info(adUnit, placement, 0);
        Showing = shown;
        OnAdReviewCreativeIdGeneratedEvent?.Invoke(adUnit, "local-review-1", shown);
        OnRewardedAdRevenuePaidEvent?.Invoke(adUnit, shown);
        if (ShowPanel && Screen is { } scene)
        {
            Panel = LocalAdPanel.Open(scene, this, AdSeconds);
        }
    }

    /// <summary>The shown ad's countdown ended: the reward is granted.</summary>
    public void GrantReward()
    {
        if (Showing is { } info)
        {
            OnRewardedAdReceivedRewardEvent?.Invoke(info.AdUnitIdentifier, info);
        }
    }

    /// <summary>The player tapped the ad.</summary>
    public void Click()
    {
        if (Showing is { } info)
        {
            OnRewardedAdClickedEvent?.Invoke(info.AdUnitIdentifier, info);
        }
    }

    /// <summary>The shown ad closes, after its reward when <paramref name="rewarded"/> (and it had none yet).</summary>
    public void FinishShow(bool rewarded, bool alreadyRewarded = false)
    {
        if (Showing is not { } info)
        {
            return;
        }

        if (rewarded && !alreadyRewarded)
        {
            GrantReward();
        }

        Showing = null;
        Panel = null;
        OnRewardedAdHiddenEvent?.Invoke(info.AdUnitIdentifier, info);
    }

    /// <summary>Runs the events that are due at real time <paramref name="now"/>.</summary>
    public void Pump(double now)
    {
        _now = now;
        for (var i = 0; i < _pending.Count;)
        {
            if (_pending[i].Due <= now)
            {
                var run = _pending[i].Run;
                _pending.RemoveAt(i);
                run();
                i = 0;
                continue;
            }

            i++;
        }
    }

    private void After(float seconds, Action run) => _pending.Add((_now + seconds, run));

    private MediationAdInfo Info(string adUnit, string placement, long latency) =>
        new(NetworkName, "local-rewarded", Revenue, adUnit, "local-creative-1", placement, "REWARDED",
            new MediationWaterfall("local waterfall", latency, new[] { new MediationNetworkResponse(NetworkName, "AD_LOADED", latency, null) }));
}
