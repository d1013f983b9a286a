/*
 * Carries an install's attribution from the attribution SDK to OrvantaManager. Init starts a
 * routine that waits for the manager, starts the SDK, asks for the device id and, after a delay,
 * for the attribution. OnAttribution forwards an answer only when its network differs from the
 * manager's source. SendAttributionToOrvanta then sends the values, which the install referrer may
 * replace, followed by the raw record and the ad-timing status. The device id travels through
 * OrvantaManager.externalDeviceId, so it is part of these reports only if its callback ran first.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using Zoo.Engine;

namespace OrvantaSpace;

/// <summary>
/// The attribution component: once the SDK is initialized it starts the attribution SDK, takes its device id, and
/// 5 s later its attribution of this install, which the SDK stores and sends with every event from then on, reports
/// as "conversion_data" and uses for the ad-timing campaign tier. Runs once per process, only when the remote
/// configuration names an attribution app token.
/// </summary>
public sealed class OrvantaAdjust : Component, IOrvantaAttribution
{
    /// <summary>The object the attribution SDK's wrapper sends its callbacks to.</summary>
    public const string ObjectName = "Adjust";

    /// <summary>
    /// Counted from the GetAdid request, not from its answer: the attribution is asked for even
    /// when no device id has come by then.
    /// </summary>
    public const float AttributionDelaySeconds = 5f;

    /// <summary>
    /// Set by the first Init that brings a token and not reset, so a component starts its routine
    /// at most once; an Init with an empty token leaves it false, and a later one can still start.
    /// </summary>
    private bool _started;
    private string _appToken = string.Empty;

    /// <summary>The run's attribution component, when the SDK runs its own.</summary>
    public static OrvantaAdjust? adjustInstance => OrvantaServices.Attribution as OrvantaAdjust;

    /// <summary>
    /// Looked up anew at each use; null when there are no outside services, so callers need a null
    /// check or "?.".
    /// </summary>
    private static LocalAttribution? Sdk => OrvantaServices.Outside?.Attribution;

    public void Init(string attributionAppToken)
    {
        if (_started || string.IsNullOrEmpty(attributionAppToken))
        {
            return;
        }

        _started = true;
        _appToken = attributionAppToken;
        StartRoutine(StartRoutineSteps());
    }

    /// <summary>
    /// Without an attribution SDK the event is dropped, not queued. Invariant text keeps the
    /// level's digits independent of the device's culture.
    /// </summary>
    public void TrackLevelEvent(string eventToken, int level) =>
        Sdk?.TrackEvent(eventToken, "level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private IEnumerator StartRoutineSteps()
    {
        // The steps below read the manager's version and device id, so they wait for its
        // initialization; the wait has no time limit.
        while (!OrvantaManager.initialized)
        {
            yield return null;
        }

        // Read after the wait, so that services set during initialization are seen. Without an SDK
        // the routine ends for good, because _started stays true and blocks another Init.
        var sdk = Sdk;
        if (sdk is null)
        {
            yield break;
        }

        sdk.AddGlobalCallbackParameter("app_version", OrvantaManager.appVersion);
        // The app token is a secret of the configuration: the context goes out masked.
        OrvantaRedaction.AddSecret(_appToken);
        OrvantaManager.SendEvent("attribution_start", _appToken);
        sdk.Start(_appToken, "production", OrvantaManager.deviceId, sendInBackground: true, costDataInAttribution: true);
        // The id comes through a callback, and the routine goes on without waiting for it; an
        // empty id leaves externalDeviceId as it was.
        sdk.GetAdid(adid =>
        {
            if (string.IsNullOrEmpty(adid))
            {
                Log.Info("[Orvanta] The attribution SDK gave no device id.");
                return;
            }

            OrvantaManager.externalDeviceId = adid;
        });

        yield return Wait.RealSeconds(AttributionDelaySeconds);
        sdk.GetAttribution(OnAttribution);
    }

    internal void OnAttribution(AttributionAnswer? attribution)
    {
        if (attribution is null)
        {
            Log.Error("[Orvanta] The attribution SDK gave no attribution.");
            return;
        }

        Log.Info("[Orvanta] Attribution network: " + (attribution.network ?? string.Empty));
        // A missing network counts as an empty string, and letter case matters: with the source
        // "Organic", an answer "Organic" is not sent again, while "organic" is.
        if (!string.Equals(attribution.network ?? string.Empty, OrvantaManager.source, StringComparison.Ordinal))
        {
            SendAttributionToOrvanta(attribution, 0);
        }
    }

    /// <summary>
    /// Throws on a null attribution; tryCount has no effect on the flow and is only copied into the
    /// raw record.
    /// </summary>
    public static void SendAttributionToOrvanta(AttributionAnswer attribution, int tryCount)
    {
        ArgumentNullException.ThrowIfNull(attribution);
        string source = attribution.network ?? string.Empty;
        string campaign = attribution.campaign ?? string.Empty;
        string creative = attribution.creative ?? string.Empty;
        // A readable referrer replaces all three values together, with empty text for a missing
        // property: {"fb_install_referrer_publisher_platform":"unknown"} gives the source
        // "fb_unknown" and an empty campaign and creative. An unreadable one leaves the
        // attribution's own values.
        if (!string.IsNullOrEmpty(attribution.fbInstallReferrer))
        {
            if (ReadReferrer(attribution.fbInstallReferrer) is { } referrer)
            {
                source = referrer.fb_install_referrer_publisher_platform ?? string.Empty;
                if (source == "unknown")
                {
                    source = "fb_unknown";
                }

                campaign = referrer.fb_install_referrer_campaign_group_name ?? string.Empty;
                creative = referrer.fb_install_referrer_adgroup_name ?? string.Empty;
            }
        }

        OrvantaManager.SendAttribution(source, campaign, creative, attribution.trackerToken ?? string.Empty, OrvantaManager.externalDeviceId,
            attribution.adgroup ?? string.Empty);

        // The raw record keeps the attribution's own network, campaign and creative, not the
        // referrer's replacements, and carries the referrer text beside them. The cost must be
        // finite, since Utf8JsonWriter throws on NaN and infinity.
        var raw = new AttributionRawData
        {
            adid = OrvantaManager.externalDeviceId,
            network = attribution.network ?? string.Empty,
            adgroup = attribution.adgroup ?? string.Empty,
            campaign = attribution.campaign ?? string.Empty,
            creative = attribution.creative ?? string.Empty,
            clickLabel = attribution.clickLabel ?? string.Empty,
            trackerName = attribution.trackerName ?? string.Empty,
            trackerToken = attribution.trackerToken ?? string.Empty,
            costType = attribution.costType ?? string.Empty,
            costAmount = attribution.costAmount is { } cost && double.IsFinite(cost) ? cost : 0,
            costCurrency = attribution.costCurrency ?? string.Empty,
            fbInstallReferrer = attribution.fbInstallReferrer ?? string.Empty,
            tryCount = tryCount,
        };
        OrvantaManager.SendEvent("conversion_data", ToJson(raw));

        // The tier is looked up by the attribution's own campaign, even when a referrer replaced
        // the one sent above. The status is read after the update, so that it can reflect it.
        OrvantaRemoteConfig.UpdateCampaignTimeSettings(OrvantaRemoteConfig.adsConfig.additional_time_settings, attribution.campaign);
        OrvantaManager.SendEventAfterInit("ads_timing_config", OrvantaRemoteConfig.statusOfAdsTimeConfig);
    }

    /// <summary>The install-referrer text as a record; a text that is no such JSON object is logged once and gives null.</summary>
    internal static FbInstallReferrerData? ReadReferrer(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                // Caught just below, so valid JSON of another kind, such as [] or 5, ends like
                // malformed text: a warning and null.
                throw new JsonException("it is not an object");
            }

            return new FbInstallReferrerData
            {
                fb_install_referrer_publisher_platform = Text(root, "fb_install_referrer_publisher_platform"),
                fb_install_referrer_campaign_group_name = Text(root, "fb_install_referrer_campaign_group_name"),
                fb_install_referrer_adgroup_name = Text(root, "fb_install_referrer_adgroup_name"),
            };
        }
        catch (JsonException e)
        {
            Log.Warning("[Orvanta] The install referrer cannot be read (" + e.Message + "); the attribution's own network, campaign and creative are used.");
            return null;
        }
    }

    /// <summary>
    /// A property that is missing or not a string gives null; without the kind check GetString
    /// would throw InvalidOperationException on a number, which ReadReferrer does not catch.
    /// </summary>
    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static string ToJson(AttributionRawData d)
    {
        using var buffer = new MemoryStream(256);
        // The writer has its own block because disposing it flushes the remaining bytes; reading
        // the buffer earlier could give cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("adid", d.adid);
            w.WriteString("network", d.network);
            w.WriteString("adgroup", d.adgroup);
            w.WriteString("campaign", d.campaign);
            w.WriteString("creative", d.creative);
            w.WriteString("clickLabel", d.clickLabel);
            w.WriteString("trackerName", d.trackerName);
            w.WriteString("trackerToken", d.trackerToken);
            w.WriteString("costType", d.costType);
            w.WriteNumber("costAmount", d.costAmount);
            w.WriteString("costCurrency", d.costCurrency);
            w.WriteString("fbInstallReferrer", d.fbInstallReferrer);
            w.WriteNumber("tryCount", d.tryCount);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
