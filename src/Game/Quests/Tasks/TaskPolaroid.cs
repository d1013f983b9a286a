using GeneralTools;
using Quests;
using Veltrane.Actors;

namespace Veltrane.Zoo;

/// <summary>
/// Photograph characters that wear items of the target kinds: each photographed character counts once per photo,
/// however many target items it carries. The target kinds hold the camera too: the guide points at the nearest
/// camera, and at a character carrying a target item once the camera is in hand.
/// </summary>
public sealed class TaskPolaroid : TaskUseItemOnActor
{
    private TaskEventCollector? _hub;

    protected override void ActivateTask()
    {
        base.ActivateTask();
        _hub = TaskEventCollector;
        _hub.OnPhotoShot += OnPhotoShot;
    }

    protected override void DeactivateTask()
    {
        base.DeactivateTask();
        if (_hub != null)
        {
            _hub.OnPhotoShot -= OnPhotoShot;
        }

        _hub = null;
    }

    protected override void GuideToActors() => Services.Targeter.SetTargetActor(TargetPickupTypes);

    private void OnPhotoShot(ActorBase actor, IReadOnlyList<PickupTypes> kinds)
    {
        GuideOff();
        foreach (var kind in kinds)
        {
            if (IsTarget(kind))
            {
                CountAndReact();
                return;
            }
        }
    }
}
