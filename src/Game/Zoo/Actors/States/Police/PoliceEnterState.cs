using System.Numerics;
using _Sources.Scripts.Interaction;
using Veltrane.Actors;
using Veltrane.VR;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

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
