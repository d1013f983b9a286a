/*
 * Builds the immutable settings with which PublisherStartup sets up the SDK's environment. Load
 * starts from built-in values, lays the JSON file's members over them, then the two environment
 * variables, and only then creates the object. Each candidate passes a Checked method that returns
 * the cleaned value or null, and null leaves whatever was set before. One bad value therefore
 * costs only itself, and start-up goes on.
 */
using System.Globalization;
using System.Text.Json;
using OrvantaSpace;
using Zoo.Engine;
using Zoo.Engine.Network;

namespace Publisher;

/// <summary>
/// The publisher server's settings: the base address and the app token, plus the bounds of the SDK's waits.
/// Read from "publisher.json" in the data folder, then from the environment variables
/// <see cref="EndpointVariable"/> and <see cref="AppTokenVariable"/>, which win; unusable values are logged
/// (never the token itself) and the built-in defaults kept.
/// </summary>
public sealed class PublisherSettings
{
    public const string FileName = "publisher.json";

    public const string EndpointVariable = "ZOO_PUBLISHER_ENDPOINT";

    public const string AppTokenVariable = "ZOO_PUBLISHER_APP_TOKEN";

    /// <summary>
    /// 65,536 bytes; a file of exactly that size is still read.
    /// </summary>
    private const long MaxFileBytes = 64 * 1024;

    public string Endpoint { get; init; } = OrvantaEnvironment.BuiltInEndpoint;

    public string AppToken { get; init; } = OrvantaEnvironment.BuiltInAppToken;

    /// <summary>
    /// PublisherStartup uses this one value for both the first and the second request's time-out.
    /// </summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public float ConsentTimeoutSeconds { get; init; } = 30f;

    public float AdvertisingIdTimeoutSeconds { get; init; } = 10f;

    /// <summary>
    /// Null when the file gives no usable link; PublisherStartup then puts in the environment's
    /// default, and does the same for the privacy link.
    /// </summary>
    public string? TermsOfUseLink { get; init; }

    public string? PrivacyPolicyLink { get; init; }

    /// <summary>Reads the settings file of <paramref name="paths"/> (when given) and the environment.</summary>
    public static PublisherSettings Load(DataPaths? paths, Func<string, string?>? environment = null)
    {
        // A caller can pass its own lookup, which keeps the result independent of the process's
        // real variables.
        environment ??= Environment.GetEnvironmentVariable;
        var endpoint = OrvantaEnvironment.BuiltInEndpoint;
        var token = OrvantaEnvironment.BuiltInAppToken;
        var timeout = 10.0;
        var consent = 30.0;
        var advertising = 10.0;
        string? terms = null;
        string? privacy = null;

        var file = paths is null ? null : Path.Combine(paths.DataDirectory, FileName);
        // File.Exists is false for a directory, so without this branch a folder of that name would
        // be passed over with no warning.
        if (file is not null && Directory.Exists(file))
        {
            Log.Warning($"[Orvanta] The publisher settings file '{file}' is unusable (it is a directory, not a file); the built-in settings are used.");
        }
        else if (file is not null && File.Exists(file))
        {
            try
            {
                // The size is checked before ReadAllText, so an oversized file is never pulled
                // into memory; the exception lands in the catch below and becomes one warning.
                if (new FileInfo(file).Length > MaxFileBytes)
                {
                    throw new InvalidDataException($"larger than {MaxFileBytes} bytes");
                }

                using var doc = OrvantaJson.TryParseObject(File.ReadAllText(file), out var problem)
                    ?? throw new InvalidDataException(problem ?? "not a JSON object");
                foreach (var member in doc.RootElement.EnumerateObject())
                {
                    // Member names match in any letter case, and unknown ones are skipped
                    // silently. If a name occurs twice, the last usable value wins.
                    var name = member.Name.ToLowerInvariant();
                    var value = member.Value;
                    switch (name)
                    {
                        case "endpoint":
                            // TextMember has already warned about a value that is not text, and
                            // CheckedEndpoint stays silent on null, so a wrong kind is logged
                            // once.
                            endpoint = CheckedEndpoint(TextMember(value, member.Name), "the settings file") ?? endpoint;
                            break;
                        case "apptoken":
                            token = CheckedToken(TextMember(value, member.Name), "the settings file") ?? token;
                            break;
                        case "requesttimeoutseconds":
                            // The lower bound is above zero here, while the two waits below also
                            // accept 0.
                            timeout = CheckedSeconds(value, name, 0.05, 120) ?? timeout;
                            break;
                        case "consenttimeoutseconds":
                            consent = CheckedSeconds(value, name, 0, 600) ?? consent;
                            break;
                        case "advertisingidtimeoutseconds":
                            advertising = CheckedSeconds(value, name, 0, 600) ?? advertising;
                            break;
                        case "termsofuselink":
                            // TextOf gives null without logging, because CheckedLink itself warns
                            // about null.
                            terms = CheckedLink(TextOf(value), name) ?? terms;
                            break;
                        case "privacypolicylink":
                            privacy = CheckedLink(TextOf(value), name) ?? privacy;
                            break;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"[Orvanta] The publisher settings file '{file}' is unusable ({e.Message}); the built-in settings are used.");
            }
        }

        // Applied after the file so that the variables win; an unset one yields null and leaves
        // the earlier value.
        endpoint = CheckedEndpoint(environment(EndpointVariable), EndpointVariable) ?? endpoint;
        token = CheckedToken(environment(AppTokenVariable), AppTokenVariable) ?? token;

        return new PublisherSettings
        {
            Endpoint = endpoint,
            AppToken = token,
            RequestTimeout = TimeSpan.FromSeconds(timeout),
            ConsentTimeoutSeconds = (float)consent,
            AdvertisingIdTimeoutSeconds = (float)advertising,
            TermsOfUseLink = terms,
            PrivacyPolicyLink = privacy,
        };
    }

    private static string? TextOf(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>The member's text; any other kind of value is named in one warning (never its value) and ignored.</summary>
    private static string? TextMember(JsonElement value, string name)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString();
        }

        Log.Warning($"[Orvanta] The publisher setting '{Printable(name)}' in the settings file must be a text, not {KindName(value.ValueKind)}; the built-in value is used.");
        return null;
    }

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "another kind of value",
    };

    /// <summary>
    /// Keeps a name taken from the file from flooding or splitting the log: at most 64 characters,
    /// with control characters such as a line break shown as '?'.
    /// </summary>
    private static string Printable(string name) =>
        new(name.Take(64).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    private static string? CheckedEndpoint(string? value, string from)
    {
        // An unset or blank source is normal, so it gives no warning.
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        // User info, a query or a fragment is refused, leaving only scheme, host, port and path in
        // a base address.
        if (!WebRequest.IsHttpAddress(value.Trim(), out var uri) || !string.IsNullOrEmpty(uri!.UserInfo)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            Log.Warning($"[Orvanta] The publisher server address from {from} is not a plain http or https address; the built-in one is used.");
            return null;
        }

        // Trailing slashes go, so a path of "/api/" is kept as "/api".
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    private static string? CheckedToken(string? value, string from)
    {
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        var token = value.Trim();
        // After trimming, 8 to 256 characters from '!' to '~' are required; a space inside or a
        // non-ASCII letter fails. The warning names only the source, keeping the token out of the
        // log.
        if (token.Length < 8 || token.Length > 256 || token.Any(c => c <= ' ' || c >= 127))
        {
            Log.Warning($"[Orvanta] The publisher app token from {from} is not usable; the built-in token is used.");
            return null;
        }

        return token;
    }

    private static double? CheckedSeconds(JsonElement value, string name, double min, double max)
    {
        // The kind is tested first because TryGetDouble throws on anything but a number. Both
        // bounds are inclusive: with 0.05 to 120, 0.05 passes and 0.04 does not.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var seconds) && seconds >= min && seconds <= max)
        {
            return seconds;
        }

        // The invariant culture prints 0.05 with a point on every system.
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "[Orvanta] The publisher setting '{0}' must be a number of seconds from {1} to {2}; its default is kept.", name, min, max));
        return null;
    }

    private static string? CheckedLink(string? value, string name)
    {
        // Only absolute https links pass, returned in Uri's normalised form.
        if (value is not null && Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            return uri.AbsoluteUri;
        }

        Log.Warning($"[Orvanta] The publisher setting '{name}' must be an https link; its default is kept.");
        return null;
    }
}
