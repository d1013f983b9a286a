using System.Diagnostics;
using OrvantaRemote;
using Zoo.Engine;
using Zoo.Engine.Platform;

namespace OrvantaSpace;

/// <summary>
/// The SDK's manager component on the persistent object "[Orvanta]". The SDK's run state lives in the
/// <see cref="OrvantaRun"/> of the host that starts it; the class-level members here forward to it. It runs the start-up and the ping, receives the platform's messages and follows the
/// application's focus and pause.
/// </summary>
public sealed partial class OrvantaManager : Component
{
    /// <summary>The name of the SDK's persistent object, to which the platform addresses its messages.</summary>
    public const string ObjectName = "[Orvanta]";

    public const string FirstGameInstallVersionKey = OrvantaKeys.InitAppVersion;

    public const string FirstGameInstallTimeKey = OrvantaKeys.InitInstallTime;

    public const string ORVANTA_GAME_START_COUNT = OrvantaKeys.GameStartCount;

    /// <summary>The advertising id used when none can be read: 32 zero digits in the 8-4-4-4-12 form.</summary>
    public const string EmptyAdvertisingId = "00000000-0000-0000-0000-000000000000";

    /// <summary>The settings mirror in the persistent data folder.</summary>
    public const string SettingsFileName = "OrvantaSettings.json";

    /// <summary>The focus loss after which returning opens a new platform session, in seconds.</summary>
    public const int NewSessionAfterSeconds = 120;

    /// <summary>The SDK version, sent as "sdk_version": the release date's digits.</summary>
    public static string orvantaVersion { get; } = "03-11-2025".Replace("-", string.Empty, StringComparison.Ordinal);

    public static OrvantaManager? instance { get => OrvantaRun.Current.Manager.instance; private set => OrvantaRun.Current.Manager.instance = value; }

    public static OrvantaSavedSettings? orvantaSavedSettings { get => OrvantaRun.Current.Manager.orvantaSavedSettings; private set => OrvantaRun.Current.Manager.orvantaSavedSettings = value; }

    /// <summary>Set once at the end of the start-up; every event is dropped before it. Never reset.</summary>
    public static bool initialized { get => OrvantaRun.Current.Manager.initialized; internal set => OrvantaRun.Current.Manager.initialized = value; }

    public static bool initStarted { get => OrvantaRun.Current.Manager.initStarted; private set => OrvantaRun.Current.Manager.initStarted = value; }

    public static string trackingPopupStatus { get => OrvantaRun.Current.Manager.trackingPopupStatus; internal set => OrvantaRun.Current.Manager.trackingPopupStatus = value; }

    /// <summary>The platform consent prompt's last status; "Done" lets the start-up go on.</summary>
    public static string googleCMPPopupStatus { get => OrvantaRun.Current.Manager.googleCMPPopupStatus; internal set => OrvantaRun.Current.Manager.googleCMPPopupStatus = value; }

    public static string FCMTokenFromIos { get => OrvantaRun.Current.Manager.FCMTokenFromIos; internal set => OrvantaRun.Current.Manager.FCMTokenFromIos = value; }

    public static Stopwatch? stopwatch { get => OrvantaRun.Current.Manager.stopwatch; private set => OrvantaRun.Current.Manager.stopwatch = value; }

    /// <summary>The game's remote settings object, filled from the configuration's "game_config".</summary>
    public static IRemoteGameConfig? remoteConfig { get => OrvantaRun.Current.Manager.remoteConfig; internal set => OrvantaRun.Current.Manager.remoteConfig = value; }

    public static int framesCountFPS { get => OrvantaRun.Current.Manager.framesCountFPS; internal set => OrvantaRun.Current.Manager.framesCountFPS = value; }

    public static int timePause { get => OrvantaRun.Current.Manager.timePause; internal set => OrvantaRun.Current.Manager.timePause = value; }

    public static string appVersion { get => OrvantaRun.Current.Manager.appVersion; internal set => OrvantaRun.Current.Manager.appVersion = value; }

    public static string buildVersionCode { get => OrvantaRun.Current.Manager.buildVersionCode; internal set => OrvantaRun.Current.Manager.buildVersionCode = value; }

    public static string sessionId { get => OrvantaRun.Current.Manager.sessionId; internal set => OrvantaRun.Current.Manager.sessionId = value; }

    public static string device { get => OrvantaRun.Current.Manager.device; internal set => OrvantaRun.Current.Manager.device = value; }

    public static string deviceId { get => OrvantaRun.Current.Manager.deviceId; internal set => OrvantaRun.Current.Manager.deviceId = value; }

    public static string deviceIDFA { get => OrvantaRun.Current.Manager.deviceIDFA; internal set => OrvantaRun.Current.Manager.deviceIDFA = value; }

    public static string deviceOS { get => OrvantaRun.Current.Manager.deviceOS; internal set => OrvantaRun.Current.Manager.deviceOS = value; }

    public static string country { get => OrvantaRun.Current.Manager.country; internal set => OrvantaRun.Current.Manager.country = value; }

    public static string countryCode { get => OrvantaRun.Current.Manager.countryCode; internal set => OrvantaRun.Current.Manager.countryCode = value; }

    public static string liveVersion { get => OrvantaRun.Current.Manager.liveVersion; internal set => OrvantaRun.Current.Manager.liveVersion = value; }

    public static string orvantaSavePath { get => OrvantaRun.Current.Manager.orvantaSavePath; internal set => OrvantaRun.Current.Manager.orvantaSavePath = value; }

    /// <summary>A level is running (between its start and its completion or failure).</summary>
    public static bool _level_started { get => OrvantaRun.Current.Manager._level_started; internal set => OrvantaRun.Current.Manager._level_started = value; }

    public static string source { get => OrvantaRun.Current.Manager.source; internal set => OrvantaRun.Current.Manager.source = value; }

    public static string campaign { get => OrvantaRun.Current.Manager.campaign; internal set => OrvantaRun.Current.Manager.campaign = value; }

    public static string creative { get => OrvantaRun.Current.Manager.creative; internal set => OrvantaRun.Current.Manager.creative = value; }

    public static string tracker { get => OrvantaRun.Current.Manager.tracker; internal set => OrvantaRun.Current.Manager.tracker = value; }

    public static string externalDeviceId { get => OrvantaRun.Current.Manager.externalDeviceId; internal set => OrvantaRun.Current.Manager.externalDeviceId = value; }

    public static string sourceAppId { get => OrvantaRun.Current.Manager.sourceAppId; internal set => OrvantaRun.Current.Manager.sourceAppId = value; }

    public static string installStore { get => OrvantaRun.Current.Manager.installStore; internal set => OrvantaRun.Current.Manager.installStore = value; }

    public static string NimbrovaSchema { get => OrvantaRun.Current.Manager.NimbrovaSchema; internal set => OrvantaRun.Current.Manager.NimbrovaSchema = value; }

    public static string NimbrovaHost { get => OrvantaRun.Current.Manager.NimbrovaHost; internal set => OrvantaRun.Current.Manager.NimbrovaHost = value; }

    public static string NimbrovaPort { get => OrvantaRun.Current.Manager.NimbrovaPort; internal set => OrvantaRun.Current.Manager.NimbrovaPort = value; }

    public static string NimbrovaKey { get => OrvantaRun.Current.Manager.NimbrovaKey; internal set => OrvantaRun.Current.Manager.NimbrovaKey = value; }

    public static float offlineWaitForSeconds { get => OrvantaRun.Current.Manager.offlineWaitForSeconds; set => OrvantaRun.Current.Manager.offlineWaitForSeconds = value; }

    public static int firstGameInstallTime { get => OrvantaRun.Current.Manager.firstGameInstallTime; internal set => OrvantaRun.Current.Manager.firstGameInstallTime = value; }

    public static string firstGameInstallAppVersion { get => OrvantaRun.Current.Manager.firstGameInstallAppVersion; internal set => OrvantaRun.Current.Manager.firstGameInstallAppVersion = value; }

    public static bool blockFraudEvents { get => OrvantaRun.Current.Manager.blockFraudEvents; internal set => OrvantaRun.Current.Manager.blockFraudEvents = value; }

    public static string gameId { get => OrvantaRun.Current.Manager.gameId; internal set => OrvantaRun.Current.Manager.gameId = value; }

    public static int gameStartCount { get => OrvantaRun.Current.Manager.gameStartCount; internal set => OrvantaRun.Current.Manager.gameStartCount = value; }

    public static bool isLoadTimeAlreadySent { get => OrvantaRun.Current.Manager.isLoadTimeAlreadySent; internal set => OrvantaRun.Current.Manager.isLoadTimeAlreadySent = value; }

    /// <summary>The publisher's app token; kept internal so it reaches only the server and the platform session.</summary>
    internal static string appToken { get => OrvantaRun.Current.Manager.appToken; set => OrvantaRun.Current.Manager.appToken = value; }

    /// <summary>What the SDK runs on; set by <see cref="UseEnvironment"/> before the start.</summary>
    public static OrvantaEnvironment? Environment { get => OrvantaRun.Current.Manager.Environment; private set => OrvantaRun.Current.Manager.Environment = value; }

    /// <summary>The key-value settings store of the SDK's host, or null before an environment is set.</summary>
    public static SettingsStore? Settings => Environment?.Host.Settings;

    /// <summary>The persistent data folder, or null when the host keeps its data in memory.</summary>
    public static string? PersistentDataPath =>
        Environment?.Host.Paths is { IsWritable: true } paths ? paths.PersistentDataPath : null;

    /// <summary>The current UTC time in whole seconds since 1970 (rounded to the nearest second).</summary>
    public static int CurrentTimestampInSeconds
    {
        get
        {
            var clock = Environment?.Clock ?? TimeProvider.System;
            var seconds = (clock.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalSeconds;
            return (int)Math.Round(seconds, MidpointRounding.AwayFromZero);
        }
    }

    /// <summary>
    /// Gives the SDK its host, platform bridge and server settings. Called by the start hook's caller before
    /// <see cref="Orvanta.Init"/>; a second call before the start replaces the first, one after it is ignored.
    /// </summary>
    public static void UseEnvironment(OrvantaEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var run = OrvantaRun.Use(environment.Host).Manager;
        if (run.initStarted)
        {
            OrvantaRedaction.Warning("[Orvanta] The SDK has started already; its environment stays as it is.");
            return;
        }

        run.Environment = environment;
        run.appToken = string.IsNullOrWhiteSpace(environment.AppToken) ? OrvantaEnvironment.BuiltInAppToken : environment.AppToken;
        OrvantaRedaction.AddSecret(run.appToken);
    }

    /// <summary>The remote configuration's debug flag.</summary>
    public static bool IsDebuggable() => OrvantaRemoteConfig.debug;

    // ---- Platform messages ----

    /// <summary>The platform's consent prompt reports its status.</summary>
    public void GooleCMPCallback(string status) => googleCMPPopupStatus = status ?? string.Empty;

    /// <summary>The platform's tracking prompt reports its status.</summary>
    public void TrackingPopupCallback(string status) => trackingPopupStatus = status ?? string.Empty;

    /// <summary>The platform delivers a push token.</summary>
    public void GetFcmTokenFromIos(string fcm_token) => FCMTokenFromIos = fcm_token ?? string.Empty;

    /// <summary>Waits until a push token has arrived, then reports it as "fcm_token".</summary>
    public System.Collections.IEnumerator GetFcmTokenFromIosCoroutine()
    {
        while (string.IsNullOrEmpty(FCMTokenFromIos))
        {
            yield return null;
        }

        SendEvent("fcm_token", FCMTokenFromIos);
    }

    /// <summary>Delivers the platform messages addressed to this object, in the order they came.</summary>
    internal void ReceiveMessages()
    {
        var bridge = Environment?.Bridge;
        if (bridge is null)
        {
            return;
        }

        for (var i = 0; i < 64; i++)
        {
            PlatformMessage message;
            try
            {
                if (!bridge.TryReceiveMessage(out message))
                {
                    return;
                }
            }
            catch (Exception e)
            {
                OrvantaRedaction.Error($"[Orvanta] Reading platform messages failed: {e.Message}");
                return;
            }

            if (!string.Equals(message.Target, ObjectName, StringComparison.Ordinal))
            {
                continue;
            }

            switch (message.Method)
            {
                case PlatformMessage.ConsentStatus:
                    GooleCMPCallback(message.Argument);
                    break;
                case PlatformMessage.TrackingStatus:
                    TrackingPopupCallback(message.Argument);
                    break;
                case PlatformMessage.PushToken:
                    GetFcmTokenFromIos(message.Argument);
                    break;
                default:
                    OrvantaRedaction.Warning($"[Orvanta] Unknown platform message '{Printable(message.Method)}' ignored.");
                    break;
            }
        }
    }

    // ---- Lifecycle ----

    protected override void OnEnable()
    {
        try
        {
            OrvantaServices.ExceptionHook.Subscribe();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Orvanta] Exception hook");
        }
    }

    protected override void OnDisable()
    {
        try
        {
            OrvantaServices.ExceptionHook.Unsubscribe();
            if (OrvantaRemoteConfig.gameInternalSettings.offline_time_enabled)
            {
                OrvantaServices.OfflineTime.Stop();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Orvanta] Stopping the SDK's services");
        }
    }

    protected override void OnUpdate()
    {
        framesCountFPS++;
        ReceiveMessages();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            timePause = CurrentTimestampInSeconds;
            return;
        }

        if (timePause >= 1 && CurrentTimestampInSeconds - timePause >= NewSessionAfterSeconds)
        {
            OrvantaPlatformManager.StartSession(appToken, gameId);
            sessionId = OrvantaPlatformManager.GetSessionId();
            if (!blockFraudEvents)
            {
                SendEvent("app_start", string.Empty);
            }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            timePause = CurrentTimestampInSeconds;
            Settings?.Save();
        }
    }

    protected override void OnDestroy()
    {
        var run = OrvantaRun.Of(Host).Manager;
        if (ReferenceEquals(run.instance, this))
        {
            run.instance = null;
        }
    }

    private static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var cut = text.Length > 40 ? text[..40] : text;
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
