using System.Diagnostics;
using OrvantaRemote;
using Zoo.Engine;
using Zoo.Engine.Platform;

namespace OrvantaSpace;

/// <summary>
/// The SDK's manager component on the persistent object "[Orvanta]". It keeps the SDK's run-wide state in
/// class-level members, runs the start-up and the ping, receives the platform's messages and follows the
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

    public static OrvantaManager? instance { get; private set; }

    public static OrvantaSavedSettings? orvantaSavedSettings { get; private set; }

    /// <summary>Set once at the end of the start-up; every event is dropped before it. Never reset.</summary>
    public static bool initialized { get; internal set; }

    public static bool initStarted { get; private set; }

    public static string trackingPopupStatus { get; internal set; } = string.Empty;

    /// <summary>The platform consent prompt's last status; "Done" lets the start-up go on.</summary>
    public static string googleCMPPopupStatus { get; internal set; } = string.Empty;

    public static string FCMTokenFromIos { get; internal set; } = string.Empty;

    public static Stopwatch? stopwatch { get; private set; }

    /// <summary>The game's remote settings object, filled from the configuration's "game_config".</summary>
    public static IRemoteGameConfig? remoteConfig { get; internal set; }

    public static int framesCountFPS { get; internal set; }

    public static int timePause { get; internal set; }

    public static string appVersion { get; internal set; } = string.Empty;

    public static string buildVersionCode { get; internal set; } = string.Empty;

    public static string sessionId { get; internal set; } = string.Empty;

    public static string device { get; internal set; } = string.Empty;

    public static string deviceId { get; internal set; } = string.Empty;

    public static string deviceIDFA { get; internal set; } = string.Empty;

    public static string deviceOS { get; internal set; } = string.Empty;

    public static string country { get; internal set; } = string.Empty;

    public static string countryCode { get; internal set; } = string.Empty;

    public static string liveVersion { get; internal set; } = string.Empty;

    public static string orvantaSavePath { get; internal set; } = string.Empty;

    /// <summary>A level is running (between its start and its completion or failure).</summary>
    public static bool _level_started { get; internal set; }

    public static string source { get; internal set; } = string.Empty;

    public static string campaign { get; internal set; } = string.Empty;

    public static string creative { get; internal set; } = string.Empty;

    public static string tracker { get; internal set; } = string.Empty;

    public static string externalDeviceId { get; internal set; } = string.Empty;

    public static string sourceAppId { get; internal set; } = string.Empty;

    public static string installStore { get; internal set; } = string.Empty;

    public static string NimbrovaSchema { get; internal set; } = string.Empty;

    public static string NimbrovaHost { get; internal set; } = string.Empty;

    public static string NimbrovaPort { get; internal set; } = string.Empty;

    public static string NimbrovaKey { get; internal set; } = string.Empty;

    public static float offlineWaitForSeconds { get; set; } = 10f;

    public static int firstGameInstallTime { get; internal set; }

    public static string firstGameInstallAppVersion { get; internal set; } = string.Empty;

    public static bool blockFraudEvents { get; internal set; }

    public static string gameId { get; internal set; } = string.Empty;

    public static int gameStartCount { get; internal set; }

    public static bool isLoadTimeAlreadySent { get; internal set; }

    /// <summary>The publisher's app token; kept internal so it reaches only the server and the platform session.</summary>
    internal static string appToken { get; set; } = OrvantaEnvironment.BuiltInAppToken;

    /// <summary>What the SDK runs on; set by <see cref="UseEnvironment"/> before the start.</summary>
    public static OrvantaEnvironment? Environment { get; private set; }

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
        if (initStarted)
        {
            OrvantaRedaction.Warning("[Orvanta] The SDK has started already; its environment stays as it is.");
            return;
        }

        Environment = environment;
        appToken = string.IsNullOrWhiteSpace(environment.AppToken) ? OrvantaEnvironment.BuiltInAppToken : environment.AppToken;
        OrvantaRedaction.AddSecret(appToken);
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
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Puts every class-level member back to its first value (tests run many SDK starts in one process).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        orvantaSavedSettings = null;
        initialized = false;
        initStarted = false;
        trackingPopupStatus = googleCMPPopupStatus = FCMTokenFromIos = string.Empty;
        stopwatch = null;
        remoteConfig = null;
        framesCountFPS = timePause = 0;
        appVersion = buildVersionCode = sessionId = device = deviceId = deviceIDFA = deviceOS = string.Empty;
        country = countryCode = liveVersion = orvantaSavePath = string.Empty;
        _level_started = false;
        source = campaign = creative = tracker = externalDeviceId = sourceAppId = installStore = string.Empty;
        NimbrovaSchema = NimbrovaHost = NimbrovaPort = NimbrovaKey = string.Empty;
        offlineWaitForSeconds = 10f;
        firstGameInstallTime = 0;
        firstGameInstallAppVersion = string.Empty;
        blockFraudEvents = false;
        gameId = string.Empty;
        gameStartCount = 0;
        isLoadTimeAlreadySent = false;
        appToken = OrvantaEnvironment.BuiltInAppToken;
        Environment = null;
        OrvantaRemoteConfig.ResetForTests();
        OrvantaPlatformManager.ResetForTests();
        OrvantaServices.Reset();
        OrvantaRedaction.Reset();
        GdprPopup.ResetForTests();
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
