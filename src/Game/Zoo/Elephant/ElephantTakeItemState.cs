using System.Collections;
using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// An item put into the trunk while the elephant idles: the elephant announces it, and after half a second either
/// refuses it (drops it) when nobody takes items or the active bring-item task wants another kind, or takes it: at the
/// take animation's event it wears the item on the first head socket that fits, or sends it back to its pool.
/// </summary>
public class ElephantTakeItemState : StateBase
{
    /// <summary>Seconds before the elephant decides whether it takes the item.</summary>
    public const float DecisionDelay = 0.5f;

    private bool _wasTaken;
    private Socketable? _socketable;
    private bool _unattachedByState;
    private SocketBase? _attachedSocket;
    private SocketBase? _unattachedSocket;
    private AnimationEventListener? _events;

    [Inject]
    private BodyReferencesModule _bodyReferencesModule = null!;

    [Inject]
    private StateMachineModule _stateMachine = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ElephantTrunkModule _trunkModule = null!;

    [Inject]
    private TaskEventCollector _taskEventCollector = null!;

    [Inject]
    private AttentionModule _attention = null!;

    [Inject]
    private NewQuestSystem _newQuestSystem = null!;

    public override ActorStates StateID => ActorStates.Interact;

    /// <summary>Whether the take event has come in this visit.</summary>
    public bool WasTaken => _wasTaken;

    public override void OnInitializeState()
    {
    }

    public override void OnDestroyState()
    {
    }

    protected override void OnEnable()
    {
        _attachedSocket = _bodyReferencesModule.LeftHandSocket;
        if (_attachedSocket != null)
        {
            _attachedSocket.Attached += OnAttached;
        }
    }

    protected override void OnDisable()
    {
        if (_attachedSocket != null)
        {
            _attachedSocket.Attached -= OnAttached;
            _attachedSocket = null;
        }
    }

    public void OnAttached(Socketable socketable, bool force)
    {
        if (!_stateMachine.IsState(ActorStates.Idle))
        {
            return;
        }

        _socketable = socketable;
        _unattachedByState = false;
        _taskEventCollector.RaiseElephantGiveItem(KindOf(socketable) ?? NoKind);
        _stateMachine.ChangeState(ActorStates.Interact);
    }

    public void OnUnattached(Socketable socketable)
    {
        if (_unattachedByState)
        {
            _unattachedByState = false;
            return;
        }

        // The player pulled the item back out.
        _stateMachine.ChangeState(ActorStates.Idle);
    }

    public override void OnStartState()
    {
        _unattachedSocket = _bodyReferencesModule.LeftHandSocket;
        if (_unattachedSocket != null)
        {
            _unattachedSocket.Unattached += OnUnattached;
            _unattachedSocket.CanUnattach = true;
        }
    }

    public override IEnumerator StepByStep()
    {
        _wasTaken = false;
        Events.Listen(_animatorModule);
        _animatorModule.CrossFadeInFixedTime(ElephantFields.States.TAKE_STUFF, 0.2f, false, -1);
        yield return Wait.Seconds(DecisionDelay);

        var kind = KindOf(_socketable);
        if (!_taskEventCollector.HasPreTakeItemListeners || !Wanted(kind))
        {
            _stateMachine.ChangeState(ActorStates.Idle);
            yield break;
        }

        if (_socketable != null && kind != null)
        {
            _taskEventCollector.RaisePreTakeItem(kind);
        }

        yield return Wait.Seconds(_animatorModule.GetStateDuration(ElephantFields.States.TAKE_STUFF, 0.2f));
        _stateMachine.ChangeState(ActorStates.Idle);
    }

    public void OnAnimationEventAction(string eventName)
    {
        if (eventName != ElephantFields.Events.TAKE_ITEM)
        {
            return;
        }

        Events.Stop();
        _attention.OnlyPlayer = true;
        _wasTaken = true;
        var item = _socketable;
        if (item == null || item.IsDestroyed || !item.IsAttached)
        {
            return;
        }

        if (KindOf(item) is { } kind)
        {
            _taskEventCollector.RaiseTakeItem(kind);
        }

        _unattachedByState = true;
        _bodyReferencesModule.LeftHandSocket?.ForceUnattach(item, false);

        // The item goes onto the first head socket that takes its category, else back to its pool.
        foreach (var socket in _bodyReferencesModule.HeadSockets)
        {
            if (socket.Category.HasFlagByIndex((int)item.Category))
            {
                socket.ForceAttach(item);
                _socketable = null;
                return;
            }
        }

        item.SceneObject.SetActive(false);
        _socketable = null;
    }

    public override void OnUpdateState()
    {
        if (_socketable == null || _socketable.IsDestroyed || !_socketable.SceneObject.ActiveInHierarchy || AnySegmentHeld())
        {
            _stateMachine.ChangeState(ActorStates.Idle);
        }
    }

    public override void OnEndState()
    {
        _attention.OnlyPlayer = false;
        if (_unattachedSocket != null)
        {
            _unattachedSocket.Unattached -= OnUnattached;
            _unattachedSocket.CanUnattach = false;
            _unattachedSocket.ForceUnattach(false);
            _unattachedSocket = null;
        }

        _socketable = null;
        _unattachedByState = false;
        Events.Stop();
        _animatorModule.CrossFadeInFixedTime(ElephantFields.States.IDLE, 0.2f, false, -1);
    }

    private static readonly PickupTypes NoKind = new() { Value = 0 };

    private static PickupTypes? KindOf(Socketable? socketable) =>
        socketable != null && !socketable.IsDestroyed ? socketable.GetComponent<PickupPoolingItem>()?.ItemType : null;

    // With no quest, no active task or a task of another kind, anything is welcome.
    private bool Wanted(PickupTypes? kind) =>
        _newQuestSystem.CurrentQuest?.ActiveTask is not IBringItemTask bring || (kind != null && kind.Value > 0 && kind.Value < BitFlags.TotalBits && bring.TargetPickupTypes.HasFlagByIndex(kind.Value));

    private bool AnySegmentHeld()
    {
        var parts = _trunkModule.TrunkParts;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].Pickup != null && parts[i].Pickup!.CheckIsGrabbed())
            {
                return true;
            }
        }

        return false;
    }

    private AnimationEventListener Events => _events ??= new AnimationEventListener(OnAnimationEventAction);
}
