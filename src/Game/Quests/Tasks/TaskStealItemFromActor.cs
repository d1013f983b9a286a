/*
 * Listens to the collector's steal event only between activation and deactivation, and passes each
 * kind that matches the targets to the inherited counting.
 */
using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;

namespace Veltrane.Zoo;

/// <summary>Pull items of the target kinds out of characters' sockets: each one counts. No guide.</summary>
public sealed class TaskStealItemFromActor : TaskReturnToArea
{
    /// <summary>
    /// The collector subscribed to, kept so that deactivation unsubscribes from that same instance;
    /// null while not subscribed.
    /// </summary>
    private TaskEventCollector? _hub;

    protected override void ActivateTask()
    {
        base.ActivateTask();
        _hub = TaskEventCollector;
        _hub.OnStealItemFromActor += OnStealItemFromActor;
    }

    protected override void DeactivateTask()
    {
        base.DeactivateTask();
        // Null when the task was never activated or is already deactivated, so a repeated call
        // does nothing here.
        if (_hub != null)
        {
            _hub.OnStealItemFromActor -= OnStealItemFromActor;
            _hub = null;
        }
    }

    /// <summary>
    /// Left empty without a base call, so grabbing an item runs none of the inherited handling;
    /// only the steal event counts.
    /// </summary>
    protected override void OnGrab(IQuestGrip grip, HandType handType)
    {
    }

    protected override void OnUngrab(IQuestGrip grip, HandType handType)
    {
    }

    protected override void OnActorSpawned(ActorBase actor)
    {
    }

    private void OnStealItemFromActor(PickupTypes kind)
    {
        if (IsTarget(kind))
        {
            CountAndReact();
        }
    }
}
