namespace OrvantaSpace;

/// <summary>
/// The SDK components that the core calls but that stand on their own: ads, attribution, cross-promotion,
/// localization, offline time and the exception hook. Each starts as a quiet stand-in that answers at once
/// (no ad, no attribution, no list, no text) until its component registers itself.
/// </summary>
public static class OrvantaServices
{
    /// <summary>The state of the run these members address (see <see cref="OrvantaRun.Current"/>).</summary>
    private static OrvantaRun.ServiceState State => OrvantaRun.Current.Services;

    public static IOrvantaAds Ads { get => State.Ads; set => State.Ads = value; }

    public static IOrvantaAttribution Attribution { get => State.Attribution; set => State.Attribution = value; }

    public static IOrvantaCrossPromo CrossPromo { get => State.CrossPromo; set => State.CrossPromo = value; }

    public static IOrvantaLocalization Localization { get => State.Localization; set => State.Localization = value; }

    public static IOrvantaOfflineTime OfflineTime { get => State.OfflineTime; set => State.OfflineTime = value; }

    public static IOrvantaExceptionHook ExceptionHook { get => State.ExceptionHook; set => State.ExceptionHook = value; }

    /// <summary>The outside SDKs' stand-ins of this run, once the SDK has started with an environment.</summary>
    public static OrvantaOutside? Outside { get => State.Outside; set => State.Outside = value; }

    /// <summary>
    /// At the SDK's start: the run's own components take the place of each quiet stand-in that is still there (a
    /// test that set its own keeps it): offline time, SDK texts, the exception hook, ads, attribution and
    /// cross-promotion, the last two on their own objects kept across scene loads.
    /// </summary>
    internal static void UseComponents(OrvantaEnvironment environment)
    {
        var state = State;
        state.Outside ??= environment.Outside ?? new OrvantaOutside();
        if (environment.Host.Paths is { IsWritable: true } paths && state.Outside.Attribution.Folder is null)
        {
            state.Outside.Attribution.Folder = paths.PersistentDataPath;
        }

        if (state.OfflineTime is NoOfflineTime)
        {
            state.OfflineTime = new OrvantaOfflineManager();
        }

        if (state.Localization is NoLocalization)
        {
            state.Localization = new OrvantaLocalization();
        }

        if (state.ExceptionHook is NoExceptionHook)
        {
            state.ExceptionHook = new OrvantaDebug();
        }

        if (state.Ads is NoAds)
        {
            state.Ads = new OrvantaAds();
        }

        var scene = environment.Host.Scenes.Active;
        if (state.Attribution is NoAttribution)
        {
            var obj = scene.CreateObject(OrvantaAdjust.ObjectName);
            obj.DontDestroyOnLoad();
            state.Attribution = obj.AddComponent<OrvantaAdjust>();
        }

        if (state.CrossPromo is NoCrossPromo)
        {
            var obj = scene.CreateObject(OrvantaCrossPromo.ObjectName);
            obj.DontDestroyOnLoad();
            state.CrossPromo = obj.AddComponent<OrvantaCrossPromo>();
        }
    }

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

        public System.Collections.IEnumerator GetServerTime(Action<long> answer)
        {
            answer(-1);
            yield break;
        }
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
