/*
 * Passes the SDK's events to OrvantaPlatformManager and runs the ping loop. The Send methods are
 * thin overloads that fill unused fields with empty texts or 0, and those without level arguments
 * take level and stage from the settings store. SendEventAfterInit instead starts a routine that
 * waits for initialization. PingRoutine shares the frame counter and the level flag with the rest
 * of the manager, and resets that counter on each tick.
 */
using System.Collections;
using System.Globalization;
using Zoo.Engine;

namespace OrvantaSpace;

public sealed partial class OrvantaManager
{
    /// <summary>The one-second tick of the ping routine, in real seconds.</summary>
    public const float PingTickSeconds = 1f;

    /// <summary>Ticks between regular pings.</summary>
    public const int PingWindowTicks = 20;

    /// <summary>
    /// Read from the store on every use, so an event carries the level saved at that moment; 0 when
    /// there is no store or no saved level.
    /// </summary>
    private static int StoredLevel => Settings?.GetInt(OrvantaKeys.Level, 0) ?? 0;

    private static int StoredStage => Settings?.GetInt(OrvantaKeys.Stage, 0) ?? 0;

    public static void SendEvent(string eventName, string? context) =>
        OrvantaPlatformManager.SendEvent(eventName, StoredLevel, StoredStage, context, string.Empty, string.Empty, string.Empty, string.Empty, 0, true);

    public static void SendEvent(string eventName, string? context, bool batchMode) =>
        OrvantaPlatformManager.SendEvent(eventName, StoredLevel, StoredStage, context, string.Empty, string.Empty, string.Empty, string.Empty, 0, batchMode);

    public static void SendEvent(string eventName, int level, int stage, string? context) =>
        OrvantaPlatformManager.SendEvent(eventName, level, stage, context, string.Empty, string.Empty, string.Empty, string.Empty, 0, true);

    public static void SendFPSEvent(string eventName, int level, int stage, string fps) =>
        OrvantaPlatformManager.SendEvent(eventName, level, stage, string.Empty, fps, string.Empty, string.Empty, string.Empty, 0, true);

    public static void SendAdEvent(string eventName, string placement, string networkName, string networkPlacementID, double revenue,
        string? context, bool batchMode) =>
        OrvantaPlatformManager.SendEvent(eventName, StoredLevel, StoredStage, context, string.Empty, placement, networkName, networkPlacementID, revenue, batchMode);

    public static void SendAdEvent(string eventName, string placement, string? context, bool batchMode) =>
        OrvantaPlatformManager.SendEvent(eventName, StoredLevel, StoredStage, context, string.Empty, placement, string.Empty, string.Empty, 0, batchMode);

    /// <summary>Sends the event once the SDK is initialized (at once when it is); a failure on the way is swallowed.</summary>
    public static void SendEventAfterInit(string eventName, string? context)
    {
        // Without a live manager there is nothing to run the waiting routine on, so the event is
        // dropped.
        var manager = instance;
        if (manager is null || manager.IsDestroyed)
        {
            return;
        }

        manager.StartRoutine(SendAfterInitRoutine(eventName, context));
    }

    public static void CrashlyticsCustomKey(string key, string value) => OrvantaPlatformManager.CrashlyticsCustomKey(key, value);

    private static IEnumerator SendAfterInitRoutine(string eventName, string? context)
    {
        while (!initialized)
        {
            yield return null;
        }

        try
        {
            SendEvent(eventName, context);
        }
        catch (Exception)
        {
            // A deferred event that cannot be sent is dropped.
        }
    }

    /// <summary>
    /// Every real second: counts play time and samples the frame rate; every 20 ticks, and at once when a level
    /// starts or ends, sends "ping" with the samples of the window that just closed and flushes the store.
    /// </summary>
    private static IEnumerator PingRoutine()
    {
        var settings = Settings;
        if (settings is null)
        {
            yield break;
        }

        var lastTick = RealTime;
        var ticks = 0;
        var playTime = settings.GetInt(OrvantaKeys.PlayTime, 0);
        var rememberedLevelState = _level_started;
        var samples = new List<int>(PingWindowTicks);
        // Frames counted before the loop began would otherwise inflate the first sample.
        framesCountFPS = 0;

        while (true)
        {
            yield return Wait.RealSeconds(PingTickSeconds);

            ticks++;
            // Adds one per tick, not the measured time, so a tick that comes late still counts as
            // one second.
            playTime++;
            settings.SetInt(OrvantaKeys.PlayTime, playTime);

            var now = RealTime;
            var elapsed = now - lastTick;
            // Divides by the time that really passed: 90 frames in 1.5 seconds give 60. Zero
            // elapsed time gives 0 instead of a division by zero.
            var sample = elapsed > 0 ? (int)(framesCountFPS / elapsed) : 0;
            lastTick = now;
            framesCountFPS = 0;

            var levelState = _level_started;
            if (levelState != rememberedLevelState || ticks >= PingWindowTicks)
            {
                // The samples belong to the state before this tick, so the remembered flag
                // decides: the ping sent when a level starts carries 0, and the one sent when it
                // ends carries that level.
                var level = rememberedLevelState ? StoredLevel : 0;
                var stage = rememberedLevelState ? StoredStage : 0;
                var fps = "[" + string.Join(",", samples.Select(s => s.ToString(CultureInfo.InvariantCulture))) + "]";
                SendFPSEvent("ping", level, stage, fps);
                samples.Clear();
                // A level change also restarts the count, so the next regular ping comes a full 20
                // ticks later.
                ticks = 0;
                settings.Save();
            }

            // Added after the ping, so the sample of tick 20 opens the next window: the first
            // regular ping holds 19 samples and the following ones 20. When a level starts at tick
            // 7, samples 1 to 6 are sent and the seventh is dropped, because it spans both states.
            if (levelState == rememberedLevelState)
            {
                samples.Add(sample);
            }

            rememberedLevelState = levelState;
        }
    }
}
