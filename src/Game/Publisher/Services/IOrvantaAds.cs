namespace OrvantaSpace;

/// <summary>What the SDK core needs of its ads component.</summary>
public interface IOrvantaAds
{
    /// <summary>Reads the stored ad revenue sums at SDK start.</summary>
    void LoadRevenueKeys();

    /// <summary>Starts the ads component at the end of the start-up.</summary>
    void Init();

    bool RewardedAvailable(string placement);

    /// <summary>Shows a rewarded ad; the callback gets whether it was watched, at once when none can be shown.</summary>
    void ShowRewarded(string placement, Action<bool>? onRewarded);

    /// <summary>True when the mediation SDK places the user in the GDPR consent region.</summary>
    bool ConsentRegionIsGdpr { get; }

    /// <summary>Shows the mediation SDK's consent flow for an existing user.</summary>
    void ShowConsentFlow();

    /// <summary>Tells the mediation SDK that the user consents.</summary>
    void SetUserConsent(bool consent);
}
