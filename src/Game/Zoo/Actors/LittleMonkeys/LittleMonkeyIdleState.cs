using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The monkey at rest: it sits down from a standing pose, then plays its idle pack over and over. While ready it
/// starts feeding when the player offers an item, and cowers when a character is inside a cage (fear is asked
/// last, so it wins when both could start in the same frame). The idle animations' "EnableTakeItem" and
/// "DisableTakeItem" events open and close the take window.
/// </summary>
public sealed class LittleMonkeyIdleState : ZooStateBase
{
    private const float Fade = 0.2f;

    public Vector2 _idleDurationRange = new(5f, 10f);
    public Vector2 _actionsPerPack = new(1f, 3f);
    public ActorStateAnimationBase? _animationPack;

    private bool _isReady;
    private bool _subscribed;
    private bool _warnedNoPack;
    private readonly int[] _one = new int[1];

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private StateMachineModule _stateMachine = null!;

    [Inject]
    private AudioManager? _audioManager = null;

    [Inject]
    private ActorBase _actor = null!;

    [Inject]
    private DiContainer _container = null!;

    public override ActorStates StateID => ActorStates.Idle;

    public bool IsReady => _isReady;

    public override void OnInitializeState() => _animationPack?.CustomInject(_container);

    public override void OnStartState()
    {
        MonkeyTakeWindow.Set(_actor, false);
        if (!_subscribed)
        {
            _animatorModule.OnAnimationEventAction += OnAnimationEventAction;
            _subscribed = true;
        }
    }

    public override void OnEndState()
    {
        _isReady = false;
        MonkeyTakeWindow.Set(_actor, false);
        if (_subscribed)
        {
            _animatorModule.OnAnimationEventAction -= OnAnimationEventAction;
            _subscribed = false;
        }
    }

    public override void OnDestroyState() => OnEndState();

    public override IEnumerator StepByStep()
    {
        _isReady = false;
        var sitDown = 0;
        if (IsAnimatorIn(LittleMonkeyFields.States.LM_STAND_IN_CAGE_WANT_FREEDOM_LOOP))
        {
            sitDown = LittleMonkeyFields.States.LM_STAND_IN_CAGE_FREEDOM_TO_SIT_AND_HOLD;
        }
        else if (IsAnimatorIn(LittleMonkeyFields.States.LM_STAND_IN_CAGE_IDLE))
        {
            sitDown = LittleMonkeyFields.States.LM_STAND_TO_SIT;
        }

        if (sitDown != 0)
        {
            _animatorModule.CrossFadeInFixedTime(sitDown, Fade);
            yield return Wait.Seconds(_animatorModule.GetStateDuration(sitDown, Fade));
        }

        _isReady = true;
        while (true)
        {
            if (_animationPack != null)
            {
                _animationPack.SetRandomState(null, null);
                yield return _animationPack.StepByStep(_animatorModule, _audioManager, _idleDurationRange, _actionsPerPack, Fade, null, null);
            }
            else if (!_warnedNoPack)
            {
                _warnedNoPack = true;
                Log.Warning($"[LittleMonkeyIdleState] {_actor.Name}: no idle pack; the monkey sits still.");
            }

            // At least one frame a turn, whatever the pack holds.
            yield return null;
        }
    }

    public override void OnUpdateState()
    {
        if (!_isReady)
        {
            return;
        }

        if (_stateMachine.CanChangeTo(ActorStates.TakePickup))
        {
            _stateMachine.ChangeState(ActorStates.TakePickup);
        }

        if (_stateMachine.CanChangeTo(ActorStates.ActorLiesCries))
        {
            _stateMachine.ChangeState(ActorStates.ActorLiesCries);
        }
    }

    private void OnAnimationEventAction(string eventName)
    {
        if (eventName == LittleMonkeyFields.Events.ENABLE_TAKE_ITEM)
        {
            MonkeyTakeWindow.Set(_actor, true);
        }
        else if (eventName == LittleMonkeyFields.Events.DISABLE_TAKE_ITEM)
        {
            MonkeyTakeWindow.Set(_actor, false);
        }
    }

    private bool IsAnimatorIn(int state)
    {
        _one[0] = state;
        return _animatorModule.IsState(_one);
    }
}
