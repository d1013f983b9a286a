/*
 * Lets a visitor interrupt its current state to react to an event on another character.
 * OnActorEvent listens whenever the component is enabled, filters the event, stores its type and
 * the eye target, and may switch to this state. StepByStep then reads those two fields, plays one
 * reaction and picks the next state. OnStartState and OnEndState hold the world point, the
 * kinematic body and the upper-body layer for that time.
 */
using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// While observing or interacting a visitor may react to what happens to another character with a short animation,
/// then goes back to what it was doing or, after a knock-out, sometimes runs off.
/// </summary>
public sealed class ActorReactionState : ZooStateBase
{
    public Vector2 _reactionDelayRange = new(0f, 0.5f);
    public int _reactionChance = 2;
    public ActorStateAnimationBase? _reactionsPack;

    private EyeTarget? _actorEyeTarget;
    private ActorEventType _lastEventType = ActorEventType.None;

    [Inject]
    private DiContainer _diContainer = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private ActorZoo _actorZoo = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private EventCollector _eventCollector = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private AudioManager? _audioManager = null;

    public override ActorStates StateID => ActorStates.Reaction;

    public ActorEventType LastEventType => _lastEventType;

    // The reaction records get the character's container like the other packs, so a voice line in them finds its manager.
    public override void OnInitializeState() => _reactionsPack?.CustomInject(_diContainer);

    /// <summary>
    /// Subscribed by enabling and not by entering the state, because the event has to be heard
    /// while another state is running.
    /// </summary>
    protected override void OnEnable() => _eventCollector.OnActorEvent += OnActorEvent;

    protected override void OnDisable() => _eventCollector.OnActorEvent -= OnActorEvent;

    public static VoicePrompt MapActionToPrompt(ActorEventType eventType) => eventType switch
    {
        ActorEventType.Knockout => VoicePrompt.KnockedOutSaw,
        ActorEventType.Attack => VoicePrompt.AttackedSaw,
        _ => VoicePrompt.Default,
    };

    public void OnActorEvent(ActorBase actor, ActorEventType eventType)
    {
        if (actor is not ActorZoo || ReferenceEquals(actor, _actorZoo))
        {
            return;
        }

        // Refusing events during a reaction also keeps the stored target and event type unchanged
        // while StepByStep uses them.
        if (StateMachine == null || StateMachine.CurrentStateID == ActorStates.Reaction || !_actorZoo.GetTemp<bool>(ActorTempValues.CanReactToExternal))
        {
            return;
        }

        _actorEyeTarget = actor.GetComponentInChildren<EyeTarget>();
        // A knock-out turns the visitor's gaze even when the draw below decides against a full
        // reaction.
        if (eventType == ActorEventType.Knockout)
        {
            _attentionModule.ForceLookAt(_actorEyeTarget, -1f);
        }

        // One chance in _reactionChance: 2 draws 0 or 1 and so reacts half the time, 4 a quarter
        // of the time. Zero or a negative value is raised to 1, which makes every draw succeed.
        if (Random.Range(0, Math.Max(1, _reactionChance)) == 0)
        {
            // Stored before the state change, as StepByStep bases its ending on it.
            _lastEventType = eventType;
            StateMachine.ChangeState(ActorStates.Reaction);
        }
    }

    public override void OnStartState()
    {
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 1f);
        _actorZoo.SetBodyKinematic(true);
        // The observing state releases its point when it ends, so the point is taken again here
        // for the length of the reaction.
        _worldPoints.TakeLastPoint(_actorZoo);
    }

    public override IEnumerator StepByStep()
    {
        yield return Wait.Seconds(Random.Range(_reactionDelayRange.X, _reactionDelayRange.Y));
        _attentionModule.ForceLookAt(_actorEyeTarget, -1f);
        if (_reactionsPack != null)
        {
            _reactionsPack.SetRandomState(_bodyReferences.LeftHandSocket, _bodyReferences.RightHandSocket);
            // These arguments are the idle and action-count ranges: no idling and a count from 1
            // to 1.
            yield return _reactionsPack.StepByStep(_animatorModule, _audioManager, Vector2.Zero, Vector2.One, 0.2f, null, null);
        }

        // The draw gives 0, 1 or 2, so a third of knock-out reactions end in flight; after other
        // events the visitor goes back.
        if (Random.Range(0, 3) == 1 && _lastEventType == ActorEventType.Knockout)
        {
            StateMachine.ChangeState(ActorStates.RunToDespawnPoint);
        }
        else
        {
            // Going back enters the earlier state anew. For ObserveAction the actor index then
            // matches, so its shorter action range applies.
            StateMachine.ChangeState(StateMachine.PreviousStateID);
        }
    }

    public override void OnEndState()
    {
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 0f);
        _actorZoo.SetBodyKinematic(false);
        _worldPoints.ReleasePoint(_actorZoo);
    }
}
