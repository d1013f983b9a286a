using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// Bring the elephant an item of the target kinds: while active the task listens to the elephant's pre-take
/// notification, so the elephant keeps a wanted item put into its trunk instead of handing it back, and every item of
/// a target kind it takes counts one; the last one ends the task through the positive reaction. The guide points at
/// the nearest item of those kinds, and goes off while one is in the hand or in the trunk.
/// </summary>
public sealed class TaskBringItem : QuestTask, IBringItemTask
{
    private BitFlags _targetPickupTypes;
    private bool _itemTaken;
    private bool _itemInHand;
    private bool _takeSubscribed;
    private TaskEventCollector? _hub;
    private IQuestGrabber? _grabber;
    private IActorSpawnEvents? _spawns;
    private PickupListenerService? _pickupListenerService;
    private ActorWorldPoints? _subscribedWorldPoints;

    // A quest scene without characters has neither the spawn preferences nor the characters' world points.
    [Inject]
    private ActorTaskTargets? _actorTaskTargets = null;

    [Inject]
    private ActorWorldPoints? _actorWorldPoints = null;

    /// <summary>The kinds the elephant wants (by kind value); the elephant's take-item state reads them too.</summary>
    public BitFlags TargetPickupTypes
    {
        get => _targetPickupTypes;
        set => _targetPickupTypes = value;
    }

    /// <summary>Whether an item of a target kind has been put into the trunk since the task started.</summary>
    public bool ItemTaken => _itemTaken;

    public bool ItemInHand => _itemInHand;

    protected override void ActivateTask()
    {
        if (_actorTaskTargets != null)
        {
            _actorTaskTargets.TargetPickupTypes = _targetPickupTypes;
        }

        if (_targetPickupTypes == 0)
        {
            Log.Warning($"[Quests] Bring-item task '{TaskName}' on '{Name}' has no target kinds; the elephant takes nothing for it.");
        }

        Services.Targeter.SetTargetPickupType(_targetPickupTypes);
        _spawns = Services.ActorSpawns;
        _spawns.OnActorSpawn += OnActorSpawned;
        _subscribedWorldPoints = _actorWorldPoints;
        if (_subscribedWorldPoints != null)
        {
            _subscribedWorldPoints.OnInteractionAdd += OnInteractionAdd;
        }

        _hub = TaskEventCollector;
        _hub.OnElephantGiveItem += ItemGiven;
        _hub.OnPreTakeItem += OnPreTakeItem;
        _hub.OnTakeItem += OnTakeItem;
        _takeSubscribed = true;
        _pickupListenerService = Services.PickupListener;
        _pickupListenerService.OnPickupEnabled += OnPickupEnabled;
        _grabber = Services.Grabber;
        _grabber.OnEndGrab += OnGrab;
        _grabber.OnEndUngrab += OnUngrab;
    }

    protected override void DeactivateTask()
    {
        Services.Targeter.RemoveTarget();
        if (_spawns != null)
        {
            _spawns.OnActorSpawn -= OnActorSpawned;
        }

        if (_subscribedWorldPoints != null)
        {
            _subscribedWorldPoints.OnInteractionAdd -= OnInteractionAdd;
        }

        if (_hub != null)
        {
            _hub.OnElephantGiveItem -= ItemGiven;
            UnsubscribeTake();
        }

        if (_pickupListenerService != null)
        {
            _pickupListenerService.OnPickupEnabled -= OnPickupEnabled;
        }

        if (_grabber != null)
        {
            _grabber.OnEndGrab -= OnGrab;
            _grabber.OnEndUngrab -= OnUngrab;
        }

        _spawns = null;
        _subscribedWorldPoints = null;
        _hub = null;
        _pickupListenerService = null;
        _grabber = null;
    }

    protected override void OnGrab(IQuestGrip grip, HandType handType)
    {
        if (!IsTarget(PooledKind.Of(grip.PickupObject)))
        {
            return;
        }

        Services.Targeter.RemoveTarget();
        if (!IsCompleted)
        {
            TaskEventCollector.RaiseElephantHighlight();
            _itemInHand = true;
        }
    }

    protected override void OnUngrab(IQuestGrip grip, HandType handType)
    {
        if (IsCompleted)
        {
            Services.Targeter.RemoveTarget();
            return;
        }

        Services.Targeter.SetTargetPickupType(_targetPickupTypes);
        _itemInHand = false;
    }

    protected override void OnActorSpawned(ActorBase actor)
    {
        if (IsCompleted)
        {
            Services.Targeter.RemoveTarget();
        }
        else if (_itemTaken)
        {
            Services.Targeter.SetTargetPickupType(_targetPickupTypes);
        }
    }

    private void OnInteractionAdd()
    {
        if (!_itemInHand && !IsCompleted)
        {
            Services.Targeter.SetTargetPickupType(_targetPickupTypes);
        }
    }

    private void OnPickupEnabled()
    {
        if (!IsCompleted && !_itemInHand)
        {
            Services.Targeter.SetTargetPickupType(_targetPickupTypes);
        }
    }

    private void ItemGiven(PickupTypes kind)
    {
        if (IsTarget(kind))
        {
            _itemTaken = true;
            Services.Targeter.RemoveTarget();
        }
    }

    private void OnPreTakeItem(PickupTypes kind)
    {
        if (!IsTarget(kind))
        {
            Services.Targeter.RemoveTarget();
            Reaction(false);
        }
    }

    private void OnTakeItem(PickupTypes kind)
    {
        if (!IsTarget(kind))
        {
            return;
        }

        Services.Targeter.RemoveTarget();
        ActionSubTaskIncrement();
        if (SubTaskCompletedCount >= SubTaskCount)
        {
            UnsubscribeTake();
            Reaction(true);
        }
    }

    private void UnsubscribeTake()
    {
        if (_takeSubscribed && _hub != null)
        {
            _hub.OnPreTakeItem -= OnPreTakeItem;
            _hub.OnTakeItem -= OnTakeItem;
        }

        _takeSubscribed = false;
    }

    private bool IsTarget(PickupTypes? kind) =>
        kind != null && kind.Value > 0 && kind.Value < BitFlags.TotalBits && _targetPickupTypes.HasFlagByIndex(kind.Value);
}
