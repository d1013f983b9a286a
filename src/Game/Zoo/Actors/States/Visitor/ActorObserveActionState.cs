/*
 * Runs a visitor's stay at its viewing point as a script in StepByStep, while OnUpdateState
 * watches for a pickup that can cut the script short. The script tries Throw first; otherwise it
 * speaks, plays the pack and then polls until it can throw or holds nothing throwable.
 * OnStartState settles how many actions the pack may play, takes the point and lets
 * ActorReactionState interrupt. OnEndState gives the point back and closes that permission.
 */
using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.Voicelines;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// At its observe point the visitor speaks, plays its watching pack (greetings, photos, laughing, an ice cream),
/// may throw at the player, and moves on to the cage front. A second observe in one life plays at most one action.
/// </summary>
public sealed class ActorObserveActionState : ZooStateBase
{
    public float _crossfade = 0.5f;
    public float _bodyWeight = 1f;
    public Vector2 _idleDurationRange = new(1f, 3f);
    public Vector2 _actionsPerPack = new(1f, 3f);
    public ActorStateAnimationBase? _animationPack;

    /// <summary>
    /// The personality index seen at the last entry; it outlives the state's end so that the next
    /// entry can tell a returning visitor from a new one.
    /// </summary>
    private int _actorIndex = -1;
    private Vector2 _actionsPerPackTemp;

    [Inject]
    private DiContainer _diContainer = null!;

    [Inject]
    private HeadIKModule _headIKModule = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private ActorZoo _actorZoo = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private AudioManager? _audioManager = null;

    [Inject]
    private ActorPersonalityModule _personalityModule = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    public override ActorStates StateID => ActorStates.ObserveAction;

    public Vector2 ActionsPerPackTemp => _actionsPerPackTemp;

    public override void OnInitializeState() => _animationPack?.CustomInject(_diContainer);

    public override void OnStartState()
    {
        _animationPack?.SetRandomState(_bodyReferences.LeftHandSocket, _bodyReferences.RightHandSocket);
        // The comparison must come before the index is overwritten below. For example, with index
        // 7 the first entry finds -1 and uses the full range (1, 3), a second entry finds 7 and
        // uses (0, 1), and a later entry with index 8 gets the full range again.
        _actionsPerPackTemp = _actorIndex == _personalityModule.ActorIndex ? new Vector2(0f, 1f) : _actionsPerPack;
        _actorIndex = _personalityModule.ActorIndex;
        _actorZoo.SetBodyKinematic(true);
        _headIKModule.BodyWeight = _bodyWeight;
        _worldPoints.TakeLastPoint(_actorZoo);
        // ActorReactionState.OnActorEvent ignores events unless this flag is set, so it is raised
        // for the stay and lowered in OnEndState.
        _actorZoo.SetTemp(ActorTempValues.CanReactToExternal, true);
    }

    public override void OnUpdateState()
    {
        if (StateMachine.CanChangeTo(ActorStates.TakePickup))
        {
            // The pack is interrupted before the state changes, since it may be in the middle of
            // an action. The TakePickup flag is set before the change too, because the visitor
            // goes to GoToInteractPoint and not straight to TakePickup.
            _animationPack?.ForceInterrupt(true);
            _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.5f, true, _animatorModule.GetLayerByState(ActorAnimatorFields.States.STRAFE));
            _actorZoo.SetTemp(ActorTempValues.TakePickup, true);
            StateMachine.ChangeState(ActorStates.GoToInteractPoint);
        }
    }

    public override IEnumerator StepByStep()
    {
        yield return null;
        // When a throw is possible this early, the pack is skipped altogether.
        if (StateMachine.CanChangeTo(ActorStates.Throw))
        {
            yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, VoicePrompt.IdleCame, true);
            StateMachine.ChangeState(ActorStates.Throw);
            yield break;
        }

        yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, VoicePrompt.IdleFar, true);
        if (_animationPack != null)
        {
            yield return _animationPack.StepByStep(_animatorModule, _audioManager, _idleDurationRange, _actionsPerPackTemp, _crossfade, null, null);
        }

        // Polls once a frame after the pack. A visitor with a throwable in one hand that may not
        // throw yet keeps waiting here; it walks on once both hand flags are false.
        while (true)
        {
            yield return null;
            if (StateMachine.CanChangeTo(ActorStates.Throw))
            {
                yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, VoicePrompt.IdleCame, true);
                StateMachine.ChangeState(ActorStates.Throw);
                yield break;
            }

            if (!_actorZoo.GetTemp<bool>(ActorTempValues.HasThrowableLeft) && !_actorZoo.GetTemp<bool>(ActorTempValues.HasThrowableRight))
            {
                StateMachine.ChangeState(ActorStates.GoToInteractPoint);
                yield break;
            }
        }
    }

    public override void OnEndState()
    {
        _actorZoo.SetBodyKinematic(false);
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.2f);
        // Writes a fixed -1 and does not restore the weight found on entry.
        _headIKModule.BodyWeight = -1f;
        _worldPoints.ReleasePoint(_actorZoo);
        _actorZoo.SetTemp(ActorTempValues.CanReactToExternal, false);
    }
}
