/*
 * Runs three things side by side while a visitor stands at the bars. The coroutine first looks for
 * a reason to move on at once (a pending pickup, entering the cage, an item in hand) and otherwise
 * loops the animation pack. The per-frame update counts down the stay and watches for a pickup. A
 * separate routine follows the animator and switches grip sets. Start and end must stay paired,
 * since they claim the point, fix the body and hands, and set the shared flag.
 */
using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// At a cage-front point the visitor holds the bars and plays its teasing pack for a limited time; from here it may
/// take an offered item, climb in, or hand over what it carries. Grab handles of the bars' grip sets are enabled only
/// during their own animation.
/// </summary>
public sealed class ActorInteractState : ZooStateBase
{
    [Serializable]
    public sealed class GripsPerAnimation
    {
        /// <summary>
        /// Compared with the animator through IsState; the grips below are enabled while it
        /// matches.
        /// </summary>
        public int State;
        public GripBase[] GripColliders = [];
    }

    public Vector2 _idleDurationRange = new(1f, 3f);
    public Vector2 _actionsPerPack = new(1f, 3f);
    public GripsPerAnimation[] _gripCollidersPerAnimation = [];
    public ActorStateAnimationBase? _animationPack;
    /// <summary>
    /// Length of one stay in seconds; the countdown starts afresh on each entry.
    /// </summary>
    public float interactDuration = 10f;

    /// <summary>
    /// Stays at -1 until the state is first entered, then holds the personality module's index.
    /// </summary>
    private int _actorIndex = -1;
    private float _duration;
    private RoutineHandle? _animationStateWatchProcess;

    [Inject]
    private DiContainer _diContainer = null!;

    [Inject]
    private HeadIKModule _headIKModule = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private ActorZoo _actorZoo = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private HandCageIKModule? _handCageIK = null;

    [Inject]
    private AudioManager? _audioManager = null;

    [Inject]
    private ActorPersonalityModule _personalityModule = null!;

    public override ActorStates StateID => ActorStates.Interact;

    public float Duration => _duration;

    public int ActorIndex => _actorIndex;

    public override void OnInitializeState() => _animationPack?.CustomInject(_diContainer);

    /// <summary>
    /// The pack receives both hand sockets before the coroutine plays it.
    /// </summary>
    public override void OnStartState()
    {
        _duration = interactDuration;
        _animationPack?.SetRandomState(_bodyReferences.LeftHandSocket, _bodyReferences.RightHandSocket);
        _actorIndex = _personalityModule.ActorIndex;
        _actorZoo.SetBodyKinematic(true);
        var point = _worldPoints.TakeLastPoint(_actorZoo);
        _handCageIK?.BeginIK(point);
        _headIKModule.BodyWeight = 0f;
        _actorZoo.SetTemp(ActorTempValues.CanReactToExternal, true);
        // Runs beside StepByStep under its own handle, so it has to be stopped explicitly; see
        // StopWatch.
        _animationStateWatchProcess = StartRoutine(StateWatchProcess());
    }

    public override void OnUpdateState()
    {
        // Does nothing once the machine is in another state, so a late update can't trigger a
        // second change.
        if (StateMachine.CurrentStateID != ActorStates.Interact)
        {
            return;
        }

        // Checked before the subtraction, so the frame that uses up the time still completes and
        // the visitor leaves on the next one.
        if (_duration <= 0f)
        {
            StateMachine.ChangeState(ActorStates.GoToDespawnPoint);
            return;
        }

        _duration -= Time.DeltaTime;
        // Asked every frame, so an offer made in the middle of an animation is noticed; the pack
        // is interrupted and the pose blended back to STRAFE before the change.
        if (StateMachine.CanChangeTo(ActorStates.TakePickup))
        {
            _animationPack?.ForceInterrupt(true);
            _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.5f, false);
            StateMachine.ChangeState(ActorStates.TakePickup);
        }
    }

    /// <summary>
    /// The order sets the priority: a pending pickup comes before entering the cage, which comes
    /// before giving an item away.
    /// </summary>
    public override IEnumerator StepByStep()
    {
        if (_actorZoo.GetTemp<bool>(ActorTempValues.TakePickup))
        {
            // Cleared before the change, so that coming back to this state later doesn't start the
            // same pickup again.
            _actorZoo.SetTemp(ActorTempValues.TakePickup, false);
            yield return null;
            StateMachine.ChangeState(ActorStates.TakePickup);
            yield break;
        }

        if (StateMachine.CanChangeTo(ActorStates.EnterCage))
        {
            yield return null;
            StateMachine.ChangeState(ActorStates.EnterCage);
            yield break;
        }

        // Carrying something is not enough to leave: if GivePickup is refused, the visitor carries
        // on with the teasing below.
        if (_bodyReferences.LeftHandSocket?.IsAttached == true || _bodyReferences.RightHandSocket?.IsAttached == true)
        {
            yield return null;
            if (StateMachine.CanChangeTo(ActorStates.GivePickup))
            {
                StateMachine.ChangeState(ActorStates.GivePickup);
                yield break;
            }
        }

        yield return _locomotionAnimator.WaitUntilPositionAtTarget(0.01f);
        while (true)
        {
            // The yield is needed here: without a pack the endless loop would otherwise never hand
            // control back.
            if (_animationPack == null)
            {
                yield return null;
                continue;
            }

            yield return _animationPack.StepByStep(_animatorModule, _audioManager, _idleDurationRange, _actionsPerPack, 0.2f, null, null);
        }
    }

    /// <summary>
    /// Reverses the start: body, point, head, hands and flag are restored, the pose goes back to
    /// STRAFE and the grip watcher is stopped.
    /// </summary>
    public override void OnEndState()
    {
        _actorZoo.SetBodyKinematic(false);
        _worldPoints.ReleasePoint(_actorZoo);
        _headIKModule.BodyWeight = -1f;
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.2f);
        _handCageIK?.EndIK();
        _actorZoo.SetTemp(ActorTempValues.CanReactToExternal, false);
        StopWatch();
    }

    /// <summary>
    /// Covers the component being disabled without relying on OnEndState to stop the watcher.
    /// </summary>
    protected override void OnDisable() => StopWatch();

    private void StopWatch()
    {
        // The handle is dropped after stopping, so calling this twice does no harm.
        _animationStateWatchProcess?.Stop();
        _animationStateWatchProcess = null;
    }

    /// <summary>
    /// Begins with all listed sets off, whatever their earlier setting, then enables one set at a
    /// time.
    /// </summary>
    private IEnumerator StateWatchProcess()
    {
        foreach (var entry in _gripCollidersPerAnimation)
        {
            SetGrips(entry, false);
        }

        while (true)
        {
            GripsPerAnimation? active = null;
            // The first entry whose state matches wins, so with two entries for the same state
            // only the earlier one is used.
            foreach (var entry in _gripCollidersPerAnimation)
            {
                if (_animatorModule.IsState(entry.State))
                {
                    active = entry;
                    break;
                }
            }

            if (active == null)
            {
                yield return null;
                continue;
            }

            SetGrips(active, true);
            while (_animatorModule.IsState(active.State))
            {
                yield return null;
            }

            // There is no yield after this, so the search for the next matching set starts in the
            // same frame.
            SetGrips(active, false);
        }
    }

    private static void SetGrips(GripsPerAnimation entry, bool enabled) => ZooGrips.SetEnabled(entry.GripColliders, enabled);
}
