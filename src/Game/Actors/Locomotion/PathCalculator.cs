using System.Numerics;
using VLQ;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Pathfinding;

/// <summary>
/// A walking character's path: it asks the path finding for a path to a target and turns it, while the character
/// walks, into the point a fixed distance ahead of the character's nearest position on it, shifted sideways around
/// moving obstacles when asked.
/// </summary>
public class PathCalculator : Component
{
    public PathRequester? _seeker;
    public float _targetDistance = 1f;
    public float _avoidObstacleLerpSpeed = 1f;
    private PathResult? _path;
    private Vector3 _target;
    private Vector3 _avoidObstacleLerp;
    private bool _isPathReady;
    private Action<PathResult>? _onPath;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private Obstacles _obstacles = null!;

    public bool IsPathReady => _isPathReady;

    public PathResult? Path => _path;

    public Vector3 Target => _target;

    public Vector3 AvoidObstacleLerp => _avoidObstacleLerp;

    public void RebuildPath(Vector3 targetPoint, Action? onComplete = null)
    {
        _isPathReady = false;
        _path = null;
        _target = targetPoint;
        _seeker ??= GetComponent<PathRequester>();
        if (_seeker == null)
        {
            // No requester on this character: it heads straight for the point.
            _isPathReady = true;
            onComplete?.Invoke();
            return;
        }

        if (onComplete == null)
        {
            _seeker.StartPath(_animatorModule.Root.Position, targetPoint, _onPath ??= OnPath);
            return;
        }

        _seeker.StartPath(_animatorModule.Root.Position, targetPoint, path =>
        {
            OnPath(path);
            onComplete();
        });
    }

    private void OnPath(PathResult path)
    {
        _path = path;
        _isPathReady = true;
    }

    /// <summary>The point to steer at this step.</summary>
    public Vector3 Calculate(bool avoidObstacles, float deltaTime)
    {
        var p = Flat(_animatorModule.Root.Position);
        if (_path == null)
        {
            return p;
        }

        var points = _path.vectorPath;
        var nearest = FindNearestPointOnPath(points, p, out var index);
        var ahead = FindPointAhead(points, index, nearest, _targetDistance);
        return avoidObstacles ? AvoidObstacles(p, ahead, deltaTime) : ahead;
    }

    /// <summary>The nearest point of the path's segments to <paramref name="point"/>; on a tie the earlier segment wins.</summary>
    public static Vector3 FindNearestPointOnPath(IReadOnlyList<Vector3>? points, Vector3 point, out int nearestSegmentIndex)
    {
        nearestSegmentIndex = 0;
        if (points == null)
        {
            return point;
        }

        if (points.Count < 2)
        {
            return points.Count == 1 ? points[0] : point;
        }

        var best = points[0];
        var bestDistance = float.MaxValue;
        for (var k = 0; k < points.Count - 1; k++)
        {
            var candidate = Utilities.NearestPointOnFiniteLine(points[k], points[k + 1], point, out _);
            var d = Vector3.Distance(candidate, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
                nearestSegmentIndex = k;
            }
        }

        return best;
    }

    /// <summary>The point <paramref name="distanceAhead"/> along the path from <paramref name="startPoint"/> on segment <paramref name="startIndex"/>; past its end, the requested target.</summary>
    public Vector3 FindPointAhead(IReadOnlyList<Vector3> points, int startIndex, Vector3 startPoint, float distanceAhead)
    {
        var sum = 0f;
        for (var j = startIndex; ; j++)
        {
            if (j >= points.Count - 1)
            {
                return _target;
            }

            var from = j == startIndex ? startPoint : points[j];
            var to = points[j + 1];
            var length = Vector3.Distance(from, to);
            sum += length;
            if (sum >= distanceAhead)
            {
                // A segment of no length (two equal points) gives its end rather than a division by zero.
                var t = length > 1e-6f ? Math.Clamp(1f - ((sum - distanceAhead) / length), 0f, 1f) : 1f;
                return Vector3.Lerp(from, to, t);
            }
        }
    }

    /// <summary>Shifts the look-ahead point sideways out of the circles of the registered obstacles.</summary>
    public Vector3 AvoidObstacles(Vector3 playerPos, Vector3 avangardPoint, float deltaTime)
    {
        var k = Math.Clamp(_avoidObstacleLerpSpeed * deltaTime, 0f, 1f);
        var a = avangardPoint;
        var shifted = false;
        var own = _animatorModule.Root.SceneObject;
        var list = _obstacles.List;
        for (var i = 0; i < list.Count; i++)
        {
            var obstacle = list[i];
            if (obstacle.SceneObject == own)
            {
                continue;
            }

            var o = Flat(obstacle.Transform.Position);
            var fwd = Flat(obstacle.Transform.Forward);
            if (Vector3.Distance(o, Flat(a)) >= obstacle.Radius || Vector3.Distance(Flat(playerPos), Flat(_target)) <= _targetDistance)
            {
                continue;
            }

            var dirRaw = Flat(a - playerPos);
            var dir = dirRaw.Length() > 0.00001f ? Vector3.Normalize(dirRaw) : Vector3.Zero;
            _avoidObstacleLerp += (dir - _avoidObstacleLerp) * k;
            var angle = SignedAngle(fwd, dir);
            var r = obstacle.Radius + 0.1f;
            var side = new Vector3(-_avoidObstacleLerp.Z * r, 0f, _avoidObstacleLerp.X * r);
            var plus = a + side;
            var minus = a - side;
            a = angle < 0f && Vector3.DistanceSquared(plus, o) > Vector3.DistanceSquared(minus, o) ? plus : minus;
            shifted = true;
        }

        if (!shifted)
        {
            _avoidObstacleLerp += (Vector3.Zero - _avoidObstacleLerp) * k;
        }

        return a;
    }

    /// <summary>The signed angle in degrees from <paramref name="a"/> to <paramref name="b"/> about world up.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b)
    {
        var lengths = a.Length() * b.Length();
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * 180f / MathF.PI;
        return Vector3.Cross(a, b).Y < 0f ? -angle : angle;
    }

    private static Vector3 Flat(Vector3 v) => Utilities.ToXZPlane(v);
}
