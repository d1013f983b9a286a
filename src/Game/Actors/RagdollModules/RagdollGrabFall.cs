/*
 * On each fixed update, looks at the grips held by the player's two hands and switches the
 * character's state machine to Knockout when a held grip belongs to this character and passes the
 * distance test. Without a hands grabber, or once knocked out, it does nothing.
 */
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Knocks the character out when the player's hand holds one of its own body parts within reach.</summary>
public class RagdollGrabFall : Component
{
    public float _ragdollTriggerDistance = 0.5f;
    /// <summary>
    /// Squared once at creation to match the grips' squared distances (0.5 gives 0.25); later
    /// changes to the plain distance don't reach it.
    /// </summary>
    private float _ragdollTriggerDistanceSqr;

    [InjectOptional]
    private IHandsGrabber? _handsGrabber = null;

    [Inject]
    private StateMachineModule _stateMachine = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    protected override void OnCreate() => _ragdollTriggerDistanceSqr = _ragdollTriggerDistance * _ragdollTriggerDistance;

    protected override void OnFixedUpdate()
    {
        if (_handsGrabber == null || _stateMachine.CurrentStateID == ActorStates.Knockout)
        {
            return;
        }

        var left = _handsGrabber.GrabbedGripLeft;
        var right = _handsGrabber.GrabbedGripRight;
        var grabsLeft = IsOwnPart(left);
        var grabsRight = IsOwnPart(right);
        if (!grabsLeft && !grabsRight)
        {
            return;
        }

        var dl = grabsLeft && _handsGrabber.HandGoalLeft is { } goalLeft ? left!.GetDistanceSquaredLeft(goalLeft) * left.Weight : 0f;
        var dr = grabsRight && _handsGrabber.HandGoalRight is { } goalRight ? right!.GetDistanceSquaredRight(goalRight) * right.Weight : 0f;
        if (MathF.Max(dl, dr) <= _ragdollTriggerDistanceSqr)
        {
            _stateMachine.ChangeState(ActorStates.Knockout);
        }
    }

    /// <summary>
    /// True only for a non-null grip, which is what lets the caller dereference left and right
    /// after this check.
    /// </summary>
    private bool IsOwnPart(GripBase? grip) => grip != null && grip.Pickup != null && Array.IndexOf(_bodyReferences._pickups, grip.Pickup) >= 0;
}
