using Quests;
using Veltrane.Actors;
using Veltrane.VR;

namespace Veltrane.Zoo;

/// <summary>
/// Base of the tasks where the player takes an item of the target kinds to a character: the guide points at the
/// nearest item of those kinds, and at a character while one is in the hand. The kind listens for its own event.
/// </summary>
public abstract class TaskUseItemOnActor : TaskReturnToArea
{
    private bool _itemInHand;
    private PickupListenerService? _pickupListenerService;
    private IActorSpawnEvents? _spawns;
    private IQuestGrabber? _grabber;

    public bool ItemInHand => _itemInHand;

    /// <summary>Whether the guide turns back to the items when an item becomes pickable again.</summary>
    protected virtual bool GuidesOnPickupEnabled => false;

    protected override void ActivateTask()
    {
        base.ActivateTask();
        GuideToKinds();
        _grabber = Services.Grabber;
        _grabber.OnEndGrab += OnGrab;
        _grabber.OnEndUngrab += OnUngrab;
        _spawns = Services.ActorSpawns;
        _spawns.OnActorSpawn += OnActorSpawned;
        if (GuidesOnPickupEnabled)
        {
            _pickupListenerService = Services.PickupListener;
            _pickupListenerService.OnPickupEnabled += OnPickupEnabled;
        }
    }

    protected override void DeactivateTask()
    {
        base.DeactivateTask();
        GuideOff();
        if (_grabber != null)
        {
            _grabber.OnEndGrab -= OnGrab;
            _grabber.OnEndUngrab -= OnUngrab;
        }

        if (_spawns != null)
        {
            _spawns.OnActorSpawn -= OnActorSpawned;
        }

        if (_pickupListenerService != null)
        {
            _pickupListenerService.OnPickupEnabled -= OnPickupEnabled;
        }

        _grabber = null;
        _spawns = null;
        _pickupListenerService = null;
    }

    /// <summary>Points the guide at the characters that count, once an item of the target kinds is in the hand.</summary>
    protected virtual void GuideToActors() => Services.Targeter.SetTargetActor();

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
            GuideToActors();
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

    protected override void OnActorSpawned(ActorBase actor) => RefreshGuide();

    /// <summary>Turns the guide off once the task is done, and back to the items while none is in the hand.</summary>
    protected void RefreshGuide()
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
}
