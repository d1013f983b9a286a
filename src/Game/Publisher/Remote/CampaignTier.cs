/*
 * Holds one campaign tier's keywords and optional timings, handed out through IAdsTimeSettings so
 * that OrvantaAdsConfig.Apply can copy those that are set; a null timing leaves the configured
 * value standing, while 0 overwrites it.
 */
namespace OrvantaSpace;

/// <summary>An ad-timing tier for attribution campaigns whose name contains one of the keywords.</summary>
public struct CampaignTier : IAdsTimeSettings
{
    public string? id;
    public List<string>? campaigns;
    public int? after_first_start;
    public int? after_start;
    public int? after_rewarded;
    public int? between_interstitial;
    public bool disable_interstitial;
    public bool disable_banner;

    readonly int? IAdsTimeSettings.AfterFirstStart => after_first_start;

    readonly int? IAdsTimeSettings.AfterStart => after_start;

    readonly int? IAdsTimeSettings.AfterRewarded => after_rewarded;

    readonly int? IAdsTimeSettings.BetweenInterstitial => between_interstitial;
}
