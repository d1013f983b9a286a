using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// After the player's death: put back on a viewing point (or, with none free, where it stands; out of an enclosure
/// in any case), then it leaves.
/// </summary>
public class ActorPostFightState : ZooStateBase
{
    public float _delayBeforeReaction = 2f;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private ActorZoo _actorZoo = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private Zones _zones = null!;

    public override ActorStates StateID => ActorStates.ActorPostFight;

    protected ActorVoicelineManager Voices => _actorVoicelineManager;

    protected ActorMouthAnimator Mouth => _actorMouthAnimator;

    public override IEnumerator StepByStep()
    {
        PutBack();
        return Reaction();
    }

    /// <summary>What the character does once it stands again: the visitor waits, says so and leaves.</summary>
    protected virtual IEnumerator Reaction()
    {
        yield return Wait.Seconds(_delayBeforeReaction);
        yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, VoicePrompt.IdleCame, false);
        StateMachine.ChangeState(ActorStates.GoToDespawnPoint);
    }

    private void PutBack()
    {
        var mixer = _ragdollModule.PlivetMixer;
        mixer.BeginStateTransition("walk");
        _animatorModule.Play(ActorAnimatorFields.States.STRAFE);

        // Put back means put back: no walk of the state it was taken from carries on from the new place.
        _locomotionAnimator.Stop();
        var root = _animatorModule.Root;
        var point = _worldPoints.TakeObservePoint(_actorZoo, false)
            ?? _worldPoints.TakeNearestInteractivePoint(_actorZoo, root.Position, false)
            ?? OutOfEnclosure(root.Position);

        // With no free point the character stands up where it is, then walks off like the others.
        var position = point?.Position ?? root.Position;
        var rotation = point?.Rotation ?? Quat.LookRotation(FlatForward(root.Forward), Vector3.UnitY);
        root.SetPositionAndRotation(position, rotation);
        if (_bodyReferences.Rigidbody is { } body)
        {
            body.Position = position;
            body.Rotation = rotation;
        }

        mixer.MovePhysicsToAnimationBody();
        if (_locomotionAnimator.LegsFixer != null)
        {
            _locomotionAnimator.LegsFixer.IsNextForced = true;
        }
    }

    public override void OnEndState() => _worldPoints.ReleasePoint(_actorZoo);

    /// <summary>
    /// For a character inside an enclosure, which cannot walk off from there, a place outside when every point is
    /// taken: a cage-front point beyond the limit, else a spawn point (where it then leaves at once).
    /// </summary>
    private Transform? OutOfEnclosure(Vector3 root) =>
        !LyingRule.InCage(_zones, root) ? null : _worldPoints.TakeNearestInteractivePoint(_actorZoo, root, true) ?? _worldPoints.GetDespawnPoint();

    private static Vector3 FlatForward(Vector3 forward)
    {
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
    }
}
