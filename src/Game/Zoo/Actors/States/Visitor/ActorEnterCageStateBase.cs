using System.Collections;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The climb into the cage: take a cage-front point (waiting while every one is held), run or strafe to it, then climb
/// over the bars on the animation's root motion with both hands on the bars, and go on to <see cref="NextStateID"/>.
/// Every flag and weight it changes is put back when the state ends, also when a knock-out cuts the climb short.
/// </summary>
public abstract class ActorEnterCageStateBase : ZooStateBase
{
    /// <summary>Within this horizontal distance of its point the character strafes there instead of running.</summary>
    public const float StrafeDistance = 1f;

    /// <summary>Within this horizontal distance it climbs at once.</summary>
    public const float AtPointDistance = 0.01f;

    [Inject]
    protected AnimatorModule _animatorModule = null!;

    [Inject]
    protected LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    protected BodyReferencesModule _bodyReferences = null!;

    [Inject]
    protected HandCageIKModule _handCageIK = null!;

    [Inject]
    protected HeadIKModule _headIK = null!;

    [Inject]
    protected ActorWorldPoints _worldPoints = null!;

    [Inject]
    protected ActorZoo _actor = null!;

    [Inject]
    protected RagdollModule _ragdollModule = null!;

    [Inject]
    protected ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    protected ActorMouthAnimator _actorMouthAnimator = null!;

    public sealed override ActorStates StateID => ActorStates.EnterCage;

    /// <summary>The state entered when the climb is done.</summary>
    public abstract ActorStates NextStateID { get; }

    public override IEnumerator StepByStep()
    {
        Transform? point = null;
        while (point == null)
        {
            point = _worldPoints.TakeNearestInteractivePoint(_actor, _animatorModule.Root.Position, true);
            yield return null;
        }

        var root = _animatorModule.Root;
        var d = point.Position - root.Position;
        d.Y = 0f;
        if (d.Length() <= StrafeDistance)
        {
            // Root motion needs the locomotion to follow this point; one already standing on it climbs at once.
            if (d.Length() > AtPointDistance || _locomotionAnimator.Target != point)
            {
                _locomotionAnimator.ForceRotateToTarget = true;
                yield return _locomotionAnimator.MoveTo(point, LocomotionType.Strafing, PathfindingType.OnStart, true);
                yield return _locomotionAnimator.WaitUntilPositionAtTarget(AtPointDistance);
            }
        }
        else
        {
            _locomotionAnimator.RunFactor = 1f;
            yield return _locomotionAnimator.MoveTo(point, LocomotionType.Default, PathfindingType.OnStart, true);
            _locomotionAnimator.RunFactor = 0f;
        }

        CageClimb.Begin(_locomotionAnimator, _actor, _ragdollModule);
        _headIK.BodyWeight = 0f;
        _handCageIK.BeginIK(point);
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.ENTER_CAGE, 0.2f);
        var duration = _animatorModule.GetStateDuration(ActorAnimatorFields.States.ENTER_CAGE, 0.2f);
        _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.EnteringCage, true, false);
        yield return CageClimb.Climb(duration, _handCageIK, _actor);
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.2f);
        StateMachine.ChangeState(NextStateID);
    }

    public override void OnEndState()
    {
        CageClimb.End(_worldPoints, _actor, _handCageIK, _locomotionAnimator, _ragdollModule);
        _headIK.BodyWeight = -1f;
    }
}
