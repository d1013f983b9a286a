/*
 * Two strands run side by side and meet in _eyeTarget. OnUpdateState looks up the target afresh
 * and moves _target, the point the locomotion module is told to walk to, while the StepByStep
 * coroutine waits for the target to come within reach and plays animations in rounds until a
 * random end time. The drawn animation index also selects the distances and facing score in use,
 * so a redraw can change where the visitor stands. Hits and pushes happen outside the coroutine: a
 * poke through an animator event, a cage shake through a flag that the next physics step consumes.
 */
using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// Inside the cage the visitor pesters its target, usually the player: it keeps a short distance in front of it,
/// side-stepping and running to stay there, and now and then plays a teasing animation. With a stick in hand it
/// pokes instead. After a while it climbs out, or walks off when it is no longer in a cage.
/// </summary>
public sealed class ActorAnnoyState : ZooStateBase
{
    /// <summary>How long a looping whole-body teasing animation is held at most, seconds.</summary>
    public const float LoopingHoldSeconds = 100f;

    /// <summary>
    /// Used wherever an animation does not override its parameters. Its target kinds also drive the
    /// search in FindTarget, even when the current animation has parameters of its own.
    /// </summary>
    public ActorAnnoyParams _params = new();
    public ActorAnnoyAnimation[] _animations = [];
    public float _shakeBoxMultiplier = 1f;
    /// <summary>
    /// Share of the remaining gap closed per second: at 4 and a 0.02 s frame, the approach
    /// direction moves 8% of the way to the true one.
    /// </summary>
    public float _vectorToPlayerLerpSpeed = 4f;
    public Vector2 _attackPeriod = new(0f, 1f);
    public Vector2 annoyDuration = new(30f, 120f);
    /// <summary>
    /// Kept apart from _animations, so it is never drawn by chance. Its hit lands only if the
    /// animation raises the attack event that OnAnimationEvent listens for.
    /// </summary>
    public ActorAnnoyAnimation _stickAnimation = new();
    public BitFlags _stickPickupTypes;
    /// <summary>
    /// UpdateTarget overwrites this transform's position and rotation, so an assigned one must be a
    /// helper object, not the visitor or its victim.
    /// </summary>
    public Transform? _target;

    private Vector3 _vectorToPlayer;
    private int _currentAnimationID;
    private bool _physicsEffect;
    private bool _subscribed;
    private EyeTarget? _eyeTarget;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private PlayerDamageController _playerDamageController = null!;

    [Inject]
    private ActorBase _actor = null!;

    [Inject]
    private HeadIKModule _headIK = null!;

    [Inject]
    private Zones _zones = null!;

    public override ActorStates StateID => ActorStates.Annoy;

    public int CurrentAnimationID => _currentAnimationID;

    /// <summary>Whether a shaking push waits for the next physics step.</summary>
    public bool PhysicsEffectPending => _physicsEffect;

    public void SetAnimation(int index) => _currentAnimationID = index;

    public override void OnInitializeState()
    {
        if (_target == null)
        {
            _target = SceneObject.Scene.CreateObject("AnnoyTarget", Transform).Transform;
        }
    }

    public override void OnStartState()
    {
        // Drawn before the target search, because FindTarget compares the target's kind with the
        // current animation's parameters and may draw again.
        DrawAnimation();
        _eyeTarget = FindTarget();
        var root = _animatorModule.Root;
        // The direction starts at its full value, so the easing in UpdateTarget has nothing to
        // catch up on. The walk target is then placed before MoveTo is given it.
        _vectorToPlayer = _eyeTarget != null ? Flat(_eyeTarget.Transform.Position - root.Position, out _) : Vector3.Zero;
        UpdateTarget();
        _locomotionAnimator.MoveTo(_target!, LocomotionType.Strafing, PathfindingType.OnStart, true);
        _attentionModule.OnlyPlayer = true;
        // The flag keeps the handler subscribed once at most; a second subscription would make one
        // attack event hit twice.
        if (!_subscribed)
        {
            _animatorModule.OnAnimationEventAction += OnAnimationEvent;
            _subscribed = true;
        }
    }

    public override void OnUpdateState()
    {
        _eyeTarget = FindTarget();
        UpdateTarget();
    }

    public override void OnEndState()
    {
        _headIK.BodyWeight = -1f;
        _locomotionAnimator.RunFactor = 0f;
        _locomotionAnimator.Stop();
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 0f);
        _animatorModule.SetValue(ActorAnimatorFields.Parameters.MIRROR, false);
        _attentionModule.OnlyPlayer = false;
        _physicsEffect = false;
        if (_subscribed)
        {
            _animatorModule.OnAnimationEventAction -= OnAnimationEvent;
            _subscribed = false;
        }
    }

    public override void OnDestroyState()
    {
        // Covers destruction while the state is still active, when OnEndState has not yet removed
        // the handler.
        if (_subscribed)
        {
            _animatorModule.OnAnimationEventAction -= OnAnimationEvent;
            _subscribed = false;
        }
    }

    public override IEnumerator StepByStep()
    {
        var end = Time.Time + Random.Range(annoyDuration.X, annoyDuration.Y);
        while (Time.Time < end)
        {
            yield return Wait.Seconds(Random.Range(_attackPeriod.X, _attackPeriod.Y));

            // However long it takes: the end time is tested only between rounds.
            while (!IsNearTarget())
            {
                // The wait ends only because OnUpdateState keeps refreshing _eyeTarget between
                // frames. Without a target IsNearTarget is false, so the coroutine stays here.
                yield return null;
            }

            if (Facing() < CurrentParams.DotToPlayer)
            {
                yield return null;
            }

            // A held stick takes precedence over the drawn animation. The mirror flag is true only
            // for the left hand, so one animation serves both hands.
            if (HoldsStick(out var left))
            {
                _headIK.BodyWeight = 1f;
                _animatorModule.SetValue(ActorAnimatorFields.Parameters.MIRROR, left);
                yield return PlayDynamic(_stickAnimation);
                _headIK.BodyWeight = -1f;
            }
            else if (Current is { } animation)
            {
                yield return animation.IsDynamic ? PlayDynamic(animation) : PlayStatic(animation);
                // The target may have moved off during the animation, so the walk towards _target
                // is ordered again.
                if (!IsNearTarget())
                {
                    _locomotionAnimator.MoveTo(_target!, LocomotionType.Strafing, PathfindingType.OnStart, true);
                }
            }
        }

        if (_zones.CheckZone(_animatorModule.Root.Position, ZoneSets.Cages))
        {
            LyingRule.ChangeStateOr(StateMachine, ActorStates.ExitCage, ActorStates.GoToDespawnPoint);
        }
        else
        {
            StateMachine.ChangeState(ActorStates.GoToDespawnPoint);
        }
    }

    /// <summary>Draws the current teasing animation by chance; with no positive chance it stays as it is.</summary>
    public void DrawAnimation()
    {
        var sum = 0f;
        foreach (var animation in _animations)
        {
            sum += MathF.Max(0f, animation.Chance);
        }

        if (sum <= 0f)
        {
            return;
        }

        // Walks the running sum up to the random number. With chances 1 and 3 the sum is 4: a draw
        // of 0.5 stops at index 0, a draw of 2.5 passes 1 and stops at index 1, which therefore
        // comes up about three times in four.
        var r = Random.Range(0f, sum);
        var running = 0f;
        for (var i = 0; i < _animations.Length; i++)
        {
            running += MathF.Max(0f, _animations[i].Chance);
            if (running >= r)
            {
                _currentAnimationID = i;
                return;
            }
        }
    }

    /// <summary>The "Attack" event of the poke: the target in reach in front of the visitor takes the hit.</summary>
    public void OnAnimationEvent(string eventName)
    {
        // The animator's event reaches this handler for other event names too, so both the name
        // and the active state are checked before anything is hit.
        if (eventName != ActorAnimatorFields.Events.ATTACK || StateMachine.CurrentState != this)
        {
            return;
        }

        var target = FindTarget();
        if (target == null)
        {
            return;
        }

        // Reach and facing come from the stick animation's parameters, not from the drawn
        // animation, which may have different ones.
        var p = ParamsOf(_stickAnimation);
        var root = _animatorModule.Root;
        var d = target.Transform.Position - root.Position;
        var f = new Vector3(d.X, 0f, d.Z);

        // The facing test takes the flat offset as it is, not normalised: a target nearer than the least facing
        // score in metres is never hit.
        if (f.Length() > p.MaxDistance || d.Y < 0f || d.Y > 2f || Vector3.Dot(f, root.Forward) < p.DotToPlayer)
        {
            return;
        }

        if (target.EyeTargetType == EyeTargetType.Player)
        {
            _playerDamageController.Hit(_actor, 0f);
            return;
        }

        // The receiver gets a unit direction that keeps its vertical part. At almost zero distance
        // it gets a zero vector, which avoids dividing by zero.
        var length = d.Length();
        target.GetComponentInParent<HitRecieverBase>()?.Hit(_actor.SceneObject, root.Position, length > 0.00001f ? d / length : Vector3.Zero);
    }

    protected override void OnFixedUpdate()
    {
        if (!_physicsEffect)
        {
            return;
        }

        // Cleared before the lookups, so one request gives at most one push and a failed lookup
        // does not leave it pending.
        _physicsEffect = false;
        if (Current is not { } animation
            || !_attentionModule.GetCurrentTargetOrNearestByType(animation.Params.EyeTargetTypes, out var target, true)
            || target?.GetComponentInParent<ActorBase>() is not { } other
            || other.ActorInstaller?.GetModule<BodyReferencesModule>() is not { Rigidbody: { } body }
            || _bodyReferences.LeftHandRigidbody is not { } left
            || _bodyReferences.RightHandRigidbody is not { } right)
        {
            return;
        }

        // Mean hand velocity divided by the step length is the acceleration that would reach that
        // velocity in one step: 1 m/s at a 0.02 s step gives 50 m/s² before the multiplier.
        // Acceleration mode makes the result independent of the body's mass.
        var push = (left.Velocity + right.Velocity) * 0.5f / Time.FixedDeltaTime * _shakeBoxMultiplier;
        body.AddForceAtPosition(push, (left.Position + right.Position) * 0.5f, ForceMode.Acceleration);
    }

    /// <summary>
    /// SetAnimation accepts any index, so the range is tested here. An index outside the list gives
    /// null, and CurrentParams then falls back to _params.
    /// </summary>
    private ActorAnnoyAnimation? Current =>
        _currentAnimationID >= 0 && _currentAnimationID < _animations.Length ? _animations[_currentAnimationID] : null;

    private ActorAnnoyParams CurrentParams => Current is { } animation ? ParamsOf(animation) : _params;

    private ActorAnnoyParams ParamsOf(ActorAnnoyAnimation animation) => animation.OverrideParams ? animation.Params : _params;

    /// <summary>The current look target when it is of the state's kinds, else the nearest of them, made current.</summary>
    private EyeTarget? FindTarget()
    {
        if (!_attentionModule.GetCurrentTargetOrNearestByType(_params.EyeTargetTypes, out var target, true) || target == null)
        {
            return null;
        }

        // The target was found by the state's kinds, but the current animation may not accept this
        // one. The draw ignores the kind, so it can take several updates before a fitting
        // animation comes up.
        if (!CurrentParams.EyeTargetTypes.HasFlagByIndex((int)target.EyeTargetType))
        {
            DrawAnimation();
        }

        return target;
    }

    /// <summary>Eases the approach direction and puts the walk target in front of the look target.</summary>
    private void UpdateTarget()
    {
        if (_eyeTarget == null || _target == null)
        {
            return;
        }

        var root = _animatorModule.Root;
        var t = _eyeTarget.Transform.Position;
        var u = Flat(t - root.Position, out var a);
        // The clamp stops a long frame from overshooting the true direction. While it swings
        // round, the eased vector can be shorter than 1, which brings the walk target closer than
        // MinDistance for a moment.
        _vectorToPlayer += (u - _vectorToPlayer) * Math.Clamp(Time.DeltaTime * _vectorToPlayerLerpSpeed, 0f, 1f);
        var m = CurrentParams.MinDistance;
        var place = new Vector3(t.X, root.Position.Y, t.Z) - (_vectorToPlayer * m);
        var look = new Vector3(t.X - root.Position.X, 0f, t.Z - root.Position.Z);
        _target.Position = place;
        if (look.LengthSquared() > 1e-10f)
        {
            _target.Rotation = Quat.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
        }

        // Runs when far (4 m or more at the default) and heading for the target; walks when near or turning.
        var far = m > 0f ? Math.Clamp(a / (4f * m), 0f, 1f) : 1f;
        // The second factor is 0 up to a facing score of 0.25 and 1 from 0.5. At 2 m with
        // MinDistance 1 and a score of 0.4, the run factor is 0.5 × 0.6 = 0.3.
        _locomotionAnimator.RunFactor = far * Math.Clamp((4f * Vector3.Dot(u, root.Forward)) - 1f, 0f, 1f);
    }

    private bool IsNearTarget() => _eyeTarget != null && FlatDistance(_eyeTarget) <= CurrentParams.MaxDistance;

    private float FlatDistance(EyeTarget target)
    {
        Flat(target.Transform.Position - _animatorModule.Root.Position, out var distance);
        return distance;
    }

    /// <summary>The facing score toward the look target; -1 without one.</summary>
    private float Facing() =>
        _eyeTarget == null ? -1f : Vector3.Dot(Flat(_eyeTarget.Transform.Position - _animatorModule.Root.Position, out _), _animatorModule.Root.Forward);

    private bool HoldsStick(out bool left)
    {
        left = HeldKinds.Suits(HeldKinds.Of(_bodyReferences.LeftHandSocket), _stickPickupTypes);
        return left || HeldKinds.Suits(HeldKinds.Of(_bodyReferences.RightHandSocket), _stickPickupTypes);
    }

    /// <summary>
    /// Only the upper-body layer is raised, and the walk order is left alone, so the visitor keeps
    /// following its target while it plays. The wait is 0.2 s shorter than the reported duration:
    /// 1.5 s gives 1.3 s.
    /// </summary>
    private IEnumerator PlayDynamic(ActorAnnoyAnimation animation)
    {
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 1f);
        _animatorModule.Play(animation.AnimationState, true);
        yield return Wait.Seconds(_animatorModule.GetStateDuration(animation.AnimationState, 0.2f) - 0.2f);
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 0f);
    }

    private IEnumerator PlayStatic(ActorAnnoyAnimation animation)
    {
        // Walking is stopped before root motion takes over, so that the two do not both move the
        // body. The walk order has to be given again once the animation is over.
        _locomotionAnimator.Stop();
        _locomotionAnimator.IsRootMotion = true;
        _animatorModule.CrossFadeInFixedTime(animation.AnimationState, 0.2f);
        var duration = animation.IsLooping ? LoopingHoldSeconds : _animatorModule.GetStateDuration(animation.AnimationState, 0.2f);
        var p = ParamsOf(animation);
        var shakes = animation.AnimationState == ActorAnimatorFields.States.LIT_MONKEY_SHAKE_CAGE;
        var t = 0f;
        while (duration > 0f)
        {
            t += Time.DeltaTime;
            if (shakes && t > 0.5f)
            {
                _physicsEffect = true;
            }

            // The distance gets a 20% margin over the one needed to start, so a small step back
            // does not break off the animation: 1.2 m to start, 1.44 m to hold. The facing score
            // has no such margin.
            if (_eyeTarget == null || FlatDistance(_eyeTarget) > p.MaxDistance * 1.2f || Facing() < p.DotToPlayer || t >= duration)
            {
                break;
            }

            yield return null;
        }

        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.2f);
        _locomotionAnimator.IsRootMotion = false;
        _locomotionAnimator.MoveTo(_target!, LocomotionType.Strafing, PathfindingType.OnStart, true);
    }

    /// <summary>
    /// Drops the height and returns a unit direction, with the horizontal length in the out
    /// parameter: (3, 5, 4) gives (0.6, 0, 0.8) and 5. Below 0.00001 it returns zero instead of
    /// dividing.
    /// </summary>
    private static Vector3 Flat(Vector3 v, out float length)
    {
        v.Y = 0f;
        length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
