using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;

namespace Veltrane.Zoo;

/// <summary>
/// Hit one body part (<see cref="Bone"/>) of characters with items of the target kinds: each character counts once
/// per activation of the task, whatever item hits it the second time.
/// </summary>
public sealed class TaskHitBodyPart : TaskReturnToArea
{
    private int _bone;
    private readonly List<ActorBase> _actors = new();
    private bool _itemInHand;
    private IActorSpawnEvents? _spawns;
    private IQuestGrabber? _grabber;
    private TaskEventCollector? _hub;

    /// <summary>The skeleton bone that must be hit (a <c>HumanBone</c> value).</summary>
    public int Bone
    {
        get => _bone;
        set => _bone = value;
    }

    public bool ItemInHand => _itemInHand;

    protected override void ActivateTask()
    {
        base.ActivateTask();
        GuideToKinds();
        _actors.Clear();
        _grabber = Services.Grabber;
        _grabber.OnEndGrab += OnGrab;
        _grabber.OnEndUngrab += OnUngrab;
        _spawns = Services.ActorSpawns;
        _spawns.OnActorSpawn += OnActorSpawned;
        _hub = TaskEventCollector;
        _hub.OnHitActorBone += OnHitActor;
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

        if (_hub != null)
        {
            _hub.OnHitActorBone -= OnHitActor;
        }

        _grabber = null;
        _spawns = null;
        _hub = null;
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

    private void OnHitActor(PickupTypes kind, ActorBase actor, int bone)
    {
        if (!IsTarget(kind) || bone != _bone || _actors.Contains(actor))
        {
            return;
        }

        GuideOff();
        _actors.Add(actor);
        CountAndReact();
    }
}
