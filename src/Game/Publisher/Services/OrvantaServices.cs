namespace OrvantaSpace;

/// <summary>
/// The SDK components that the core calls but that stand on their own: ads, attribution, cross-promotion,
/// localization, offline time and the exception hook. Each starts as a quiet stand-in that answers at once
/// (no ad, no attribution, no list, no text) until its component registers itself.
/// </summary>
public static class OrvantaServices
{
    public static IOrvantaAds Ads { get => OrvantaRun.Current.Services.Ads; set => OrvantaRun.Current.Services.Ads = value; }

    public static IOrvantaAttribution Attribution { get => OrvantaRun.Current.Services.Attribution; set => OrvantaRun.Current.Services.Attribution = value; }

    public static IOrvantaCrossPromo CrossPromo { get => OrvantaRun.Current.Services.CrossPromo; set => OrvantaRun.Current.Services.CrossPromo = value; }

    public static IOrvantaLocalization Localization { get => OrvantaRun.Current.Services.Localization; set => OrvantaRun.Current.Services.Localization = value; }

    public static IOrvantaOfflineTime OfflineTime { get => OrvantaRun.Current.Services.OfflineTime; set => OrvantaRun.Current.Services.OfflineTime = value; }

    public static IOrvantaExceptionHook ExceptionHook { get => OrvantaRun.Current.Services.ExceptionHook; set => OrvantaRun.Current.Services.ExceptionHook = value; }

    internal sealed class NoAds : IOrvantaAds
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

    internal sealed class NoAttribution : IOrvantaAttribution
    {
        public void Init(string attributionAppToken)
        {
        }

        public void TrackLevelEvent(string eventToken, int level)
        {
        }
    }

    internal sealed class NoCrossPromo : IOrvantaCrossPromo
    {
        public OrvantaCrossPromoData? Data => null;

        public bool Available => false;

        public void Init()
        {
        }
    }

    internal sealed class NoLocalization : IOrvantaLocalization
    {
        public void Setup(LocalizationData[]? texts)
        {
        }

        public bool HasKey(string key) => false;

        public string? GetText(string key) => null;
    }

    internal sealed class NoOfflineTime : IOrvantaOfflineTime
    {
        public void Start(float waitSeconds)
        {
        }

        public void Stop()
        {
        }

        public int GetServerTime() => -1;
    }

    internal sealed class NoExceptionHook : IOrvantaExceptionHook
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
