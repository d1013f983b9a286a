using System.Diagnostics;
using OrvantaRemote;
using Publisher;
using Zoo.Engine;

namespace OrvantaSpace;

/// <summary>
/// The SDK's run state on the host that starts it: the manager's ids, settings and flags, the applied remote
/// configuration and the game's remote settings, the consent window, the platform calls that failed, the service stand-ins and the values
/// masked in log lines. <see cref="Of"/> gives a host's run; the class-level members of the SDK forward to
/// <see cref="Current"/>.
/// </summary>
public sealed class OrvantaRun
{
    private static readonly AsyncLocal<OrvantaRun?> Started = new();

    internal ManagerState Manager { get; } = new();

    internal ConfigState Config { get; } = new();

    internal GdprState Gdpr { get; } = new();

    internal ServiceState Services { get; } = new();

    /// <summary>The platform calls whose failure has been logged (each is logged once per run).</summary>
    internal HashSet<string> FailedCalls { get; } = new(StringComparer.Ordinal);

    internal OrvantaRedaction.Values Redaction { get; } = new();

    /// <summary>The game's remote settings of this run (see <see cref="OrvantaConfig.remoteConfig"/>).</summary>
    internal RemoteGameConfig GameConfig { get; } = new();

    /// <summary>The SDK's run on <paramref name="host"/>, made on first use.</summary>
    public static OrvantaRun Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetOrAddService(_ => new OrvantaRun());
    }

    /// <summary>
    /// The run the SDK's class-level members address: inside a frame, the run of the host whose frame is running
    /// on this thread (the host of the calling component); outside frames, the run of the host that started the
    /// SDK on this call flow; with neither, a run of this call flow's own that belongs to no host.
    /// </summary>
    public static OrvantaRun Current => GameHost.Running is { } host ? Of(host) : Started.Value ??= new OrvantaRun();

    /// <summary>Makes <paramref name="host"/>'s run the one that code outside frames addresses on this call flow.</summary>
    internal static OrvantaRun Use(GameHost host) => Started.Value = Of(host);

    internal sealed class ManagerState
    {
        public OrvantaManager? instance;
        public OrvantaSavedSettings? orvantaSavedSettings;
        public bool initialized;
        public bool initStarted;
        public string trackingPopupStatus = string.Empty;
        public string googleCMPPopupStatus = string.Empty;
        public string FCMTokenFromIos = string.Empty;
        public Stopwatch? stopwatch;
        public IRemoteGameConfig? remoteConfig;
        public int framesCountFPS;
        public long timePause;
        public string appVersion = string.Empty;
        public string buildVersionCode = string.Empty;
        public string sessionId = string.Empty;
        public string device = string.Empty;
        public string deviceId = string.Empty;
        public string deviceIDFA = string.Empty;
        public string deviceOS = string.Empty;
        public string country = string.Empty;
        public string countryCode = string.Empty;
        public string liveVersion = string.Empty;
        public string orvantaSavePath = string.Empty;
        public bool _level_started;
        public string source = string.Empty;
        public string campaign = string.Empty;
        public string creative = string.Empty;
        public string tracker = string.Empty;
        public string externalDeviceId = string.Empty;
        public string sourceAppId = string.Empty;
        public string installStore = string.Empty;
        public string NimbrovaSchema = string.Empty;
        public string NimbrovaHost = string.Empty;
        public string NimbrovaPort = string.Empty;
        public string NimbrovaKey = string.Empty;
        public float offlineWaitForSeconds = 10f;
        public long firstGameInstallTime;
        public string firstGameInstallAppVersion = string.Empty;
        public bool blockFraudEvents;
        public string gameId = string.Empty;
        public int gameStartCount;
        public bool isLoadTimeAlreadySent;
        public string appToken = OrvantaEnvironment.BuiltInAppToken;
        public OrvantaEnvironment? Environment;
    }

    internal sealed class ConfigState
    {
        public bool _tokensParsed;
        public OrvantaGameSettings gameSettings = new();
        public OrvantaGameInternals gameInternalSettings = new();
        public OrvantaAdsConfig adsConfig = new();
        public OrvantaAdsInternals adsInternalSettings = new();
        public OrvantaAdsPlacments[]? adsPlacmentSettings;
        public OrvantaCrossPromoData? crossPromoData;
        public List<AdjustLevelEndTokens> parsedEndTokens = new();
        public string version = string.Empty;
        public bool debug;
        public bool mediation_debugger;
        public bool gdpr;
        public string country = string.Empty;
        public string countryCode = string.Empty;
        public string statusOfAdsTimeConfig = "default";
        public bool initialized;
        public string loadedFrom = "defaults";
    }

    internal sealed class GdprState
    {
        public bool _missingTemplateLogged;
        public GdprPopup? instance;
        public Template? WindowTemplate;
    }

    internal sealed class ServiceState
    {
        public IOrvantaAds Ads = new OrvantaServices.NoAds();
        public IOrvantaAttribution Attribution = new OrvantaServices.NoAttribution();
        public IOrvantaCrossPromo CrossPromo = new OrvantaServices.NoCrossPromo();
        public IOrvantaLocalization Localization = new OrvantaServices.NoLocalization();
        public IOrvantaOfflineTime OfflineTime = new OrvantaServices.NoOfflineTime();
        public IOrvantaExceptionHook ExceptionHook = new OrvantaServices.NoExceptionHook();
        public OrvantaOutside? Outside;
    }
}
