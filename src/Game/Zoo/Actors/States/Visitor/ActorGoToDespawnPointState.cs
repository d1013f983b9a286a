/*
 * Takes a visitor out of the zoo: it speaks a calm leaving line, asks for a despawn point, walks
 * there and leaves the removal to DespawnDistance. Attention is switched off for the whole state
 * and back on at its end.
 */
using System.Collections;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>Walks calmly to a spawn point without looking about and goes back to the pool close to it.</summary>
public sealed class ActorGoToDespawnPointState : ZooStateBase
{
    /// <summary>
    /// Passed to DespawnWhenNear as the distance from the target at which the visitor may vanish.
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

    public override void OnStartState() => _attentionModule.Enabled = false;

    public override IEnumerator StepByStep()
    {
        yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, VoicePrompt.LeavingCalm, true);
        var target = _worldPoints.GetDespawnPoint();
        // Without a point to walk to, the visitor is despawned on the spot instead of being left
        // waiting in this state.
        if (target == null)
        {
            _actorZoo.Despawn();
            yield break;
        }

        yield return _locomotionAnimator.MoveTo(target, LocomotionType.Endless, PathfindingType.OnStart, true);
        yield return DespawnDistance.DespawnWhenNear(_actorZoo, target, _animatorModule.Root, _despawnDistance);
    }

    /// <summary>
    /// Pairs with OnStartState; without it the character would carry disabled attention into its
    /// next state.
    /// </summary>
    public override void OnEndState() => _attentionModule.Enabled = true;
}
