using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Voicelines;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The zoo's fight: strafe to a point just in front of the target and keep facing it, and at random short intervals,
/// when slow, close and facing it, throw a punch or a kick; the blow's "Attack" event deals the damage. Subclasses
/// choose the target, may warn before a blow and may shoot. While there is no target at all the fighter holds its
/// pose where it stands, and takes up the fight again when one appears.
/// </summary>
public abstract class ActorFightStateBase : ZooStateBase
{
    private const float Epsilon = 0.00001f;

    public float _distanceToPlayer = 0.8f;
    public float _actorVelocityForAttackLessThan = 0.5f;
    public float _vectorFromPlayerLerpSpeed = 4f;
    public float _attackDistanceToPlayer = 1f;
    public float _attackDotToPlayer = 0.5f;
    public float _attackDuration = 1f;
    public float _kickDuration = 1f;
    public Vector2 _attackPeriod = new(0f, 1f);
    public float _verticalDistanceUp = 1.5f;
    public float _verticalDistanceDown = 0.5f;
    public float _hitDamage = 0.5f;
    public BitFlags _mainTargetTypes = BitFlags.FromIndices((int)EyeTargetType.Player);
    public Transform? _target;
    public Vector3 _vectorFromPlayer;
    public int _voicelineProbabilityOuOfTen = 8;

    private bool _holding;

    [Inject]
    protected AttentionModule _attentionModule = null!;

    [Inject]
    protected LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    protected ActorBase _actorBase = null!;

    [Inject]
    protected AnimatorModule _animatorModule = null!;

    [Inject]
    protected StateMachineModule _stateMachine = null!;

    [Inject]
    protected EventCollector _eventCollector = null!;

    [Inject]
    protected EmotionsModule? _emotionsModule = null;

    [Inject]
    protected ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    protected ActorMouthAnimator _actorMouthAnimator = null!;

    [Inject]
    protected PlayerDamageController _playerDamageController = null!;

    [Inject]
    protected BodyReferencesModule _bodyReferences = null!;

    [Inject]
    protected HeadIKModule _headIK = null!;

    /// <summary>The animator state of the fighting stance.</summary>
    public abstract int FIGHT_POSE { get; }

    /// <summary>Whether the fighter stands still for want of a target.</summary>
    public bool IsHolding => _holding;

    /// <summary>The current look target when it is of the main kinds, else the nearest such target (made current).</summary>
    public virtual EyeTarget? GetTarget() =>
        _attentionModule.GetCurrentTargetOrNearestByType(_mainTargetTypes, out var target, true) ? target : null;

    /// <summary>Said before each punch or kick; the base says nothing.</summary>
    public virtual IEnumerator? VoiceWarningBeforeAttack() => null;

    public virtual bool CheckCanShoot() => false;

    public virtual IEnumerator? Shoot() => null;

    /// <summary>Said on each blow; the base says nothing.</summary>
    public virtual void VoiceOnAttack()
    {
    }

    public override void OnInitializeState() =>
        _target ??= SceneObject.Scene!.CreateObject("FightTarget").Transform;

    public override void OnStartState()
    {
        _holding = false;
        OnUpdateState();
        if (!_holding)
        {
            _locomotionAnimator.MoveTo(_target!, LocomotionType.Strafing, PathfindingType.OnStart, true);
        }

        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 1f);
        _animatorModule.Play(FIGHT_POSE);
        _animatorModule.OnAnimationEventAction += OnAttack;
        _attentionModule.OnlyPlayer = true;
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.Angry, float.PositiveInfinity, 1f);
        _vectorFromPlayer = GetTarget() is { } target ? FlatDirection(target.Transform.Position - _animatorModule.Root.Position) : Vector3.Zero;
    }

    public override void OnUpdateState()
    {
        var target = GetTarget();
        if (target == null)
        {
            Hold();
            return;
        }

        var t = Flat(target.Transform.Position);
        var d = t - Flat(_animatorModule.Root.Position);
        EaseDirection(d);
        PlaceFightPoint(t, d, _distanceToPlayer);
        if (_holding)
        {
            _holding = false;
            _locomotionAnimator.MoveTo(_target!, LocomotionType.Strafing, PathfindingType.OnStart, true);
        }
    }

    public override void OnEndState()
    {
        _locomotionAnimator.Stop();
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 0f);
        _animatorModule.OnAnimationEventAction -= OnAttack;
        _attentionModule.OnlyPlayer = false;
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.None, float.PositiveInfinity, 1f);
    }

    public override IEnumerator StepByStep()
    {
        while (true)
        {
            yield return Wait.Seconds(Utilities.RandomBetween(_attackPeriod));
            if (GetTarget() != null && CheckCanShoot() && Shoot() is { } shot)
            {
                yield return shot;
                continue;
            }

            while (_locomotionAnimator.Velocity.Length() >= _actorVelocityForAttackLessThan || GetTarget() == null)
            {
                yield return null;
            }

            while (GetTarget() is not { } near || FlatOffset(near).Length() > _attackDistanceToPlayer)
            {
                yield return null;
            }

            if (VoiceWarningBeforeAttack() is { } warning)
            {
                yield return warning;
            }

            if (GetTarget() is { } facing && Vector3.Dot(FlatOffset(facing), _animatorModule.Root.Forward) < _attackDotToPlayer)
            {
                yield return null;
            }

            if (Random.Range(0, 2) == 0)
            {
                _locomotionAnimator.Stop();
                _locomotionAnimator.IsRootMotion = true;
                _animatorModule.CrossFadeInFixedTime(Random.Range(0, 2) == 0 ? ActorAnimatorFields.States.KICK_RIGHT : ActorAnimatorFields.States.KICK_LEFT, 0.1f);
                yield return Wait.Seconds(_kickDuration);
                _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.1f);
                _locomotionAnimator.IsRootMotion = false;
                if (!_holding)
                {
                    _locomotionAnimator.MoveTo(_target!, LocomotionType.Strafing, PathfindingType.OnStart, true);
                }
            }
            else
            {
                _animatorModule.CrossFadeInFixedTime(Random.Range(0, 2) == 0 ? ActorAnimatorFields.States.PUNCH_RIGHT : ActorAnimatorFields.States.PUNCH_LEFT, 0.2f);
                yield return Wait.Seconds(_attackDuration);
                _animatorModule.CrossFadeInFixedTime(FIGHT_POSE, 0.2f);
            }
        }
    }

    /// <summary>A blow, at the animation's "Attack" event: it lands on a target within reach in front, at about body height.</summary>
    public void OnAttack(string eventName)
    {
        if (eventName != ActorAnimatorFields.Events.ATTACK)
        {
            return;
        }

        VoiceOnAttack();
        var target = GetTarget();
        if (target == null)
        {
            return;
        }

        var root = _animatorModule.Root;
        var offset = target.Transform.Position - root.Position;
        var flat = Flat(offset);
        if (flat.Length() > _attackDistanceToPlayer || Vector3.Dot(flat, root.Forward) < _attackDotToPlayer
            || offset.Y > _verticalDistanceUp || offset.Y < _verticalDistanceDown)
        {
            return;
        }

        if (target.EyeTargetType == EyeTargetType.Player)
        {
            _playerDamageController.Hit(_actorBase, _hitDamage);
        }
        else if (target.SceneObject.GetComponentInParent<HitReciever>() is { } receiver)
        {
            receiver.Hit(_actorBase.SceneObject, root.Position, offset.Length() > Epsilon ? Vector3.Normalize(offset) : Vector3.Zero);
        }

        _eventCollector.Raise(_actorBase, ActorEventType.Attack);
    }

    /// <summary>Eases the fight direction toward the flat offset <paramref name="d"/> by one frame's share.</summary>
    protected void EaseDirection(Vector3 d)
    {
        var t = Math.Clamp(Time.DeltaTime * _vectorFromPlayerLerpSpeed, 0f, 1f);
        _vectorFromPlayer += (FlatDirection(d) - _vectorFromPlayer) * t;
    }

    /// <summary>Stands the fight point <paramref name="standoff"/> in front of the flat target position, facing along <paramref name="d"/>.</summary>
    protected void PlaceFightPoint(Vector3 flatTarget, Vector3 d, float standoff)
    {
        _target!.Position = flatTarget - (standoff * _vectorFromPlayer);
        if (d.LengthSquared() > Epsilon * Epsilon)
        {
            _target.Rotation = Quat.LookRotation(d, Vector3.UnitY);
        }
    }

    /// <summary>No target: stop where it stands, once, until one appears.</summary>
    protected void Hold()
    {
        if (_holding)
        {
            return;
        }

        _holding = true;
        _locomotionAnimator.Stop();
    }

    protected Vector3 FlatOffset(EyeTarget target) => Flat(target.Transform.Position - _animatorModule.Root.Position);

    protected static Vector3 Flat(Vector3 v) => Utilities.ToXZPlane(v);

    protected static Vector3 FlatDirection(Vector3 v)
    {
        v = Flat(v);
        var length = v.Length();
        return length > Epsilon ? v / length : Vector3.Zero;
    }
}
