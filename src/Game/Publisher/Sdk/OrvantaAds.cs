/*
 * Coordinates the loading and showing of rewarded ads through a few shared flags. Init must come
 * first: it creates the host object and runs StartRoutine there, which waits in turn for the
 * remote configuration, the ad-quality SDK, the mediation SDK and the manager.
 * InitializeRewardedAds then attaches the event handlers and calls StartRetry, whose routine
 * requests loads until one succeeds. From there the mediation events drive the state: the handlers
 * set and clear rewardedFetching, rewardedFetched and rewardedShowing, and the end of a show
 * starts the next load. RewardedAvailable and ShowRewarded consult this state and the mediation
 * SDK before an ad is offered.
 */
using System.Collections;
using Zoo.Engine;

namespace OrvantaSpace;

/// <summary>
/// The SDK's ad component: once the remote configuration is in place it starts the ad-quality and mediation SDKs,
/// keeps one rewarded ad loaded (retrying failed loads after growing real-time waits, one retry routine at a time
/// and none without an ad unit), answers the facade's rewarded availability and show requests, and reports every
/// step of a rewarded ad's life. Interstitials and banners are not part of this game.
/// </summary>
public sealed partial class OrvantaAds : IOrvantaAds
{
    /// <summary>The mediation SDK key (a build setting: 86 characters of the URL-safe base-64 alphabet).</summary>
    public const string SdkKey = "q7Lw3Zr0mB5yK2nV8xT1cF6hJ9dS4gP0aE3uR7iO2wQ5zX8bN1mC4vL6kH9jG3fD0sA5pY8tU2eW7rI1oQ4zX9cV2b";

    public OrvantaAdsHost? adsInstance;
    public bool adsSdkInitialized;
    /// <summary>
    /// The wait before the next load attempt, in real seconds, recomputed by FetchRewardedDelay
    /// only while it is below timeBetweenFetch.
    /// </summary>
    public float fetchRewardDelay;
    public float timeBetweenFetch = 35f;
    /// <summary>
    /// Load requests made since the last successful load; five seconds of waiting are added for
    /// each.
    /// </summary>
    public float rewardedFetchCount;
    public int watchedAdsCounter;
    public Action<bool>? ShowRewardedCallback;
    /// <summary>
    /// Set by the reward event and read when the ad is hidden, so the reward must arrive before the
    /// hide for the callback to get true.
    /// </summary>
    public bool rewarded;
    /// <summary>
    /// True from a load request until its loaded or failed event; it blocks a second request and
    /// makes RewardedAvailable answer false.
    /// </summary>
    public bool rewardedFetching;
    /// <summary>
    /// True once an ad is loaded and not yet used, which ends the retry loop. Showing, hiding, a
    /// failed display or a block clears it.
    /// </summary>
    public bool rewardedFetched;
    /// <summary>
    /// Keeps FetchRewarded from requesting a load while an ad is on screen.
    /// </summary>
    public bool rewardedShowing;
    public string rewarded_placement = string.Empty;
    public string _rewardedVideoAdUnits = string.Empty;
    public bool _isAdQualityEnabled;
    public bool _isAdQualityInitialized;
    public int _counterForAdsRevenue;
    public double _sumAdsRewarded;

    /// <summary>
    /// The latest retry routine; StartRetry checks it so that two loops never run side by side.
    /// </summary>
    private RoutineHandle? _retry;
    private bool _noAdUnitLogged;
    private bool _started;
    private bool _bannerEnabled;

    /// <summary>The run's ads component, when the SDK runs its own (null while a stand-in answers).</summary>
    public static OrvantaAds? Current => OrvantaServices.Ads as OrvantaAds;

    private static OrvantaOutside? Outside => OrvantaServices.Outside;

    private static LocalMediation? Mediation => Outside?.Mediation;

    public bool ConsentRegionIsGdpr => false;

    public void ShowConsentFlow()
    {
    }

    public void SetUserConsent(bool consent)
    {
    }

    public bool IsBannerEnabled() => _bannerEnabled;

    /// <summary>Makes "[Ads]" (kept across scene loads) and runs the start-up on it.</summary>
    public void Init()
    {
        // Does nothing on a second call or before the environment and outside SDKs exist. _started
        // is set only after these checks, so a call that came too early can be repeated.
        var environment = OrvantaManager.Environment;
        if (_started || environment is null || Outside is null)
        {
            return;
        }

        _started = true;
        var obj = environment.Host.Scenes.Active.CreateObject(OrvantaAdsHost.ObjectName);
        obj.DontDestroyOnLoad();
        adsInstance = obj.AddComponent<OrvantaAdsHost>();
        // The host's OnUpdate skips pumping the SDKs until this is set.
        adsInstance.Outside = Outside;
        adsInstance.StartRoutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        while (!OrvantaRemoteConfig.initialized)
        {
            yield return null;
        }

        var internals = OrvantaRemoteConfig.gameInternalSettings;
        var adInternals = OrvantaRemoteConfig.adsInternalSettings;
        // Must be assigned before InitializeAdQuality, because the ad-quality completion handler
        // passes this ad unit to WatchRewarded.
        _rewardedVideoAdUnits = adInternals.rewarded_id ?? string.Empty;
        // The ads settings decide only when use_banner_version_settings is on; otherwise the
        // game's internal settings do. The ad-quality switch is chosen in the same way.
        _bannerEnabled = internals.use_banner_version_settings ? adInternals.banner_enabled : internals.banner_enabled;
        if (InitializeAdQuality())
        {
            while (!_isAdQualityInitialized)
            {
                yield return null;
            }
        }

        var mediation = Mediation!;
        // Subscribed before InitializeSdk so that an early completion event is not missed; the
        // wait below needs both this flag and the SDK's own.
        mediation.OnSdkInitializedEvent += () => adsSdkInitialized = true;
        mediation.SetSdkKey(SdkKey);
        mediation.InitializeSdk();
        mediation.SetVerboseLogging(false);
        while (!(adsSdkInitialized && mediation.IsInitialized))
        {
            yield return null;
        }

        OrvantaManager.CrashlyticsCustomKey("applovin_init", string.Empty);
        while (!OrvantaManager.initialized)
        {
            yield return null;
        }

        if (OrvantaRemoteConfig.mediation_debugger)
        {
            mediation.ShowMediationDebugger();
        }

        SendNetworkSdkInfo();
        if (internals.rewarded_enabled)
        {
            InitializeRewardedAds();
        }

        SendBannerRemoteDisabledEvent();
    }

    /// <summary>Starts the ad-quality SDK when it is switched on and has a key; true when the start-up should wait for it.</summary>
    private bool InitializeAdQuality()
    {
        var internals = OrvantaRemoteConfig.gameInternalSettings;
        var adInternals = OrvantaRemoteConfig.adsInternalSettings;
        _isAdQualityEnabled = internals.use_appharbr_version_settings ? adInternals.appharbr_enabled : internals.appharbr_enabled;
        if (!_isAdQualityEnabled)
        {
            OrvantaManager.SendEventAfterInit("appharbr_disabled", string.Empty);
            return false;
        }

        // The key in the ads settings wins; the one in the game settings is used only when that is
        // null or empty.
        var key = string.IsNullOrEmpty(adInternals.appharbr_api_key) ? OrvantaRemoteConfig.gameSettings.appharbr_api_key : adInternals.appharbr_api_key;
        if (string.IsNullOrEmpty(key))
        {
            OrvantaManager.SendEventAfterInit("appharbr_missing_id", string.Empty);
            return false;
        }

        // The key is a secret of the configuration: event contexts carry it masked.
        OrvantaRedaction.AddSecret(key);
        OrvantaManager.SendEventAfterInit("appharbr_id", key);
        var quality = Outside!.AdQuality;
        // The handlers are attached before Initialize, since the start-up waits for the completion
        // event and would wait forever if it were missed.
        quality.OnAdBlocked += OnAdBlockedEventHandler;
        quality.OnAdAnalyzed += OnAdAnalyzedEventHandler;
        quality.OnInitializationComplete += OnAdQualityInitializationComplete;
        quality.Initialize(key);
        return true;
    }

    internal void OnAdQualityInitializationComplete(string? error)
    {
        if (!string.IsNullOrEmpty(error))
        {
            OrvantaManager.SendEventAfterInit("appharbr_init_error", error);
        }
        else
        {
            OrvantaManager.SendEventAfterInit("appharbr_init", string.Empty);
            if (_isAdQualityEnabled && OrvantaRemoteConfig.adsInternalSettings.appharbr_rewarded_watch)
            {
                Outside?.AdQuality.WatchRewarded(_rewardedVideoAdUnits);
            }
        }

        // Set after an error as well, so a failed ad-quality start does not hold up the mediation
        // SDK.
        _isAdQualityInitialized = true;
    }

    /// <summary>
    /// Runs once, at the end of the start-up; a second call would attach each handler twice and
    /// report each event twice. The handlers are in place before the first load is requested.
    /// </summary>
    private void InitializeRewardedAds()
    {
        var m = Mediation!;
        m.OnRewardedAdLoadedEvent += OnRewardedAdLoadedEvent;
        m.OnRewardedAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
        m.OnRewardedAdFailedToDisplayEvent += OnRewardedAdFailedToDisplayEvent;
        m.OnRewardedAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        m.OnRewardedAdHiddenEvent += OnRewardedAdHiddenEvent;
        m.OnRewardedAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
        m.OnRewardedAdClickedEvent += OnRewardedAdClickedEvent;
        m.OnAdReviewCreativeIdGeneratedEvent += OnAdReviewCreativeIdGeneratedEvent;
        StartRetry();
    }

    /// <summary>Starts the retry routine unless one runs, or there is no ad unit to load.</summary>
    private void StartRetry()
    {
        if (string.IsNullOrEmpty(_rewardedVideoAdUnits))
        {
            if (!_noAdUnitLogged)
            {
                _noAdUnitLogged = true;
                Log.Warning("[Ads] The remote configuration names no rewarded ad unit; rewarded ads are not loaded.");
            }

            return;
        }

        // A running loop already covers the request, as it goes on until rewardedFetched is true.
        // Without a live host there is nothing to run the routine on.
        if (_retry is { IsRunning: true } || adsInstance is not { IsDestroyed: false } host)
        {
            return;
        }

        _retry = host.StartRoutine(FetchRewardedDelay());
    }

    private IEnumerator FetchRewardedDelay()
    {
        while (!rewardedFetched)
        {
            // The waits are 0, 5, 10 and so on up to 35 seconds: after seven requests without
            // success 5 * 7 = 35, which is no longer below timeBetweenFetch, so the wait stays at
            // 35. A pass that finds a load still pending makes no request and leaves the count as
            // it was.
            if (fetchRewardDelay < timeBetweenFetch)
            {
                fetchRewardDelay = 5f * rewardedFetchCount;
            }

            yield return Wait.RealSeconds(fetchRewardDelay);
            FetchRewarded();
        }
    }

    private void FetchRewarded()
    {
        if (string.IsNullOrEmpty(_rewardedVideoAdUnits) || rewardedFetched || rewardedFetching || rewardedShowing)
        {
            return;
        }

        OrvantaManager.SendAdEvent("rew_fetch", string.Empty, string.Empty, true);
        rewardedFetching = true;
        rewardedFetchCount++;
        Mediation?.LoadRewardedAd(_rewardedVideoAdUnits);
    }

    /// <summary>
    /// More than a query: when the ad-quality SDK has blocked the loaded ad, it drops that ad and
    /// starts loading another before it answers false.
    /// </summary>
    public bool RewardedAvailable(string placement)
    {
        var mediation = Mediation;
        if (mediation is null || !adsSdkInitialized || rewardedFetching || !PlacementAllowed(placement)
            || !mediation.IsRewardedAdReady(_rewardedVideoAdUnits))
        {
            return false;
        }

        if (_isAdQualityEnabled && OrvantaRemoteConfig.adsInternalSettings.appharbr_rewarded_watch
            && Outside!.AdQuality.IsRewardedBlocked(_rewardedVideoAdUnits))
        {
            rewardedFetched = false;
            rewardedShowing = false;
            StartRetry();
            return false;
        }

        return true;
    }

    /// <summary>A placement is off only when its first listed record says so; unlisted ones and no list allow it.</summary>
    internal static bool PlacementAllowed(string? placement)
    {
        var name = string.IsNullOrEmpty(placement) ? "rew_placement_empty" : placement;
        var list = OrvantaRemoteConfig.adsPlacmentSettings;
        if (list is null)
        {
            return true;
        }

        foreach (var record in list)
        {
            // The comparison is exact and the first match decides: a status of "on" allows the
            // placement, while "On", "off" or null turns it off. Null records are skipped.
            if (record?.placement == name)
            {
                return record.status == nameof(remotePlacmentStatus.on);
            }
        }

        return true;
    }

    public void ShowRewarded(string placement, Action<bool>? onRewarded)
    {
        // The same substitute name as in PlacementAllowed, so an empty placement is checked, shown
        // and reported under one name.
        var name = string.IsNullOrEmpty(placement) ? "rew_placement_empty" : placement;
        if (!adsSdkInitialized || !RewardedAvailable(name))
        {
            // A refused show still answers the caller, at once and with false.
            onRewarded?.Invoke(false);
            return;
        }

        // The state is set before ShowRewardedAd because the event handlers read it. Clearing
        // rewarded keeps the previous ad's reward from counting for this one.
        rewarded_placement = name;
        rewardedShowing = true;
        OrvantaManager.SendAdEvent("rew_start", name, name, false);
        ShowRewardedCallback = onRewarded;
        rewarded = false;
        rewardedFetched = false;
        var mediation = Mediation!;
        mediation.Screen = OrvantaManager.Environment?.Host.Scenes.Active;
        mediation.ShowRewardedAd(_rewardedVideoAdUnits, name);
    }

    private void OnRewardedAdLoadedEvent(string adUnit, MediationAdInfo info)
    {
        rewardedFetching = false;
        rewardedFetched = true;
        rewardedFetchCount = 0;
        ReportLoaded(info);
    }

    /// <summary>
    /// Starts no retry itself: rewardedFetched stays false, so the running loop requests again
    /// after its next wait.
    /// </summary>
    private void OnRewardedAdLoadFailedEvent(string adUnit, MediationError error)
    {
        rewardedFetching = false;
        rewardedFetched = false;
        ReportLoadFailed(error);
        rewarded_placement = string.Empty;
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnit, MediationAdInfo info)
    {
        rewarded = true;
        // "rew_shown" is sent when the reward is granted, not when the ad appears.
        OrvantaManager.SendAdEvent("rew_shown", rewarded_placement, info.NetworkName, info.NetworkPlacement, info.Revenue, rewarded_placement, false);
    }

    private void OnRewardedAdHiddenEvent(string adUnit, MediationAdInfo info)
    {
        // The field is emptied before the call, so one show's callback cannot run twice.
        var callback = ShowRewardedCallback;
        ShowRewardedCallback = null;
        RunCallback(callback, rewarded);
        OrvantaManager.SendAdEvent("rew_closed", string.Empty, info.NetworkName, info.NetworkPlacement, info.Revenue, AdText(info), false);

        var settings = OrvantaManager.Settings;
        var config = OrvantaRemoteConfig.adsConfig;
        if (settings is not null)
        {
            var firstInstall = settings.GetInt("firstInstallation", 0);
            // The longer-term rule is after_start; after_first_start replaces it only while
            // "firstInstallation" is 0 and the value is above 0. With after_first_start 60,
            // after_rewarded 20 and game time 50, 70 exceeds 60 and the flag is stored as 1.
            var startDelay = firstInstall == 0 && config.after_first_start > 0 ? config.after_first_start : config.after_start;
            var gameTime = OrvantaManager.Environment?.Host.Time.Time ?? 0f;
            if (gameTime + config.after_rewarded > startDelay)
            {
                settings.SetInt("firstInstallation", 1);
            }
        }

        rewardedFetching = false;
        rewardedFetched = false;
        rewardedShowing = false;
        // Comes after the flags are cleared, since FetchRewarded refuses to load while one of them
        // is set.
        StartRetry();
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnit, MediationError error, MediationAdInfo info)
    {
        var callback = ShowRewardedCallback;
        ShowRewardedCallback = null;
        // An ad that could not be displayed gives no reward, whatever the rewarded flag holds.
        RunCallback(callback, false);
        rewardedFetched = false;
        rewardedShowing = false;
        OrvantaManager.SendAdEvent("rew_show_failed", string.Empty, info.NetworkName, info.NetworkPlacement, info.Revenue, SerializeErrorData(error), false);
        StartRetry();
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnit, MediationAdInfo info)
    {
        OrvantaManager.SendAdEvent("rew_paid", rewarded_placement, info.NetworkName, info.NetworkPlacement, info.Revenue, AdText(info), false);
        // Runs for each paid event; only the Firebase event and the aggregated revenue depend on
        // the configuration switch.
        SendAdInfoAdjust(info);
        if (OrvantaRemoteConfig.gameInternalSettings.firebase_ads_events_enabled)
        {
            OrvantaPlatformManager.FirebaseAdRevenue(info.AdFormat, info.Revenue, info.NetworkName, info.AdUnitIdentifier);
            LogAggregatedAdRevenue(info);
        }
    }

    private void OnRewardedAdClickedEvent(string adUnit, MediationAdInfo info) =>
        OrvantaManager.SendAdEvent("rew_clicked", string.Empty, info.NetworkName, info.NetworkPlacement, info.Revenue, AdText(info), false);

    private void OnAdReviewCreativeIdGeneratedEvent(string adUnit, string reviewCreativeId, MediationAdInfo info) =>
        OrvantaManager.SendAdEvent("rew_review", string.Empty, info.NetworkName, info.NetworkPlacement, info.Revenue, ReviewText(info, reviewCreativeId), false);

    internal void OnAdBlockedEventHandler(AdQualityIncident? incident)
    {
        if (incident is null || !_isAdQualityEnabled)
        {
            return;
        }

        if (string.Equals(incident.AdFormat, "REWARDED", StringComparison.OrdinalIgnoreCase))
        {
            OrvantaManager.SendEvent("appharbr_rew_blocked", string.Empty);
            rewardedFetched = false;
            rewardedShowing = false;
            // When no new ad is asked for, the blocked one is only marked as gone, and loading
            // waits for a later StartRetry.
            if (incident.ShouldLoadNewAd)
            {
                StartRetry();
            }
        }
    }

    internal void OnAdAnalyzedEventHandler(AdQualityIncident? incident)
    {
        if (incident is not null && _isAdQualityEnabled)
        {
            OrvantaManager.SendEvent("appharbr_rew_analyzed", string.Empty);
        }
    }

    private static void RunCallback(Action<bool>? callback, bool value)
    {
        // An exception in the game's callback is logged and goes no further, so the handlers still
        // reset their flags and start the next load.
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Ads] The rewarded ad's callback failed");
        }
    }
}
