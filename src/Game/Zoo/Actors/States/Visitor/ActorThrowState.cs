using System.Collections;
using System.Numerics;
using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// A visitor at its observe point throws a throwable item it holds at its look target, usually the player: the
/// throw animation releases the item at its "Throw" event, the item is launched on an arc toward the target, and
/// its flight is watched for a second; crossing the player's body gives the player a hit without damage and breaks
/// a breakable item.
/// </summary>
public sealed class ActorThrowState : ZooStateBase
{
    public BitFlags _throwablePickups;
    public BitFlags _mainEyeTargetTypes;
    public BitFlags _secondaryEyeTargetTypes;
    public int _chance = 1;
    public float _playerLookAtActorDot = 0.3f;
    public float _hitWaitDuration = 1f;
    public int _hitLayer = PhysicsWorld.AllLayers;
    public float _throwAngle = 35f;

    private SocketBase? _throwingSocket;
    private PickupPoolingItem? _throwingItem;
    private EyeTarget? _eyeTarget;
    private Collider[] _itemColliders = [];

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    // Without a player (a bare character fixture) there is nobody to throw at, so the state is never entered there.
    [Inject]
    private ILocomotion? _playerLocomotion = null;

    [Inject]
    private ActorZoo _actor = null!;

    [Inject]
    private Veltrane.Zoo.PlayerDamageController? _playerDamageController = null;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private PickupListenerService? _pickupListenerService = null;

    public override ActorStates StateID => ActorStates.Throw;

    /// <summary>The target the last entry check chose.</summary>
    public EyeTarget? EyeTarget => _eyeTarget;

    /// <summary>The hand socket the item leaves (null until a throw starts).</summary>
    public SocketBase? ThrowingSocket => _throwingSocket;

    public override bool CanEnter
    {
        get
        {
            _actor.SetTemp(ActorTempValues.HasThrowableLeft, true);
            _actor.SetTemp(ActorTempValues.HasThrowableRight, true);
            var head = _playerLocomotion?.Rig?.HeadTransform;
            if (head == null || !_attentionModule.IsLookingAtType(_mainEyeTargetTypes) || Random.Range(0, Math.Max(1, _chance)) > 0)
            {
                return false;
            }

            var u = _animatorModule.Root.Position - head.Position;
            u.Y = 0f;
            var length = u.Length();
            u = length < 0.00001f ? Vector3.Zero : u / length;
            var kinds = Vector3.Dot(head.Forward, u) < _playerLookAtActorDot ? _secondaryEyeTargetTypes : _mainEyeTargetTypes;
            if (!_attentionModule.GetCurrentTargetOrNearestByType(kinds, out var target, true) || target == null)
            {
                return false;
            }

            _eyeTarget = target;
            var left = HeldKinds.Suits(HeldKinds.Of(_bodyReferences.LeftHandSocket), _throwablePickups);
            var right = HeldKinds.Suits(HeldKinds.Of(_bodyReferences.RightHandSocket), _throwablePickups);
            _actor.SetTemp(ActorTempValues.HasThrowableLeft, left);
            _actor.SetTemp(ActorTempValues.HasThrowableRight, right);
            return left || right;
        }
    }

    /// <summary>
    /// The throwing hand: one whose pooled item is of a throwable kind, the left first; null when neither is (the
    /// right hand's throwable item is thrown even when the left holds something else).
    /// </summary>
    public static SocketBase? ThrowingHand(SocketBase? left, SocketBase? right, BitFlags throwable) =>
        HeldKinds.Suits(HeldKinds.Of(left), throwable) ? left : HeldKinds.Suits(HeldKinds.Of(right), throwable) ? right : null;

    /// <summary>
    /// The launch velocity that carries a body from <paramref name="source"/> to <paramref name="target"/> at the
    /// elevation <paramref name="angleDeg"/>, corrected for drag; the zero vector when no finite launch speed exists
    /// (an elevation of 0° or 90°, a target above the line of the throw, or an overflowing drag correction).
    /// </summary>
    public static Vector3 CalcBallisticVelocityVectorWithDrag(Vector3 source, Vector3 target, float angleDeg, float dragCoeff, float mass, float gravity = 9.81f)
    {
        var theta = angleDeg * 0.017453292f;
        var dx = target.X - source.X;
        var dz = target.Z - source.Z;
        var d = MathF.Sqrt((dx * dx) + (dz * dz));
        var dy = target.Y - source.Y;
        var range = d + (dy / MathF.Tan(theta));
        var k = MathF.Exp(dragCoeff / MathF.Max(mass, 0.000001f) * range * 0.05f);
        var square = range * MathF.Abs(gravity) / MathF.Sin(2f * theta);
        var speed = k * MathF.Sqrt(square);
        if (!(square > 0f) || !float.IsFinite(speed) || !float.IsFinite(range))
        {
            return Vector3.Zero;
        }

        var flat = d <= 0.00001f ? Vector3.Zero : new Vector3(dx / d, 0f, dz / d);
        var w = (flat * MathF.Cos(theta)) + (Vector3.UnitY * MathF.Sin(theta));
        var length = w.Length();
        return length <= 0.00001f ? Vector3.Zero : w / length * speed;
    }

    public override IEnumerator StepByStep()
    {
        _throwingSocket = ThrowingHand(_bodyReferences.LeftHandSocket, _bodyReferences.RightHandSocket, _throwablePickups);
        _throwingItem = _throwingSocket?.GetFirst()?.GetComponent<PickupPoolingItem>();
        if (_throwingSocket == null || _throwingItem == null)
        {
            StateMachine.ChangeState(ActorStates.ObserveAction);
            yield break;
        }

        _animatorModule.SetValue(ActorAnimatorFields.Parameters.MIRROR, ReferenceEquals(_throwingSocket, _bodyReferences.LeftHandSocket));
        _animatorModule.Play(ActorAnimatorFields.States.THROW, true);
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 1f);
        _animatorModule.OnAnimationEventAction -= OnThrowEvent;
        _animatorModule.OnAnimationEventAction += OnThrowEvent;
        _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.Throwing, false, false);
        yield return Wait.Seconds(_animatorModule.GetStateDuration(ActorAnimatorFields.States.THROW, 0.2f));
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 0f);
        StateMachine.ChangeState(ActorStates.ObserveAction);
    }

    /// <summary>The animation event handler: at "Throw" the item leaves the hand and flies.</summary>
    public void OnThrowEvent(string eventName)
    {
        if (eventName != ActorAnimatorFields.Events.THROW)
        {
            return;
        }

        _animatorModule.OnAnimationEventAction -= OnThrowEvent;
        var item = _throwingItem;
        if (_throwingSocket == null || item == null || item.IsDestroyed)
        {
            return;
        }

        _throwingSocket.ForceUnattach(false);
        _pickupListenerService?.PickupEnabled();
        _itemColliders = item.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        Utilities.IgnoreCollision(_bodyReferences.Colliders, _itemColliders, true);
        StartRoutine(Flight(item, _eyeTarget));
    }

    public override void OnEndState()
    {
        if (_itemColliders.Length > 0)
        {
            Utilities.IgnoreCollision(_bodyReferences.Colliders, _itemColliders, false);
            _itemColliders = [];
        }

        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 0f);
        _animatorModule.OnAnimationEventAction -= OnThrowEvent;
        _throwingSocket = null;
        _throwingItem = null;
    }

    /// <summary>Launches the released item at the target and watches one second of its flight for the player's body.</summary>
    private IEnumerator Flight(PickupPoolingItem item, EyeTarget? target)
    {
        yield return Wait.PhysicsStep;
        yield return Wait.PhysicsStep;
        var body = item.Pickup?.Rigidbody;
        if (body == null || body.IsDestroyed || target == null)
        {
            yield break;
        }

        var colliders = item.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        SetVelocity(body, colliders, Vector3.Zero);
        var gravity = PhysicsWorld.Of(SceneObject.Host).Gravity.Length();
        var velocity = CalcBallisticVelocityVectorWithDrag(body.Position, target.Transform.Position, _throwAngle, body.Drag, body.Mass, gravity);
        if (velocity == Vector3.Zero)
        {
            // No arc reaches the target from here: the item just drops.
            yield break;
        }

        SetVelocity(body, colliders, velocity);
        var start = body.Position;
        var physics = PhysicsWorld.Of(SceneObject.Host);
        var player = _playerLocomotion?.Rigidbody;
        for (var t = 0f; t < _hitWaitDuration;)
        {
            t += Time.FixedDeltaTime;
            yield return Wait.PhysicsStep;
            if (body.IsDestroyed || player == null)
            {
                yield break;
            }

            if (physics.Linecast(start, body.Position, out var hit, _hitLayer, QueryTriggerInteraction.Ignore)
                && hit.Collider != null && ReferenceEquals(hit.Collider.SceneObject, player.SceneObject))
            {
                _playerDamageController?.Hit(_actor, 0f);
                SetVelocity(body, colliders, Vector3.Zero);
                item.GetComponent<IBreakable>()?.Break();
                yield break;
            }
        }
    }

    private static void SetVelocity(Rigidbody root, Collider[] colliders, Vector3 velocity)
    {
        if (!root.IsKinematic)
        {
            root.Velocity = velocity;
            root.AngularVelocity = Vector3.Zero;
        }

        foreach (var collider in colliders)
        {
            if (collider.AttachedRigidbody is { IsKinematic: false } attached && !ReferenceEquals(attached, root))
            {
                attached.Velocity = velocity;
                attached.AngularVelocity = Vector3.Zero;
            }
        }
    }
}
