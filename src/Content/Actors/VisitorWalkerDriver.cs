/*
 * Spawns visitors on a timer and walks each one through a visit in its own coroutine. OnUpdate
 * takes an actor from the pool, places it at one of the first two spawn points, sets up its
 * personality and looks, then starts Visit with the opposite point as the exit. Concurrent visits
 * share the set of occupied observe points, so two visitors don't pick the same one. Visit's
 * finally block returns the actor to the pool.
 */
using System.Collections;
using GeneralTools;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Content.Actors;

/// <summary>
/// Stands in for the zoo's spawner until it lands: every few seconds a visitor comes out at one end of the path,
/// walks to a free observe point, faces the cage for a while, walks to the other end and goes back to the pool.
/// </summary>
public sealed class VisitorWalkerDriver : Component
{
    /// <summary>
    /// Only the first two entries are used, as the two ends of the path; with fewer than two,
    /// nothing spawns.
    /// </summary>
    public Transform[] spawnPoints = Array.Empty<Transform>();
    public Transform[] observePoints = Array.Empty<Transform>();
    public float minInterval = 5f;
    public float maxInterval = 10f;
    public float firstDelay = 1f;
    public float observeSeconds = 5f;

    /// <summary>
    /// Observe points reserved by a visitor, from before it sets off until its stay there ends.
    /// </summary>
    private readonly HashSet<Transform> _taken = new();
    private float _nextSpawn;
    private int _spawned;

    [Inject]
    private ActorPooling _pool = null!;

    [Inject]
    private Veltrane.Voicelines.ActorVoicelineManager _voicelines = null!;

    public int Walking { get; private set; }

    protected override void OnStart() => _nextSpawn = Time.Time + firstDelay;

    protected override void OnUpdate()
    {
        if (Time.Time < _nextSpawn || spawnPoints.Length < 2)
        {
            return;
        }

        // Set before the pool is asked, so a failed attempt waits a full interval instead of
        // retrying every frame.
        _nextSpawn = Time.Time + GameRandom.Range(minInterval, maxInterval);
        if (!_pool.TryGetRandom(out var item, BitFlags.FromIndices(1, 2), false) || item?.ActorBase is not { } actor)
        {
            return;
        }

        // Gives 0 or 1, so 1 - from below is the other end: entering at 0 means leaving at 1.
        var from = GameRandom.Range(0, 2);
        var spawn = spawnPoints[from];
        actor.Transform.Position = spawn.Position;
        actor.Transform.Rotation = spawn.Rotation;
        actor.Spawn(spawn, _spawned);
        actor.ActorInstaller?.GetModule<ActorPersonalityModule>()?.SetupPersonality(_spawned); // its voice and temperament
        _spawned++;
        if (actor.ActorInstaller is { } looks)
        {
            ActorAppearance.Setup(looks);
        }
        StartRoutine(Visit(actor, spawnPoints[1 - from]));
    }

    private IEnumerator Visit(ActorBase actor, Transform exit)
    {
        Walking++;
        try
        {
            var locomotion = actor.ActorInstaller?.GetModule<LocomotionAnimatorModule>();
            if (locomotion == null)
            {
                Log.Error($"[VisitorWalkerDriver] {actor.Name} has no LocomotionAnimatorModule; it goes back to the pool.");
                yield break;
            }

            var point = FreeObservePoint();
            if (point != null)
            {
                _taken.Add(point);
                yield return locomotion.MoveTo(point, LocomotionType.Default, PathfindingType.OnStart, true);
                var started = Time.Time;
                if (actor.ActorInstaller?.GetModule<ActorMouthAnimator>() is { } mouth)
                {
                    yield return StartRoutine(_voicelines.PlayOnActorDelay(mouth, "IdleCame", true));
                }

                // The voice line counts towards the stay: with 5 s to observe, a 2 s line leaves 3
                // s, and a 7 s line leaves none.
                yield return Wait.Seconds(Math.Max(0f, observeSeconds - (Time.Time - started)));
                _taken.Remove(point);
            }

            yield return locomotion.MoveTo(exit, LocomotionType.Default, PathfindingType.OnStart, true);
            locomotion.Stop();
        }
        finally
        {
            Walking--;
            // Also reached by the early exit above; an actor that is already inactive is not reset
            // or despawned again.
            if (actor.SceneObject.ActiveSelf)
            {
                if (actor.ActorInstaller is { } looks)
                {
                    ActorAppearance.Reset(looks);
                }

                actor.Despawn();
            }
        }
    }

    /// <summary>
    /// Returns null when each point is taken, and the visitor then walks straight to the exit.
    /// </summary>
    private Transform? FreeObservePoint()
    {
        var free = 0;
        foreach (var p in observePoints)
        {
            if (!_taken.Contains(p))
            {
                free++;
            }
        }

        if (free == 0)
        {
            return null;
        }

        // The n-th free point, counted without a copy of them.
        var pick = GameRandom.Range(0, free);
        foreach (var p in observePoints)
        {
            // The pick counts down on free points only. With A and C free, B taken and pick 1, A
            // lowers it to 0, B leaves it alone and C is returned.
            if (!_taken.Contains(p) && pick-- == 0)
            {
                return p;
            }
        }

        return null;
    }
}
