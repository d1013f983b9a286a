/*
 * Claims an observe point, walks to it, plays the arrival line and only then moves on to
 * ObserveAction. The point is held for the walk and the line, and is released when the state ends
 * for whatever reason.
 */
using System.Collections;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>Walks to a free observe point on the freer side, says it has come, and starts observing.</summary>
public sealed class ActorGoToObservePointState : ZooStateBase
{
    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private ActorZoo _actorZoo = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    public override ActorStates StateID => ActorStates.GoToObservePoint;

    public override IEnumerator StepByStep()
    {
        var point = _worldPoints.TakeObservePoint(_actorZoo, false);
        // No point to be had means there is nowhere to watch from, so the visitor leaves.
        if (point == null)
        {
            StateMachine.ChangeState(ActorStates.GoToDespawnPoint);
            yield break;
        }

        yield return _locomotionAnimator.MoveTo(point, LocomotionType.Default, PathfindingType.OnStart, true);
        // Yielding on the line keeps the visitor in this state, and the point claimed, until that
        // call has finished.
        yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, VoicePrompt.IdleCame, true);
        StateMachine.ChangeState(ActorStates.ObserveAction);
    }

    public override void OnEndState() => _worldPoints.ReleasePoint(_actorZoo);
}
