/*
 * Runs one leg of the patrol: StepByStep claims a viewing point, walks to it, speaks, then hands
 * over to ObserveAction. The claim lasts until OnEndState gives it back.
 */
using System.Collections;
using _Sources.Scripts.Interaction;
using Veltrane.Actors;
using Veltrane.Voicelines;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>The officer's patrol: a free viewing point on a random side, walked to, then a word on arrival.</summary>
public sealed class PoliceGoToObserveState : ZooStateBase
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
        // Null means no point could be taken, so the claim is tried again at each resume and the
        // officer waits here until one succeeds.
        Transform? point;
        while ((point = _worldPoints.TakeObservePoint(_actorZoo, true)) == null)
        {
            yield return null;
        }

        yield return _locomotionAnimator.MoveTo(point, LocomotionType.Default, PathfindingType.OnStart, true);
        yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, VoicePrompt.IdleCame, true);
        StateMachine.ChangeState(ActorStates.ObserveAction);
    }

    /// <summary>
    /// The release names the actor, not the point, so no record is needed of which point was taken.
    /// </summary>
    public override void OnEndState() => _worldPoints.ReleasePoint(_actorZoo);
}
