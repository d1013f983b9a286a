/*
 * Claims a cage-front point, walks to it and passes on to Interact; when no point can be had the
 * visitor leaves through GoToDespawnPoint. The claim is given up on exit, and Interact claims the
 * last point again for itself.
 */
using System.Collections;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>Walks to the nearest free cage-front point within the limit and starts interacting.</summary>
public sealed class ActorGoToInteractivePointState : ZooStateBase
{
    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private ActorZoo _actorZoo = null!;

    public override ActorStates StateID => ActorStates.GoToInteractPoint;

    public override IEnumerator StepByStep()
    {
        // A visitor coming for a pickup is let past the count limit. The flag is only read here;
        // Interact clears it when it acts on it.
        var ignoreMaxCount = _actorZoo.GetTemp<bool>(ActorTempValues.TakePickup);
        var point = _worldPoints.TakeNearestInteractivePoint(_actorZoo, _animatorModule.Root.Position, ignoreMaxCount);
        if (point == null)
        {
            StateMachine.ChangeState(ActorStates.GoToDespawnPoint);
            yield break;
        }

        yield return _locomotionAnimator.MoveTo(point, LocomotionType.Default, PathfindingType.OnStart, true);
        StateMachine.ChangeState(ActorStates.Interact);
    }

    /// <summary>
    /// Placed here and not after the walk, so an interrupted walk frees the point too.
    /// </summary>
    public override void OnEndState() => _worldPoints.ReleasePoint(_actorZoo);
}
