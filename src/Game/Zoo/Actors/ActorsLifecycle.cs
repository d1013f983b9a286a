using GeneralTools;
using System.Collections;
using System.Numerics;
using Quests;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The zoo's spawner: every few seconds it tops the visitors up to a maximum, keeps one police officer out, and sends
/// a SWAT officer when its own police officer is knocked out or handcuffed. The masks keep the kinds apart.
/// </summary>
public sealed class ActorsLifecycle : Component, IActorSpawnEvents
{
    public Vector2 _spawnPeriod = new(5f, 10f);
    public int _maxClientActorsCount = 6;
    public int _interactiveActorsCount = 3;
    public BitFlags _includedActorTypes = new(-1, true);
    public BitFlags _policeActorTypes = new(-1, true);
    public BitFlags _swatActorTypes = new(-1, true);

    private int _actorCounter;
    private int _policeCounter;
    private ActorPoolingItem? _police;
    private bool _started;

    [Inject]
    private ActorPooling _actorPooling = null!;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private EventCollector _eventCollector = null!;

    public event Action<ActorBase>? OnActorSpawn;

    public int InteractiveActorsCount => _interactiveActorsCount;

    public int ActorCounter => _actorCounter;

    public int PoliceCounter => _policeCounter;

    public ActorPoolingItem? Police => _police;

    protected override void OnEnable() => _eventCollector.OnActorEvent += OnActorEvent;

    protected override void OnDisable() => _eventCollector.OnActorEvent -= OnActorEvent;

    protected override void OnStart()
    {
        if (!_started)
        {
            _started = true;
            StartRoutine(Spawner());
        }
    }

    private IEnumerator Spawner()
    {
        yield return null;
        while (true)
        {
            if (_police == null || !_police.SceneObject.ActiveSelf)
            {
                var police = TrySpawn(_policeActorTypes, ref _policeCounter, false);
                if (police != null)
                {
                    _police = police;
                }

                yield return Wait.Seconds(Random.Range(_spawnPeriod.X, _spawnPeriod.Y));
            }

            if (_actorPooling.GetBusyCountByTypes(_includedActorTypes) < _maxClientActorsCount)
            {
                TrySpawn(_includedActorTypes, ref _actorCounter, false);
            }

            yield return Wait.Seconds(Random.Range(_spawnPeriod.X, _spawnPeriod.Y));
        }
    }

    /// <summary>Spawns a random character of the kinds in <paramref name="include"/>; null when the pool or the spawn points have none.</summary>
    public ActorPoolingItem? TrySpawn(BitFlags include, ref int counter, bool forceSpawnPoint)
    {
        if (!_actorPooling.TryGetRandom(out var item, include, false) || item == null)
        {
            return null;
        }

        var point = forceSpawnPoint ? _worldPoints.GetDespawnPoint() : _worldPoints.GetSpawnPoint();
        if (point == null || item.ActorBase == null)
        {
            _actorPooling.Release(item.ItemType, item);
            return null;
        }

        var actor = item.ActorBase;
        actor.Spawn(point, counter);
        if (!item.SceneObject.ActiveSelf)
        {
            // A template missing a module stays pooled; the spawn did not happen.
            return null;
        }

        OnActorSpawn?.Invoke(actor);
        counter++;
        return item;
    }

    private void OnActorEvent(ActorBase actor, ActorEventType eventType)
    {
        if (eventType is not (ActorEventType.Knockout or ActorEventType.PoliceArrested))
        {
            return;
        }

        if (_police != null && _police.SceneObject.ActiveInHierarchy && ReferenceEquals(_police.ActorBase, actor))
        {
            TrySpawn(_swatActorTypes, ref _actorCounter, true);
        }
    }
}
