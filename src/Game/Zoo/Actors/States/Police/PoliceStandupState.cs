/*
 * Brings the officer from lying to standing and picks its next state by where it then is.
 * OnStartState and OnEndState bracket this, forcing visibility and holding attention off
 * meanwhile. StepByStep plays the clip chosen from the ragdoll's mixer.
 */
using System.Collections;
using _Sources.Scripts.Interaction;
using Veltrane.Actors;
using Veltrane.VR;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>Gets up angry and goes straight back to the fight: in an enclosure at once, else by climbing in again.</summary>
public sealed class PoliceStandupState : ZooStateBase
{
    public float _standupAnimDuration = 1.5f;
    public float _emotionDuration = 5f;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private EmotionsModule? _emotionsModule = null;

    [Inject]
    private Zones _zones = null!;

    [Inject]
    private ActorCullingModule _cullingModule = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    public override ActorStates StateID => ActorStates.Standup;

    public override void OnStartState()
    {
        _cullingModule.SetForceVisible(true);
        _attentionModule.Enabled = false;
    }

    /// <summary>
    /// Attention is switched on whatever it was before the state began.
    /// </summary>
    public override void OnEndState()
    {
        _actorMouthAnimator.StopTalking();
        _cullingModule.SetForceVisible(false);
        _attentionModule.Enabled = true;
    }

    public override IEnumerator StepByStep()
    {
        // Not awaited, so the face changes while the body rises; an officer without an emotions
        // module skips it.
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.Angry, _emotionDuration, 1f);
        var mixer = _ragdollModule.PlivetMixer;
        yield return LyingRule.StandUp(_animatorModule, mixer, LyingRule.StandUpClip(mixer), _standupAnimDuration);
        // The position is read only after standing up: inside ZoneSets.Cages gives ActorFight,
        // anywhere else EnterCage.
        StateMachine.ChangeState(_zones.CheckZone(_animatorModule.Root.Position, ZoneSets.Cages) ? ActorStates.ActorFight : ActorStates.EnterCage);
    }
}
