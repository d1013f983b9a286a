namespace OrvantaSpace;

/// <summary>An ad-quality incident: the ad's format ("REWARDED") and whether a new ad should be loaded.</summary>
public sealed record AdQualityIncident(string AdFormat, bool ShouldLoadNewAd);
