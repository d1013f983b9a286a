using System.Collections;
using Zoo.Engine;
using Zoo.Engine.Platform;

namespace Publisher;

/// <summary>
/// Tells whether the internet is available: the platform's network reachability, read at creation and again every
/// <see cref="connectionCheckDelay"/> seconds of game time from the start on. No request is sent; the platform's
/// state is watched off the main thread, so a check costs nothing in the frame.
/// </summary>
public class SateliteService : Component
{
    public float connectionCheckDelay = 1f;

    /// <summary>A reachability check of the test's own; null reads the platform's.</summary>
    public Func<bool>? Reachability;

    private bool _internetAvailable;
    private RoutineHandle? _polling;
    private WaitForSeconds? _wait;
    private NetworkReachabilityWatch? _watch;

    public bool InternetAvailable => _internetAvailable;

    protected override void OnCreate()
    {
        if (Reachability is null)
        {
            _watch = new NetworkReachabilityWatch(TimeSpan.FromSeconds(Math.Max(0.1f, connectionCheckDelay)));
        }

        _internetAvailable = Read();
    }

    protected override void OnStart()
    {
        _wait = Wait.Seconds(connectionCheckDelay);
        _polling = StartRoutine(Poll());
    }

    protected override void OnDestroy()
    {
        _polling?.Stop();
        _watch?.Dispose();
    }

    private IEnumerator Poll()
    {
        while (true)
        {
            yield return _wait;
            _internetAvailable = Read();
        }
    }

    private bool Read()
    {
        if (Reachability is null)
        {
            return _watch?.IsReachable ?? false;
        }

        try
        {
            return Reachability();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[SateliteService] Reading the network reachability");
            return false;
        }
    }
}
