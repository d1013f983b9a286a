using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// Hit characters with items of the target kinds: every such hit counts one. The guide points at the nearest item of
/// those kinds, and at a character while one is in the hand.
/// </summary>
public sealed class TaskHitActorUsingItem : TaskReturnToArea
{
    private bool _itemInHand;
    private PickupListenerService? _pickupListenerService;
    private IActorSpawnEvents? _spawns;
    private IQuestGrabber? _grabber;
    private TaskEventCollector? _hub;
    private ActorWorldPoints? _subscribedWorldPoints;

    // A quest scene without characters has no world points.
    [Inject]
    private ActorWorldPoints? _actorWorldPoints = null;

    public bool ItemInHand => _itemInHand;

    protected override void ActivateTask()
    {
        base.ActivateTask();
        GuideToKinds();
        _spawns = Services.ActorSpawns;
        _spawns.OnActorSpawn += OnActorSpawned;
        _subscribedWorldPoints = _actorWorldPoints;
        if (_subscribedWorldPoints != null)
        {
            _subscribedWorldPoints.OnInteractionAdd += OnInteractionAdd;
        }

        _pickupListenerService = Services.PickupListener;
        _pickupListenerService.OnPickupEnabled += OnPickupEnabled;
        _hub = TaskEventCollector;
        _hub.OnHitActor += OnHitActor;
        _grabber = Services.Grabber;
        _grabber.OnEndGrab += OnGrab;
        _grabber.OnEndUngrab += OnUngrab;
    }

    protected override void DeactivateTask()
    {
        base.DeactivateTask();
        if (_spawns != null)
        {
            _spawns.OnActorSpawn -= OnActorSpawned;
        }

        if (_subscribedWorldPoints != null)
        {
            _subscribedWorldPoints.OnInteractionAdd -= OnInteractionAdd;
        }

        if (_pickupListenerService != null)
        {
            _pickupListenerService.OnPickupEnabled -= OnPickupEnabled;
        }

        if (_hub != null)
        {
            _hub.OnHitActor -= OnHitActor;
        }

        if (_grabber != null)
        {
            _grabber.OnEndGrab -= OnGrab;
            _grabber.OnEndUngrab -= OnUngrab;
        }

        _spawns = null;
        _subscribedWorldPoints = null;
        _pickupListenerService = null;
        _hub = null;
        _grabber = null;
        GuideOff();
    }

    protected override void OnGrab(IQuestGrip grip, HandType handType)
    {
        if (IsCompleted)
        {
            GuideOff();
        }
        else if (IsTarget(grip))
        {
            _itemInHand = true;
            GuideOff();
            Services.Targeter.SetTargetActor();
        }
    }

    protected override void OnUngrab(IQuestGrip grip, HandType handType)
    {
        if (IsCompleted)
        {
            GuideOff();
            return;
        }

        _itemInHand = false;
        GuideToKinds();
    }

    protected override void OnActorSpawned(ActorBase actor)
    {
        if (IsCompleted)
        {
            GuideOff();
        }
        else if (_itemInHand)
        {
            Services.Targeter.SetTargetActor();
        }
        else
        {
            GuideToKinds();
        }
    }

    private void OnInteractionAdd()
    {
        if (IsCompleted)
        {
            GuideOff();
        }
        else if (!_itemInHand)
        {
            GuideToKinds();
        }
    }

    private void OnPickupEnabled()
    {
        if (!IsCompleted && !_itemInHand)
        {
            GuideToKinds();
        }
    }

    private void OnHitActor(PickupTypes kind)
    {
        if (!IsTarget(kind))
        {
            return;
        }

        GuideOff();
        CountAndReact();
    }
}
