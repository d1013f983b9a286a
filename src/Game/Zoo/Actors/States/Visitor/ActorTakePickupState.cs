using System.Collections;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The player holds a pooled item out to the visitor that faces it at the cage front: after a couple of seconds the
/// visitor reaches toward the player's head with a free hand, takes the item when it is handed over and puts it on
/// its belt. A player who turns away or lets go for as long makes it withdraw its hand.
/// </summary>
public sealed class ActorTakePickupState : ZooStateBase
{
    public float _triggerTime = 2f;
    public float _bodyWeight = 0.1f;
    public BitFlags _eyeTargetTypes;
    public float _timer;

    private SocketBase? _handSocket;

    // A world without a player (a bare character fixture) offers nothing, so the state is never entered there.
    [Inject]
    private IHandsGrabber? _handsGrabber = null;

    [Inject]
    private NearestToPlayerActor? _nearestToPlayerActor = null;

    [Inject]
    private ILocomotion? _playerLocomotion = null;

    [Inject]
    private ActorZoo _actorBase = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private EmotionsModule? _emotions = null;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private HandIKModule? _handIKModule = null;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private HandCageIKModule? _handCageIK = null;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private HeadIKModule _headIKModule = null!;

    [Inject]
    private EventCollector _eventCollector = null!;

    public override ActorStates StateID => ActorStates.TakePickup;

    /// <summary>The hand socket reaching out now (null while none does).</summary>
    public SocketBase? HandSocket => _handSocket;

    /// <summary>Counts how long the player has offered an item without a break; asked every frame by the states at the bars.</summary>
    public override bool CanEnter
    {
        get
        {
            if (!IsOffered())
            {
                _timer = 0f;
                return false;
            }

            _timer += Time.DeltaTime;
            return _timer >= _triggerTime;
        }
    }

    /// <summary>
    /// The hand that takes: the right one when the left holds something, the left when only the right does, and
    /// either when both are free (<paramref name="coin"/> 0 picks the left).
    /// </summary>
    public static bool TakesWithLeft(bool leftHolds, bool rightHolds, int coin) =>
        leftHolds || rightHolds ? !leftHolds : coin == 0;

    /// <summary>Whether the visitor looks at a kind that counts, the player faces it and holds out a pooled item.</summary>
    public bool IsOffered() =>
        _attentionModule.CurrentTarget is { } target && _eyeTargetTypes.HasFlagByIndex((int)target.EyeTargetType)
        && _nearestToPlayerActor != null && ReferenceEquals(_nearestToPlayerActor.NearestActor, _actorBase)
        && HoldsPooledItem();

    public override void OnStartState() => _eventCollector.Raise(_actorBase, ActorEventType.Baited);

    public override IEnumerator StepByStep()
    {
        if (_locomotionAnimator.Target != null)
        {
            yield return _locomotionAnimator.WaitUntilPositionAtTarget(0.01f);
        }

        _emotions?.ChangeEmotion(FaceBlendshapes.Smile, float.PositiveInfinity, 1f);
        _emotions?.AddEmotion(FaceBlendshapes.BrowsUp, float.PositiveInfinity, 1f);
        var point = _worldPoints.TakeLastPoint(_actorBase);
        _handCageIK?.BeginIK(point);

        var left = _bodyReferences.LeftHandSocket;
        var right = _bodyReferences.RightHandSocket;
        var useLeft = TakesWithLeft(left?.IsAttached == true, right?.IsAttached == true, Random.Range(0, 2));
        _handSocket = useLeft ? left : right;
        if (_handSocket == null)
        {
            StateMachine.ChangeState(ActorStates.Interact);
            yield break;
        }

        if (_handSocket.IsAttached)
        {
            _handSocket.ForceUnattach(false);
        }

        _handIKModule?.BeginIK(_playerLocomotion?.Rig?.HeadTransform, useLeft ? HumanBone.LeftHand : HumanBone.RightHand);
        _animatorModule.SetValue(ActorAnimatorFields.Parameters.MIRROR, useLeft);
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.GIVE_BEGIN, 0.2f);
        yield return Wait.Seconds(_animatorModule.GetStateDuration(ActorAnimatorFields.States.GIVE_BEGIN, 0.2f));

        // The open hand: the player's item goes in by the socket's own rules (into the hand held out for it, not the
        // mouth beside it).
        SetMouthOpen(false);
        _handSocket.CanAttach = true;
        _handSocket.CanUnattach = false;
        _timer = 0f;
        while (!_handSocket.IsAttached)
        {
            var stillOffered = _nearestToPlayerActor != null && ReferenceEquals(_nearestToPlayerActor.NearestActor, _actorBase) && HoldsAnything();
            if (stillOffered)
            {
                _timer = 0f;
            }
            else
            {
                _timer += Time.DeltaTime;
                if (_timer >= _triggerTime)
                {
                    break;
                }
            }

            yield return null;
        }

        _handSocket.CanAttach = false;
        SetMouthOpen(true);
        _handIKModule?.EndIK();
        _handCageIK?.EndIK();
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.GIVE_END, 0.2f);
        var endDuration = _animatorModule.GetStateDuration(ActorAnimatorFields.States.GIVE_END, 0.2f);
        if (_handSocket.GetFirst() is not { } taken)
        {
            StateMachine.ChangeState(ActorStates.Interact);
            yield break;
        }

        if (taken.GetComponent<EyeTarget>() is { } eyeTarget)
        {
            _headIKModule.BodyWeight = _bodyWeight;
            _attentionModule.ForceLookAt(eyeTarget, endDuration);
        }

        yield return Wait.Seconds(endDuration);
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.5f);
        _handSocket.ForceUnattach(false);
        var belt = useLeft ? _bodyReferences.LeftBeltSocket : _bodyReferences.RightBeltSocket;
        belt?.ForceUnattach(false);
        yield return null;
        yield return null;
        if (belt != null && !taken.IsDestroyed)
        {
            belt.ForceAttach(taken);
        }

        StateMachine.ChangeState(ActorStates.Interact);
    }

    public override void OnEndState()
    {
        _headIKModule.BodyWeight = -1f;
        _handIKModule?.EndIK();
        _handCageIK?.EndIK();
        _worldPoints.ReleasePoint(_actorBase);
        _emotions?.ChangeEmotion(FaceBlendshapes.None, float.PositiveInfinity, 1f);
        _timer = 0f;
        _handSocket = null;
        CloseHand(_bodyReferences.LeftHandSocket);
        CloseHand(_bodyReferences.RightHandSocket);
        SetMouthOpen(true);
    }

    private void SetMouthOpen(bool open)
    {
        if (_bodyReferences.MouthSocket is { } mouth)
        {
            mouth.CanAttach = open;
        }
    }

    /// <summary>A hand socket that takes nothing and lets go of what it holds.</summary>
    internal static void CloseHand(SocketBase? socket)
    {
        if (socket != null)
        {
            socket.CanAttach = false;
            socket.CanUnattach = true;
        }
    }

    private bool HoldsPooledItem() =>
        _handsGrabber != null && (IsPooled(_handsGrabber.GrabbedGripLeft) || IsPooled(_handsGrabber.GrabbedGripRight));

    private bool HoldsAnything() =>
        _handsGrabber != null && (_handsGrabber.GrabbedGripLeft != null || _handsGrabber.GrabbedGripRight != null);

    private static bool IsPooled(GripBase? grip) => grip?.Pickup is { } pickup && !pickup.IsDestroyed && pickup.GetComponent<PickupPoolingItem>() != null;
}
