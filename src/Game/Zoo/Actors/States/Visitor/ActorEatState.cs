/*
 * Events of the mouth socket start the meal: OnAttached stores the food in _lastFood and switches
 * to this state, whose StepByStep coroutine then carries it through swallowing, chewing and
 * reaction. _lastFood must be set before the switch, since the coroutine turns back to the
 * previous state without it. The food's kind and a coin toss choose the outcome, and the outcome
 * chooses the next state. OnEndState restores the mouth, speech and layer weights, so a meal cut
 * short leaves none of them changed.
 */
using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// Food put into a visitor's mouth is swallowed and chewed; the visitor then likes it and goes back to what it was
/// doing or, for bad food, dislikes it or throws up and leaves (out of the cage first when it stands in one).
/// </summary>
public sealed class ActorEatState : ZooStateBase
{
    // Made once: subscribed again at every enable.
    private Action<Socketable>? _onHoveredHandler;
    private Action<Socketable>? _onUnhoveredHandler;
    private Action<Socketable, bool>? _onAttachedHandler;

    /// <summary>
    /// Item kinds that count as bad food; a kind not in this set is liked.
    /// </summary>
    public BitFlags _badFood;
    public float _bodyWeight = 0.1f;
    public float _shortEmotionDuration = 0.7f;
    public float _longEmotionDuration = 5f;
    public ParticlesTypes? _crumbsParticles;
    public ParticlesTypes? _pukeParticles;
    /// <summary>
    /// Offset in the head's local space. PlayAtHead uses it for the crumbs as well, so changing it
    /// moves both effects.
    /// </summary>
    public Vector3 _pukeOffset;
    public Sound? throwupSound;

    private PickupPoolingItem? _lastFood;
    private int _instanceID;
    private SocketBase? _mouth;
    private EatOutcome _lastOutcome;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private StateMachineModule _stateMachine = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    [Inject]
    private Zones _zones = null!;

    [Inject]
    private MouthModule? _mouthModule = null;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private ActorZoo _actor = null!;

    [Inject]
    private EmotionsModule? _emotions = null;

    [Inject]
    private HeadIKModule _headIKModule = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private AudioManager? _audioManager = null;

    public override ActorStates StateID => ActorStates.Eat;

    /// <summary>The food being eaten (null when none).</summary>
    public PickupPoolingItem? LastFood => _lastFood;

    /// <summary>How the last swallowed food went down.</summary>
    public EatOutcome LastOutcome => _lastOutcome;

    /// <summary>Good food is liked; bad food is disliked or thrown up, by <paramref name="coin"/> (0 dislikes).</summary>
    public static EatOutcome Outcome(int kind, BitFlags badFood, int coin) =>
        !HeldKinds.Suits(kind, badFood) ? EatOutcome.Like : coin == 0 ? EatOutcome.Dislike : EatOutcome.ThrowUp;

    protected override void OnEnable()
    {
        _instanceID = GetHashCode();
        // The socket is kept in a field so that OnDisable unsubscribes from the same one. Without
        // a mouth socket nothing is subscribed, and no food can start the state from here.
        _mouth = _bodyReferences.MouthSocket;
        if (_mouth == null)
        {
            return;
        }

        _mouth.Hovered += _onHoveredHandler ??= OnHovered;
        _mouth.Unhovered += _onUnhoveredHandler ??= OnUnhovered;
        _mouth.Attached += _onAttachedHandler ??= OnAttached;
    }

    protected override void OnDisable()
    {
        if (_mouth == null)
        {
            return;
        }

        _mouth.Hovered -= _onHoveredHandler;
        _mouth.Unhovered -= _onUnhoveredHandler;
        _mouth.Attached -= _onAttachedHandler;
    }

    public void OnHovered(Socketable item)
    {
        _mouthModule?.SetValue(1f, _instanceID);
        _actorMouthAnimator.IsSpeakBlocked = true;
    }

    /// <summary>
    /// Undoes OnHovered when the item is taken away again. For food that is eaten, StepByStep and
    /// OnEndState reset the same two values themselves.
    /// </summary>
    public void OnUnhovered(Socketable item)
    {
        _mouthModule?.SetValue(0f, _instanceID);
        _actorMouthAnimator.IsSpeakBlocked = false;
    }

    public void OnAttached(Socketable item, bool force)
    {
        // Forced attachments are ignored, as are items other than food. A visitor that is knocked
        // out or getting up cannot eat, and one already eating must not have _lastFood replaced in
        // the middle of a meal.
        if (force || item.Category != SocketCategory.Food || _stateMachine.IsState(ActorStates.Knockout, ActorStates.Standup, ActorStates.Eat))
        {
            return;
        }

        if (item.GetComponent<PickupPoolingItem>() is { } food)
        {
            _lastFood = food;
            _stateMachine.ChangeState(ActorStates.Eat);
        }
    }

    public override void OnStartState()
    {
        // Paired with ReleasePoint in OnEndState, so the point is held only while the visitor
        // eats.
        _worldPoints.TakeLastPoint(_actor);
        _headIKModule.BodyWeight = _bodyWeight;
    }

    public override IEnumerator StepByStep()
    {
        yield return null;
        if (_lastFood == null)
        {
            StateMachine.ChangeState(StateMachine.PreviousStateID);
            yield break;
        }

        _emotions?.AddEmotion(FaceBlendshapes.BrowsUp, _shortEmotionDuration, 1f);
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.GET_FOOD, 0.2f);
        // The food must finish its own pickup animation before it can vanish. The field is read
        // again each frame and tested once more after the loop, because it can become null during
        // the wait.
        while (_lastFood != null && _lastFood.Pickup is { IsInAnimation: true })
        {
            yield return null;
        }

        if (_lastFood == null)
        {
            StateMachine.ChangeState(StateMachine.PreviousStateID);
            yield break;
        }

        // Swallowed: the food goes back to its pool, crumbs fly.
        _actorMouthAnimator.IsSpeakBlocked = true;
        _actorMouthAnimator.StopTalking();
        // The food is released from the socket before it is deactivated. The socket object then
        // stays off for the rest of the meal, and OnEndState switches it on again.
        _mouth?.ForceUnattach(false);
        _mouth?.SceneObject.SetActive(false);
        _mouthModule?.SetValue(0f, _instanceID);
        // The kind is read now because the reference is dropped just below, while the outcome is
        // decided only after chewing.
        var kind = _lastFood.ItemType.Value;
        _lastFood.SceneObject.SetActive(false);
        _lastFood = null;
        PlayAtHead(_crumbsParticles);

        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.HEAD, 1f);
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.EAT_CHEWING, 0.2f);
        yield return Wait.Seconds(_animatorModule.GetStateDuration(ActorAnimatorFields.States.EAT_CHEWING, 0.2f));
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.2f);

        // The upper bound is exclusive, so the coin is 0 or 1 and bad food is disliked or thrown
        // up with equal chance. For good food the coin has no effect.
        _lastOutcome = Outcome(kind, _badFood, Random.Range(0, 2));
        switch (_lastOutcome)
        {
            case EatOutcome.Like:
                _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.EAT_LIKE, 0.2f);
                yield return Wait.Seconds(_animatorModule.GetStateDuration(ActorAnimatorFields.States.EAT_LIKE, 0.2f));
                // Speech has been blocked since the swallow and must be released before the voice
                // line is played; the other two outcomes keep the same order.
                _actorMouthAnimator.IsSpeakBlocked = false;
                _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.EatLike, true, false);
                StateMachine.ChangeState(StateMachine.PreviousStateID);
                _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.HEAD, 0f);
                // Leaves the coroutine here, so a visitor that liked its food never reaches the
                // departure below the switch.
                yield break;
            case EatOutcome.Dislike:
                _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.EAT_DISLIKE, 0.2f);
                yield return Wait.Seconds(_animatorModule.GetStateDuration(ActorAnimatorFields.States.EAT_DISLIKE, 0.2f));
                _actorMouthAnimator.IsSpeakBlocked = false;
                _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.EatDislike, true, false);
                _emotions?.AddEmotion(FaceBlendshapes.Angry, _longEmotionDuration, 1f);
                break;
            default:
                _emotions?.AddEmotion(FaceBlendshapes.ForceEyeClose, _shortEmotionDuration, 5f);
                // Removing the handler before adding it leaves exactly one subscription, and doing
                // so before the cross-fade means the event cannot come too early to be heard.
                _animatorModule.OnAnimationEventAction -= OnPukeEvent;
                _animatorModule.OnAnimationEventAction += OnPukeEvent;
                _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.EAT_PUKE, 0.2f);
                yield return Wait.Seconds(_animatorModule.GetStateDuration(ActorAnimatorFields.States.EAT_PUKE, 0.2f));
                _actorMouthAnimator.IsSpeakBlocked = false;
                _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.EatThrowup, true, false);
                break;
        }

        // Out of the cage first when it stands in one (and can climb out), else away from the zoo.
        var inCage = _zones.CheckZone(_animatorModule.Root.Position, ZoneSets.Cages);
        StateMachine.ChangeState(inCage && StateMachine.CanChangeTo(ActorStates.ExitCage) ? ActorStates.ExitCage : ActorStates.RunToDespawnPoint);
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.HEAD, 0f);
    }

    public void OnPukeEvent(string eventName)
    {
        if (eventName != ActorAnimatorFields.Events.PUKE)
        {
            return;
        }

        _audioManager?.PlaySound(throwupSound, _animatorModule.Root.Position, _animatorModule.Root);
        _emotions?.ChangeEmotion(FaceBlendshapes.None, 0f, 1f);
        // The handler removes itself, so a repeated event in the same animation gives no second
        // sound or burst. If the animation is cut off before the event, OnEndState removes it.
        _animatorModule.OnAnimationEventAction -= OnPukeEvent;
        PlayAtHead(_pukeParticles);
    }

    public override void OnEndState()
    {
        // Runs through everything the meal may have changed, whatever step it had reached. A
        // knock-out during chewing, for instance, would otherwise leave the mouth socket switched
        // off and speech blocked.
        _lastFood = null;
        _actorMouthAnimator.IsSpeakBlocked = false;
        _mouthModule?.SetValue(0f, _instanceID);
        _worldPoints.ReleasePoint(_actor);
        _headIKModule.BodyWeight = -1f;
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.HEAD, 0f);
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 0f);
        _animatorModule.OnAnimationEventAction -= OnPukeEvent;
        _mouth?.SceneObject.SetActive(true);
    }

    private void PlayAtHead(ParticlesTypes? kind)
    {
        var head = _bodyReferences.HeadArmatureTransform;
        if (kind == null || head == null)
        {
            return;
        }

        // The offset is turned into a world position through the head transform, so the effect
        // starts at the right spot however the head is tilted.
        _particlesPooling.TryPlay(kind, out _, head.TransformPoint(_pukeOffset), head.Rotation, head);
    }
}
