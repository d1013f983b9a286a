/*
 * Keeps a character down and crying until one of two independent exits fires. OnStartState changes
 * animation, face, legs, attention and culling for lying, and OnEndState undoes those settings, so
 * a change to one side needs its match in the other. Meanwhile OnUpdateState counts down the stay
 * and StepByStep polls whether the lying rule still holds.
 */
using System.Collections;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>Lies crying in an animal's enclosure; carried out of it, the character falls back into its knock-out.</summary>
public sealed class ActorLiesCriesState : ZooStateBase
{
    public float duration = 10f;

    private float _timer;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private EmotionsModule? _emotionsModule = null;

    [Inject]
    private Zones _zones = null!;

    [Inject]
    private ActorPersonalityModule _personalityModule = null!;

    [Inject]
    private ActorCullingModule _cullingModule = null!;

    public override ActorStates StateID => ActorStates.ActorLiesCries;

    public override void OnStartState()
    {
        // Refilled on entry, so time used up in an earlier stay does not shorten this one.
        _timer = duration;
        _cullingModule.SetForceVisible(true);
        _ragdollModule.PlivetMixer.BeginStateTransition("lies_cries");
        var clip = Random.Range(0, 2) == 0 ? ActorAnimatorFields.States.LIES_CRIES_1 : ActorAnimatorFields.States.LIES_CRIES_0;
        _animatorModule.CrossFadeInFixedTime(clip, 0.2f);
        // With an infinite duration the crying face does not time out; the change to None in
        // OnEndState replaces it.
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.Cry, float.PositiveInfinity, 1f);
        _locomotionAnimator.Stop();
        if (_locomotionAnimator.LegsFixer != null)
        {
            _locomotionAnimator.LegsFixer.IsForceIgnore = true;
        }

        _attentionModule.Enabled = false;
    }

    public override void OnUpdateState()
    {
        _timer -= Time.DeltaTime;
        // The timer stays at or below zero, so the request is repeated on each update until the
        // state is left.
        if (_timer <= 0f)
        {
            LyingRule.ChangeStateOr(StateMachine, ActorStates.ExitCage, ActorStates.RunToDespawnPoint);
        }

        _ragdollModule.PlivetMixer.UpdateTransformByRootBone(_bodyReferences.Rigidbody);
    }

    public override void OnEndState()
    {
        _cullingModule.SetForceVisible(false);
        _ragdollModule.PlivetMixer.BeginStateTransition("walk");
        if (_locomotionAnimator.LegsFixer != null)
        {
            _locomotionAnimator.LegsFixer.IsForceIgnore = false;
        }

        _attentionModule.Enabled = true;
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.None, float.PositiveInfinity, 1f);
    }

    public override IEnumerator StepByStep()
    {
        // Tested before the first wait, so a character that already fails the rule goes to
        // Knockout without delay; later changes are noticed within about a second.
        while (LyingRule.LiesCrying(_zones, _personalityModule, _animatorModule.Root.Position))
        {
            yield return Wait.Seconds(1f);
        }

        StateMachine.ChangeState(ActorStates.Knockout);
    }
}
