namespace OrvantaSpace;

/// <summary>The ad-timing tiers by country and by attribution campaign.</summary>
public sealed class AdsAdditionalSettings
{
    public List<CountryTier>? countries;
    public List<CampaignTier>? campaigns;
}
