using GeneralTools;
using Quests;
using Veltrane.Actors;

namespace Veltrane.Zoo;

/// <summary>
/// Hit one body part (<see cref="Bone"/>) of characters with items of the target kinds: each character counts once
/// per activation of the task, whatever item hits it the second time.
/// </summary>
public sealed class TaskHitBodyPart : TaskUseItemOnActor
{
    private int _bone;
    private readonly List<ActorBase> _actors = new();
    private TaskEventCollector? _hub;

    /// <summary>The skeleton bone that must be hit (a <c>HumanBone</c> value).</summary>
    public int Bone
    {
        get => _bone;
        set => _bone = value;
    }

    protected override void ActivateTask()
    {
        base.ActivateTask();
        _actors.Clear();
        _hub = TaskEventCollector;
        _hub.OnHitActorBone += OnHitActor;
    }

    protected override void DeactivateTask()
    {
        base.DeactivateTask();
        if (_hub != null)
        {
            _hub.OnHitActorBone -= OnHitActor;
        }

        _hub = null;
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
