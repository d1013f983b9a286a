/*
 * Keeps ad counters and revenue totals in the stored settings and turns ad and waterfall data into
 * the JSON texts that go out as events. SendAdInfoAdjust counts an ad by its placement and reports
 * its revenue to the attribution SDK; LogAggregatedAdRevenue adds the revenue to a sum that is
 * logged and reset at the tenth ad. LoadRevenueData has to run before the first such addition, or
 * the stored totals are overwritten. Some texts come from Utf8JsonWriter, others are joined by
 * hand, and there free text must pass through Q.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace OrvantaSpace;

public sealed partial class OrvantaAds
{
    /// <summary>
    /// Renaming one of these settings keys abandons the value stored under it, and reading starts
    /// again from 0.
    /// </summary>
    public const string WatchedRewardedKey = "WATCHED_REWARDED_AD_COUNTER";
    public const string WatchedInterstitialKey = "WATCHED_INTERSTITIAL_AD_COUNTER";
    public const string RevenueSumKey = "orvanta_revenue10x_sum";
    public const string RevenueCountKey = "orvanta_revenue10x_count";

    void IOrvantaAds.LoadRevenueKeys() => LoadRevenueData();

    /// <summary>Reads the stored revenue sum (invariant decimal text; unreadable gives 0) and count.</summary>
    public void LoadRevenueData()
    {
        // Without settings the totals in memory stay as they are.
        var settings = OrvantaManager.Settings;
        if (settings is null)
        {
            return;
        }

        // The finite check is needed because TryParse accepts "NaN" and "Infinity", and a NaN
        // would survive every later addition to the sum.
        _sumAdsRewarded = double.TryParse(settings.GetString(RevenueSumKey, "0"), NumberStyles.Float, CultureInfo.InvariantCulture, out var sum)
            && double.IsFinite(sum) ? sum : 0;
        _counterForAdsRevenue = settings.GetInt(RevenueCountKey, 0);
    }

    public void SaveRevenueData()
    {
        var settings = OrvantaManager.Settings;
        if (settings is null)
        {
            return;
        }

        // "R" with the invariant culture writes text that LoadRevenueData parses back to the same
        // number; a culture with a decimal comma would write "0,5", which the load would turn into
        // 0.
        settings.SetString(RevenueSumKey, _sumAdsRewarded.ToString("R", CultureInfo.InvariantCulture));
        settings.SetInt(RevenueCountKey, _counterForAdsRevenue);
        settings.Save();
    }

    /// <summary>Counts a paid ad by its placement's format word (letter case ignored); false when it names neither.</summary>
    public bool CountWatchedAds(string? placment)
    {
        if (string.IsNullOrEmpty(placment))
        {
            return false;
        }

        // Tested before "interstitial", so a placement naming both, such as
        // "rewarded_interstitial", counts as rewarded only.
        if (FindAdsWatchedCounter("rewarded", placment))
        {
            watchedAdsCounter = IncreaseWatchedAdsCounter(WatchedRewardedKey);
            return true;
        }

        if (FindAdsWatchedCounter("interstitial", placment))
        {
            watchedAdsCounter = IncreaseWatchedAdsCounter(WatchedInterstitialKey);
            return true;
        }

        return false;
    }

    public static bool FindAdsWatchedCounter(string keyword, string data) => data.Contains(keyword, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Saves at once and returns the new total: a stored 4 gives 5, a key without a value gives 1.
    /// Without settings nothing is counted and the result is 0.
    /// </summary>
    public static int IncreaseWatchedAdsCounter(string counterName)
    {
        var settings = OrvantaManager.Settings;
        if (settings is null)
        {
            return 0;
        }

        var next = settings.GetInt(counterName, 0) + 1;
        settings.SetInt(counterName, next);
        settings.Save();
        return next;
    }

    public void SendAdInfoAdjust(MediationAdInfo info)
    {
        // The call has a side effect: it raises the stored counter even when there is no
        // attribution SDK, so calling this twice for one ad counts it twice. When the placement
        // names no format, null is sent, because watchedAdsCounter may still hold an earlier ad's
        // count.
        int? impressions = CountWatchedAds(info.Placement) ? watchedAdsCounter : null;
        Outside?.Attribution.TrackAdRevenue("applovin_max_sdk", info.Revenue, "USD", info.NetworkName, info.Placement, impressions);
    }

    public void LogAggregatedAdRevenue(MediationAdInfo info)
    {
        // Saved after each ad, so that a restart after, say, the sixth goes on with the seventh.
        _counterForAdsRevenue++;
        _sumAdsRewarded += info.Revenue;
        SaveRevenueData();
        if (_counterForAdsRevenue == 10)
        {
            OrvantaPlatformManager.FirebaseCustomLogEvent("AdsShown10", new Dictionary<string, object?> { ["RevenueAdsShown10"] = _sumAdsRewarded });
            // The reset must be saved too: otherwise a restart would load 10, the next ad would
            // make 11, and the test for exactly 10 would no longer be met.
            _counterForAdsRevenue = 0;
            _sumAdsRewarded = 0;
            SaveRevenueData();
        }
    }

    /// <summary>
    /// A null waterfall still sends the event, with "[]" as its context.
    /// </summary>
    public static void SendWaterfallInfo(string eventName, MediationWaterfall? waterfall) => OrvantaManager.SendEvent(eventName, WaterfallText(waterfall));

    public static void SendWaterfallErrorInfo(string eventName, MediationError error) => SendWaterfallInfo(eventName, error.Waterfall);

    /// <summary>The error record (E) as compact JSON.</summary>
    public static string SerializeErrorData(MediationError error)
    {
        using var buffer = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("error_info", error.ToString());
            // An error without a waterfall gives an empty name and latency 0, so the record has
            // the same members either way.
            w.WriteString("waterfall_info_name", error.Waterfall?.Name ?? string.Empty);
            w.WriteNumber("waterfall_info_latency", error.Waterfall?.LatencyMillis ?? 0);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reports the mediated networks once, as {"network_info": {name: {AdapterVersion, SdkVersion}}}.</summary>
    public static void SendNetworkSdkInfo()
    {
        // Keyed by name so that a network listed twice gives one JSON member, with the later
        // entry's versions; without mediation "network_info" goes out as an empty object.
        var networks = new Dictionary<string, MediatedNetwork>(StringComparer.Ordinal);
        foreach (var network in Mediation?.GetAvailableMediatedNetworks() ?? Array.Empty<MediatedNetwork>())
        {
            networks[network.Name] = network;
        }

        using var buffer = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartObject("network_info");
            foreach (var (name, network) in networks)
            {
                w.WriteStartObject(name);
                w.WriteString("AdapterVersion", network.AdapterVersion);
                w.WriteString("SdkVersion", network.SdkVersion);
                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        // Read only after the writer's block has ended, since its disposal flushes the last bytes
        // into the buffer.
        OrvantaManager.SendEvent("networks_info", Encoding.UTF8.GetString(buffer.ToArray()));
    }

    public static void SendBannerRemoteDisabledEvent() => OrvantaManager.SendEvent("banner_disabled", "Banner disabled in remote config.");

    private void ReportLoaded(MediationAdInfo info)
    {
        OrvantaManager.SendAdEvent("rew_loaded", string.Empty, info.NetworkName, info.NetworkPlacement, info.Revenue, LoadedText(info), false);
        SendWaterfallInfo("waterfall_info_rew_loaded", info.Waterfall);
    }

    private static void ReportLoadFailed(MediationError error)
    {
        var w = error.Waterfall;
        // Here the latency is a quoted string, while SerializeErrorData writes the same member as
        // a number; the two texts are not interchangeable for a strict reader.
        var context = "{\"error_info\": \"" + Q(error.ToString()) + "\", \"waterfall_info_name\": \"" + Q(w?.Name) + "\", \"waterfall_info_latency\": \""
            + (w?.LatencyMillis ?? 0).ToString(CultureInfo.InvariantCulture) + "\" }";
        OrvantaManager.SendAdEvent("rew_not_loaded", string.Empty, context, false);
        SendWaterfallErrorInfo("waterfall_info_rew_not_loaded", error);
    }

    /// <summary>The cpm text: the revenue times 100 000, in plain decimal.</summary>
    public static string Cpm(double revenue) => Math.Round(revenue * 100 * 1000, 6).ToString("0.######", CultureInfo.InvariantCulture);

    internal static string LoadedText(MediationAdInfo info) => LoadedOrReview(info, null);

    internal static string ReviewText(MediationAdInfo info, string reviewCreativeId) => LoadedOrReview(info, reviewCreativeId);

    /// <summary>
    /// Each appended piece begins by closing the quote of the value before it, so pieces cannot be
    /// moved or dropped without checking their neighbours.
    /// </summary>
    private static string LoadedOrReview(MediationAdInfo info, string? reviewCreativeId)
    {
        var sb = new StringBuilder(256);
        sb.Append("{\"waterfall_info_name\": \"").Append(Q(info.Waterfall.Name))
            .Append("\", \"waterfall_info_latency\": \"").Append(info.Waterfall.LatencyMillis.ToString(CultureInfo.InvariantCulture))
            .Append("\", \"network\": \"").Append(Q(info.NetworkName))
            .Append("\", \"ad_unit_identifier\": \"").Append(Q(info.AdUnitIdentifier))
            .Append("\" , \"network_placement\":\"").Append(Q(info.NetworkPlacement))
            .Append("\", \"creative_identifier\":\"").Append(Q(info.CreativeIdentifier));
        // Null leaves the member out, as LoadedText wants; an empty id keeps it with an empty
        // value.
        if (reviewCreativeId is not null)
        {
            sb.Append("\", \"ad_review_creative_id\":\"").Append(Q(reviewCreativeId));
        }

        // The last piece closes both the quote and the object. A revenue of 0.0123 appears as
        // "1230", from 0.0123 * 100 * 1000.
        sb.Append("\", \"ad_info_placement\": \"").Append(Q(info.Placement))
            .Append("\", \"revenue_cpm\": \"").Append(Cpm(info.Revenue)).Append("\"}");
        return sb.ToString();
    }

    /// <summary>
    /// "placement" comes from this object's rewarded_placement at the moment of the call,
    /// "ad_info_placement" from the ad itself, so the two can differ.
    /// </summary>
    internal string AdText(MediationAdInfo info) =>
        "{\"placement\": \"" + Q(rewarded_placement) + "\", \"network\": \"" + Q(info.NetworkName) + "\", \"ad_unit_identifier\": \"" + Q(info.AdUnitIdentifier)
        + "\" , \"network_placement\":\"" + Q(info.NetworkPlacement) + "\", \"creative_identifier\":\"" + Q(info.CreativeIdentifier)
        + "\", \"ad_info_placement\": \"" + Q(info.Placement) + "\", \"revenue_cpm\": \"" + Cpm(info.Revenue) + "\"}";

    /// <summary>The waterfall list (W): one object per network response, "[]" for none.</summary>
    internal static string WaterfallText(MediationWaterfall? waterfall)
    {
        var sb = new StringBuilder("[");
        var first = true;
        foreach (var r in waterfall?.NetworkResponses ?? Array.Empty<MediationNetworkResponse>())
        {
            // The comma goes before every entry but the first, so the list has no trailing comma,
            // which strict JSON forbids.
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            // A response without an error keeps both error members, as empty strings, because Q
            // turns null into empty text.
            sb.Append("{\"network_name\":\"").Append(Q(r.NetworkName))
                .Append("\",\"ad_load_state\":\"").Append(Q(r.AdLoadState))
                .Append("\", \"latency\":\"").Append(r.LatencyMillis.ToString(CultureInfo.InvariantCulture))
                .Append("\", \"error_code\":\"").Append(Q(r.Error?.Code))
                .Append("\", \"error_message\":\"").Append(Q(r.Error?.Message)).Append("\"}");
        }

        return sb.Append(']').ToString();
    }

    /// <summary>A value for a quoted JSON text: quotes, backslashes and control characters escaped, all else as it is.</summary>
    internal static string Q(string? value) =>
        string.IsNullOrEmpty(value) ? string.Empty : JsonEncodedText.Encode(value, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();
}
