/*
 * Gives the names under which the SDK's values, such as attribution, progress and play time, are
 * read and written in the settings store. A value is found by its exact name, so changing a
 * constant's text cuts off what devices have already saved.
 */
namespace OrvantaSpace;

/// <summary>The SDK's keys in the key-value settings store.</summary>
public static class OrvantaKeys
{
    public const string GameStartCount = "orvanta_game_start_count";
    public const string InitAppVersion = "orvanta_init_app_version";
    public const string InitInstallTime = "orvanta_init_install_time";
    public const string OldInstallVersion = "first_game_install_version";
    public const string OldInstallTime = "first_game_install_time";
    /// <summary>
    /// LoadSettings restores the settings file into the store only when this key is missing.
    /// </summary>
    public const string DeviceId = "orvanta_deviceId";
    public const string Source = "orvanta_source";
    public const string Campaign = "orvanta_campaign";
    public const string Creative = "orvanta_creative";
    public const string Tracker = "orvanta_tracker";
    public const string ExternalDeviceId = "orvanta_externalDeviceId";
    public const string SourceAppId = "orvanta_sourceAppId";
    public const string Level = "orvanta_level";
    public const string Stage = "orvanta_stage";
    /// <summary>
    /// Counted up by the ping routine and not copied into the settings file.
    /// </summary>
    public const string PlayTime = "orvanta_play_time";
    public const string OfflineTime = "orvanta_offlineTime";
    /// <summary>
    /// A flag kept as an integer, where 1 means true.
    /// </summary>
    public const string TrackingPopupShown = "orvanta_trackingPopupShown";
    public const string RegisteredSkad = "orvanta_registeredSKAD";
    public const string Country = "orvanta_country";
    public const string CountryCode = "orvanta_country_code";
    public const string Fraud = "orvanta_fraud";
    public const string SendFraudAppStart = "orvanta_send_fraud_app_start";
    public const string SendFraudAppStore = "orvanta_send_fraud_app_store";
    public const string GdprConsent = "GDPRConsent";
}
