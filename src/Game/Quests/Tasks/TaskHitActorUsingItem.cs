using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// Hit characters with items of the target kinds: every such hit counts one. The guide points at the nearest item of
/// those kinds, and at a character while one is in the hand.
/// </summary>
public sealed class TaskHitActorUsingItem : TaskUseItemOnActor
{
    private TaskEventCollector? _hub;
    private ActorWorldPoints? _subscribedWorldPoints;

    // A quest scene without characters has no world points.
    [Inject]
    private ActorWorldPoints? _actorWorldPoints = null;

    protected override bool GuidesOnPickupEnabled => true;

    protected override void ActivateTask()
    {
        base.ActivateTask();
        _subscribedWorldPoints = _actorWorldPoints;
        if (_subscribedWorldPoints != null)
        {
            _subscribedWorldPoints.OnInteractionAdd += RefreshGuide;
        }

        _hub = TaskEventCollector;
        _hub.OnHitActor += OnHitActor;
    }

    protected override void DeactivateTask()
    {
        base.DeactivateTask();
        if (_subscribedWorldPoints != null)
        {
            _subscribedWorldPoints.OnInteractionAdd -= RefreshGuide;
        }

        if (_hub != null)
        {
            _hub.OnHitActor -= OnHitActor;
        }

        _subscribedWorldPoints = null;
        _hub = null;
    }

    // A character that turns up while the item is in the hand is one more to point at.
    protected override void OnActorSpawned(ActorBase actor)
    {
        if (!IsCompleted && ItemInHand)
        {
            GuideToActors();
        }
        else
        {
            RefreshGuide();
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
