namespace OrvantaSpace;

/// <summary>
/// The SDK components that the core calls but that stand on their own: ads, attribution, cross-promotion,
/// localization, offline time and the exception hook. Each starts as a quiet stand-in that answers at once
/// (no ad, no attribution, no list, no text) until its component registers itself.
/// </summary>
public static class OrvantaServices
{
    public static IOrvantaAds Ads { get; set; } = new NoAds();

    public static IOrvantaAttribution Attribution { get; set; } = new NoAttribution();

    public static IOrvantaCrossPromo CrossPromo { get; set; } = new NoCrossPromo();

    public static IOrvantaLocalization Localization { get; set; } = new NoLocalization();

    public static IOrvantaOfflineTime OfflineTime { get; set; } = new NoOfflineTime();

    public static IOrvantaExceptionHook ExceptionHook { get; set; } = new NoExceptionHook();

    /// <summary>Puts every stand-in back (tests).</summary>
    internal static void Reset()
    {
        Ads = new NoAds();
        Attribution = new NoAttribution();
        CrossPromo = new NoCrossPromo();
        Localization = new NoLocalization();
        OfflineTime = new NoOfflineTime();
        ExceptionHook = new NoExceptionHook();
    }

    private sealed class NoAds : IOrvantaAds
    {
        public bool ConsentRegionIsGdpr => false;

        public void LoadRevenueKeys()
        {
        }

        public void Init()
        {
        }

        public bool RewardedAvailable(string placement) => false;

        public void ShowRewarded(string placement, Action<bool>? onRewarded) => onRewarded?.Invoke(false);

        public void ShowConsentFlow()
        {
        }

        public void SetUserConsent(bool consent)
        {
        }
    }

    private sealed class NoAttribution : IOrvantaAttribution
    {
        public void Init(string attributionAppToken)
        {
        }

        public void TrackLevelEvent(string eventToken, int level)
        {
        }
    }

    private sealed class NoCrossPromo : IOrvantaCrossPromo
    {
        public OrvantaCrossPromoData? Data => null;

        public bool Available => false;

        public void Init()
        {
        }
    }

    private sealed class NoLocalization : IOrvantaLocalization
    {
        public void Setup(LocalizationData[]? texts)
        {
        }

        public bool HasKey(string key) => false;

        public string? GetText(string key) => null;
    }

    private sealed class NoOfflineTime : IOrvantaOfflineTime
    {
        public void Start(float waitSeconds)
        {
        }

        public void Stop()
        {
        }

        public int GetServerTime() => -1;
    }

    private sealed class NoExceptionHook : IOrvantaExceptionHook
    {
        public void Subscribe()
        {
        }

        public void Unsubscribe()
        {
        }

        public void LogException(string exception, string stackTrace)
        {
        }
    }
}
