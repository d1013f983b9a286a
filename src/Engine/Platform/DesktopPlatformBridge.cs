using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Zoo.Engine.Platform;

/// <summary>
/// The platform bridge of the desktop build. It reports the desktop's facts (a stable device id is kept in
/// the data folder), answers the consent prompt at once with "Done" and the advertising-id lookup at once
/// with no id, keeps crash-report keys in memory, and appends every analytics event as one JSON line to
/// <see cref="AnalyticsFileName"/> in the data folder. No call throws; a failing file is logged once.
/// </summary>
public sealed class DesktopPlatformBridge : IPlatformBridge
{
    /// <summary>The analytics file in the data folder, one JSON object per line.</summary>
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>The analytics file's size at which it is rotated to "analytics.jsonl.1" (one older file is kept).</summary>
    public const long MaxAnalyticsBytes = 4L * 1024 * 1024;

    /// <summary>The device-id file in the data folder.</summary>
    public const string DeviceIdFileName = "device-id";

    /// <summary>What the advertising-id lookup answers on a platform without one: the all-zero id.</summary>
    public const string NoAdvertisingId = "00000000-0000-0000-0000-000000000000";

    /// <summary>The install store the desktop build reports.</summary>
    public const string DesktopStore = "desktop";

    private readonly ConcurrentQueue<PlatformMessage> _messages = new();
    private readonly Dictionary<string, string> _crashKeys = new(StringComparer.Ordinal);
    private readonly object _fileLock = new();
    private readonly string? _analyticsPath;
    private readonly bool _openLinks;
    private readonly long _startTimestamp;
    private readonly AppendOnlyFile? _analytics;
    private readonly string? _deviceIdPath;
    private readonly bool _deviceIdWritable;
    private bool _fileFailureLogged;
    private int _eventSequence;
    private string _sessionId = string.Empty;

    /// <param name="paths">The data folder for the analytics and device-id files; null keeps everything in memory.</param>
    /// <param name="appVersion">The app version; by default the entry assembly's version.</param>
    /// <param name="bundleIdentifier">The bundle identifier; by default derived from the entry assembly's name.</param>
    /// <param name="openLinks">Whether <see cref="OpenUrl"/> hands links to the desktop's browser.</param>
    public DesktopPlatformBridge(DataPaths? paths, string? appVersion = null, string? bundleIdentifier = null, bool openLinks = true)
    {
        _openLinks = openLinks;
        _startTimestamp = ReadProcessStart();
        var entry = Assembly.GetEntryAssembly();
        AppVersion = string.IsNullOrWhiteSpace(appVersion) ? EntryVersion(entry) : appVersion;
        BundleIdentifier = string.IsNullOrWhiteSpace(bundleIdentifier)
            ? "desktop." + (entry?.GetName().Name ?? "app").ToLowerInvariant()
            : bundleIdentifier;
        BuildVersionCode = entry?.GetName().Version is { } v && v.Major >= 0
            ? ((v.Major * 10000) + (v.Minor * 100) + Math.Max(0, v.Build)).ToString(CultureInfo.InvariantCulture)
            : string.Empty;
        DeviceModel = "Desktop " + RuntimeInformation.OSArchitecture.ToString();
        OperatingSystem = SafeText(() => RuntimeInformation.OSDescription, "Desktop");
        (SystemLanguage, LanguageCode) = ReadLanguage();

        var writable = paths is not null && paths.EnsureCreated();
        DataFolder = writable ? paths!.DataDirectory : null;
        _analyticsPath = DataFolder is null ? null : Path.Combine(DataFolder, AnalyticsFileName);
        _analytics = _analyticsPath is null ? null : new AppendOnlyFile(_analyticsPath, MaxAnalyticsBytes, movedTo =>
            Log.Warning($"[Platform] The analytics file '{_analyticsPath}' could not be opened; moved it aside to '{movedTo}' and started a new one."));

        // A folder that cannot be written is still read, so the install keeps its id.
        _deviceIdPath = paths is null ? null : Path.Combine(paths.DataDirectory, DeviceIdFileName);
        _deviceIdWritable = writable;
        DeviceUniqueIdentifier = LoadDeviceId(out var made);
        if (made)
        {
            StoreDeviceId(DeviceUniqueIdentifier);
        }
    }

    /// <summary>The folder the bridge writes to, or null when it keeps everything in memory.</summary>
    public string? DataFolder { get; }

    /// <summary>The full path of the analytics file, or null.</summary>
    public string? AnalyticsPath => _analyticsPath;

    public string DeviceModel { get; }

    public string DeviceUniqueIdentifier { get; private set; }

    /// <summary>Adopts the id the app uses when it differs from the file's (or the file was unreadable) and stores it.</summary>
    public void KeepDeviceId(string deviceId)
    {
        // An id in another form cannot be held by the file, which then keeps its own.
        if (deviceId is null || deviceId == DeviceUniqueIdentifier || !Guid.TryParseExact(deviceId, "N", out _))
        {
            return;
        }

        DeviceUniqueIdentifier = deviceId;
        StoreDeviceId(deviceId);
    }

    public string OperatingSystem { get; }

    public string SystemLanguage { get; }

    public string LanguageCode { get; }

    public string AppVersion { get; }

    public string BundleIdentifier { get; }

    public string BuildVersionCode { get; }

    public string MessageTarget { get; set; } = string.Empty;

    public bool IsCheckingAdvertisingId => false;

    public string AdvertisingId { get; private set; } = string.Empty;

    /// <summary>The crash-report keys set so far (kept in memory only).</summary>
    public IReadOnlyDictionary<string, string> CrashReportKeys
    {
        get
        {
            lock (_crashKeys)
            {
                return new Dictionary<string, string>(_crashKeys, StringComparer.Ordinal);
            }
        }
    }

    public bool TryReceiveMessage(out PlatformMessage message) => _messages.TryDequeue(out message);

    public void SendEvent(string eventName, string recordJson, string fps)
    {
        Interlocked.Increment(ref _eventSequence);
        if (_analyticsPath is null)
        {
            return;
        }

        string line;
        try
        {
            line = FormatEventLine(eventName ?? string.Empty, recordJson ?? string.Empty, fps ?? string.Empty);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            LogFileFailureOnce("an event could not be written as JSON: " + e.Message);
            return;
        }

        lock (_fileLock)
        {
            try
            {
                _analytics!.AppendLine(line);
            }
            catch (Exception e) when (DataPaths.IsIoFailure(e))
            {
                LogFileFailureOnce($"the analytics file '{_analyticsPath}' cannot be written ({e.Message})");
            }
        }
    }

    public void StartSession(string appToken, string gameId)
    {
        _sessionId = Guid.NewGuid().ToString("N");
        Interlocked.Exchange(ref _eventSequence, 0);
    }

    public string GetSessionId() => _sessionId;

    public int GetEventSequence() => Volatile.Read(ref _eventSequence);

    public string GetInstallStore() => DesktopStore;

    public long GetApplicationStartTimestamp() => _startTimestamp;

    public void ShowConsentPrompt() =>
        _messages.Enqueue(new PlatformMessage(MessageTarget, PlatformMessage.ConsentStatus, PlatformMessage.ConsentDone));

    public int GetConsentStatus() => 0;

    /// <summary>The page the rating dialog opens in the browser (the desktop has no store dialog); https only.</summary>
    public string RatePageLink { get; set; } = "https://orvanta.example/rate";

    public void ShowRatePopup()
    {
        // The desktop has no store rating dialog: the store's rating page opens in the browser instead.
        Log.Info("[Platform] The rating dialog opens the rating page in the browser.");
        if (Uri.TryCreate(RatePageLink, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            OpenUrl(uri.AbsoluteUri);
        }
    }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("[Platform] Only web links can be opened; the link was refused.");
            return false;
        }

        if (!_openLinks)
        {
            return false;
        }

        try
        {
            using var process = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Warning($"[Platform] The link could not be opened in a browser ({e.Message}).");
            return false;
        }
    }

    public void DetermineAdvertisingInfo() => AdvertisingId = NoAdvertisingId;

    public void SetupNotifications()
    {
        // No push notifications on the desktop.
    }

    public string GetPushToken() => string.Empty;

    public void InitializeSocialSdk()
    {
        // No social SDK on the desktop.
    }

    public void SetCrashReportKey(string key, string value)
    {
        if (key is null)
        {
            return;
        }

        lock (_crashKeys)
        {
            _crashKeys[key] = value ?? string.Empty;
        }
    }

    public void ReportLevelEnd(long level)
    {
    }

    public void ReportAdRevenue(string adType, double revenue, string networkName, string adUnitId)
    {
    }

    public void LogCustomEvent(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
    }

    /// <summary>One analytics line: {"event": name, "record": the record (as JSON when it is JSON, else as text), "fps": samples}.</summary>
    internal static string FormatEventLine(string eventName, string recordJson, string fps)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            writer.WriteString("event", eventName);
            writer.WritePropertyName("record");
            if (IsJsonObject(recordJson))
            {
                writer.WriteRawValue(recordJson, skipInputValidation: false);
            }
            else
            {
                writer.WriteStringValue(recordJson);
            }

            writer.WriteString("fps", fps);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void LogFileFailureOnce(string what)
    {
        if (_fileFailureLogged)
        {
            return;
        }

        _fileFailureLogged = true;
        Log.Warning($"[Platform] Analytics are not recorded: {what}.");
    }

    /// <summary>The id in the device-id file; a new one (to be stored) when there is none or it is unreadable.</summary>
    private string LoadDeviceId(out bool made)
    {
        made = true;
        var path = _deviceIdPath;
        if (path is null)
        {
            return Guid.NewGuid().ToString("N");
        }

        try
        {
            if (File.Exists(path) || Directory.Exists(path))
            {
                var info = new FileInfo(path);
                var text = info.Exists && info.Length <= 256 ? File.ReadAllText(path).Trim() : string.Empty;
                if (Guid.TryParseExact(text, "N", out var existing))
                {
                    made = false;
                    return existing.ToString("N");
                }

                Log.Warning($"[Platform] The device id file '{path}' is unreadable; it is written anew with the device id in use.");
            }
        }
        catch (Exception e) when (DataPaths.IsIoFailure(e))
        {
            Log.Warning($"[Platform] The device id file '{path}' cannot be read ({e.Message}); it is written anew with the device id in use.");
        }

        return Guid.NewGuid().ToString("N");
    }

    private void StoreDeviceId(string id)
    {
        if (_deviceIdPath is not { } path || !_deviceIdWritable)
        {
            return;
        }

        try
        {
            if (Directory.Exists(path))
            {
                DamagedFile.MoveAside(path);
            }

            var temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (DataPaths.IsIoFailure(e))
        {
            Log.Warning($"[Platform] The device id could not be stored in '{path}' ({e.Message}); it lasts for this run only.");
        }
    }

    private static string EntryVersion(Assembly? entry)
    {
        var informational = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            // Drop the source-revision suffix ("1.0.0+abc123").
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? informational[..plus] : informational;
        }

        var version = entry?.GetName().Version;
        return version is null ? "1.0.0" : version.ToString(3);
    }

    private static (string Name, string Code) ReadLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        if (culture == CultureInfo.InvariantCulture || string.IsNullOrEmpty(culture.Name))
        {
            // Globalization data is off: the locale variables tell, in their POSIX order of precedence.
            return LanguageOfLocale(FirstSet("LC_ALL", "LC_MESSAGES", "LANG"));
        }

        return (culture.EnglishName, culture.TwoLetterISOLanguageName);
    }

    /// <summary>
    /// The language of a locale text such as "pl_PL.UTF-8": its English name ("Unknown" for a code this table lacks)
    /// and its two-letter code; no locale, "C" or "POSIX" is English.
    /// </summary>
    public static (string Name, string Code) LanguageOfLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale) || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal))
        {
            return ("English", "en");
        }

        if (locale.Length < 2 || !char.IsAsciiLetter(locale[0]) || !char.IsAsciiLetter(locale[1]) || (locale.Length > 2 && char.IsAsciiLetter(locale[2])))
        {
            return ("Unknown", string.Empty);
        }

        var code = locale[..2].ToLowerInvariant();
        var name = code switch
        {
            "af" => "Afrikaans", "ar" => "Arabic", "eu" => "Basque", "be" => "Belarusian", "bg" => "Bulgarian", "ca" => "Catalan",
            "zh" => "Chinese", "cs" => "Czech", "da" => "Danish", "nl" => "Dutch", "en" => "English", "et" => "Estonian",
            "fo" => "Faroese", "fi" => "Finnish", "fr" => "French", "de" => "German", "el" => "Greek", "he" => "Hebrew",
            "hu" => "Hungarian", "is" => "Icelandic", "id" => "Indonesian", "it" => "Italian", "ja" => "Japanese", "ko" => "Korean",
            "lv" => "Latvian", "lt" => "Lithuanian", "nb" or "nn" or "no" => "Norwegian", "pl" => "Polish", "pt" => "Portuguese",
            "ro" => "Romanian", "ru" => "Russian", "sr" or "hr" or "bs" => "SerboCroatian", "sk" => "Slovak", "sl" => "Slovenian",
            "es" => "Spanish", "sv" => "Swedish", "th" => "Thai", "tr" => "Turkish", "uk" => "Ukrainian", "vi" => "Vietnamese",
            _ => "Unknown",
        };
        return (name, code);
    }

    private static string? FirstSet(params string[] names)
    {
        foreach (var name in names)
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value))
            {
                return value;
            }
        }

        return null;
    }

    private static long ReadProcessStart()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return (long)Math.Round((process.StartTime.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return (long)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds);
        }
    }

    private static string SafeText(Func<string> read, string fallback)
    {
        try
        {
            var text = read();
            return string.IsNullOrWhiteSpace(text) ? fallback : text.Trim();
        }
        catch (PlatformNotSupportedException)
        {
            return fallback;
        }
    }
}
