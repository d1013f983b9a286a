namespace Zoo.Engine.Platform;

/// <summary>
/// Keeps the platform's network reachability up to date off the main thread: it is read once when made, then
/// refreshed on a worker every <c>period</c>, so reading <see cref="IsReachable"/> costs nothing. Dispose it to stop.
/// </summary>
public sealed class NetworkReachabilityWatch : IDisposable
{
    private readonly Timer _timer;
    private volatile bool _reachable;

    public NetworkReachabilityWatch(TimeSpan period)
    {
        _reachable = NetworkReachability.IsReachable();
        _timer = new Timer(static state => ((NetworkReachabilityWatch)state!).Refresh(), this, period, period);
    }

    public bool IsReachable => _reachable;

    public void Dispose() => _timer.Dispose();

    private void Refresh() => _reachable = NetworkReachability.IsReachable();
}
