using System.Numerics;

namespace Zoo.Engine.Pathfinding;

/// <summary>A character's own link to the scene's path finding: it asks for paths and hands their answers back.</summary>
public sealed class PathRequester : Component
{
    private int _pending;
    private bool _warned;

    /// <summary>Requests sent and not yet answered.</summary>
    public int Pending => _pending;

    /// <summary>Asks for a path; without a path-finding service the request completes at once as failed (one warning).</summary>
    public void StartPath(Vector3 start, Vector3 end, Action<PathResult> onComplete)
    {
        var service = PathfindingService.Of(Host);
        if (service == null)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"[PathRequester] {Name}: the scene has no path finding; walking straight.");
            }

            onComplete(new PathResult { Start = start, End = end, error = true });
            return;
        }

        _pending++;
        service.RequestPath(start, end, path =>
        {
            _pending--;
            onComplete(path);
        });
    }
}
