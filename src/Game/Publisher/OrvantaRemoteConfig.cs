using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zoo.Engine;
using Zoo.Engine.Network;

namespace OrvantaSpace;

/// <summary>
/// The publisher's remote configuration: fetched in two HTTP steps (a version request that names the full
/// configuration's address, then the configuration), cached per build version, else read from the cache or
/// the copy shipped with the game, else left at its defaults. Published as class-level records; the
/// "game_config" section is filled into the game's own object in place.
/// </summary>
public static partial class OrvantaRemoteConfig
{
    /// <summary>The prefix of the cache file and of the shipped copy's name.</summary>
    public const string CacheFilePrefix = "GameConfig_";

    /// <summary>The largest cache file read back.</summary>
    private const long MaxCacheFileBytes = 8L * 1024 * 1024;

    /// <summary>The state of the run these members address (see <see cref="OrvantaRun.Current"/>).</summary>
    private static OrvantaRun.ConfigState State => OrvantaRun.Current.Config;

    private static bool _tokensParsed { get => State._tokensParsed; set => State._tokensParsed = value; }

    public static OrvantaGameSettings gameSettings { get => State.gameSettings; internal set => State.gameSettings = value; }

    public static OrvantaGameInternals gameInternalSettings { get => State.gameInternalSettings; internal set => State.gameInternalSettings = value; }

    public static OrvantaAdsConfig adsConfig { get => State.adsConfig; internal set => State.adsConfig = value; }

    public static OrvantaAdsInternals adsInternalSettings { get => State.adsInternalSettings; internal set => State.adsInternalSettings = value; }

    public static OrvantaAdsPlacments[]? adsPlacmentSettings { get => State.adsPlacmentSettings; internal set => State.adsPlacmentSettings = value; }

    public static OrvantaCrossPromoData? crossPromoData { get => State.crossPromoData; internal set => State.crossPromoData = value; }

    public static List<AdjustLevelEndTokens> parsedEndTokens => State.parsedEndTokens;

    public static string version { get => State.version; internal set => State.version = value; }

    public static bool debug { get => State.debug; internal set => State.debug = value; }

    public static bool mediation_debugger { get => State.mediation_debugger; internal set => State.mediation_debugger = value; }

    public static bool gdpr { get => State.gdpr; internal set => State.gdpr = value; }

    public static string country { get => State.country; internal set => State.country = value; }

    public static string countryCode { get => State.countryCode; internal set => State.countryCode = value; }

    /// <summary>"default", or the id of the ad-timing tier that matched.</summary>
    public static string statusOfAdsTimeConfig { get => State.statusOfAdsTimeConfig; internal set => State.statusOfAdsTimeConfig = value; }

    /// <summary>Set when the routine has ended, on every path: remote success, cache, shipped copy or defaults.</summary>
    public static bool initialized { get => State.initialized; internal set => State.initialized = value; }

    /// <summary>Where the configuration came from last: "remote", "cache", "shipped" or "defaults".</summary>
    public static string loadedFrom { get => State.loadedFrom; internal set => State.loadedFrom = value; }

    private static OrvantaEnvironment? Environment => OrvantaManager.Environment;

    public static bool IsGdprEnabled() => gameInternalSettings.gdpr_enabled;

    public static bool IsGdprForEurope() => gdpr;

    public static bool IsNotUserConsentSet() => IsGdprEnabled() && IsGdprForEurope();

    public static bool IsWebRequestError(WebRequest request) => !request.Succeeded;

    public static List<AdjustLevelEndTokens> GetParsedTokens() => parsedEndTokens;

    /// <summary>
    /// The routine: no network under a stored fraud flag; else the version request with the bearer token, then
    /// the configuration it names. Any failure (no network, time-out, HTTP error, empty, oversized or unreadable
    /// answer, an address that is not http or https) falls back to the cache, then the shipped copy, then the
    /// defaults. <see cref="initialized"/> is set on every path.
    /// </summary>
    public static IEnumerator RemoteConfigRoutine()
    {
        var environment = Environment;
        var settings = OrvantaManager.Settings;
        if (environment is null || settings is null)
        {
            CompleteWithFallback();
            yield break;
        }

        OrvantaManager.blockFraudEvents = settings.GetInt(OrvantaKeys.Fraud, 0) == 1;
        if (OrvantaManager.blockFraudEvents)
        {
            CompleteWithFallback();
            yield break;
        }

        // First request: where the full configuration is.
        var firstUrl = BuildRemoteConfigUrl();
        string? firstBody = null;
        yield return GetRemoteConfig(firstUrl, DescribeFirstRequest(), true, environment.FirstRequestTimeout,
            body => firstBody = body,
            error => OrvantaRedaction.Error("[REMOTECONFIG] 1st remote config error: " + error));

        if (string.IsNullOrEmpty(firstBody))
        {
            CompleteWithFallback();
            OrvantaRedaction.Error("Problem with getting 1st remote config.");
            yield break;
        }

        var response = ReadFirstAnswer(firstBody, out var secondUri);
        if (response is null || secondUri is null)
        {
            CompleteWithFallback();
            yield break;
        }

        // Second request: the full configuration, without the bearer token.
        var secondUrl = secondUri.AbsoluteUri;
        string? secondBody = null;
        yield return GetRemoteConfig(secondUrl, DescribeAddress(secondUri), false, environment.SecondRequestTimeout,
            body => secondBody = body,
            error => OrvantaRedaction.Error("[REMOTECONFIG] 2nd remote config error: " + error));

        if (string.IsNullOrEmpty(secondBody))
        {
            CompleteWithFallback();
            OrvantaRedaction.Error("Problem with getting 2nd remote config from URL: " + DescribeAddress(secondUri));
            yield break;
        }

        if (!TryApplyRemote(secondBody, response, out var readProblems))
        {
            CompleteWithFallback();
            yield break;
        }

        // Only an answer that read whole is kept for offline starts: a cache is read whole or not at all.
        if (readProblems == 0)
        {
            EmbedConfig(secondBody, OrvantaManager.gameId);
        }
        else
        {
            OrvantaRedaction.Info("[REMOTECONFIG] The configuration had " + readProblems.ToString(CultureInfo.InvariantCulture)
                + " unreadable members; it is used for this run but not cached.");
        }

        loadedFrom = "remote";
        initialized = true;
        OrvantaManager.SendEventAfterInit("remote_config", "remote");
    }

    /// <summary>
    /// The version request's address: the server, "/configs/version/", the game id, "/", the build version,
    /// and the query; every value is escaped.
    /// </summary>
    public static string BuildRemoteConfigUrl()
    {
        var environment = Environment;
        var endpoint = (environment?.Endpoint ?? OrvantaEnvironment.BuiltInEndpoint).TrimEnd('/');
        var requestId = environment?.Random is { } random
            ? random.Next(100000000, 900000000)
            : System.Random.Shared.Next(100000000, 900000000); // a request id, not a draw of the game
        var sb = new StringBuilder(256);
        sb.Append(endpoint).Append("/configs/version/")
            .Append(Uri.EscapeDataString(OrvantaManager.gameId)).Append('/')
            .Append(Uri.EscapeDataString(OrvantaManager.BuildVersion))
            .Append("?request_id=").Append(requestId.ToString(CultureInfo.InvariantCulture))
            .Append("&device_idfa=").Append(Uri.EscapeDataString(OrvantaManager.deviceIDFA))
            .Append("&device_id=").Append(Uri.EscapeDataString(OrvantaManager.deviceId))
            .Append("&bundle_id=").Append(Uri.EscapeDataString(OrvantaPlatformManager.SafeGet(b => b.BundleIdentifier, string.Empty, "bundle id")))
            .Append("&sdk_version=").Append(Uri.EscapeDataString(OrvantaManager.orvantaVersion))
            .Append("&init_app_ver=").Append(Uri.EscapeDataString(OrvantaManager.firstGameInstallAppVersion))
            .Append("&init_ts=").Append(OrvantaManager.firstGameInstallTime.ToString(CultureInfo.InvariantCulture))
            .Append("&install_store=").Append(Uri.EscapeDataString(OrvantaManager.installStore));
        return sb.ToString();
    }

    public static string GetRemoteConfigUrl() => BuildRemoteConfigUrl();

    /// <summary>
    /// One GET with an explicit time-out and a bounded body; calls <paramref name="onSuccess"/> with the body,
    /// or <paramref name="onError"/> with a message that names the address without its query.
    /// </summary>
    public static IEnumerator GetRemoteConfig(string url, bool useAuth, Action<string> onSuccess, Action<string> onError) =>
        GetRemoteConfig(url, DescribeAddress(url), useAuth, Environment?.FirstRequestTimeout ?? WebRequest.DefaultTimeout, onSuccess, onError);

    private static IEnumerator GetRemoteConfig(string url, string shownAddress, bool useAuth, TimeSpan timeout,
        Action<string> onSuccess, Action<string> onError)
    {
        using var request = new WebRequest(url)
        {
            Timeout = timeout,
            MaxBodyBytes = Environment?.MaxConfigBytes ?? WebRequest.DefaultMaxBodyBytes,
        };

        if (useAuth)
        {
            OrvantaBearer.Authorize(request);
        }

        request.Send();
        yield return request;

        if (request.Succeeded && string.IsNullOrWhiteSpace(request.Text))
        {
            onError("Error while fetching remote config from " + shownAddress + ": an empty answer (HTTP " + request.StatusCode.ToString(CultureInfo.InvariantCulture) + ")");
        }
        else if (request.Succeeded)
        {
            onSuccess(request.Text);
        }
        else
        {
            onError("Error while fetching remote config from " + shownAddress + ": " + request.Error);
        }
    }

    /// <summary>Runs the local fallback and sets <see cref="initialized"/>; the start-up's way out of every failure.</summary>
    internal static void CompleteWithFallback()
    {
        if (initialized)
        {
            return;
        }

        try
        {
            LoadLocalGameConfig(OrvantaManager.gameId, OrvantaManager.BuildVersion);
        }
        catch (Exception e)
        {
            OrvantaRedaction.Error("LoadLocalGameConfig Resources exception: " + e.Message);
        }

        initialized = true;
    }

    /// <summary>
    /// The fallback: the cached configuration of this build version, else the copy shipped with the game.
    /// A cache that cannot be read is logged and passed over for the shipped copy; without either, the
    /// defaults stay.
    /// </summary>
    public static void LoadLocalGameConfig(string gameId, string version)
    {
        var name = CacheName(gameId, version);
        var settings = OrvantaManager.Settings;
        var text = string.Empty;
        var path = CachePath(name);
        if (path is not null && (File.Exists(path) || Directory.Exists(path)))
        {
            try
            {
                if (Directory.Exists(path))
                {
                    throw new InvalidDataException("a folder stands in place of the file");
                }

                if (new FileInfo(path).Length > MaxCacheFileBytes)
                {
                    throw new InvalidDataException($"the file is larger than {MaxCacheFileBytes} bytes");
                }

                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
            {
                OrvantaRedaction.Error("LoadLocalGameConfig exception: " + e.Message + OrvantaManager.MovedAsideNote(path));
                text = string.Empty;
            }
        }
        else
        {
            settings?.SetInt(OrvantaKeys.Fraud, 0);
            settings?.Save();
            OrvantaRedaction.Info("Local GameConfig for version " + version + " not found");
        }

        if (!string.IsNullOrEmpty(text))
        {
            if (TryApplyLocal(text, wholeOrNothing: true, out var problem))
            {
                loadedFrom = "cache";
                return;
            }

            OrvantaRedaction.Error("[REMOTECONFIG] The cached configuration is unusable (" + problem + ")" + OrvantaManager.MovedAsideNote(path!)
                + "; trying the copy shipped with the game.");
        }

        text = string.Empty;
        var shipped = Environment?.ShippedConfigs;
        try
        {
            if (shipped is null || !shipped.TryLoad(name, out text))
            {
                text = string.Empty;
            }
        }
        catch (Exception e)
        {
            OrvantaRedaction.Error("LoadLocalGameConfig Resources exception: " + e.Message);
            text = string.Empty;
        }

        if (string.IsNullOrEmpty(text))
        {
            OrvantaRedaction.Info("Embedded GameConfig for version " + version + " not found");
            return;
        }

        if (TryApplyLocal(text, wholeOrNothing: false, out var shippedProblem))
        {
            loadedFrom = "shipped";
            return;
        }

        OrvantaRedaction.Error("LoadLocalGameConfig Resources exception: " + shippedProblem);
    }

    /// <summary>Writes the configuration text, as received, to this build version's cache file.</summary>
    public static void EmbedConfig(string jsonString, string gameId)
    {
        var path = CachePath(CacheName(gameId, OrvantaManager.BuildVersion));
        if (path is null)
        {
            return;
        }

        var temp = path + ".tmp";
        try
        {
            if (Directory.Exists(path))
            {
                // Nothing can be written over a folder: it goes aside like a damaged cache.
                OrvantaRedaction.Error("[REMOTECONFIG] A folder stands in place of the configuration cache" + OrvantaManager.MovedAsideNote(path) + ".");
            }

            File.WriteAllText(temp, jsonString);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            OrvantaRedaction.Error("Save exception: " + e.Message);
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A later save overwrites it.
            }
        }
    }

    /// <summary>The name of the cache file and of the shipped copy for a game id and build version.</summary>
    public static string CacheName(string gameId, string version) => CacheFilePrefix + SafeFilePart(gameId) + "_" + SafeFilePart(version);

    /// <summary>The text with every character outside letters, digits, '.', '-' and '_' replaced by '_', and no "..".</summary>
    internal static string SafeFilePart(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var chars = text.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_').ToArray();
        return new string(chars).Replace("..", "__", StringComparison.Ordinal);
    }

    /// <summary>The error handler of the JSON reader: the problem is logged and the member skipped.</summary>
    internal static void HandleDeserializationError(string message) => OrvantaRedaction.Error("[REMOTECONFIG] " + message);

    private static string? CachePath(string name)
    {
        var folder = OrvantaManager.PersistentDataPath;
        return folder is null ? null : Path.Combine(folder, name);
    }

    private static string DescribeFirstRequest()
    {
        var endpoint = (Environment?.Endpoint ?? OrvantaEnvironment.BuiltInEndpoint).TrimEnd('/');
        return WebRequest.Describe(endpoint).TrimEnd('/') + "/configs/version/…";
    }

    private static string DescribeAddress(string url) =>
        WebRequest.IsHttpAddress(url, out var uri) ? DescribeAddress(uri!) : "(not an http address)";

    /// <summary>An address for log lines: scheme and server only, since its path and query may carry ids.</summary>
    private static string DescribeAddress(Uri uri) => uri.GetLeftPart(UriPartial.Authority) + "/…";

    private static RemoteConfigResponse? ReadFirstAnswer(string body, out Uri? secondUri)
    {
        secondUri = null;
        using var doc = OrvantaJson.TryParseObject(body, out var problem);
        if (doc is null)
        {
            OrvantaRedaction.Error("[REMOTECONFIG] The 1st remote config answer is unusable: " + problem + ".");
            return null;
        }

        var response = OrvantaJson.Read<RemoteConfigResponse>(doc.RootElement, HandleDeserializationError);
        if (!WebRequest.IsHttpAddress(response.url, out secondUri))
        {
            OrvantaRedaction.Error(string.IsNullOrEmpty(response.url)
                ? "[REMOTECONFIG] The 1st remote config answer names no configuration address."
                : "[REMOTECONFIG] The 1st remote config answer names an address that is not http or https; it is not followed.");
            return null;
        }

        return response;
    }
}
