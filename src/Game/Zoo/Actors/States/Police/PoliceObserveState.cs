using System.Collections;
using _Sources.Scripts.Interaction;
using Veltrane.Actors;
using Veltrane.Voicelines;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>At a viewing point the officer comments on what it sees, stays a moment and walks on.</summary>
public sealed class PoliceObserveState : ZooStateBase
{
    public float _stayDuration = 1f;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    public override ActorStates StateID => ActorStates.ObserveAction;

    public override IEnumerator StepByStep()
    {
        yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, VoicePrompt.CopObserving, true);
        yield return Wait.Seconds(_stayDuration);
        StateMachine.ChangeState(ActorStates.GoToObservePoint);
    }
}
