/*
 * Records where an install came from, in the manager's static fields, the settings store and the
 * settings file. Both public methods drop the call when no live manager exists; otherwise they
 * start a routine on it that waits for initialization and then stores the values. Fields are set
 * first, then the keys, then SaveSettings writes the file. Both paths write source and campaign,
 * so the routine that runs last decides them.
 */
using System.Collections;

namespace OrvantaSpace;

public sealed partial class OrvantaManager
{
    /// <summary>Stores an attribution once the SDK is initialized: the "orvanta_" keys, saved at once; events carry it from then on.</summary>
    public static void SendAttribution(string source, string campaign, string creative, string trackerToken, string externalDeviceId, string adGroup)
    {
        var manager = instance;
        if (manager is null || manager.IsDestroyed)
        {
            return;
        }

        manager.StartRoutine(SendAttributionRoutine(source, campaign, creative, trackerToken, externalDeviceId, adGroup));
    }

    /// <summary>Attribution given as a dictionary ("media_source", else "af_status"; "campaign"), with its text sent as "conversion_data".</summary>
    public static void SendConversionData(IReadOnlyDictionary<string, object?> conversionDataDictionary, string conversionData)
    {
        var manager = instance;
        if (manager is null || manager.IsDestroyed || conversionDataDictionary is null)
        {
            return;
        }

        manager.StartRoutine(SendConversionDataRoutine(conversionDataDictionary, conversionData));
    }

    private static IEnumerator SendAttributionRoutine(string source, string campaign, string creative, string trackerToken, string externalId, string adGroup)
    {
        // Checks again each time the routine is resumed. The wait stands outside the try block
        // because C# allows no yield inside a try that has a catch.
        while (!initialized)
        {
            yield return null;
        }

        try
        {
            // The class name is needed here because the parameters hide the static fields of the
            // same name.
            OrvantaManager.source = source ?? string.Empty;
            OrvantaManager.campaign = campaign ?? string.Empty;
            OrvantaManager.creative = creative ?? string.Empty;
            tracker = trackerToken ?? string.Empty;
            externalDeviceId = externalId ?? string.Empty;
            sourceAppId = adGroup ?? string.Empty;
            var settings = Settings!;
            settings.SetString(OrvantaKeys.Source, OrvantaManager.source);
            settings.SetString(OrvantaKeys.Campaign, OrvantaManager.campaign);
            settings.SetString(OrvantaKeys.Creative, OrvantaManager.creative);
            settings.SetString(OrvantaKeys.Tracker, tracker);
            settings.SetString(OrvantaKeys.ExternalDeviceId, externalDeviceId);
            settings.SetString(OrvantaKeys.SourceAppId, sourceAppId);
            // Has to follow the SetString calls, since it builds the file's record by reading
            // these keys back from the store.
            SaveSettings();
        }
        catch (Exception)
        {
            // A failure to store the attribution leaves the earlier one in place.
        }
    }

    private static IEnumerator SendConversionDataRoutine(IReadOnlyDictionary<string, object?> data, string text)
    {
        while (!initialized)
        {
            yield return null;
        }

        try
        {
            SendEvent("conversion_data", text);
            // A missing or null "media_source" falls through to "af_status":
            // {"af_status":"Organic"} gives the source "Organic". With neither, the earlier source
            // stays and is written again below.
            if (data.TryGetValue("media_source", out var media) && media is not null)
            {
                source = media.ToString() ?? string.Empty;
            }
            else if (data.TryGetValue("af_status", out var status) && status is not null)
            {
                source = status.ToString() ?? string.Empty;
            }

            if (data.TryGetValue("campaign", out var value) && value is not null)
            {
                campaign = value.ToString() ?? string.Empty;
            }

            Settings!.SetString(OrvantaKeys.Source, source);
            Settings!.SetString(OrvantaKeys.Campaign, campaign);
            SaveSettings();
        }
        catch (Exception)
        {
            // As above: the stored values stay.
        }
    }
}
