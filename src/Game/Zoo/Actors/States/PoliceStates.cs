using System.Collections;
using System.Numerics;
using _Sources.Scripts.Interaction;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

/// <summary>The officer's patrol: a free viewing point on a random side, walked to, then a word on arrival.</summary>
public sealed class PoliceGoToObserveState : ZooStateBase
{
    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private ActorZoo _actorZoo = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    public override ActorStates StateID => ActorStates.GoToObservePoint;

    public override IEnumerator StepByStep()
    {
        Transform? point;
        while ((point = _worldPoints.TakeObservePoint(_actorZoo, true)) == null)
        {
            yield return null;
        }

        yield return _locomotionAnimator.MoveTo(point, LocomotionType.Default, PathfindingType.OnStart, true);
        yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, "IdleCame", true);
        StateMachine.ChangeState(ActorStates.ObserveAction);
    }

    public override void OnEndState() => _worldPoints.ReleasePoint(_actorZoo);
}

/// <summary>At a viewing point the officer comments on what it sees, stays a moment and walks on.</summary>
public sealed class PoliceObserveState : ZooStateBase
{
    public float _stayDuration = 1f;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    public override ActorStates StateID => ActorStates.ObserveAction;

    public override IEnumerator StepByStep()
    {
        yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, "CopObserving", true);
        yield return Wait.Seconds(_stayDuration);
        StateMachine.ChangeState(ActorStates.GoToObservePoint);
    }
}

/// <summary>
/// The officer's way into the cage. It counts the knock-outs it sees (near by in any direction, farther off only
/// ahead, never through the ground layers) and remembers the item the player threw last for a moment: the tenth
/// knock-out, or a hit by that item, sends it climbing in to fight. It goes in only from its patrol; a count reached
/// meanwhile sends it in at its next patrol step.
/// </summary>
public sealed class PoliceEnterState : ActorEnterCageStateBase
{
    private const float Epsilon = 0.00001f;

    public int knockoutAmount = 10;
    public float _dot = 0.5f;
    public float _distance = 3f;
    public int _groundLayer;
    public float thrownItemMemory = 2f;
    public int _knockedAmount;
    public Pickup? _thrownObject;

    private float _thrownAt;
    private RagdollHitReciever? _bodyHit;

    [Inject]
    private StateMachineModule _stateMachine = null!;

    [Inject]
    private EventCollector _eventCollector = null!;

    [Inject]
    private InteractionEventForwarder _interactionEventForwarder = null!;

    public override ActorStates NextStateID => ActorStates.ActorFight;

    /// <summary>The states it may leave to go in: its patrol.</summary>
    public bool IsPatrolling => _stateMachine.IsState(ActorStates.GoToObservePoint, ActorStates.ObserveAction);

    /// <summary>The item thrown last, while it is still remembered.</summary>
    public Pickup? ThrownObject => _thrownObject != null && Time.Time - _thrownAt <= thrownItemMemory ? _thrownObject : null;

    public override void OnEndState()
    {
        base.OnEndState();
        _knockedAmount = 0;
    }

    protected override void OnEnable()
    {
        _eventCollector.OnActorEvent += OnActorEvent;
        _interactionEventForwarder.OnObjectThrown += OnObjectThrown;
        _stateMachine.StateChanged += OnStateChanged;
        _bodyHit = _bodyReferences.BodyHitReciever;
        if (_bodyHit != null)
        {
            _bodyHit.OnHit += OnHitReceived;
        }
    }

    protected override void OnDisable()
    {
        _eventCollector.OnActorEvent -= OnActorEvent;
        _interactionEventForwarder.OnObjectThrown -= OnObjectThrown;
        _stateMachine.StateChanged -= OnStateChanged;
        if (_bodyHit != null)
        {
            _bodyHit.OnHit -= OnHitReceived;
            _bodyHit = null;
        }
    }

    public void OnActorEvent(ActorBase actor, ActorEventType eventType)
    {
        if (eventType != ActorEventType.Knockout || actor == _actor || actor.ActorInstaller?.GetModule<BodyReferencesModule>() is not { HeadArmatureTransform: { } head })
        {
            return;
        }

        var eyes = _bodyReferences.HeadArmatureTransform;
        if (eyes == null || !IsInFOV(eyes.Position, _animatorModule.Root.Forward, head.Position))
        {
            return;
        }

        _knockedAmount++;
        TryGoIn();
    }

    public void OnObjectThrown(Pickup pickup)
    {
        _thrownObject = pickup;
        _thrownAt = Time.Time;
    }

    public void OnHitReceived(SceneObject? gameObject, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        var thrown = ThrownObject;
        if (thrown != null && gameObject != null && gameObject.GetComponentInParent<Pickup>() == thrown && IsPatrolling)
        {
            _stateMachine.ChangeState(ActorStates.EnterCage);
        }
    }

    /// <summary>Whether a point is seen from <paramref name="point"/> looking along <paramref name="vector"/>.</summary>
    public bool IsInFOV(Vector3 point, Vector3 vector, Vector3 worldPosition)
    {
        var v = Utilities.ToXZPlane(worldPosition - point);
        var d = v.Length();
        if (d >= _distance)
        {
            var dir = d > Epsilon ? v / d : Vector3.Zero;
            if (Vector3.Dot(vector, dir) < _dot)
            {
                return false;
            }
        }

        return !PhysicsWorld.Of(Host).Linecast(point, worldPosition, _groundLayer, QueryTriggerInteraction.Ignore);
    }

    private void OnStateChanged(ActorStates previous, ActorStates current) => TryGoIn();

    private void TryGoIn()
    {
        if (_knockedAmount >= knockoutAmount && IsPatrolling)
        {
            _stateMachine.ChangeState(ActorStates.EnterCage);
        }
    }
}

/// <summary>The officer's fight in the cage: a spoken warning before each blow.</summary>
public sealed class PoliceFightState : OfficerFightStateBase
{
    public override ActorStates StateID => ActorStates.ActorFight;

    public override int FIGHT_POSE => ActorAnimatorFields.States.FIGHT_POSE;

    public override IEnumerator? VoiceWarningBeforeAttack() => Warn("CopAttack");
}

/// <summary>The officer's climb out, back to its patrol.</summary>
public sealed class PoliceExitState : ActorExitCageState
{
}

/// <summary>Gets up angry and goes straight back to the fight: in an enclosure at once, else by climbing in again.</summary>
public sealed class PoliceStandupState : ZooStateBase
{
    private static readonly ZoneName[] Enclosures = [ZoneName.ElephantZone, ZoneName.MonkeyZone];

    public float _standupAnimDuration = 1.5f;
    public float _emotionDuration = 5f;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private EmotionsModule? _emotionsModule = null;

    [Inject]
    private Zones _zones = null!;

    [Inject]
    private ActorCullingModule _cullingModule = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    public override ActorStates StateID => ActorStates.Standup;

    public override void OnStartState()
    {
        _cullingModule.SetForceVisible(true);
        _attentionModule.Enabled = false;
    }

    public override void OnEndState()
    {
        _actorMouthAnimator.StopTalking();
        _cullingModule.SetForceVisible(false);
        _attentionModule.Enabled = true;
    }

    public override IEnumerator StepByStep()
    {
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.Angry, _emotionDuration, 1f);
        var mixer = _ragdollModule.PlivetMixer;
        yield return LyingRule.StandUp(_animatorModule, mixer, LyingRule.StandUpClip(mixer), _standupAnimDuration);
        StateMachine.ChangeState(_zones.CheckZone(_animatorModule.Root.Position, Enclosures) ? ActorStates.ActorFight : ActorStates.EnterCage);
    }
}

/// <summary>After the player's death: put back like the visitors, its lost equipment given back, then on patrol again.</summary>
public sealed class PolicePostFightState : ActorPostFightState
{
    [Inject]
    private SocketReattacher _socketReattacher = null!;

    protected override IEnumerator Reaction()
    {
        _socketReattacher.ReattachSockets();
        yield return Wait.Seconds(_delayBeforeReaction);
        Voices.PlayOnActor(Mouth, "CopLeaving", true, false);
        StateMachine.ChangeState(ActorStates.GoToObservePoint);
    }
}

/// <summary>Stands, doing nothing, until other code changes the state.</summary>
public sealed class PoliceIdleState : ZooStateBase
{
    public override ActorStates StateID => ActorStates.Idle;
}

/// <summary>Raises the arrest when handcuffs of the trigger kinds snap onto either of the officer's wrists.</summary>
public sealed class CallSWATWhenArrested : Component
{
    public GeneralTools.BitFlags _triggerPickupTypes;

    private SocketBase? _left;
    private SocketBase? _right;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private EventCollector _eventCollector = null!;

    [Inject]
    private ActorBase _actor = null!;

    protected override void OnEnable()
    {
        _left = _bodyReferences.LeftHandcuffsSocket;
        _right = _bodyReferences.RightHandcuffsSocket;
        if (_left != null)
        {
            _left.Attached += OnAttached;
        }

        if (_right != null)
        {
            _right.Attached += OnAttached;
        }
    }

    protected override void OnDisable()
    {
        if (_left != null)
        {
            _left.Attached -= OnAttached;
        }

        if (_right != null)
        {
            _right.Attached -= OnAttached;
        }
    }

    public void OnAttached(Socketable socketable, bool force)
    {
        var item = socketable.SceneObject.GetComponentInParent<PickupPoolingItem>();
        if (item != null && _triggerPickupTypes.HasFlagByIndex(item.ItemType.Value))
        {
            _eventCollector.Raise(_actor, ActorEventType.PoliceArrested);
        }
    }
}

/// <summary>Remembers what each equipped socket held at the last loadout and gives lost equipment back from the pool.</summary>
public sealed class SocketReattacher : ActorModule
{
    private Dictionary<SocketBase, Socketable>? _socketPairs;

    [Inject]
    private SocketModule _socketModule = null!;

    // A scene without a pickup pool has nothing to give back from.
    [Inject]
    private PickupPooling? _pickupPooling = null;

    private bool _reportedNoPool;

    public IReadOnlyDictionary<SocketBase, Socketable> SocketPairs => _socketPairs ??= new();

    public override void InitializeModule()
    {
    }

    protected override void OnEnable() => _socketModule.OnSetupSockets += OnSetupSockets;

    protected override void OnDisable() => _socketModule.OnSetupSockets -= OnSetupSockets;

    public void OnSetupSockets(SocketPickupPair[] pairs)
    {
        _socketPairs ??= new();
        _socketPairs.Clear();
        foreach (var pair in pairs)
        {
            foreach (var socket in pair.Sockets)
            {
                if (socket != null && socket.IsAttached)
                {
                    _socketPairs[socket] = socket.Socketables[0];
                }
            }
        }
    }

    public void ReattachSockets()
    {
        if (_socketPairs == null)
        {
            return;
        }

        if (_pickupPooling == null)
        {
            if (!_reportedNoPool)
            {
                _reportedNoPool = true;
                Log.Warning($"[SocketReattacher] {Name}: no pickup pool in the scene; lost equipment is not given back");
            }

            return;
        }

        foreach (var socket in _socketPairs.Keys.ToArray())
        {
            var had = _socketPairs[socket];
            if (Holds(socket, had) || had.SceneObject.GetComponentInParent<PickupPoolingItem>(includeInactive: true) is not { } kind)
            {
                continue;
            }

            if (_pickupPooling.TryGet(kind.ItemType, out var item, true) && item?.Socketable is { } fresh)
            {
                socket.ForceAttach(fresh);
                _socketPairs[socket] = fresh;
            }
        }
    }

    private static bool Holds(SocketBase socket, Socketable socketable)
    {
        foreach (var held in socket.Socketables)
        {
            if (held == socketable)
            {
                return true;
            }
        }

        return false;
    }
}
