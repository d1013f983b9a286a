namespace Zoo.Engine.Platform;

/// <summary>
/// The platform's plug-ins and outside SDKs as one set of named calls and messages: device facts, analytics
/// delivery, sessions, consent and tracking prompts, the advertising id, crash-report keys and the store
/// dialogs. Answers that a platform gives later arrive as <see cref="PlatformMessage"/>s addressed to
/// <see cref="MessageTarget"/>, read on the main thread with <see cref="TryReceiveMessage"/>.
/// Implementations must not throw into their callers.
/// </summary>
public interface IPlatformBridge
{
    // ---- Device and app facts ----

    /// <summary>The device model.</summary>
    string DeviceModel { get; }

    /// <summary>A stable identifier of this device (install), the same on every run.</summary>
    string DeviceUniqueIdentifier { get; }

    /// <summary>
    /// Tells the platform which device id the app uses (one it stored earlier wins over a new one), so a
    /// platform that keeps its own copy of the id keeps the same one. Most platforms ignore it.
    /// </summary>
    void KeepDeviceId(string deviceId)
    {
    }

    /// <summary>The operating system's description.</summary>
    string OperatingSystem { get; }

    /// <summary>The system language's English name, such as "English".</summary>
    string SystemLanguage { get; }

    /// <summary>The locale's two-letter language code, such as "en".</summary>
    string LanguageCode { get; }

    /// <summary>The app's version text.</summary>
    string AppVersion { get; }

    /// <summary>The app's bundle identifier.</summary>
    string BundleIdentifier { get; }

    /// <summary>The app's numeric build code in decimal, or "" when the platform has none.</summary>
    string BuildVersionCode { get; }

    // ---- Messages ----

    /// <summary>The receiver name that the platform addresses its messages to.</summary>
    string MessageTarget { get; set; }

    /// <summary>Takes the next message the platform has sent, if any.</summary>
    bool TryReceiveMessage(out PlatformMessage message);

    // ---- Analytics and sessions ----

    /// <summary>Hands one analytics event on: its name, its JSON record and the frame-rate samples (or "").</summary>
    void SendEvent(string eventName, string recordJson, string fps);

    /// <summary>Opens a new analytics session for the app token and game id ("Init").</summary>
    void StartSession(string appToken, string gameId);

    /// <summary>The current session's id ("getSessionId").</summary>
    string GetSessionId();

    /// <summary>The number of the next event in the session ("getEventSeq").</summary>
    int GetEventSequence();

    /// <summary>The store that installed the app ("getInstallStore").</summary>
    string GetInstallStore();

    /// <summary>When the app was started, in UTC Unix seconds ("getApplicationStartTimestamp").</summary>
    long GetApplicationStartTimestamp();

    // ---- Prompts ----

    /// <summary>Shows the platform's consent prompt; the answer arrives as a <see cref="PlatformMessage.ConsentStatus"/> message.</summary>
    void ShowConsentPrompt();

    /// <summary>The platform's consent status code ("getGDPRStatus").</summary>
    int GetConsentStatus();

    /// <summary>Shows the store's rating dialog ("showRatePopup").</summary>
    void ShowRatePopup();

    /// <summary>Opens a web link; returns false when it was not opened.</summary>
    bool OpenUrl(string url);

    // ---- Advertising id ----

    /// <summary>Starts looking up the advertising id ("determineAdvertisingInfo").</summary>
    void DetermineAdvertisingInfo();

    /// <summary>True while the advertising-id lookup is running ("CheckIdfa").</summary>
    bool IsCheckingAdvertisingId { get; }

    /// <summary>The advertising id once the lookup is done ("IDFA").</summary>
    string AdvertisingId { get; }

    // ---- Outside services ----

    /// <summary>Sets up push notifications ("firebaseNotifications").</summary>
    void SetupNotifications();

    /// <summary>The push token for analytics ("getFcmTokeForOrvantaAnalytic").</summary>
    string GetPushToken();

    /// <summary>Starts the social SDK ("initializeFB").</summary>
    void InitializeSocialSdk();

    /// <summary>Sets a crash-report custom key ("crashlyticsCustomKey").</summary>
    void SetCrashReportKey(string key, string value);

    /// <summary>Reports the end of a level to the analytics service ("firebaseLevelEnd").</summary>
    void ReportLevelEnd(long level);

    /// <summary>Reports ad revenue ("firebaseAdRevenue").</summary>
    void ReportAdRevenue(string adType, double revenue, string networkName, string adUnitId);

    /// <summary>Logs a custom analytics event with typed parameters ("firebaseCustomLogEvent").</summary>
    void LogCustomEvent(string eventName, IReadOnlyDictionary<string, object?> parameters);
}
