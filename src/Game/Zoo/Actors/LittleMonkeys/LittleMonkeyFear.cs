using System.Collections;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The monkey cowers, sad, while a character is inside a cage: it stares at the intruder for a second, then plays
/// one of its fear animations; when the cages are empty again it idles.
/// </summary>
public sealed class LittleMonkeyFear : ZooStateBase
{
    public int[] _states = Array.Empty<int>();

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ActorsInCage _actorsInCage = null!;

    [Inject]
    private HeadIKModule _headIK = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private EmotionsModule? _emotionsModule = null;

    public override ActorStates StateID => ActorStates.ActorLiesCries;

    public override bool CanEnter => _actorsInCage.GetCount() > 0;

    public override IEnumerator StepByStep()
    {
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.Sad, 1f, 1f);
        if (_actorsInCage.GetAny(out var intruder) && intruder!.SceneObject.GetComponentInChildren<EyeTarget>() is { } eyes)
        {
            _attentionModule.ForceLookAt(eyes, -1f);
            _headIK.Weight = 1f;
        }

        yield return Wait.Seconds(1f);
        if (_states.Length > 0)
        {
            _animatorModule.CrossFadeInFixedTime(_states[Random.Range(0, _states.Length)], 0.2f);
        }

        _headIK.Weight = 0f;
    }

    public override void OnUpdateState()
    {
        if (_actorsInCage.GetCount() == 0)
        {
            StateMachine.ChangeState(ActorStates.Idle);
        }
    }

    public override void OnEndState() => _headIK.Weight = 1f;
}
