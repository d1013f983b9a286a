using System.Collections;
using System.Numerics;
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
        _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, "EnteringCage", true, false);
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

/// <summary>
/// The visitors' climb in: allowed on one check in <see cref="_chance"/> while fewer than <see cref="_maxActorsInCage"/>
/// pooled characters are inside the cages. Inside, it goes on to the first of its authored states that will have it
/// (the toilet before teasing), or climbs back out when none will.
/// </summary>
public sealed class ActorEnterCageState : ActorEnterCageStateBase
{
    public int _chance = 1;
    public int _maxActorsInCage = 3;

    /// <summary>What to do inside, in order of preference.</summary>
    public ActorStates[] _nextStates = [];

    [Inject]
    private ActorsInCage _actorsInCage = null!;

    public override bool CanEnter
    {
        get
        {
            var draw = GameRandom.Range(0, Math.Max(_chance, 1));
            return _actorsInCage.GetCount() < _maxActorsInCage && draw == 0;
        }
    }

    public override ActorStates NextStateID
    {
        get
        {
            if (_actor.GetTemp<bool>(ActorTempValues.EnterToCageForFight))
            {
                _actor.SetTemp(ActorTempValues.EnterToCageForFight, false);
                return ActorStates.ActorFight;
            }

            foreach (var state in _nextStates)
            {
                if (StateMachine.CanChangeTo(state))
                {
                    return state;
                }
            }

            // Nothing to do inside: climb straight back out rather than stand about.
            return ActorStates.ExitCage;
        }
    }
}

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

/// <summary>The climbing states' shared choreography over the bars.</summary>
public static class CageClimb
{
    /// <summary>Share of the climb after which the hands leave the bars.</summary>
    public const float HandsOff = 0.5f;

    /// <summary>Share of the climb after the hands leave until the body is no longer kinematic.</summary>
    public const float BodyFree = 0.25f;

    /// <summary>Root motion carries the body now, turned toward its target, with foot placement off, the body kinematic and the ragdoll's collisions off.</summary>
    public static void Begin(LocomotionAnimatorModule locomotion, ActorZoo actor, RagdollModule ragdoll)
    {
        locomotion.IsRootMotion = true;
        locomotion.ForceRotateToTarget = true;
        if (locomotion.LegsFixer != null)
        {
            locomotion.LegsFixer.IsForceIgnore = true;
        }

        actor.SetBodyKinematic(true);
        ragdoll.PlivetMixer.BeginStateTransition("walk_hard");

        // The ragdoll follows the climb through the bars it holds instead of catching on them.
        ragdoll.PlivetMixer.SetCollisionsActivity(false);
    }

    /// <summary>Waits out a climb of <paramref name="duration"/> seconds: hands off at half, the body free at three quarters.</summary>
    public static IEnumerator Climb(float duration, HandCageIKModule hands, ActorZoo actor)
    {
        yield return Wait.Seconds(duration * HandsOff);
        hands.EndIK();
        yield return Wait.Seconds(duration * BodyFree);
        actor.SetBodyKinematic(false);
        yield return Wait.Seconds(duration * (1f - HandsOff - BodyFree));
    }

    /// <summary>Puts everything a climb changed back, and gives up the point.</summary>
    public static void End(ActorWorldPoints points, ActorZoo actor, HandCageIKModule hands, LocomotionAnimatorModule locomotion, RagdollModule ragdoll)
    {
        points.ReleasePoint(actor);

        // Done with the point: the body must not be steered back to it.
        locomotion.Stop();
        hands.EndIK();
        actor.SetBodyKinematic(false);
        locomotion.IsRootMotion = false;
        locomotion.ForceRotateToTarget = false;
        if (locomotion.LegsFixer != null)
        {
            locomotion.LegsFixer.IsForceIgnore = false;
        }

        ragdoll.PlivetMixer.BeginStateTransition("walk");
        if (ragdoll.IsCanUseRagdoll())
        {
            // Back on the ground, the ragdoll starts at rest on the animated pose before it collides again.
            ragdoll.PlivetMixer.MovePhysicsToAnimationBody();
            ragdoll.PlivetMixer.SetCollisionsActivity(true);
        }
    }
}
