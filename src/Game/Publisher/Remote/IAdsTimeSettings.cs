namespace OrvantaSpace;

/// <summary>The four optional ad timings a tier may set; an absent one has no value.</summary>
public interface IAdsTimeSettings
{
    int? AfterFirstStart { get; }

    int? AfterStart { get; }

    int? AfterRewarded { get; }

    int? BetweenInterstitial { get; }
}
