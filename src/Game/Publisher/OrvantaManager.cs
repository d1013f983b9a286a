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

    /// <summary>The state of the run these members address (see <see cref="OrvantaRun.Current"/>).</summary>
    private static OrvantaRun.ManagerState State => OrvantaRun.Current.Manager;

    public static OrvantaManager? instance { get => State.instance; private set => State.instance = value; }

    public static OrvantaSavedSettings? orvantaSavedSettings { get => State.orvantaSavedSettings; private set => State.orvantaSavedSettings = value; }

    /// <summary>Set once at the end of the start-up; every event is dropped before it. Never reset.</summary>
    public static bool initialized { get => State.initialized; internal set => State.initialized = value; }

    public static bool initStarted { get => State.initStarted; private set => State.initStarted = value; }

    public static string trackingPopupStatus { get => State.trackingPopupStatus; internal set => State.trackingPopupStatus = value; }

    /// <summary>The platform consent prompt's last status; "Done" lets the start-up go on.</summary>
    public static string googleCMPPopupStatus { get => State.googleCMPPopupStatus; internal set => State.googleCMPPopupStatus = value; }

    public static string FCMTokenFromIos { get => State.FCMTokenFromIos; internal set => State.FCMTokenFromIos = value; }

    public static Stopwatch? stopwatch { get => State.stopwatch; private set => State.stopwatch = value; }

    /// <summary>The game's remote settings object, filled from the configuration's "game_config".</summary>
    public static IRemoteGameConfig? remoteConfig { get => State.remoteConfig; internal set => State.remoteConfig = value; }

    public static int framesCountFPS { get => State.framesCountFPS; internal set => State.framesCountFPS = value; }

    public static long timePause { get => State.timePause; internal set => State.timePause = value; }

    public static string appVersion { get => State.appVersion; internal set => State.appVersion = value; }

    public static string buildVersionCode { get => State.buildVersionCode; internal set => State.buildVersionCode = value; }

    public static string sessionId { get => State.sessionId; internal set => State.sessionId = value; }

    public static string device { get => State.device; internal set => State.device = value; }

    public static string deviceId { get => State.deviceId; internal set => State.deviceId = value; }

    public static string deviceIDFA { get => State.deviceIDFA; internal set => State.deviceIDFA = value; }

    public static string deviceOS { get => State.deviceOS; internal set => State.deviceOS = value; }

    public static string country { get => State.country; internal set => State.country = value; }

    public static string countryCode { get => State.countryCode; internal set => State.countryCode = value; }

    public static string liveVersion { get => State.liveVersion; internal set => State.liveVersion = value; }

    public static string orvantaSavePath { get => State.orvantaSavePath; internal set => State.orvantaSavePath = value; }

    /// <summary>A level is running (between its start and its completion or failure).</summary>
    public static bool _level_started { get => State._level_started; internal set => State._level_started = value; }

    public static string source { get => State.source; internal set => State.source = value; }

    public static string campaign { get => State.campaign; internal set => State.campaign = value; }

    public static string creative { get => State.creative; internal set => State.creative = value; }

    public static string tracker { get => State.tracker; internal set => State.tracker = value; }

    public static string externalDeviceId { get => State.externalDeviceId; internal set => State.externalDeviceId = value; }

    public static string sourceAppId { get => State.sourceAppId; internal set => State.sourceAppId = value; }

    public static string installStore { get => State.installStore; internal set => State.installStore = value; }

    public static string NimbrovaSchema { get => State.NimbrovaSchema; internal set => State.NimbrovaSchema = value; }

    public static string NimbrovaHost { get => State.NimbrovaHost; internal set => State.NimbrovaHost = value; }

    public static string NimbrovaPort { get => State.NimbrovaPort; internal set => State.NimbrovaPort = value; }

    public static string NimbrovaKey { get => State.NimbrovaKey; internal set => State.NimbrovaKey = value; }

    public static float offlineWaitForSeconds { get => State.offlineWaitForSeconds; set => State.offlineWaitForSeconds = value; }

    public static long firstGameInstallTime { get => State.firstGameInstallTime; internal set => State.firstGameInstallTime = value; }

    public static string firstGameInstallAppVersion { get => State.firstGameInstallAppVersion; internal set => State.firstGameInstallAppVersion = value; }

    public static bool blockFraudEvents { get => State.blockFraudEvents; internal set => State.blockFraudEvents = value; }

    public static string gameId { get => State.gameId; internal set => State.gameId = value; }

    public static int gameStartCount { get => State.gameStartCount; internal set => State.gameStartCount = value; }

    public static bool isLoadTimeAlreadySent { get => State.isLoadTimeAlreadySent; internal set => State.isLoadTimeAlreadySent = value; }

    /// <summary>The publisher's app token; kept internal so it reaches only the server and the platform session.</summary>
    internal static string appToken { get => State.appToken; set => State.appToken = value; }

    /// <summary>What the SDK runs on; set by <see cref="UseEnvironment"/> before the start.</summary>
    public static OrvantaEnvironment? Environment { get => State.Environment; private set => State.Environment = value; }

    /// <summary>The key-value settings store of the SDK's host, or null before an environment is set.</summary>
    public static SettingsStore? Settings => Environment?.Host.Settings;

    /// <summary>The persistent data folder, or null when the host keeps its data in memory.</summary>
    public static string? PersistentDataPath =>
        Environment?.Host.Paths is { IsWritable: true } paths ? paths.PersistentDataPath : null;

    /// <summary>The current UTC time in whole seconds since 1970 (rounded to the nearest second).</summary>
    public static long CurrentTimestampInSeconds
    {
        get
        {
            var clock = Environment?.Clock ?? TimeProvider.System;
            var seconds = (clock.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalSeconds;
            return (long)Math.Round(seconds, MidpointRounding.AwayFromZero);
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

    /// <summary>The SDK text of <paramref name="key"/> for the device language, placeholders filled.</summary>
    public static string GetLocalizedText(string key, string? val1 = null, string? val2 = null, string? val3 = null, string? val4 = null, string? val5 = null) =>
        OrvantaServices.Localization is OrvantaLocalization texts
            ? texts.GetLocalizedText(key, val1, val2, val3, val4, val5)
            : OrvantaServices.Localization.GetText(key) ?? "NOT FOUND[" + key + "]";

    /// <summary>Sets the language of the SDK texts (until the next configuration load).</summary>
    public static void OverrideLanguage(OrvantaLanguages language)
    {
        if (OrvantaServices.Localization is OrvantaLocalization texts)
        {
            texts.OverrideLanguage(language);
        }
    }

    /// <summary>Asks the platform for the number of the next event.</summary>
    public static int eventSeq => OrvantaPlatformManager.GetEventSeq();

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
