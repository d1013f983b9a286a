using System.Collections;
using Interaction;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// The elephant hands out a finished task's item award: at the take animation's event an item of the award's kind
/// from the pickup pool appears in its trunk, and at the end of the animation the award counts as accepted and the
/// trunk lets the item drop to the player. A kind the pool cannot supply leaves the trunk empty.
/// </summary>
public class ElephantGiveItem : StateBase
{
    /// <summary>The award being handed out.</summary>
    public PickupTaskAward? _award;

    [Inject]
    private TaskEventCollector _taskEventCollector = null!;

    [Inject]
    private StateMachineModule _stateMachine = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private BodyReferencesModule _bodyReferencesModule = null!;

    [Inject]
    private PickupPooling? _pickupPooling = null;

    [Inject]
    private ActorBase _actor = null!;

    private AnimationEventListener? _events;
    private bool _listening;

    public override ActorStates StateID => ActorStates.GivePickup;

    public override void OnInitializeState()
    {
    }

    public override void OnDestroyState()
    {
    }

    protected override void OnEnable()
    {
        _listening = true;
        _taskEventCollector.OnGiveItem += OnGiveItem;
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            _listening = false;
            _taskEventCollector.OnGiveItem -= OnGiveItem;
        }
    }

    public void OnGiveItem(PickupTaskAward award)
    {
        _award = award;
        _stateMachine.ChangeState(ActorStates.GivePickup);
    }

    public override void OnStartState()
    {
        _actor.SetTemp(ActorTempValues.CanEnterAttackState, false);
        _actor.SetTemp(ActorTempValues.CanEnterIdle, false);
    }

    public override IEnumerator StepByStep()
    {
        Events.Listen(_animatorModule);
        _animatorModule.CrossFadeInFixedTime(ElephantFields.States.TAKE_STUFF, 0.2f, false, -1);
        yield return Wait.Seconds(_animatorModule.GetStateDuration(ElephantFields.States.TAKE_STUFF, 0.2f));
        if (_award != null)
        {
            _award.IsAccepted = true;
        }

        _bodyReferencesModule.LeftHandSocket?.ForceUnattach(false);
        _stateMachine.ChangeState(ActorStates.Idle);
    }

    public void OnAnimationEventAction(string eventName)
    {
        if (eventName != ElephantFields.Events.TAKE_ITEM)
        {
            return;
        }

        Events.Stop();
        var trunk = _bodyReferencesModule.LeftHandSocket;
        if (_award?.PickupType is not { } kind || _pickupPooling == null || trunk == null)
        {
            return;
        }

        if (!_pickupPooling.TryGet(kind, out var item, false) || item == null)
        {
            return;
        }

        var point = trunk.AttachPoint;
        item.Transform.Position = point.Position;
        item.Transform.Rotation = point.Rotation;
        item.SceneObject.SetActive(true);
        if ((item.Socketable ?? item.GetComponent<Socketable>()) is { } socketable)
        {
            trunk.ForceAttach(socketable);
        }
    }

    public override void OnUpdateState()
    {
    }

    public override void OnEndState()
    {
        Events.Stop();
        _actor.SetTemp(ActorTempValues.CanEnterAttackState, true);
        _actor.SetTemp(ActorTempValues.CanEnterIdle, true);
    }

    private AnimationEventListener Events => _events ??= new AnimationEventListener(OnAnimationEventAction);
}
