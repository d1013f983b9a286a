using System.Collections;
using System.Globalization;
using Zoo.Engine;

namespace OrvantaSpace;

/// <summary>
/// Notices, once a second, whether the publisher's server can be reached, adds up the seconds it could not (in
/// slices of at least <see cref="WaitForSecounds"/>) under "orvanta_offlineTime", and reports them as one
/// "offline_time" event when the server answers again. Runs as a routine on the SDK's object, so frames go on
/// while each request is out.
/// </summary>
public sealed class OrvantaOfflineManager : IOrvantaOfflineTime
{
    /// <summary>The wait between two tracker steps, in real seconds.</summary>
    public const float StepSeconds = 1f;

    public float WaitForSecounds = 10f;

    /// <summary>Real time at which the current unreachable stretch began; 0 = none.</summary>
    internal double _startTime;

    internal bool _isServerOffline;

    private RoutineHandle? _offlineTokenSource;

    private static double Now => OrvantaManager.Environment?.Host.Time.RealtimeSinceStartup ?? 0;

    public void Start(float waitSeconds)
    {
        WaitForSecounds = waitSeconds;
        StartTracking();
    }

    public void Stop() => CancelOfflineTask();

    public void StartTracking()
    {
        _offlineTokenSource?.Stop();
        _offlineTokenSource = OrvantaManager.instance?.StartRoutine(OfflineTimePingAsync());
    }

    public void CancelOfflineTask()
    {
        _offlineTokenSource?.Stop();
        _offlineTokenSource = null;
    }

    public IEnumerator GetServerTime(Action<long> answer) => OrvantaServerManager.GetServerTime(answer);

    public static bool IsServerOffline(long serverTime) => serverTime == -1;

    /// <summary>Whole seconds, half to even (12.5 gives 12, 13.5 gives 14), as decimal text.</summary>
    public static string AdjustTimeForAnalytics(double seconds) =>
        Math.Round(seconds, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    public static void SendEvent(string context) => OrvantaManager.SendEvent("offline_time", 0, 0, context);

    private IEnumerator OfflineTimePingAsync()
    {
        while (true)
        {
            long serverTime = -1;
            yield return GetServerTime(t => serverTime = t);
            OfflineTimeTracker(serverTime, Now);
            yield return Wait.RealSeconds(StepSeconds);
        }
    }

    /// <summary>One tracker step with the server's answer and the real time <paramref name="now"/>.</summary>
    internal void OfflineTimeTracker(long serverTime, double now)
    {
        var settings = OrvantaManager.Settings;
        if (settings is null)
        {
            return;
        }

        _isServerOffline = IsServerOffline(serverTime);
        if (_isServerOffline)
        {
            if (_startTime == 0)
            {
                _startTime = now;
            }
            else if (now - _startTime >= WaitForSecounds)
            {
                settings.SetFloat(OrvantaKeys.OfflineTime, settings.GetFloat(OrvantaKeys.OfflineTime, 0f) + (float)(now - _startTime));
                settings.Save();
                _startTime = now;
            }

            return;
        }

        var stored = settings.GetFloat(OrvantaKeys.OfflineTime, 0f);
        if (stored == 0f)
        {
            return;
        }

        SendEvent(AdjustTimeForAnalytics(stored));
        settings.SetFloat(OrvantaKeys.OfflineTime, 0f);
        settings.Save();
        _startTime = 0;
    }
}
