/*
 * Carries ad settings as plain fields whose initial values hold until others are assigned: empty
 * ids, the banner on, a time limit of 30 and the appharbr switches off.
 */
namespace OrvantaSpace;

/// <summary>Ad unit ids and ad-quality switches, from the configuration's "ad_internals".</summary>
public sealed class OrvantaAdsInternals
{
    public string banner_id = "";
    public string interstitial_id = "";
    public string rewarded_id = "";
    public bool banner_enabled = true;
    public int appharbr_inter_ad_time_limit = 30;
    public string appharbr_api_key = "";
    public bool appharbr_enabled;
    public bool appharbr_interstitial_watch;
    public bool appharbr_rewarded_watch;
    public bool appharbr_banner_watch;
}
