/*
 * Sends a character running to a despawn point and removes it there. StepByStep does the
 * travelling and hands the ending to DespawnDistance, while OnStartState and OnEndState raise and
 * reset the run factor around it.
 */
using System.Collections;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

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
        _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.RunningAway, false, false);
        _locomotionAnimator.RunFactor = 1f;
    }

    public override IEnumerator StepByStep()
    {
        var target = _worldPoints.GetDespawnPoint();
        // With nowhere to run to, the character is despawned where it stands.
        if (target == null)
        {
            _actorZoo.Despawn();
            yield break;
        }

        yield return _locomotionAnimator.MoveTo(target, LocomotionType.Default, PathfindingType.Always, false);
        // No state change follows, so the script ends with this wait and names no next state.
        yield return DespawnDistance.DespawnWhenNear(_actorZoo, target, _animatorModule.Root, _despawnDistance);
    }

    /// <summary>
    /// The locomotion module is used by other states too, so the run factor must not stay raised.
    /// </summary>
    public override void OnEndState() => _locomotionAnimator.RunFactor = 0f;
}
