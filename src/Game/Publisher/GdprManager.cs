namespace OrvantaSpace;

/// <summary>The default links of the SDK's consent window, used when the SDK texts carry none.</summary>
public static class GdprManager
{
    public const string TermOfUseKey = "gdpr_term_of_use_link";

    public const string PrivacyPolicyKey = "gdpr_privacy_policy_link";

    public static string gdprTermOfUseLink => OrvantaManager.Environment?.TermsOfUseLink ?? OrvantaEnvironment.DefaultTermsOfUseLink;

    public static string gdprPrivacyPolicyLink => OrvantaManager.Environment?.PrivacyPolicyLink ?? OrvantaEnvironment.DefaultPrivacyPolicyLink;
}
