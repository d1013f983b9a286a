/*
 * Plays the get-up as a timed sequence in StepByStep: it picks a clip from how the body lies,
 * blends to it, returns the ragdoll to "walk", waits for the clip, blends to strafe and changes to
 * idle. With the default duration the waits add up to 0.2 + 1.8 + 0.2 = 2.2 s.
 */
using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Gets up with the stand-up that fits how the body lies, looking sad, and goes back to idle.</summary>
public class ActorDemoStandupState : StateBase
{
    /// <summary>
    /// Counted from the start of the first cross-fade, so it includes that 0.2 s blend and should
    /// not be shorter than it.
    /// </summary>
    public float _standupAnimDuration = 2f;
    public float _sadEmotionDuration = 5f;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private EmotionsModule _emotionsModule = null!;

    public override ActorStates StateID => ActorStates.Standup;

    /// <summary>The stand-up the last start chose.</summary>
    public int ChosenStandUp { get; private set; }

    public override void OnInitializeState()
    {
    }

    public override void OnDestroyState()
    {
    }

    public override void OnStartState() => _emotionsModule.ChangeEmotion(FaceBlendshapes.Sad, _sadEmotionDuration, 1f);

    public override IEnumerator StepByStep()
    {
        _emotionsModule.ChangeEmotion(FaceBlendshapes.Sad, _sadEmotionDuration, 1f);
        var mixer = _ragdollModule.PlivetMixer;
        // A root bone whose forward axis points below the horizon means the body lies on its
        // front; exactly level counts as lying on its back. This is read before the ragdoll leaves
        // its fallen state, while the pose still tells how it lies.
        var faceDown = Vector3.Dot(Quat.Forward(mixer.RootBoneTr.Rotation), Vector3.UnitY) < 0f;
        ChosenStandUp = faceDown ? ActorAnimatorFields.States.STAND_UP_FRONT : ActorAnimatorFields.States.STAND_UP_BACK;
        _animatorModule.CrossFadeInFixedTime(ChosenStandUp, 0.2f, false, -1);
        yield return Wait.Seconds(0.2f);
        mixer.BeginStateTransition("walk");
        yield return Wait.Seconds(_standupAnimDuration - 0.2f);
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.2f, false, -1);
        yield return Wait.Seconds(0.2f);
        StateMachine.ChangeState(ActorStates.Idle);
    }

    public override void OnUpdateState()
    {
    }

    public override void OnEndState()
    {
    }
}
