/*
 * Brings the SDK from a set environment to its ready state, once per run. Init does the
 * synchronous part: it fills the shared manager state from the settings store and the platform,
 * creates the persistent component and starts InitRoutine on it. That routine waits in turn for
 * the consent answer, the advertising id and the remote configuration, each up to a limit, and
 * then calls FinishStartup, which starts the services and sets the initialized flag. If the
 * routine cannot be started, Init takes the local configuration and calls FinishStartup itself.
 * UseEnvironment must have been called before Init.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Zoo.Engine;

namespace OrvantaSpace;

public sealed partial class OrvantaManager
{
    /// <summary>
    /// Seconds on the host's real-time clock, the base of the consent and advertising id deadlines.
    /// Without an environment it gives 0. The configuration wait is measured with the environment's
    /// Clock instead.
    /// </summary>
    private static double RealTime => Environment?.Host.Time.RealtimeSinceStartup ?? 0;

    /// <summary>
    /// Starts the SDK once: launch counter, install records, stored ids, the persistent "[Orvanta]" object,
    /// then the start-up routine. Does nothing the second time, and nothing without an environment.
    /// </summary>
    public static void Init()
    {
        if (initStarted)
        {
            return;
        }

        var environment = Environment;
        if (environment is null)
        {
            // Returns before initStarted is set, so Init can be called again once UseEnvironment
            // has supplied an environment.
            OrvantaRedaction.Error("[Orvanta] The SDK cannot start: no platform environment was given before its start.");
            return;
        }

        // Set ahead of all other work, so a repeated call returns at the top even while the
        // start-up routine is still waiting. From here on UseEnvironment also refuses to replace
        // the environment.
        initStarted = true;
        stopwatch = Stopwatch.StartNew();
        // Has to precede the creation of the component below, whose OnEnable uses
        // OrvantaServices.ExceptionHook. A failure here is logged and the start goes on.
        Guarded("the SDK's components", () => OrvantaServices.UseComponents(environment));
        var settings = environment.Host.Settings;
        var bridge = environment.Bridge;
        // ReceiveMessages drops every message whose target is not exactly ObjectName, so the
        // bridge must address that name or the consent answer would never arrive.
        bridge.MessageTarget = ObjectName;
        OrvantaRedaction.AddIdentifier(gameId);

        // Launch counter, then the install records of older builds moved to the SDK's keys.
        gameStartCount = settings.GetInt(OrvantaKeys.GameStartCount, 0) + 1;
        settings.SetInt(OrvantaKeys.GameStartCount, gameStartCount);
        // Saved at once, so a launch that breaks off later still counts: a stored 4 is already 5
        // on disk before the other steps run.
        settings.Save();

        if (settings.HasKey(OrvantaKeys.OldInstallVersion))
        {
            // The old value replaces whatever the new key holds. Deleting the old key afterwards
            // makes the move happen once.
            settings.SetString(OrvantaKeys.InitAppVersion, settings.GetString(OrvantaKeys.OldInstallVersion));
            settings.DeleteKey(OrvantaKeys.OldInstallVersion);
        }

        if (settings.HasKey(OrvantaKeys.OldInstallTime))
        {
            // Read and written through the time stamp helpers, so both the int form and the text
            // form survive the move.
            SetTimestamp(settings, OrvantaKeys.InitInstallTime, GetTimestamp(settings, OrvantaKeys.OldInstallTime));
            settings.DeleteKey(OrvantaKeys.OldInstallTime);
        }

        settings.Save();
        // Checked after the move, so an install time carried over from an older key is not
        // replaced by the current time. A missing install version is left for FinishStartup, which
        // may take it from the remote configuration.
        if (!settings.HasKey(OrvantaKeys.InitInstallTime))
        {
            SetTimestamp(settings, OrvantaKeys.InitInstallTime, CurrentTimestampInSeconds);
            settings.Save();
        }

        firstGameInstallAppVersion = settings.GetString(OrvantaKeys.InitAppVersion);
        firstGameInstallTime = GetTimestamp(settings, OrvantaKeys.InitInstallTime);
        // An empty path stands for a host without a writable data folder.
        orvantaSavePath = PersistentDataPath is { } folder ? Path.Combine(folder, SettingsFileName) : string.Empty;

        var obj = environment.Host.Scenes.Active.CreateObject(ObjectName);
        obj.DontDestroyOnLoad();
        // The component must exist before the end of this method, because the start-up routine
        // runs on it.
        instance = obj.AddComponent<OrvantaManager>();

        Guarded("loading the ad revenue keys", () => OrvantaServices.Ads.LoadRevenueKeys());

        orvantaSavedSettings = new OrvantaSavedSettings();
        LoadSettings();

        deviceId = settings.GetString(OrvantaKeys.DeviceId);
        source = settings.GetString(OrvantaKeys.Source);
        campaign = settings.GetString(OrvantaKeys.Campaign);
        creative = settings.GetString(OrvantaKeys.Creative);
        tracker = settings.GetString(OrvantaKeys.Tracker);
        externalDeviceId = settings.GetString(OrvantaKeys.ExternalDeviceId);
        sourceAppId = settings.GetString(OrvantaKeys.SourceAppId);

        appVersion = BuildVersion;
        buildVersionCode = OrvantaPlatformManager.GetBuildVersionCode();
        device = OrvantaPlatformManager.SafeGet(b => b.DeviceModel, string.Empty, "device model");

        // An id is made only when none is stored, so it stays the same across launches. The
        // platform's identifier is preferred; if it is empty or cannot be read, a random GUID of
        // 32 hex digits without hyphens takes its place.
        if (deviceId.Length == 0)
        {
            var made = OrvantaPlatformManager.SafeGet(b => b.DeviceUniqueIdentifier, string.Empty, "device identifier");
            if (made.Length == 0)
            {
                made = Guid.NewGuid().ToString("N");
            }

            settings.SetString(OrvantaKeys.DeviceId, made);
            SaveSettings();
            deviceId = settings.GetString(OrvantaKeys.DeviceId);
        }

        // The stored id is the install's id: a platform that keeps its own copy brings it in line.
        OrvantaPlatformManager.Call("KeepDeviceId", b => b.KeepDeviceId(deviceId));
        OrvantaRedaction.AddIdentifier(deviceId);
        deviceOS = OrvantaPlatformManager.SafeGet(b => b.OperatingSystem, string.Empty, "operating system");

        OrvantaPlatformManager.FirebaseNotifications();
        installStore = OrvantaPlatformManager.GetInstallStore();

        // Init returns while the routine is still waiting, so callers must check initialized
        // instead of relying on the return. In the branch below, the consent and advertising id
        // steps are left out altogether.
        if (instance.StartRoutine(instance.InitRoutine()) is { IsValid: false })
        {
            OrvantaRedaction.Error("[Orvanta] The start-up routine could not be started; the SDK starts with the local configuration.");
            OrvantaRemoteConfig.CompleteWithFallback();
            FinishStartup();
        }
    }

    /// <summary>
    /// Stores a UTC time stamp: as an int while it fits (the form older builds read), past 2038 as decimal text.
    /// </summary>
    internal static void SetTimestamp(SettingsStore settings, string key, long seconds)
    {
        // The int range ends at 2147483647: that value is stored as an int, while 2147483648
        // becomes the text "2147483648".
        if (seconds is >= int.MinValue and <= int.MaxValue)
        {
            settings.SetInt(key, (int)seconds);
        }
        else
        {
            settings.SetString(key, seconds.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Reads a time stamp stored by <see cref="SetTimestamp"/> in either form; 0 when absent or unreadable.</summary>
    internal static long GetTimestamp(SettingsStore settings, string key)
    {
        // The text form is looked at first. Text that does not parse gives 0 and does not fall
        // back to the int form.
        var text = settings.GetString(key);
        if (text.Length > 0)
        {
            return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        }

        return settings.GetInt(key, 0);
    }

    /// <summary>The app's build version text, as the platform reports it.</summary>
    internal static string BuildVersion => OrvantaPlatformManager.SafeGet(b => b.AppVersion, string.Empty, "app version");

    /// <summary>
    /// The start-up: the platform's consent answer, the advertising id, the remote configuration, then the
    /// services and the initialized flag. Every wait is bounded, so the flag is always set in the end.
    /// </summary>
    private IEnumerator InitRoutine()
    {
        var environment = Environment!;

        // 1. Consent.
        OrvantaPlatformManager.ShowConsentPrompt();
        var consentDeadline = RealTime + environment.ConsentTimeoutSeconds;
        // The status changes when OnUpdate delivers a platform message to GooleCMPCallback, so the
        // loop must yield each frame to let that happen. Only the exact text "Done" ends the wait
        // early; any other status keeps it going until the deadline.
        while (googleCMPPopupStatus != "Done")
        {
            if (RealTime >= consentDeadline)
            {
                OrvantaRedaction.Warning(string.Format(CultureInfo.InvariantCulture,
                    "[Orvanta] The platform's consent prompt gave no answer within {0:0.#} s; the start-up goes on without it.",
                    environment.ConsentTimeoutSeconds));
                break;
            }

            yield return null;
        }

        // 2. Advertising id.
        yield return GetAdvertisingIdRoutine();

        // 3. Remote configuration: downloaded, else cached, else shipped, else the defaults.
        OrvantaPlatformManager.CrashlyticsCustomKey("app_init", string.Empty);
        // Started as a routine of its own, not yielded to directly, so that the loop below keeps
        // control and can stop it at the limit.
        var configRoutine = StartRoutine(OrvantaRemoteConfig.RemoteConfigRoutine());
        var waitStarted = environment.Clock.GetTimestamp();
        var limit = environment.EffectiveConfigurationWaitLimit;
        while (!OrvantaRemoteConfig.initialized)
        {
            // Tested after the initialized flag, so a routine that ended with a configuration
            // leaves the loop normally and only one that ended without it gets here.
            if (!configRoutine.IsRunning)
            {
                OrvantaRedaction.Error("[REMOTECONFIG] The remote configuration routine ended without a configuration; using the local copy.");
                OrvantaRemoteConfig.CompleteWithFallback();
                break;
            }

            if (environment.Clock.GetElapsedTime(waitStarted) >= limit)
            {
                OrvantaRedaction.Error(string.Format(CultureInfo.InvariantCulture,
                    "[REMOTECONFIG] No remote configuration within {0:0.#} s; using the local copy.", limit.TotalSeconds));
                // Stopped before the fallback is applied, so that a late download cannot go on
                // working alongside the local copy.
                configRoutine.Stop();
                OrvantaRemoteConfig.CompleteWithFallback();
                break;
            }

            // The limit is checked about every 0.1 s, so the wait can run past it by roughly one
            // such interval.
            yield return Wait.RealSeconds(0.1f);
        }

        FinishStartup();
    }

    /// <summary>Asks the platform for the advertising id and waits, frame by frame and at most a bounded time, for it.</summary>
    private static IEnumerator GetAdvertisingIdRoutine()
    {
        var environment = Environment!;
        OrvantaPlatformManager.DetermineAdvertisingInfo();
        var deadline = RealTime + environment.AdvertisingIdTimeoutSeconds;
        while (true)
        {
            // Holds the answer outside the try block, because C# does not allow a yield return
            // inside a try that has a catch clause.
            bool checking;
            try
            {
                checking = environment.Bridge.IsCheckingAdvertisingId;
            }
            catch (Exception e)
            {
                OrvantaRedaction.Error("[Orvanta] " + e.Message);
                // A failed status check ends only the waiting; the id is still read below.
                break;
            }

            if (!checking)
            {
                break;
            }

            if (RealTime >= deadline)
            {
                OrvantaRedaction.Warning(string.Format(CultureInfo.InvariantCulture,
                    "[Orvanta] The advertising id lookup did not finish within {0:0.#} s; the start-up goes on without it.",
                    environment.AdvertisingIdTimeoutSeconds));
                deviceIDFA = EmptyAdvertisingId;
                OrvantaRedaction.AddIdentifier(deviceIDFA);
                // After a timeout the bridge's id is not read at all, unlike after a failed check.
                yield break;
            }

            yield return null;
        }

        try
        {
            var id = environment.Bridge.AdvertisingId;
            // A null or empty answer becomes EmptyAdvertisingId, so later readers of deviceIDFA
            // always find an id in the usual form.
            deviceIDFA = string.IsNullOrEmpty(id) ? EmptyAdvertisingId : id;
        }
        catch (Exception e)
        {
            deviceIDFA = EmptyAdvertisingId;
            OrvantaRedaction.Error("[Orvanta] " + e.Message);
        }

        OrvantaRedaction.AddIdentifier(deviceIDFA);
    }

    /// <summary>The start-up's last steps, once the remote configuration is known. Each step's failure is logged and skipped.</summary>
    private static void FinishStartup()
    {
        // Both Init and InitRoutine can lead here; the flag keeps the services from being started
        // twice.
        if (initialized)
        {
            return;
        }

        Guarded("cross-promotion", () =>
        {
            OrvantaServices.CrossPromo.Init();
            OrvantaPlatformManager.CrashlyticsCustomKey("remote_config_init", string.Empty);
        });

        // An exception skips the rest of this block only: if saving fails, country, countryCode
        // and liveVersion keep their former values, and the next block still runs.
        Guarded("the install records", () =>
        {
            // A version named by the remote configuration takes precedence over the build version
            // that Init read from the platform.
            if (!string.IsNullOrEmpty(OrvantaRemoteConfig.version))
            {
                appVersion = OrvantaRemoteConfig.version;
            }

            firstGameInstallAppVersion = appVersion;
            var settings = Settings!;
            // Written only when absent, so later launches leave the stored install version alone.
            if (!settings.HasKey(OrvantaKeys.InitAppVersion))
            {
                settings.SetString(OrvantaKeys.InitAppVersion, appVersion);
            }

            settings.Save();
            country = OrvantaRemoteConfig.country;
            countryCode = OrvantaRemoteConfig.countryCode;
            liveVersion = OrvantaRemoteConfig.gameSettings.live_version ?? string.Empty;
        });

        Guarded("the platform session", () =>
        {
            OrvantaPlatformManager.StartSession(appToken, gameId);
            // Read after StartSession, so that it belongs to the session just opened;
            // OnApplicationFocus keeps the same order.
            sessionId = OrvantaPlatformManager.GetSessionId();
            SetNimbrovaSettings();
        });

        Guarded("attribution", () =>
        {
            var attributionToken = OrvantaRemoteConfig.gameSettings.adjust_id;
            if (!string.IsNullOrEmpty(attributionToken))
            {
                OrvantaServices.Attribution.Init(attributionToken);
            }

            OrvantaPlatformManager.CrashlyticsCustomKey("adjust_init", string.Empty);
        });

        Guarded("the social SDK", () =>
        {
            if (!string.IsNullOrEmpty(OrvantaRemoteConfig.gameSettings.facebook_id))
            {
                OrvantaPlatformManager.InitializeFB();
            }
        });

        Guarded("ads", () => OrvantaServices.Ads.Init());
        DeleteStaleConfigCaches();

        // Must come before the events below, since events are dropped while the flag is false. It
        // stands outside the guarded steps, so none of their failures can keep it from being set.
        initialized = true;
        stopwatch?.Stop();
        // Covers the time since Init began, including the waits for consent, advertising id and
        // configuration.
        var elapsed = stopwatch?.ElapsedMilliseconds ?? 0;

        Guarded("the start events", () =>
        {
            OrvantaPlatformManager.CrashlyticsCustomKey("app_start", deviceId);
            SendEvent("app_start", orvantaVersion + "; Load time: " + elapsed.ToString(CultureInfo.InvariantCulture) + "ms");
            OrvantaPlatformManager.CrashlyticsCustomKey("app_store", installStore);
            SendEvent("app_store", installStore, false);
            SendEvent("fcm_token", OrvantaPlatformManager.GetPushToken());
        });

        // The instance is null if the component was destroyed in the meantime; then no ping is
        // started.
        Guarded("the ping", () => instance?.StartRoutine(PingRoutine()));
        Guarded("offline time", () =>
        {
            // OnDisable tests the same setting before it stops the offline time service.
            if (OrvantaRemoteConfig.gameInternalSettings.offline_time_enabled)
            {
                OrvantaServices.OfflineTime.Start(offlineWaitForSeconds);
            }
        });

        SendEventAfterInit("ads_timing_config", OrvantaRemoteConfig.statusOfAdsTimeConfig);
    }

    /// <summary>Copies the cloud-save connection settings of the remote configuration.</summary>
    internal static void SetNimbrovaSettings()
    {
        // Missing values become empty strings, so readers of these properties need no null check.
        // FinishStartup calls this once the configuration is settled.
        var s = OrvantaRemoteConfig.gameSettings;
        NimbrovaSchema = s.nimbrova_schema ?? string.Empty;
        NimbrovaHost = s.nimbrova_host ?? string.Empty;
        NimbrovaPort = s.nimbrova_port ?? string.Empty;
        NimbrovaKey = s.nimbrova_key ?? string.Empty;
    }

    /// <summary>Deletes the cached configurations of other build versions.</summary>
    private static void DeleteStaleConfigCaches()
    {
        var folder = PersistentDataPath;
        if (folder is null)
        {
            return;
        }

        // One try spans the whole loop, so the first file that cannot be deleted ends the
        // clean-up; the files left over are tried again at the next start.
        try
        {
            // Uses the platform's build version and not appVersion, which the remote configuration
            // may have replaced by now.
            var version = OrvantaRemoteConfig.SafeFilePart(BuildVersion);
            foreach (var file in Directory.GetFiles(folder, "GameConfig_*"))
            {
                if (!file.Contains(version, StringComparison.Ordinal))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e)
        {
            OrvantaRedaction.Error(string.Format(CultureInfo.InvariantCulture, "[Orvanta] GameConfig problem: {0}", e.Message));
        }
    }

    /// <summary>
    /// Runs a step at once and turns its exception into a log entry naming the step, so the
    /// following steps still run. Routines started by a step are covered only while the step itself
    /// runs, not in later frames.
    /// </summary>
    private static void Guarded(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            OrvantaRedaction.Error($"[Orvanta] Start-up step '{what}' failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
