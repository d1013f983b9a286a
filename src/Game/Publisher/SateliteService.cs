using System.Collections;
using Zoo.Engine;
using Zoo.Engine.Platform;

namespace Publisher;

/// <summary>
/// Tells whether the internet is available: the platform's network reachability, read at creation and again every
/// <see cref="connectionCheckDelay"/> seconds of game time from the start on. No request is sent.
/// </summary>
public class SateliteService : Component
{
    public float connectionCheckDelay = 1f;

    /// <summary>The reachability check; the platform's by default (tests give their own).</summary>
    public Func<bool> Reachability = NetworkReachability.IsReachable;

    private bool _internetAvailable;
    private RoutineHandle? _polling;

    public bool InternetAvailable => _internetAvailable;

    protected override void OnCreate() => _internetAvailable = Read();

    protected override void OnStart() => _polling = StartRoutine(Poll());

    protected override void OnDestroy() => _polling?.Stop();

    private IEnumerator Poll()
    {
        while (true)
        {
            yield return Wait.Seconds(connectionCheckDelay);
            _internetAvailable = Read();
        }
    }

    private bool Read()
    {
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
