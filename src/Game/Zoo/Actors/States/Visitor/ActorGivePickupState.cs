/*
 * Runs the hand-over of a carried item as one coroutine: settle at the point, pick the giving
 * hand, raise it, wait for the item to leave the socket, lower the hand and return to Interact.
 * OnStartState claims the cage-front point last used and fixes the body and hands there, and
 * OnEndState undoes this. The socket's CanUnattach flag decides when the item can be taken, so it
 * is locked during the raise and opened for the wait.
 */
using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// A visitor at the cage front holds what it carries out to the player for up to half a minute, offering it aloud
/// now and then, and lets it drop when nobody takes it.
/// </summary>
public sealed class ActorGivePickupState : ZooStateBase
{
    /// <summary>
    /// Bounds in seconds of the random wait before the item is dropped, counted from the moment the
    /// hand is fully out.
    /// </summary>
    public Vector2 awaitTime = new(25f, 35f);
    public float offeredVoicelineCooldown = 10f;

    private SocketBase? _givingSocket;
    private float _offerEnd;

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
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    public override ActorStates StateID => ActorStates.GivePickup;

    /// <summary>The hand socket holding the item out (null until the visitor offers).</summary>
    public SocketBase? GivingSocket => _givingSocket;

    /// <summary>The game time at which an untaken item is dropped.</summary>
    public float OfferEnd => _offerEnd;

    /// <summary>The giving hand: the left one when it holds an item, else the right one when it does, else none.</summary>
    public static SocketBase? GivingHand(SocketBase? left, SocketBase? right) =>
        left?.IsAttached == true ? left : right?.IsAttached == true ? right : null;

    /// <summary>
    /// The body is made kinematic and the hands are put on the bars before the coroutine's steps
    /// matter; each setting made here has its counterpart in OnEndState.
    /// </summary>
    public override void OnStartState()
    {
        _actorZoo.SetBodyKinematic(true);
        var point = _worldPoints.TakeLastPoint(_actorZoo);
        _handCageIK?.BeginIK(point);
        _headIKModule.BodyWeight = 0f;
    }

    public override IEnumerator StepByStep()
    {
        var begin = _animatorModule.GetStateDuration(ActorAnimatorFields.States.GIVE_BEGIN, 0.2f);
        var end = _animatorModule.GetStateDuration(ActorAnimatorFields.States.GIVE_END, 0.2f);
        // Only waits when a walk target is set, so a visitor without one goes straight on to the
        // offer.
        if (_locomotionAnimator.Target != null)
        {
            yield return _locomotionAnimator.WaitUntilPositionAtTarget(0.01f);
        }

        _givingSocket = GivingHand(_bodyReferences.LeftHandSocket, _bodyReferences.RightHandSocket);
        // Both hands are empty, so there is nothing to give and the visitor goes back to
        // interacting.
        if (_givingSocket == null)
        {
            StateMachine.ChangeState(ActorStates.Interact);
            yield break;
        }

        // The parameter is true for the left hand and false for the right, so the same give states
        // serve both hands.
        _animatorModule.SetValue(ActorAnimatorFields.Parameters.MIRROR, ReferenceEquals(_givingSocket, _bodyReferences.LeftHandSocket));
        // Keeps the item in the hand until the raising animation has played.
        _givingSocket.CanUnattach = false;
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.GIVE_BEGIN, 0.2f);
        yield return Wait.Seconds(begin);

        // From here the player may take it.
        _givingSocket.CanUnattach = true;
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.GIVE_IDLE, 0.2f);
        _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.Offered, false, true);
        var lastOffer = Time.Time;
        // With a start at 100 s and a draw of 30, the item is dropped on the first frame after 130
        // s.
        _offerEnd = Time.Time + Random.Range(awaitTime.X, awaitTime.Y);
        // Polled once a frame: the loop ends by itself when the item leaves the socket, and
        // through the break when time runs out.
        while (_givingSocket.IsAttached)
        {
            if (Time.Time - lastOffer > offeredVoicelineCooldown)
            {
                _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.Offered, false, true);
                // Restarts the cooldown, so the next call comes more than offeredVoicelineCooldown
                // seconds after this one.
                lastOffer = Time.Time;
            }

            if (Time.Time > _offerEnd)
            {
                _givingSocket.ForceUnattach(false);
                break;
            }

            yield return null;
        }

        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.GIVE_TO_CAGE_HOLD, 0.2f);
        yield return Wait.Seconds(end);
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.CAGE_HOLD_IDLE, 0.2f);
        yield return Wait.Seconds(0.3f);
        StateMachine.ChangeState(ActorStates.Interact);
    }

    /// <summary>
    /// Also has to cover an exit in the middle of the raise, when the giving socket is still
    /// locked; both hands are therefore unlocked whichever one was giving.
    /// </summary>
    public override void OnEndState()
    {
        _actorZoo.SetBodyKinematic(false);
        _worldPoints.ReleasePoint(_actorZoo);
        _headIKModule.BodyWeight = -1f;
        _handCageIK?.EndIK();
        _givingSocket = null;
        if (_bodyReferences.LeftHandSocket != null)
        {
            _bodyReferences.LeftHandSocket.CanUnattach = true;
        }

        if (_bodyReferences.RightHandSocket != null)
        {
            _bodyReferences.RightHandSocket.CanUnattach = true;
        }
    }
}
