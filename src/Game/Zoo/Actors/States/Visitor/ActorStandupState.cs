/*
 * Brings a knocked-down character back to its feet, or passes it to ActorLiesCries when the lying
 * rule applies. StepByStep makes that choice, plays the stand-up and picks the way to leave by
 * where the character then is. OnUpdateState runs a separate timer that asks for an exit if the
 * script has not left the state in time.
 */
using System.Collections;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>Gets up with the stand-up that fits how the body lies and runs off, or lies crying in an enclosure.</summary>
public sealed class ActorStandupState : ZooStateBase
{
    public float _standupAnimDuration = 1.5f;
    public float _sadEmotionDuration = 5f;
    public float duration = 10f;

    private float _timer;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private EmotionsModule? _emotionsModule = null;

    [Inject]
    private ActorPersonalityModule _personalityModule = null!;

    [Inject]
    private Zones _zones = null!;

    [Inject]
    private ActorCullingModule _cullingModule = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    public override ActorStates StateID => ActorStates.Standup;

    public int ChosenStandUp { get; private set; }

    public override void OnStartState()
    {
        // Covers the whole stay, not just the animation: at the defaults it allows 10 seconds for
        // a 1.5 second stand-up.
        _timer = duration;
        _attentionModule.Enabled = false;
        _cullingModule.SetForceVisible(true);
    }

    public override void OnUpdateState()
    {
        _timer -= Time.DeltaTime;
        if (_timer <= 0f)
        {
            LyingRule.ChangeStateOr(StateMachine, ActorStates.ExitCage, ActorStates.RunToDespawnPoint);
        }
    }

    public override void OnEndState()
    {
        _actorMouthAnimator.StopTalking();
        _attentionModule.Enabled = true;
        _cullingModule.SetForceVisible(false);
    }

    public override IEnumerator StepByStep()
    {
        yield return null;
        // Decided before the emotion and the clip, so a character that stays down gets neither.
        if (LyingRule.LiesCrying(_zones, _personalityModule, _animatorModule.Root.Position))
        {
            StateMachine.ChangeState(ActorStates.ActorLiesCries);
            yield break;
        }

        // This emotion carries its own duration, and OnEndState does not clear it, so at 5 seconds
        // it can last into the next state.
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.Sad, _sadEmotionDuration, 1f);
        // Read from the mixer before StandUp starts, because the clip depends on how the body
        // lies.
        ChosenStandUp = LyingRule.StandUpClip(_ragdollModule.PlivetMixer);
        yield return LyingRule.StandUp(_animatorModule, _ragdollModule.PlivetMixer, ChosenStandUp, _standupAnimDuration);
        // Checked after the stand-up, on the position at that moment.
        if (LyingRule.InCage(_zones, _animatorModule.Root.Position))
        {
            LyingRule.ChangeStateOr(StateMachine, ActorStates.ActorPanicRun, ActorStates.RunToDespawnPoint);
        }
        else
        {
            StateMachine.ChangeState(ActorStates.RunToDespawnPoint);
        }
    }
}
