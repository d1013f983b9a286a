/*
 * Moves characters between the zoo's points and finally out of it. The walking states do their
 * work in the StepByStep coroutine: get a point from ActorWorldPoints, wait for the locomotion
 * module, then change state or despawn. The two that walk to an observe or interactive point claim
 * it for the character, release it in OnEndState, and turn to GoToDespawnPoint when none is free.
 * The calm and the running departure both finish through DespawnDistance, which watches the
 * distance and returns the character.
 */
using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>Stands still until other code changes the state.</summary>
public sealed class ActorIdleState : ZooStateBase
{
    public Transform? _targetPoint;
    public Transform? _followPoint;

    /// <summary>
    /// Nothing but the identifier is overridden, so no step in this class leads out of the state.
    /// </summary>
    public override ActorStates StateID => ActorStates.Idle;
}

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
        // With no point there is nothing to walk to, so the character leaves. The break matters:
        // the lines below would otherwise go on with a null point after the state was changed.
        if (point == null)
        {
            StateMachine.ChangeState(ActorStates.GoToDespawnPoint);
            yield break;
        }

        yield return _locomotionAnimator.MoveTo(point, LocomotionType.Default, PathfindingType.OnStart, true);
        // The line is awaited, so observing does not begin until the character has finished with
        // it.
        yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, "IdleCame", true);
        StateMachine.ChangeState(ActorStates.ObserveAction);
    }

    /// <summary>
    /// The claim ends with this state, on arrival as well as when something interrupts the walk.
    /// The state that follows does not inherit it.
    /// </summary>
    public override void OnEndState() => _worldPoints.ReleasePoint(_actorZoo);
}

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
        // A character with the TakePickup flag set gets a point even when the limit on visitors is
        // reached; the others are turned away by it.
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
    /// Releasing here and not after the walk also covers a character that is knocked out or
    /// otherwise taken from this state on its way.
    /// </summary>
    public override void OnEndState() => _worldPoints.ReleasePoint(_actorZoo);
}

/// <summary>Walks calmly to a spawn point without looking about and goes back to the pool close to it.</summary>
public sealed class ActorGoToDespawnPointState : ZooStateBase
{
    /// <summary>
    /// Horizontal distance to the spawn point at which the character is despawned; exactly this
    /// distance already counts.
    /// </summary>
    public float _despawnDistance = 2f;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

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

    public override ActorStates StateID => ActorStates.GoToDespawnPoint;

    /// <summary>
    /// Attention stays off through the farewell and the walk. OnEndState turns it on again, so
    /// later states do not start with it disabled.
    /// </summary>
    public override void OnStartState() => _attentionModule.Enabled = false;

    public override IEnumerator StepByStep()
    {
        // The farewell is awaited before the walk starts, unlike the shout of the running state.
        yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, "LeavingCalm", true);
        var target = _worldPoints.GetDespawnPoint();
        // Without a spawn point there is nowhere to walk, so the character is despawned on the
        // spot.
        if (target == null)
        {
            _actorZoo.Despawn();
            yield break;
        }

        yield return _locomotionAnimator.MoveTo(target, LocomotionType.Endless, PathfindingType.OnStart, true);
        // The end of the state rests on the measured distance and not on the movement call
        // reporting an arrival.
        yield return DespawnDistance.DespawnWhenNear(_actorZoo, target, _animatorModule.Root, _despawnDistance);
    }

    public override void OnEndState() => _attentionModule.Enabled = true;
}

/// <summary>Runs off to a spawn point, path recomputed as it goes, and goes back to the pool close to it.</summary>
public sealed class ActorRunToDespawnPointState : ZooStateBase
{
    public float _despawnDistance = 2f;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private ActorZoo _actorZoo = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    public override ActorStates StateID => ActorStates.RunToDespawnPoint;

    public override void OnStartState()
    {
        // This call is not awaited, so the shout and the run go on together.
        _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, "RunningAway", false, false);
        _locomotionAnimator.RunFactor = 1f;
    }

    public override IEnumerator StepByStep()
    {
        var target = _worldPoints.GetDespawnPoint();
        if (target == null)
        {
            _actorZoo.Despawn();
            yield break;
        }

        // The path is kept up to date during the run, where the calm departure computes it at the
        // start.
        yield return _locomotionAnimator.MoveTo(target, LocomotionType.Default, PathfindingType.Always, false);
        yield return DespawnDistance.DespawnWhenNear(_actorZoo, target, _animatorModule.Root, _despawnDistance);
    }

    /// <summary>
    /// Sets the shared locomotion module back to walking; otherwise the next state to move the
    /// character would still run.
    /// </summary>
    public override void OnEndState() => _locomotionAnimator.RunFactor = 0f;
}

/// <summary>The despawning states' test: the horizontal distance to the target, heights ignored.</summary>
public static class DespawnDistance
{
    /// <summary>
    /// For a target at (3, 0, 4) and a root at (0, 5, 0) the difference flattens to (3, 0, 4),
    /// length 5, which is too far for a distance of 2. With a flat offset of (1, 0, 1) the length
    /// is about 1.41 and the test passes, whatever the difference in height.
    /// </summary>
    public static bool Reached(Transform target, Transform root, float distance)
    {
        var d = target.Position - root.Position;
        d.Y = 0f;
        return d.Length() <= distance;
    }

    /// <summary>Waits frame by frame until the root is near the target, then despawns the character.</summary>
    public static IEnumerator DespawnWhenNear(ActorZoo actor, Transform target, Transform root, float distance)
    {
        // The test comes before the first wait, so a character already near is despawned without
        // losing a frame. The loop has no time limit: it goes on until the root is near or the
        // coroutine is no longer advanced.
        while (!Reached(target, root, distance))
        {
            yield return null;
        }

        actor.Despawn();
    }
}
