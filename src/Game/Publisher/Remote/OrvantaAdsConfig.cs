namespace OrvantaSpace;

/// <summary>Ad timing, from the configuration's "ad_config"; the country and campaign tiers overwrite parts of it.</summary>
public sealed class OrvantaAdsConfig
{
    public int after_start = 30;
    public int between_interstitial = 35;
    public int[]? between_interstitial_array;
    public int after_rewarded = 45;
    public int after_first_start;
    public AdsAdditionalSettings? additional_time_settings;
    public bool test_ads;
    public string banner_position = "bottom";
    public bool disable_interstitial;
    public bool disable_banner;

    /// <summary>Copies each optional value of <paramref name="tier"/> that is set into the same-named member.</summary>
    internal void Apply(IAdsTimeSettings tier)
    {
        if (tier.AfterFirstStart is { } afterFirstStart)
        {
            after_first_start = afterFirstStart;
        }

        if (tier.AfterStart is { } afterStart)
        {
            after_start = afterStart;
        }

        if (tier.AfterRewarded is { } afterRewarded)
        {
            after_rewarded = afterRewarded;
        }

        if (tier.BetweenInterstitial is { } between)
        {
            between_interstitial = between;
        }
    }
}
