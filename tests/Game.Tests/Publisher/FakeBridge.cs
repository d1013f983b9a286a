/*
 * Takes the platform's place in SDK tests. What the SDK sends out is kept in public lists, and
 * what it asks for comes from properties with fixed defaults that a test can change. Messages to
 * the SDK go through a queue, which AnswerConsent and Send fill and TryReceiveMessage drains, so
 * an answer arrives when the SDK polls and not inside the call that caused it. A few switches
 * simulate slow lookups and failing calls.
 */
using System.Collections.Concurrent;
using Zoo.Engine.Platform;

namespace Zoo.Game.Tests.Publisher;

/// <summary>A platform bridge that records every call and answers as each test sets it up.</summary>
internal sealed class FakeBridge : IPlatformBridge
{
    /// <summary>
    /// First in, first out, and open to senders on other threads.
    /// </summary>
    private readonly ConcurrentQueue<PlatformMessage> _messages = new();

    /// <summary>
    /// Holds labels in call order for some of the methods, and a label can differ from the method's
    /// name: StartSession is logged as "Init". Tests must compare with the labels.
    /// </summary>
    public List<string> Calls { get; } = new();

    public List<SentEvent> Events { get; } = new();

    public Dictionary<string, string> CrashKeys { get; } = new();

    public List<(string Token, string GameId)> Sessions { get; } = new();

    /// <summary>Answer the consent prompt with "Done" at once (else the test answers with <see cref="AnswerConsent"/>).</summary>
    public bool AutoConsent { get; set; } = true;

    /// <summary>How many reads of <see cref="IsCheckingAdvertisingId"/> answer true after the lookup starts (-1: forever).</summary>
    public int AdvertisingIdCheckReads { get; set; }

    public bool ThrowOnAdvertisingId { get; set; }

    public string DeviceModel { get; set; } = "Test Model";

    public string DeviceUniqueIdentifier { get; set; } = "device-1";

    public string OperatingSystem { get; set; } = "Test OS 1";

    public string SystemLanguage { get; set; } = "English";

    public string LanguageCode { get; set; } = "en";

    public string AppVersion { get; set; } = "1.0.0";

    public string BundleIdentifier { get; set; } = "com.test.zoo";

    public string BuildVersionCode => "100";

    public string MessageTarget { get; set; } = string.Empty;

    public string InstallStore { get; set; } = "desktop";

    public string AdvertisingIdValue { get; set; } = "ad-id-1";

    /// <summary>
    /// Reading this has side effects: it logs a call and uses up one of the counted answers. With
    /// AdvertisingIdCheckReads at 2, three reads give true, true, false; a negative value gives
    /// true without counting.
    /// </summary>
    public bool IsCheckingAdvertisingId
    {
        get
        {
            Calls.Add("CheckIdfa");
            if (AdvertisingIdCheckReads < 0)
            {
                return true;
            }

            if (AdvertisingIdCheckReads > 0)
            {
                AdvertisingIdCheckReads--;
                return true;
            }

            return false;
        }
    }

    public string AdvertisingId => ThrowOnAdvertisingId ? throw new InvalidOperationException("no id today") : AdvertisingIdValue;

    /// <summary>
    /// Evaluated afresh on enumeration, so it reflects events added or cleared since it was
    /// fetched.
    /// </summary>
    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    /// <summary>
    /// The target is read at this moment, so the SDK must have set MessageTarget before a test
    /// answers.
    /// </summary>
    public void AnswerConsent(string status) => _messages.Enqueue(new PlatformMessage(MessageTarget, PlatformMessage.ConsentStatus, status));

    public void Send(PlatformMessage message) => _messages.Enqueue(message);

    public bool TryReceiveMessage(out PlatformMessage message) => _messages.TryDequeue(out message);

    /// <summary>Every event hand-over throws (a broken plug-in).</summary>
    public bool ThrowOnSendEvent { get; set; }

    public void SendEvent(string eventName, string recordJson, string fps)
    {
        // Thrown before the event is added, so a failed send leaves neither a record nor a step in
        // GetEventSequence.
        if (ThrowOnSendEvent)
        {
            throw new InvalidOperationException("the plug-in is gone");
        }

        Events.Add(new SentEvent(eventName, recordJson, fps));
    }

    public void StartSession(string appToken, string gameId)
    {
        Calls.Add("Init");
        Sessions.Add((appToken, gameId));
    }

    /// <summary>
    /// Follows the number of sessions started: "session-0" before the first StartSession,
    /// "session-1" after it.
    /// </summary>
    public string GetSessionId() => "session-" + Sessions.Count;

    /// <summary>
    /// Equals the number of recorded events, so clearing Events in a test sets the sequence back to
    /// 0.
    /// </summary>
    public int GetEventSequence() => Events.Count;

    public string GetInstallStore() => InstallStore;

    public long GetApplicationStartTimestamp() => ApplicationStartTimestamp;

    public long ApplicationStartTimestamp { get; set; } = 1_700_000_000;

    public void ShowConsentPrompt()
    {
        Calls.Add("ShowGoogleCMPPopup");
        if (AutoConsent)
        {
            AnswerConsent(PlatformMessage.ConsentDone);
        }
    }

    /// <summary>
    /// Stays 0 even after the prompt is answered; the answer travels as a message alone.
    /// </summary>
    public int GetConsentStatus() => 0;

    public void ShowRatePopup() => Calls.Add("showRatePopup");

    public List<string> OpenedUrls { get; } = new();

    /// <summary>
    /// Accepts whatever it is given, so when a link is missing from OpenedUrls, the caller held it
    /// back.
    /// </summary>
    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    public void DetermineAdvertisingInfo() => Calls.Add("determineAdvertisingInfo");

    public void SetupNotifications() => Calls.Add("firebaseNotifications");

    public string GetPushToken() => "push-token";

    public void InitializeSocialSdk() => Calls.Add("initializeFB");

    /// <summary>
    /// A repeated key overwrites its value, so tests see the last one set.
    /// </summary>
    public void SetCrashReportKey(string key, string value) => CrashKeys[key] = value;

    public List<long> LevelEnds { get; } = new();

    public void ReportLevelEnd(long level) => LevelEnds.Add(level);

    public List<(string AdType, double Revenue)> AdRevenues { get; } = new();

    public List<(string Name, IReadOnlyDictionary<string, object?> Parameters)> CustomEvents { get; } = new();

    public void ReportAdRevenue(string adType, double revenue, string networkName, string adUnitId) => AdRevenues.Add((adType, revenue));

    /// <summary>
    /// Copies the parameters, so a caller that reuses its dictionary can't change what was
    /// recorded.
    /// </summary>
    public void LogCustomEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) =>
        CustomEvents.Add((eventName, new Dictionary<string, object?>(parameters)));

    public readonly record struct SentEvent(string Name, string Record, string Fps)
    {
        /// <summary>
        /// Parses the record again on each read and throws if it is not valid JSON. Context and
        /// Level build on it and throw when their member is missing, so a malformed record fails
        /// the test.
        /// </summary>
        public System.Text.Json.JsonElement Json => System.Text.Json.JsonDocument.Parse(Record).RootElement;

        public string Context => Json.GetProperty("context").GetString()!;

        public int Level => Json.GetProperty("level").GetInt32();
    }
}
