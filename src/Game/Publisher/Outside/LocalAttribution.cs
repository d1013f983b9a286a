/*
 * Stands in for an attribution SDK by working on files in one folder. GetAdid and GetAttribution
 * read their files and call back before they return, on the caller's thread, while the two Track
 * methods pass a writing function to Append, which adds the shared parts of a record and stores
 * it. Folder is looked up on each call, so it has to be set before the calls that should use it.
 * I/O and access failures in the file work are logged and answered with a fallback.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zoo.Engine;

namespace OrvantaSpace;

/// <summary>
/// The install-attribution SDK's stand-in: its device id is made once and kept in the data folder; the
/// attribution is read from "attribution.json" there (organic without it, or when it cannot be read); ad revenue
/// and level events are appended to "attribution.jsonl".
/// </summary>
public sealed class LocalAttribution
{
    public const string AttributionFile = "attribution.json";
    public const string RecordFile = "attribution.jsonl";
    public const string AdidFile = "attribution-adid";

    /// <summary>
    /// Keys are compared by ordinal, so "Id" and "id" are two entries.
    /// </summary>
    private readonly Dictionary<string, string> _globalParameters = new(StringComparer.Ordinal);

    /// <summary>The data folder; null keeps everything in memory (organic attribution, no records).</summary>
    public string? Folder { get; set; }

    public bool Started { get; private set; }

    public string AppToken { get; private set; } = string.Empty;

    public IReadOnlyDictionary<string, string> GlobalParameters => _globalParameters;

    /// <summary>
    /// Adding a key again replaces its value, and a null value is kept as an empty string.
    /// </summary>
    public void AddGlobalCallbackParameter(string key, string value) => _globalParameters[key] = value ?? string.Empty;

    /// <summary>
    /// Keeps the token and sets the flag; the methods below do not check Started, so they also
    /// answer before this call.
    /// </summary>
    public void Start(string appToken, string environment, string externalDeviceId, bool sendInBackground, bool costDataInAttribution)
    {
        AppToken = appToken ?? string.Empty;
        Started = true;
    }

    public void GetAdid(Action<string> answer)
    {
        var path = Folder is null ? null : Path.Combine(Folder, AdidFile);
        try
        {
            if (path is not null && File.Exists(path))
            {
                // Trimmed so that a line break at the end of the file does not become part of the
                // id.
                answer(File.ReadAllText(path).Trim());
                return;
            }

            // Format "N" gives 32 hex digits without hyphens. With no folder nothing is stored, so
            // a further call makes a different id.
            var made = Guid.NewGuid().ToString("N");
            if (path is not null)
            {
                // Stored before it is answered: if the write fails, the catch answers an empty
                // string instead of an id that the next call could not find again.
                File.WriteAllText(path, made);
            }

            answer(made);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Attribution] The attribution device id could not be kept: " + e.Message);
            answer(string.Empty);
        }
    }

    public void GetAttribution(Action<AttributionAnswer?> answer)
    {
        // Made up front because both the missing file and the unreadable file answer with it.
        var organic = new AttributionAnswer { network = "Organic", trackerName = "Organic", trackerToken = "organic" };
        var path = Folder is null ? null : Path.Combine(Folder, AttributionFile);
        if (path is null || !File.Exists(path))
        {
            answer(organic);
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            // Valid JSON such as [] or 5 parses without error, but looking up a property on it
            // would throw an InvalidOperationException, which the catch below does not take.
            // Throwing a JsonException leads to the organic answer instead.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file holds no object");
            }

            // Members are judged one by one: {"network":"A","costAmount":"2"} gives network "A"
            // and a null costAmount, since "2" is text and not a number.
            answer(new AttributionAnswer
            {
                trackerToken = Text(root, "trackerToken"),
                trackerName = Text(root, "trackerName"),
                network = Text(root, "network"),
                campaign = Text(root, "campaign"),
                adgroup = Text(root, "adgroup"),
                creative = Text(root, "creative"),
                clickLabel = Text(root, "clickLabel"),
                costType = Text(root, "costType"),
                costAmount = root.TryGetProperty("costAmount", out var cost) && cost.ValueKind == JsonValueKind.Number ? cost.GetDouble() : null,
                costCurrency = Text(root, "costCurrency"),
                fbInstallReferrer = Text(root, "fbInstallReferrer"),
            });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Attribution] '{AttributionFile}' cannot be read ({e.Message}); the install counts as organic.");
            answer(organic);
        }
    }

    public void TrackAdRevenue(string source, double revenue, string currency, string network, string placement, int? impressions) =>
        Append(w =>
        {
            w.WriteString("kind", "ad_revenue");
            w.WriteString("source", source);
            w.WriteNumber("revenue", revenue);
            w.WriteString("currency", currency);
            w.WriteString("network", network);
            w.WriteString("placement", placement);
            // Without a count the member is left out of the record, not written as null or 0.
            if (impressions is { } count)
            {
                w.WriteNumber("impressions", count);
            }
        });

    public void TrackEvent(string eventToken, string partnerKey, string partnerValue) =>
        Append(w =>
        {
            w.WriteString("kind", "event");
            w.WriteString("token", eventToken);
            // The pair becomes a member of the record itself, beside "kind" and "token": key
            // "level" with value "3" adds "level":"3".
            w.WriteString(partnerKey, partnerValue);
        });

    private void Append(Action<Utf8JsonWriter> write)
    {
        // Returns before the writing function runs, so without a folder no record is built.
        if (Folder is null)
        {
            return;
        }

        try
        {
            // The record is completed in memory first, so an exception while it is being built
            // leaves the file untouched.
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                write(w);
                w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }

            // Creates the file if needed and ends each record with a line break, which keeps one
            // JSON object per line. A missing folder is not created; it raises an IOException type
            // and lands in the catch.
            File.AppendAllText(Path.Combine(Folder, RecordFile), Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The record is dropped after this warning; the caller is not told and nothing is
            // retried.
            Log.Warning("[Attribution] An attribution record could not be written: " + e.Message);
        }
    }

    /// <summary>
    /// The kind is checked first because GetString throws on numbers, objects and the like; a
    /// missing or non-string member gives null. The root must be an object, which GetAttribution
    /// checks beforehand.
    /// </summary>
    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
