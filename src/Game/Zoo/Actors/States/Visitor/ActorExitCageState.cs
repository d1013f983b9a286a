using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The climb out: after a breath, take the nearest cage-front point (waiting while all are held), walk to the place
/// inside the bars in front of it, climb over on the animation's root motion and go on to <see cref="_nextState"/>.
/// </summary>
public class ActorExitCageState : ZooStateBase
{
    /// <summary>Where the climb starts, in the cage-front point's own space.</summary>
    public Vector3 _offset = new(0f, 0f, 0.95f);
    public ActorStates _nextState = ActorStates.GoToObservePoint;
    public Transform? _tempTarget;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private HandCageIKModule _handCageIK = null!;

    [Inject]
    private HeadIKModule _headIK = null!;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private ActorZoo _actor = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    public override ActorStates StateID => ActorStates.ExitCage;

    // A marker of its own in the scene: it must stay put while the character walks to it.
    public override void OnInitializeState() => _tempTarget ??= SceneObject.Scene!.CreateObject("TempTarget").Transform;

    public override IEnumerator StepByStep()
    {
        yield return Wait.Seconds(1f);
        _headIK.Weight = 0f;
        Transform? point = null;
        while (point == null)
        {
            point = _worldPoints.TakeNearestInteractivePoint(_actor, _animatorModule.Root.Position, true);
            if (point == null)
            {
                yield return null;
            }
        }

        var target = _tempTarget!;
        target.Position = point.TransformPoint(_offset);
        target.Rotation = Quat.LookRotation(-point.Forward, Vector3.UnitY);
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.2f);
        yield return _locomotionAnimator.MoveTo(target, LocomotionType.Default, PathfindingType.OnStart, true);

        CageClimb.Begin(_locomotionAnimator, _actor, _ragdollModule);
        _handCageIK.BeginIK(target);
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.EXIT_CAGE, 0.2f);
        var duration = _animatorModule.GetStateDuration(ActorAnimatorFields.States.EXIT_CAGE, 0.2f);
        yield return CageClimb.Climb(duration, _handCageIK, _actor);
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.2f);
        StateMachine.ChangeState(_nextState);
    }

    public override void OnEndState()
    {
        CageClimb.End(_worldPoints, _actor, _handCageIK, _locomotionAnimator, _ragdollModule);
        _headIK.Weight = 1f;
    }
}
