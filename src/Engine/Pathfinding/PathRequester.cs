using System.Numerics;

namespace Zoo.Engine.Pathfinding;

/// <summary>
/// A character's own link to the scene's path finding: it asks for paths and hands their answers back. Every answer
/// is the requester's one result, refilled by the next answer: keep it only until the next request.
/// </summary>
public sealed class PathRequester : Component
{
    private readonly PathResult _result = new();
    private readonly Queue<Action<PathResult>> _callbacks = new();
    private Action<PathResult>? _onAnswer;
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

            _result.Clear(start, end);
            onComplete(_result);
            return;
        }

        // The service answers in the order it was asked, so the callbacks wait in a queue.
        _pending++;
        _callbacks.Enqueue(onComplete);
        service.RequestPath(start, end, _onAnswer ??= OnAnswer, _result);
    }

    private void OnAnswer(PathResult path)
    {
        _pending--;
        if (_callbacks.TryDequeue(out var onComplete))
        {
            onComplete(path);
        }
    }
}
