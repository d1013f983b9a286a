/*
 * Gives the game one static entry point and forwards its calls to OrvantaManager, OrvantaServices
 * and the platform manager, which hold the SDK's state. Init hands over the game id and remote
 * config before it starts the manager. LevelStart and StageStart store their numbers in the
 * settings, and the SendEvent overload without numbers reads them back. The remote switch
 * events_disable_custom silences only the two public SendEvent overloads; level, stage, money and
 * progression reports go straight to the manager. Event contexts with several fields are JSON text
 * built by the private helpers at the end.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using OrvantaRemote;
using Zoo.Engine;

namespace OrvantaSpace;

/// <summary>
/// The publisher SDK's facade: every entry point is static. The game starts the SDK with <see cref="Init"/>
/// from its start hook, reports quests as levels, and reads <see cref="initialized"/> before it loads the zoo.
/// </summary>
public sealed class Orvanta : Component
{
    public static bool initialized => OrvantaManager.initialized;

    public static string appVersion => OrvantaManager.appVersion;

    public static IRemoteGameConfig? remoteConfig => OrvantaManager.remoteConfig;

    public static bool debug => OrvantaRemoteConfig.debug;

    public static string NimbrovaSchema => OrvantaManager.NimbrovaSchema;

    public static string NimbrovaHost => OrvantaManager.NimbrovaHost;

    public static string NimbrovaPort => OrvantaManager.NimbrovaPort;

    public static string NimbrovaKey => OrvantaManager.NimbrovaKey;

    /// <summary>
    /// Callers get null while cross-promotion is unavailable, so they need no separate check of
    /// CrosspromoAvailable before testing the data.
    /// </summary>
    public static OrvantaCrossPromoData? CrossPromoData => OrvantaServices.CrossPromo.Available ? OrvantaServices.CrossPromo.Data : null;

    public static bool CrosspromoAvailable => OrvantaServices.CrossPromo.Available;

    /// <summary>The SDK's identity and session values.</summary>
    public static OrvantaInfo info { get; } = new();

    /// <summary>
    /// Reads 0 both when the settings do not exist yet and when no level has been stored.
    /// </summary>
    private static int StoredLevel => OrvantaManager.Settings?.GetInt(OrvantaKeys.Level, 0) ?? 0;

    private static int StoredStage => OrvantaManager.Settings?.GetInt(OrvantaKeys.Stage, 0) ?? 0;

    /// <summary>Stores the game id and the game's remote settings object, then starts the SDK (once).</summary>
    public static void Init(string gameId, IRemoteGameConfig remoteGameConfigInstance)
    {
        // A second call changes nothing: the game id and config of the first call stay in force.
        if (OrvantaManager.initStarted)
        {
            return;
        }

        // Both values are stored before the manager starts, so its start-up code can already read
        // them.
        OrvantaManager.gameId = gameId ?? string.Empty;
        OrvantaManager.remoteConfig = remoteGameConfigInstance;
        OrvantaManager.Init();
    }

    // ---- Events ----

    public static void SendEvent(string eventName, string context)
    {
        // The level and stage sent here are the last stored ones. After LevelStart(5) and
        // StageStart(5, 2), this event carries 5 and 2.
        if (!OrvantaRemoteConfig.gameInternalSettings.events_disable_custom)
        {
            OrvantaManager.SendEvent(eventName, StoredLevel, StoredStage, context);
        }
    }

    public static void SendEvent(string eventName, int level, int stage, string context)
    {
        if (!OrvantaRemoteConfig.gameInternalSettings.events_disable_custom)
        {
            OrvantaManager.SendEvent(eventName, level, stage, context);
        }
    }

    public static void SendEventPromoShow(string promoTargetAppName, string placement) =>
        OrvantaManager.SendAdEvent("promo_show", placement, PromoContext(promoTargetAppName), true);

    public static void SendEventPromoClick(string promoTargetAppName, string placement) =>
        OrvantaManager.SendAdEvent("promo_click", placement, PromoContext(promoTargetAppName), true);

    /// <summary>A level (the game's quest) starts: reported, stored as the current level, and the SDK's settings saved.</summary>
    public static void LevelStart(int level, string context)
    {
        OrvantaManager.CrashlyticsCustomKey("level_start", level.ToString(CultureInfo.InvariantCulture));
        OrvantaManager.SendEvent("level_start", level, 0, context);
        // The event above gets the level as an argument, so storing it only matters for later
        // events. The stored stage is left as it was.
        OrvantaManager.Settings?.SetInt(OrvantaKeys.Level, level);
        OrvantaManager.SaveSettings();
        OrvantaManager._level_started = true;
    }

    /// <summary>A level completes: reported, with the level's attribution token and the platform's level-end call where configured.</summary>
    public static void LevelComplete(int level, string context)
    {
        OrvantaManager.SendEvent("level_complete", level, 0, context);
        OrvantaManager._level_started = false;

        // The first pair whose endLevel equals the level decides, and the loop ends there even if
        // its token is empty. With pairs for levels 5 and 10, completing 10 skips the first and
        // tracks the second; completing 7 tracks nothing.
        foreach (var pair in OrvantaRemoteConfig.GetParsedTokens())
        {
            if (pair.endLevel != level)
            {
                continue;
            }

            if (!string.IsNullOrEmpty(pair.endToken))
            {
                // A failure in the attribution service is logged and swallowed, so the platform's
                // level-end step below still runs.
                try
                {
                    OrvantaServices.Attribution.TrackLevelEvent(pair.endToken, level);
                }
                catch (Exception e)
                {
                    OrvantaRedaction.Error("[Orvanta] Tracking the level's attribution event failed: " + e.Message);
                }
            }

            break;
        }

        var levelEnd = OrvantaRemoteConfig.gameSettings.firebase_level_end;
        // A configured level of 0 or less turns this call off, so even completing level 0 does not
        // match a setting of 0.
        if (levelEnd > 0 && levelEnd == level)
        {
            OrvantaPlatformManager.FirebaseLevelEnd(level);
        }
    }

    /// <summary>
    /// Clears the started flag as LevelComplete does, but makes no attribution or platform call.
    /// </summary>
    public static void LevelFail(int level, string context)
    {
        OrvantaManager.SendEvent("level_fail", level, 0, context);
        OrvantaManager._level_started = false;
    }

    public static void StageStart(int level, int stage, string context)
    {
        OrvantaManager.SendEvent("stage_start", level, stage, context);
        // The stage is stored here, while the level argument only goes into the event; the stored
        // level changes in LevelStart.
        OrvantaManager.Settings?.SetInt(OrvantaKeys.Stage, stage);
        OrvantaManager.SaveSettings();
    }

    public static void StageComplete(int level, int stage, string context) => OrvantaManager.SendEvent("stage_complete", level, stage, context);

    public static void StageFail(int level, int stage, string context) => OrvantaManager.SendEvent("stage_fail", level, stage, context);

    public static void SoftIncome(int amount, int total, string place) => OrvantaManager.SendEvent("soft_income", MoneyContext(amount, total, place));

    public static void SoftOutcome(int amount, int total, string place) => OrvantaManager.SendEvent("soft_outcome", MoneyContext(amount, total, place));

    public static void HardIncome(int amount, int total, string place) => OrvantaManager.SendEvent("hard_income", MoneyContext(amount, total, place));

    public static void HardOutcome(int amount, int total, string place) => OrvantaManager.SendEvent("hard_outcome", MoneyContext(amount, total, place));

    public static void ProgressionStart(string world, string stage, int seq) =>
        OrvantaManager.SendEvent("progression_start", ProgressionContext(world, stage, seq, null));

    public static void ProgressionCompleted(string world, string stage, int seq, float duration) =>
        OrvantaManager.SendEvent("progression_completed", ProgressionContext(world, stage, seq, duration));

    public static void ProgressionFailed(string world, string stage, int seq) =>
        OrvantaManager.SendEvent("progression_failed", ProgressionContext(world, stage, seq, null));

    /// <summary>Once per run: the load time since the app's start and the launch number, as "game_start".</summary>
    public static void LogGameLoadTime()
    {
        if (OrvantaManager.isLoadTimeAlreadySent)
        {
            return;
        }

        // The flag is set before the sending, so if a later step throws, the event is not tried
        // again.
        OrvantaManager.isLoadTimeAlreadySent = true;
        OrvantaManager.CrashlyticsCustomKey("game_start", string.Empty);
        var loadTime = OrvantaManager.CurrentTimestampInSeconds - OrvantaPlatformManager.GetApplicationStartTimestamp();
        // Both numbers are written as JSON strings, because JsonText serializes text: a load time
        // of 12 in session 3 gives {"load_time": "12","session_nr": "3"}. A reader of this event
        // must expect quoted values.
        var context = "{\"load_time\": " + JsonText(loadTime.ToString(CultureInfo.InvariantCulture))
            + ",\"session_nr\": " + JsonText(OrvantaManager.gameStartCount.ToString(CultureInfo.InvariantCulture)) + "}";
        OrvantaManager.SendEvent("game_start", context);
    }

    public static void CrashlyticsCustomKey(string key, string value) => OrvantaManager.CrashlyticsCustomKey(key, value);

    public static void LogException(string exception, string stackTrace) => OrvantaServices.ExceptionHook.LogException(exception, stackTrace);

    // ---- Ads: no ad is shown in this game; every call that cannot show one answers at once ----

    public static void ShowBanner() => OrvantaManager.SendEventAfterInit("banner_start", string.Empty);

    public static void HideBanner()
    {
    }

    public static void StopBannerAutoRefresh()
    {
    }

    public static void StartBannerAutoRefresh()
    {
    }

    public static bool ShowInterstitial(string placement, bool showAlways = false) => false;

    public static bool ShowInterstitial(string placement, Action? onInterstitialCallback, bool showAlways = false)
    {
        // The callback runs before the method returns, so game flow that waits for the
        // interstitial to end goes on although none was shown.
        onInterstitialCallback?.Invoke();
        return false;
    }

    public static bool InterstitialAvailable(string placement) => false;

    public static bool RewardedAvailable(string placement) => OrvantaServices.Ads.RewardedAvailable(placement);

    /// <summary>
    /// Reports whether the button could offer an ad at that moment: "rew_pre" when one is
    /// available, "rew_nofill" when not. The placement also serves as the event's context.
    /// </summary>
    public static void RewardedButtonActive(string placement) =>
        OrvantaManager.SendAdEvent(RewardedAvailable(placement) ? "rew_pre" : "rew_nofill", placement, placement, true);

    public static void ShowRewarded(string placement, Action<bool>? onRewardedCallback) =>
        OrvantaServices.Ads.ShowRewarded(placement, onRewardedCallback);

    /// <summary>
    /// Asks the publisher's server for its time; <paramref name="onAnswer"/> gets it (UTC Unix seconds, -1 without
    /// an answer) on the main thread once the request ends, while frames go on.
    /// </summary>
    public static void GetServerTime(Action<long> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        // The request runs as a routine on the manager, so without a live one the answer is -1 at
        // once. The callback may therefore run before this method returns, and callers must have
        // their state ready before calling.
        if (OrvantaManager.instance is not { IsDestroyed: false } manager)
        {
            onAnswer(-1);
            return;
        }

        manager.StartRoutine(OrvantaServices.OfflineTime.GetServerTime(onAnswer));
    }

    public static void ShowRatePopup() => OrvantaPlatformManager.ShowRatePopup();

    /// <summary>The consent window: the ad SDK's consent flow in its GDPR region, else the SDK's own window.</summary>
    public static void ShowGDPRPopup()
    {
        bool gdprRegion;
        try
        {
            gdprRegion = OrvantaServices.Ads.ConsentRegionIsGdpr;
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Orvanta] Reading the consent region");
            // A region that cannot be read counts as outside the GDPR region, so the player still
            // gets the SDK's own window instead of none.
            gdprRegion = false;
        }

        if (gdprRegion)
        {
            OrvantaServices.Ads.ShowConsentFlow();
            // Returning here keeps the two consent windows from opening together.
            return;
        }

        GdprPopup.Show();
    }

    /// <summary>
    /// The JSON writer escapes the name, so quotes or backslashes in it cannot break the context;
    /// null becomes an empty string.
    /// </summary>
    private static string PromoContext(string promoTargetAppName) =>
        Object(w => w.WriteString("promo_target_app_name", promoTargetAppName ?? string.Empty));

    /// <summary>
    /// An amount of 5, a total of 20 and the place "shop" give
    /// {"amount":5,"total":20,"place":"shop"}.
    /// </summary>
    private static string MoneyContext(int amount, int total, string place) => Object(w =>
    {
        w.WriteNumber("amount", amount);
        w.WriteNumber("total", total);
        w.WriteString("place", place ?? string.Empty);
    });

    /// <summary>
    /// A null duration leaves the field out altogether, which is how the start and failed events
    /// differ from the completed one.
    /// </summary>
    private static string ProgressionContext(string world, string stage, int seq, float? duration) => Object(w =>
    {
        w.WriteString("world", world ?? string.Empty);
        w.WriteString("stage", stage ?? string.Empty);
        w.WriteNumber("seq", seq);
        if (duration is { } d)
        {
            // Utf8JsonWriter throws on NaN and infinity, so such a duration is sent as 0 and the
            // event is not lost.
            w.WriteNumber("duration", float.IsFinite(d) ? d : 0f);
        }
    });

    /// <summary>
    /// Callers write only the properties; the braces around them are added here, so the delegate
    /// must not open or close the outer object itself.
    /// </summary>
    private static string Object(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream(128);
        // The inner block disposes the writer before the buffer is read. The writer holds its
        // output back until it is flushed or disposed, so reading the stream earlier would give
        // missing or cut-off JSON.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            write(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Returns the value with its surrounding quotes and escapes, so callers join it into JSON text
    /// without adding quotes.
    /// </summary>
    private static string JsonText(string value) => JsonSerializer.Serialize(value);
}
