using System.Globalization;
using Zoo.Engine.Platform;

namespace OrvantaSpace;

/// <summary>
/// The SDK's single path to the platform: every analytics event goes through <see cref="SendEvent"/>, and
/// every platform call is made here. A platform call that fails is logged once per call and answered with
/// a neutral value, so no platform fault reaches the start-up or the game.
/// </summary>
public static class OrvantaPlatformManager
{
    /// <summary>The longest event context handed on; longer ones are cut with a notice.</summary>
    public const int MaxContextLength = 10000;

    private static HashSet<string> FailedCalls => OrvantaRun.Current.FailedCalls;

    private static IPlatformBridge? Bridge => OrvantaManager.Environment?.Bridge;

    /// <summary>
    /// Sends one event unless it is dropped: before the SDK is initialized, with an empty name, while the
    /// remote configuration disables all events, or when the fraud filter blocks it.
    /// </summary>
    public static void SendEvent(string eventName, int level, int stage, string? context, string? fps, string? placement,
        string? adNetwork, string? networkPlacementID, double revenue, bool batchMode)
    {
        if (!OrvantaManager.initialized || string.IsNullOrEmpty(eventName)
            || OrvantaRemoteConfig.gameInternalSettings.events_disable_all || BlockFraudEvents(eventName))
        {
            return;
        }

        var bridge = Bridge;
        if (bridge is null)
        {
            return;
        }

        context ??= string.Empty;
        if (eventName == "app_start" && OrvantaManager.blockFraudEvents)
        {
            context += "; Fraud: All events blocked!";
        }

        var record = new OrvantaSendEventJson
        {
            level = level,
            stage = stage,
            context = TruncateContextIfNeeded(OrvantaRedaction.MaskSecrets(context), MaxContextLength),
            app_ver = OrvantaManager.appVersion,
            device = OrvantaManager.device,
            device_id = OrvantaManager.deviceId,
            device_idfa = OrvantaManager.deviceIDFA,
            device_os = OrvantaManager.deviceOS,
            source = OrvantaManager.source,
            campaign = OrvantaManager.campaign,
            creative = OrvantaManager.creative,
            tracker = OrvantaManager.tracker,
            external_device_id = OrvantaManager.externalDeviceId,
            source_app_id = OrvantaManager.sourceAppId,
            placement = placement ?? string.Empty,
            ad_network = adNetwork ?? string.Empty,
            network_placement_id = networkPlacementID ?? string.Empty,
            init_app_ver = OrvantaManager.firstGameInstallAppVersion,
            init_ts = OrvantaManager.firstGameInstallTime,
            bundle_id = SafeGet(b => b.BundleIdentifier, string.Empty, "bundle id"),
            sdk_version = OrvantaManager.orvantaVersion,
            play_time = OrvantaManager.Settings?.GetInt(OrvantaKeys.PlayTime, 0) ?? 0,
            revenue = revenue > -1 ? revenue : 0,
            install_store = OrvantaManager.installStore,
            batch_mode = batchMode,
        };

        var json = record.ToJson();
        Call("SendEvent", b => b.SendEvent(eventName, json, fps ?? string.Empty));
    }

    /// <summary>
    /// While the fraud block is on, lets the first "app_start" and the first "app_store" of the install
    /// through and blocks everything else. Without the block nothing is blocked.
    /// </summary>
    public static bool BlockFraudEvents(string eventName)
    {
        if (!OrvantaManager.blockFraudEvents)
        {
            return false;
        }

        var key = eventName switch
        {
            "app_start" => OrvantaKeys.SendFraudAppStart,
            "app_store" => OrvantaKeys.SendFraudAppStore,
            _ => null,
        };

        var settings = OrvantaManager.Settings;
        if (key is null || settings is null || settings.HasKey(key))
        {
            return true;
        }

        settings.SetInt(key, 1);
        settings.Save();
        return false;
    }

    /// <summary>A missing context becomes ""; one longer than <paramref name="limit"/> keeps its start and a notice.</summary>
    public static string TruncateContextIfNeeded(string? context, int limit)
    {
        if (context is null)
        {
            return string.Empty;
        }

        if (context.Length <= limit)
        {
            return context;
        }

        return context[..limit] + string.Format(CultureInfo.InvariantCulture, " [Max context length {0} chars reached]", limit);
    }

    public static void CrashlyticsCustomKey(string key, string value) =>
        Call("crashlyticsCustomKey", b => b.SetCrashReportKey(key, value ?? string.Empty));

    public static void FirebaseAdRevenue(string adType, double adRevenue, string adNetworkName, string adUnitIdentifier) =>
        Call("firebaseAdRevenue", b => b.ReportAdRevenue(adType, adRevenue, adNetworkName, adUnitIdentifier));

    public static void FirebaseLevelEnd(long levelNum) => Call("firebaseLevelEnd", b => b.ReportLevelEnd(levelNum));

    /// <summary>Logs a custom analytics event; entries without a value or of other types than int, float, double, text, long and bool are skipped.</summary>
    public static void FirebaseCustomLogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        var kept = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in parameters)
        {
            if (value is int or float or double or string or long or bool)
            {
                kept[key] = value;
            }
        }

        Call("firebaseCustomLogEvent", b => b.LogCustomEvent(eventName, kept));
    }

    public static string GetBuildVersionCode() => SafeGet(b => b.BuildVersionCode, string.Empty, "build version code");

    internal static void StartSession(string appToken, string gameId) => Call("Init", b => b.StartSession(appToken, gameId));

    internal static string GetSessionId() => SafeGet(b => b.GetSessionId(), string.Empty, "getSessionId");

    internal static int GetEventSeq() => SafeGet(b => b.GetEventSequence(), 0, "getEventSeq");

    internal static string GetInstallStore() => SafeGet(b => b.GetInstallStore(), string.Empty, "getInstallStore");

    internal static long GetApplicationStartTimestamp() =>
        SafeGet(b => b.GetApplicationStartTimestamp(), OrvantaManager.CurrentTimestampInSeconds, "getApplicationStartTimestamp");

    internal static void ShowConsentPrompt() => Call("ShowGoogleCMPPopup", b => b.ShowConsentPrompt());

    internal static void ShowRatePopup() => Call("showRatePopup", b => b.ShowRatePopup());

    internal static void InitializeFB() => Call("initializeFB", b => b.InitializeSocialSdk());

    internal static int GetGdprStatus() => SafeGet(b => b.GetConsentStatus(), 0, "getGDPRStatus");

    internal static void DetermineAdvertisingInfo() => Call("determineAdvertisingInfo", b => b.DetermineAdvertisingInfo());

    internal static void FirebaseNotifications() => Call("firebaseNotifications", b => b.SetupNotifications());

    internal static string GetPushToken() => SafeGet(b => b.GetPushToken(), string.Empty, "getFcmTokeForOrvantaAnalytic");

    internal static bool OpenUrl(string url) => SafeGet(b => b.OpenUrl(url), false, "OpenUrl");

    internal static void Call(string name, Action<IPlatformBridge> call)
    {
        var bridge = Bridge;
        if (bridge is null)
        {
            return;
        }

        try
        {
            call(bridge);
        }
        catch (Exception e)
        {
            ReportFailure(name, e);
        }
    }

    internal static T SafeGet<T>(Func<IPlatformBridge, T> read, T fallback, string name)
    {
        var bridge = Bridge;
        if (bridge is null)
        {
            return fallback;
        }

        try
        {
            var value = read(bridge);
            return value is null ? fallback : value;
        }
        catch (Exception e)
        {
            ReportFailure(name, e);
            return fallback;
        }
    }

    private static void ReportFailure(string name, Exception e)
    {
        lock (FailedCalls)
        {
            if (!FailedCalls.Add(name))
            {
                return;
            }
        }

        OrvantaRedaction.Error($"[Orvanta] Platform call {name} failed: {e.GetType().Name}: {e.Message}");
    }
}
