/*
 * Pairs a country list with optional timings that OrvantaAdsConfig.Apply reads through
 * IAdsTimeSettings: with only after_start = 20 set, that value changes and the other three timings
 * stay.
 */
namespace OrvantaSpace;

/// <summary>An ad-timing tier for a list of countries.</summary>
public struct CountryTier : IAdsTimeSettings
{
    public string? id;
    public List<string>? countries;
    public int? after_first_start;
    public int? after_start;
    public int? after_rewarded;
    public int? between_interstitial;

    readonly int? IAdsTimeSettings.AfterFirstStart => after_first_start;

    readonly int? IAdsTimeSettings.AfterStart => after_start;

    readonly int? IAdsTimeSettings.AfterRewarded => after_rewarded;

    readonly int? IAdsTimeSettings.BetweenInterstitial => between_interstitial;
}
