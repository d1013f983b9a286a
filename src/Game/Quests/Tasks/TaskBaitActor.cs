using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// Make noise at the cage, then lure a visitor with an item: the first count needs both a cage hit by anything but
/// the bait kinds and a visitor going for a bait; after that every further bait and every further qualifying cage
/// hit counts once. The counts give no reaction: the task is reported back by walking into a listed area.
/// </summary>
public sealed class TaskBaitActor : TaskReturnToArea
{
    private bool _isAnyBaited;
    private bool _isCageHit;
    private TaskEventCollector? _hub;
    private EventCollector? _subscribedEvents;

    // A quest scene without characters has no character event bus.
    [Inject]
    private EventCollector? _eventCollector = null;

    public bool IsAnyBaited => _isAnyBaited;

    // Any cage hit by a pooled item counts when no bait kinds are named.
    protected override bool NeedsTargetKinds => false;

    public bool IsCageHit => _isCageHit;

    /// <summary>Counts one when both a bait and a cage hit have been seen.</summary>
    public void TryToIncrement()
    {
        if (_isAnyBaited && _isCageHit)
        {
            ActionSubTaskIncrement();
        }
    }

    protected override void ActivateTask()
    {
        base.ActivateTask();
        GuideToKinds();
        _isAnyBaited = false;
        _isCageHit = false;
        _hub = TaskEventCollector;
        _hub.OnHitCage += OnHitCage;
        _subscribedEvents = _eventCollector;
        if (_subscribedEvents != null)
        {
            _subscribedEvents.OnActorEvent += OnActorEvent;
        }
    }

    protected override void DeactivateTask()
    {
        base.DeactivateTask();
        GuideOff();
        if (_hub != null)
        {
            _hub.OnHitCage -= OnHitCage;
        }

        if (_subscribedEvents != null)
        {
            _subscribedEvents.OnActorEvent -= OnActorEvent;
        }

        _hub = null;
        _subscribedEvents = null;
    }

    protected override void OnGrab(IQuestGrip grip, HandType handType)
    {
    }

    protected override void OnUngrab(IQuestGrip grip, HandType handType)
    {
    }

    protected override void OnActorSpawned(ActorBase actor)
    {
    }

    private void OnActorEvent(ActorBase actor, ActorEventType eventType)
    {
        if (eventType != ActorEventType.Baited)
        {
            return;
        }

        var cageHit = _isCageHit;
        _isAnyBaited = true;
        if (cageHit)
        {
            ActionSubTaskIncrement();
        }
    }

    private void OnHitCage(PickupTypes? kind)
    {
        if (kind == null || IsTarget(kind))
        {
            return;
        }

        var baited = _isAnyBaited;
        _isCageHit = true;
        if (baited)
        {
            ActionSubTaskIncrement();
        }
    }
}
