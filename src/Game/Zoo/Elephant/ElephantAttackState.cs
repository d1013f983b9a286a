/*
 * Runs the elephant's fight as a loop of strikes that a hit on its body sets off. OnHit filters
 * hits while the component is enabled and asks the state machine for this state, and StepByStep
 * then plays strikes and waits between them. The damage is dealt outside that routine, in
 * OnAnimationEventAction, when the strike clip raises its attack event. The two meet in
 * _wasHitOrForget, which the routine reads only between steps, so a strike that lands still plays
 * to its end before the state changes.
 */
using System.Collections;
using System.Numerics;
using Quests;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// A hard hit while the player is within reach provokes the elephant: it strikes again and again, angry, while the
/// player stays near; a strike that lands hurts the player and ends the attack, and 5 s after a strike with the
/// player out of reach it gives up. Afterwards it idles, or sleeps again while the quest cooldown runs.
/// </summary>
public class ElephantAttackState : StateBase
{
    /// <summary>Smallest hit impulse that provokes the elephant.</summary>
    public float _impulseTrigger = 3f;

    /// <summary>Reach, metres.</summary>
    public float _attackDistance = 2f;

    /// <summary>Seconds after the last strike after which the elephant gives up.</summary>
    public float _attackTimeout = 5f;

    /// <summary>The player's damage of a strike that lands.</summary>
    public const float StrikeDamage = 1f;

    public Sound? _attackSound;
    public int[] _attackAnimatorStates = Array.Empty<int>();

    /// <summary>The player was hit or the elephant gave up.</summary>
    public bool _wasHitOrForget;

    /// <summary>
    /// Taken when the strike's wait is over, not when it begins, so the timeout does not include
    /// the clip's length.
    /// </summary>
    public float _lastAttackTime;

    [Inject]
    private BodyReferencesModule _bodyReferencesModule = null!;

    [Inject]
    private StateMachineModule _stateMachine = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ILocomotion _playerLocomotion = null!;

    [Inject]
    private PlayerDamageController _playerDamageController = null!;

    [Inject]
    private ElephantTrunkModule _elephantTrunk = null!;

    [Inject]
    private ActorBase _actor = null!;

    [Inject]
    private EmotionsModule _emotionsModule = null!;

    [Inject]
    private AudioManager? _audioManager = null;

    [Inject]
    private QuestTimerService _questTimerService = null!;

    private RagdollHitReciever? _hitSource;
    private AnimationEventListener? _events;

    public override ActorStates StateID => ActorStates.ActorFight;

    private Vector3 PlayerHead => _playerLocomotion.Rig.HeadTransform.Position;

    /// <summary>
    /// OnHit ignores hits while this value is false, so it has to be true before the first one can
    /// provoke a fight.
    /// </summary>
    public override void OnInitializeState() => _actor.SetTemp(ActorTempValues.CanEnterAttackState, true);

    public override void OnDestroyState()
    {
    }

    protected override void OnEnable()
    {
        // Kept in a field so that OnDisable unsubscribes from the same receiver that was
        // subscribed here.
        _hitSource = _bodyReferencesModule.BodyHitReciever;
        if (_hitSource != null)
        {
            _hitSource.OnHit += OnHit;
        }
    }

    protected override void OnDisable()
    {
        if (_hitSource != null)
        {
            _hitSource.OnHit -= OnHit;
            _hitSource = null;
        }
    }

    public void OnHit(SceneObject? gameObject, Vector3 point, Vector3 impulse, float trigger)
    {
        // Only the impulse's length counts, not its direction: at the default threshold of 3, (2,
        // 0, 2) is about 2.83 and is ignored, while (0, 3, 0) passes.
        if (!_actor.GetTemp<bool>(ActorTempValues.CanEnterAttackState) || _elephantTrunk.IsGrabbed || impulse.Length() < _impulseTrigger)
        {
            return;
        }

        // Height counts here, unlike in FlatDistanceToPlayer: with the head 1.7 m above the
        // elephant's origin, a reach of 2 m leaves about 1.05 m along the ground.
        if (Vector3.Distance(PlayerHead, _actor.Transform.Position) > _attackDistance)
        {
            return;
        }

        // A hit during the fight must not enter the state again and restart the running strike.
        if (!_stateMachine.IsState(ActorStates.ActorFight))
        {
            _stateMachine.ChangeState(ActorStates.ActorFight);
        }
    }

    public override void OnStartState()
    {
    }

    public override IEnumerator StepByStep()
    {
        // The flag outlives the previous fight; left true, it would end this one before its first
        // strike.
        _wasHitOrForget = false;
        while (true)
        {
            if (_wasHitOrForget)
            {
                _stateMachine.ChangeState(_questTimerService.EndTime <= 0 ? ActorStates.Idle : ActorStates.Sleep);
                yield break;
            }

            _audioManager?.PlaySound(_attackSound, PlayerHead);
            var state = _attackAnimatorStates.Length > 0 ? _attackAnimatorStates[Random.Range(0, _attackAnimatorStates.Length)] : ElephantFields.States.ATTACK1;
            // Listening starts before the clip does, so its attack event finds the handler in
            // place.
            Events.Listen(_animatorModule);
            _animatorModule.CrossFadeInFixedTime(state, 0.2f, false, -1);
            yield return Wait.Seconds(_animatorModule.GetStateDuration(state, 0.2f));
            _lastAttackTime = Time.Time;
            if (_wasHitOrForget)
            {
                // Back to the top, where the set flag ends the fight without the angry face or the
                // idle pose.
                continue;
            }

            _emotionsModule.ChangeEmotion(FaceBlendshapes.Angry, float.PositiveInfinity, 2f);
            _animatorModule.CrossFadeInFixedTime(ElephantFields.States.IDLE, 0.2f, false, -1);
            yield return null;
            while (true)
            {
                // Tested before the distance, so a player who returns after the timeout is not
                // struck: a strike over at 10 s is given up on in the first frame past 15 s.
                if (Time.Time - _lastAttackTime > _attackTimeout)
                {
                    _wasHitOrForget = true;
                    break;
                }

                if (FlatDistanceToPlayer() < _attackDistance)
                {
                    break;
                }

                yield return null;
            }

            _emotionsModule.ChangeEmotion(FaceBlendshapes.None, 0f, 2f);
        }
    }

    public void OnAnimationEventAction(string eventName)
    {
        if (eventName != ElephantFields.Events.ATTACK)
        {
            return;
        }

        // Letting go at the first attack event limits each strike to one hit; the next strike
        // listens again.
        Events.Stop();
        if (FlatDistanceToPlayer() <= _attackDistance)
        {
            _wasHitOrForget = true;
            _playerDamageController.Hit(_actor, StrikeDamage);
        }
    }

    public override void OnUpdateState()
    {
    }

    public override void OnEndState()
    {
        // If the state is left in mid-strike, a late attack event must not reach the player.
        Events.Stop();
        _emotionsModule.ChangeEmotion(FaceBlendshapes.None, 0f, 2f);
    }

    private float FlatDistanceToPlayer()
    {
        var d = PlayerHead - _actor.Transform.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    /// <summary>
    /// Created once and kept, since Stop can only release the subscription held by the instance
    /// that took it.
    /// </summary>
    private AnimationEventListener Events => _events ??= new AnimationEventListener(OnAnimationEventAction);
}
