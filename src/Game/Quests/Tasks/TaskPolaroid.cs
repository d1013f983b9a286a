using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;

namespace Veltrane.Zoo;

/// <summary>
/// Photograph characters that wear items of the target kinds: each photographed character counts once per photo,
/// however many target items it carries. The target kinds hold the camera too: the guide points at the nearest
/// camera, and at a character carrying a target item once the camera is in hand.
/// </summary>
public sealed class TaskPolaroid : TaskReturnToArea
{
    private bool _itemInHand;
    private IActorSpawnEvents? _spawns;
    private IQuestGrabber? _grabber;
    private TaskEventCollector? _hub;

    public bool ItemInHand => _itemInHand;

    protected override void ActivateTask()
    {
        base.ActivateTask();
        GuideToKinds();
        _hub = TaskEventCollector;
        _hub.OnPhotoShot += OnPhotoShot;
        _grabber = Services.Grabber;
        _grabber.OnEndGrab += OnGrab;
        _grabber.OnEndUngrab += OnUngrab;
        _spawns = Services.ActorSpawns;
        _spawns.OnActorSpawn += OnActorSpawned;
    }

    protected override void DeactivateTask()
    {
        base.DeactivateTask();
        GuideOff();
        if (_hub != null)
        {
            _hub.OnPhotoShot -= OnPhotoShot;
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
            Services.Targeter.SetTargetActor(TargetPickupTypes);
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
