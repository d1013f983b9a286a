/*
 * Hands out scene points and tracks which character holds which. The Take methods choose a
 * candidate and pass it to TakePoint, which alone records a hold; ReleasePoint ends it, and must
 * be called when a character leaves for good or its point stays blocked. Spawn points stand apart:
 * they are never held, only timed by a stamp. A null result means that nothing suitable was free,
 * so callers must be ready for it.
 */
using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The zoo's registry of the places characters go to: spawn points (rationed by a cooldown), two sides of observe and
/// cage-front points, and the toilet. No two characters hold the same point, a character holds at most one, and no
/// more than the spawner's interactive count stand at the cage front unless a caller asks to exceed it.
/// </summary>
public sealed class ActorWorldPoints : Component
{
    public float _spawnPointCooldown = 5f;
    public Transform[] _spawnPoints = [];
    public ActorWorldSide _north = new();
    public ActorWorldSide _south = new();
    public Transform? _toilet;

    /// <summary>
    /// Runs parallel to _spawnPoints: the game time at which each was last handed out.
    /// </summary>
    private float[] _spawnLastTime = [];
    /// <summary>
    /// Holder to point; _busy repeats these values for a quick lookup by point, so the two must
    /// change together.
    /// </summary>
    private readonly Dictionary<ActorBase, Transform> _busyPoints = new();
    private readonly HashSet<Transform> _busy = new();
    private readonly List<ActorBase> _actorsInInteraction = new();

    [Inject]
    private ActorsLifecycle _actorsLifecycle = null!;

    /// <summary>Raised when a character takes a cage-front point, before the point is recorded as busy.</summary>
    public event Action? OnInteractionAdd;

    public Transform? Toilet => _toilet;

    /// <summary>
    /// Kept by callers: taking or releasing points does not touch it.
    /// </summary>
    public bool IsToiletBusy { get; set; }

    public IReadOnlyList<ActorBase> ActorsInInteraction => _actorsInInteraction;

    public ActorWorldSide North => _north;

    public ActorWorldSide South => _south;

    protected override void OnCreate() => EnsureStamps();

    public Transform? GetSpawnPoint()
    {
        EnsureStamps();
        var count = _spawnPoints.Length;
        if (count == 0)
        {
            return null;
        }

        // A random start with wrap-around tries each point once: with 3 points and start 2 the
        // order is 2, 0, 1. Points still cooling down are passed over.
        var start = Random.Range(0, count);
        var now = Time.Time;
        for (var i = 0; i < count; i++)
        {
            var index = (start + i) % count;
            if (now - _spawnLastTime[index] >= _spawnPointCooldown)
            {
                _spawnLastTime[index] = now;
                return _spawnPoints[index];
            }
        }

        return null;
    }

    /// <summary>
    /// Ignores the cooldown and leaves the stamps alone, so a despawn does not delay the next
    /// spawn.
    /// </summary>
    public Transform? GetDespawnPoint() => _spawnPoints.Length == 0 ? null : _spawnPoints[Random.Range(0, _spawnPoints.Length)];

    /// <summary>
    /// A null or busy point is refused before anything changes, so a failed take leaves the earlier
    /// hold in place. Asking for the point the character already holds also returns null.
    /// </summary>
    public Transform? TakePoint(ActorBase actor, Transform? point)
    {
        if (point == null || _busy.Contains(point))
        {
            return null;
        }

        // A character holds one point: a second take gives up the first, so no point stays held by nobody's state.
        if (_busyPoints.Remove(actor, out var previous))
        {
            _busy.Remove(previous);
        }

        _busyPoints[actor] = point;
        _busy.Add(point);
        actor.SetTemp(ActorTempValues.LastStayPoint, point);
        return point;
    }

    /// <summary>
    /// LastStayPoint is not cleared by ReleasePoint here, so a character can return to its former
    /// place unless another has taken it.
    /// </summary>
    public Transform? TakeLastPoint(ActorBase actor) => TakePoint(actor, actor.GetTemp<Transform>(ActorTempValues.LastStayPoint));

    public Transform? TakeObservePoint(ActorBase actor, bool random)
    {
        // Only the chosen side is searched; if it is full the result is null, even when the other
        // side has room.
        var north = random ? Random.Range(0, 2) == 0 : NorthIsFreest();
        var points = (north ? _north : _south).ObservePoints;
        Transform? candidate = null;
        if (points.Length > 0)
        {
            var start = Random.Range(0, points.Length);
            for (var i = 0; i < points.Length; i++)
            {
                var point = points[(start + i) % points.Length];
                if (!_busy.Contains(point))
                {
                    candidate = point;
                    break;
                }
            }
        }

        return TakePoint(actor, candidate);
    }

    public Transform? TakeNearestInteractivePoint(ActorBase actor, Vector3 point, bool ignoreMaxCount)
    {
        // Counts held points on both sides: with a limit of 3, the fourth taker gets null.
        if (!ignoreMaxCount && GetBusyInteractivePointsCount() >= _actorsLifecycle.InteractiveActorsCount)
        {
            return null;
        }

        var north = GetNearestPoint(point, _north.InteractivePoints, out var dN);
        var south = GetNearestPoint(point, _south.InteractivePoints, out var dS);
        // A side without a free point reports float.MaxValue and so loses to one that has any. On
        // a tie south is used, which is null when both are full.
        var chosen = dN < dS ? north : south;
        if (chosen != null)
        {
            // Listed once however often it takes one.
            if (!_actorsInInteraction.Contains(actor))
            {
                _actorsInInteraction.Add(actor);
            }

            // Handlers already find the actor in ActorsInInteraction, while the busy counts do not
            // yet include this point.
            OnInteractionAdd?.Invoke();
        }

        return TakePoint(actor, chosen);
    }

    public Transform? TakeNearestObservePoint(ActorBase actor, Vector3 point, bool isNorth) =>
        TakePoint(actor, GetNearestPoint(point, (isNorth ? _north : _south).ObservePoints, out _));

    /// <summary>
    /// Harmless for a character that holds nothing. This is the only place that takes it off the
    /// interaction list.
    /// </summary>
    public void ReleasePoint(ActorBase actor)
    {
        _actorsInInteraction.Remove(actor);
        if (_busyPoints.Remove(actor, out var point))
        {
            _busy.Remove(point);
        }
    }

    /// <summary>The point the character holds, or null.</summary>
    public Transform? GetPoint(ActorBase actor) => _busyPoints.TryGetValue(actor, out var point) ? point : null;

    public bool IsBusy(Transform point) => _busy.Contains(point);

    public int GetBusyInteractivePointsCount() => GetBusyPointsCount(_north.InteractivePoints) + GetBusyPointsCount(_south.InteractivePoints);

    public int GetBusyObservePointsCount() => GetBusyPointsCount(_north.ObservePoints) + GetBusyPointsCount(_south.ObservePoints);

    public int GetBusyPointsCount(Transform[] points)
    {
        var count = 0;
        foreach (var point in points)
        {
            if (_busy.Contains(point))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Compares held points, not free ones: 2 held north and 3 south gives -1, so north. Equal
    /// counts give south.
    /// </summary>
    public bool NorthIsFreest() =>
        GetBusyPointsCount(_north.InteractivePoints) + GetBusyPointsCount(_north.ObservePoints)
        - (GetBusyPointsCount(_south.InteractivePoints) + GetBusyPointsCount(_south.ObservePoints)) < 0;

    private Transform? GetNearestPoint(Vector3 point, Transform[] points, out float distanceSquared)
    {
        Transform? best = null;
        distanceSquared = float.MaxValue;
        foreach (var candidate in points)
        {
            if (_busy.Contains(candidate))
            {
                continue;
            }

            var d = Vector3.DistanceSquared(candidate.Position, point);
            // Squared distances order the same way without a root; the strict comparison keeps the
            // earlier point on a tie.
            if (d < distanceSquared)
            {
                best = candidate;
                distanceSquared = d;
            }
        }

        return best;
    }

    private void EnsureStamps()
    {
        // A changed number of points resets every stamp to 0, so with a cooldown of 5 a point is
        // offered once the clock reads at least 5.
        if (_spawnLastTime.Length != _spawnPoints.Length)
        {
            _spawnLastTime = new float[_spawnPoints.Length];
        }
    }
}
