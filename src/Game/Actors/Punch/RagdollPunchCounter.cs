/*
 * Listens from start to destruction to the body's hit receiver and to the state machine. A hit
 * raises HitCount only if the state is Idle and the impulse is at least _hitTrigger long, and any
 * reported state change sets the count back to 0.
 */
using System.Numerics;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Counts the strong body hits that a combatant character takes while idle; any state change resets it.</summary>
public class RagdollPunchCounter : Component
{
    public float _hitTrigger = 2f;
    public int _maxHitCount = 3;
    public float _angryEmotionDuration = 2f;
    public float _cryEmotionDuration = 6f;
    public bool _isCombatant;
    private RagdollHitReciever? _subscribed;

    [Inject]
    private StateMachineModule _stateMachineModule = null!;

    [Inject]
    private EmotionsModule _emotionsModule = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    public int HitCount { get; set; }

    public EmotionsModule Emotions => _emotionsModule;

    public void IncreaseCounter()
    {
        // The test runs before the increment, so with a maximum of 3 a count of 3 still rises to 4
        // and stays there until a reset.
        if (HitCount <= _maxHitCount && _isCombatant)
        {
            HitCount++;
        }
    }

    protected override void OnStart()
    {
        // The receiver is kept so that destruction unsubscribes from the same object.
        _subscribed = _bodyReferences.BodyHitReciever;
        if (_subscribed != null)
        {
            _subscribed.OnHit += OnHit;
        }

        _stateMachineModule.StateChanged += OnStateChanged;
        // The draw replaces any value _isCombatant held before start.
        _isCombatant = Utilities.RandomBetween((0, 2)) == 0;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.OnHit -= OnHit;
        }

        _stateMachineModule.StateChanged -= OnStateChanged;
    }

    private void OnStateChanged(ActorStates previousState, ActorStates currentState) => HitCount = 0;

    private void OnHit(SceneObject? source, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        if (_stateMachineModule.CurrentStateID == ActorStates.Idle && impulse.Length() >= _hitTrigger)
        {
            IncreaseCounter();
        }
    }
}
