/*
 * Adds a time limit and an attack voice to the base class's fight. The timer runs down in the
 * per-frame update, and once it reaches zero the state machine is sent to ExitCage.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using VLQ;
using Veltrane.Voicelines;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>The visitor's fight in the cage: at most <see cref="duration"/> seconds, then it climbs out.</summary>
public sealed class ActorFightState : ActorFightStateBase
{
    public float duration = 10f;

    private float _timer;

    public override ActorStates StateID => ActorStates.ActorFight;

    public override int FIGHT_POSE => ActorAnimatorFields.States.FIGHT_POSE;

    public override void OnStartState()
    {
        // Set before the base call, because the base start runs OnUpdateState, which lands in the
        // override below; a spent timer left from an earlier fight would end this one at once.
        _timer = duration;
        base.OnStartState();
    }

    public override void OnUpdateState()
    {
        base.OnUpdateState();
        _timer -= Time.DeltaTime;
        if (_timer <= 0f)
        {
            _stateMachine.ChangeState(ActorStates.ExitCage);
        }
    }

    public override void VoiceOnAttack()
    {
        if (Random.Range(0, 10) < _voicelineProbabilityOuOfTen)
        {
            _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.Attack, true, false);
        }
    }
}
