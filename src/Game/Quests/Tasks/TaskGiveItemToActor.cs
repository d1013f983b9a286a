using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;

namespace Veltrane.Zoo;

/// <summary>
/// Put items of the target kinds into characters' sockets of the listed socket kinds: each such gift counts one.
/// The guide points at the nearest item of those kinds, and at a character while one is in the hand.
/// </summary>
public sealed class TaskGiveItemToActor : TaskReturnToArea
{
    private BitFlags _socketType;
    private bool _itemInHand;
    private PickupListenerService? _pickupListenerService;
    private IActorSpawnEvents? _spawns;
    private IQuestGrabber? _grabber;
    private TaskEventCollector? _hub;

    /// <summary>The socket kinds that count (by <see cref="TaskGiveItemSocket"/> value).</summary>
    public BitFlags SocketType
    {
        get => _socketType;
        set => _socketType = value;
    }

    public bool ItemInHand => _itemInHand;

    protected override void ActivateTask()
    {
        base.ActivateTask();
        GuideToKinds();
        _hub = TaskEventCollector;
        _hub.OnGiveItemToActor += OnGiveItemToActor;
        _pickupListenerService = Services.PickupListener;
        _pickupListenerService.OnPickupEnabled += OnPickupEnabled;
        _grabber = Services.Grabber;
        _grabber.OnEndGrab += OnGrab;
        _grabber.OnEndUngrab += OnUngrab;
        _spawns = Services.ActorSpawns;
        _spawns.OnActorSpawn += OnActorSpawned;
    }

    protected override void DeactivateTask()
    {
        GuideOff();
        base.DeactivateTask();
        if (_hub != null)
        {
            _hub.OnGiveItemToActor -= OnGiveItemToActor;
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

        if (_spawns != null)
        {
            _spawns.OnActorSpawn -= OnActorSpawned;
        }

        _hub = null;
        _pickupListenerService = null;
        _grabber = null;
        _spawns = null;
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

    private void OnGiveItemToActor(PickupTypes kind, TaskGiveItemSocket socket)
    {
        var bit = (int)socket;
        if (bit < 0 || bit >= BitFlags.TotalBits || !_socketType.HasFlagByIndex(bit) || !IsTarget(kind))
        {
            return;
        }

        GuideOff();
        CountAndReact();
    }
}
