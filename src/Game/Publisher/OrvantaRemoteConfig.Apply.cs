using System.Globalization;
using OrvantaRemote;

namespace OrvantaSpace;

public static partial class OrvantaRemoteConfig
{
    /// <summary>The Play Store's installer name; installs from it are never fraud-blocked.</summary>
    public const string PlayStoreInstaller = "com.android.vending";

    /// <summary>
    /// Reads a downloaded configuration and publishes it, with the first answer's flags and country. Returns
    /// false, publishing nothing, when the text is not a JSON object.
    /// </summary>
    private static bool TryApplyRemote(string text, RemoteConfigResponse response, out int readProblems)
    {
        readProblems = 0;
        using var doc = OrvantaJson.TryParseObject(text, out var problem);
        if (doc is null)
        {
            OrvantaRedaction.Error("[REMOTECONFIG] The 2nd remote config is unusable: " + problem + "; it is neither used nor cached.");
            return false;
        }

        var problems = 0;
        var root = ReadRoot(doc.RootElement, message =>
        {
            problems++;
            HandleDeserializationError(message);
        });
        readProblems = problems;
        Publish(root);
        version = root.version ?? string.Empty;

        debug = response.debug;
        mediation_debugger = response.mediation_debugger;
        gdpr = response.gdpr;
        country = response.country ?? string.Empty;
        countryCode = response.country_code ?? string.Empty;
        var settings = OrvantaManager.Settings;
        if (settings is not null)
        {
            settings.SetString(OrvantaKeys.Country, country);
            settings.SetString(OrvantaKeys.CountryCode, countryCode);
            settings.Save();
        }

        UpdateCountryTimeSettings(adsConfig.additional_time_settings, country);
        ParseAdjustLevelEndTokens();
        CheckFraudInstallation(country, OrvantaPlatformManager.GetInstallStore());
        return true;
    }

    /// <summary>
    /// Reads a cached or shipped configuration and publishes it; false (publishing nothing) when it is not a JSON
    /// object, or, with <paramref name="wholeOrNothing"/> (the cache), when any member cannot be read: a cache is
    /// only what an earlier good answer held, so one that reads with errors is damaged and not used in part.
    /// </summary>
    private static bool TryApplyLocal(string text, bool wholeOrNothing, out string problem)
    {
        using var doc = OrvantaJson.TryParseObject(text, out var parseProblem);
        if (doc is null)
        {
            problem = parseProblem ?? "not a JSON object";
            return false;
        }

        if (wholeOrNothing && FirstReadProblem(doc.RootElement) is { } readProblem)
        {
            problem = readProblem;
            return false;
        }

        problem = string.Empty;
        var root = ReadRoot(doc.RootElement);
        Publish(root);
        debug = root.debug;
        mediation_debugger = root.mediation_debugger;
        gdpr = string.Equals(root.gdpr, "true", StringComparison.OrdinalIgnoreCase);
        country = OrvantaManager.Settings?.GetString(OrvantaKeys.Country) ?? string.Empty;
        countryCode = OrvantaManager.Settings?.GetString(OrvantaKeys.CountryCode) ?? string.Empty;
        return true;
    }

    /// <summary>
    /// What reading <paramref name="json"/> would complain of (the first problem, with how many more), or null
    /// when every member reads: a dry run into fresh records, so nothing live is touched.
    /// </summary>
    private static string? FirstReadProblem(System.Text.Json.JsonElement json)
    {
        var gameType = OrvantaManager.remoteConfig?.GetType();
        var freshGame = gameType is not null && gameType.GetConstructor(Type.EmptyTypes) is not null
            ? (IRemoteGameConfig?)Activator.CreateInstance(gameType)
            : null;
        var problems = new List<string>();
        OrvantaJson.Populate(new OrvantaRemoteJSONConfig { game_config = freshGame }, json, problems.Add);
        if (freshGame is null)
        {
            // Without a record of the game's own type to fill, its section is left to the real read.
            problems.RemoveAll(p => p.Contains("'game_config", StringComparison.Ordinal));
        }

        if (problems.Count == 0)
        {
            return null;
        }

        const string kept = "; it keeps its value.";
        var first = problems[0].EndsWith(kept, StringComparison.Ordinal) ? problems[0][..^kept.Length] : problems[0];
        return problems.Count == 1 ? first : $"{first}, and {problems.Count - 1} more";
    }

    /// <summary>A new root record around the game's own object, filled from the JSON.</summary>
    private static OrvantaRemoteJSONConfig ReadRoot(System.Text.Json.JsonElement json, Action<string>? onError = null)
    {
        var root = new OrvantaRemoteJSONConfig { game_config = OrvantaManager.remoteConfig };
        OrvantaJson.Populate(root, json, onError ?? HandleDeserializationError);
        return root;
    }

    /// <summary>Publishes the sections of a read configuration; a section that was absent keeps its defaults.</summary>
    private static void Publish(OrvantaRemoteJSONConfig root)
    {
        try
        {
            OrvantaServices.Localization.Setup(root.localization);
        }
        catch (Exception e)
        {
            OrvantaRedaction.Error("[REMOTECONFIG] The SDK texts could not be set up: " + e.Message);
        }

        if (root.game_config is IRemoteGameConfig game)
        {
            OrvantaManager.remoteConfig = game;
        }

        gameSettings = root.game_settings ?? new OrvantaGameSettings();
        gameInternalSettings = root.internals ?? new OrvantaGameInternals();
        adsConfig = root.ad_config ?? new OrvantaAdsConfig();
        adsInternalSettings = root.ad_internals ?? new OrvantaAdsInternals();
        adsPlacmentSettings = root.ads_placements;
        crossPromoData = root.cross_promo;

        foreach (var secret in gameSettings.SecretValues())
        {
            OrvantaRedaction.AddSecret(secret);
        }

        OrvantaRedaction.AddSecret(adsInternalSettings.appharbr_api_key);
    }

    /// <summary>Applies the first country tier that lists <paramref name="adsLocalCountry"/> (letter case ignored).</summary>
    public static void UpdateCountryTimeSettings(AdsAdditionalSettings? adsGameRemoteCountries, string? adsLocalCountry)
    {
        if (adsGameRemoteCountries?.countries is not { Count: > 0 } tiers || string.IsNullOrEmpty(adsLocalCountry))
        {
            return;
        }

        foreach (var tier in tiers)
        {
            if (tier.countries is null || !tier.countries.Any(c => string.Equals(c, adsLocalCountry, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }

            adsConfig.Apply(tier);
            statusOfAdsTimeConfig = tier.id ?? string.Empty;
            return;
        }
    }

    /// <summary>Applies the first campaign tier with a keyword contained in <paramref name="searchInCampaign"/> (letter case ignored).</summary>
    public static void UpdateCampaignTimeSettings(AdsAdditionalSettings? adsGameRemoteCampaigns, string? searchInCampaign)
    {
        if (adsGameRemoteCampaigns?.campaigns is not { Count: > 0 } tiers || string.IsNullOrEmpty(searchInCampaign))
        {
            return;
        }

        foreach (var tier in tiers)
        {
            if (tier.campaigns is null)
            {
                continue;
            }

            foreach (var keyword in tier.campaigns)
            {
                if (keyword is null || !searchInCampaign.Contains(keyword, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                adsConfig.Apply(tier);
                adsConfig.disable_interstitial = tier.disable_interstitial;
                adsConfig.disable_banner = tier.disable_banner;
                statusOfAdsTimeConfig = tier.id ?? string.Empty;
                return;
            }
        }
    }

    /// <summary>Parses "level:token" texts into pairs, once per run; other texts are skipped.</summary>
    public static void ParseAdjustLevelEndTokens()
    {
        if (_tokensParsed)
        {
            return;
        }

        var texts = gameSettings.adjust_level_end_tokens;
        if (texts is null)
        {
            return;
        }

        _tokensParsed = true;
        foreach (var text in texts)
        {
            var parts = (text ?? string.Empty).Split(':');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
            {
                parsedEndTokens.Add(new AdjustLevelEndTokens(level, parts[1]));
            }
        }
    }

    /// <summary>The fraud decision from the rules of "block_fraud_events", the country and the installing store.</summary>
    public static void CheckFraudInstallation(string? getCountry, string? installer)
    {
        var rules = gameInternalSettings.block_fraud_events ?? Array.Empty<string>();
        var settings = OrvantaManager.Settings;
        if (rules.Contains(nameof(FraudRule.none), StringComparer.Ordinal))
        {
            OrvantaManager.blockFraudEvents = false;
            if (settings is not null)
            {
                settings.SetInt(OrvantaKeys.Fraud, 0);
                settings.DeleteKey(OrvantaKeys.SendFraudAppStart);
                settings.DeleteKey(OrvantaKeys.SendFraudAppStore);
                settings.Save();
            }

            return;
        }

        if (installer == PlayStoreInstaller)
        {
            return;
        }

        if ((!string.IsNullOrEmpty(getCountry) && rules.Contains(getCountry, StringComparer.Ordinal))
            || rules.Contains(nameof(FraudRule.all), StringComparer.Ordinal))
        {
            OrvantaManager.blockFraudEvents = true;
            if (settings is not null)
            {
                settings.SetInt(OrvantaKeys.Fraud, 1);
                settings.Save();
            }
        }
    }
}
