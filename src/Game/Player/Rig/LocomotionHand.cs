using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>
/// One tracked hand of the hand-driven rig. The flat-screen game has no hand source: nothing produces its samples,
/// so only its references and events exist here.
/// </summary>
public sealed class LocomotionHand : Component
{
    public const float RaycastDistance = 5f;

    public LocomotionRig? locomotionRig;

    public Transform? visualHandTarget;

    public Transform? defaultPose;

    /// <summary>The hand is taken out of walking.</summary>
    public bool IsDisabled { get; set; }

    public bool Touch { get; private set; }

    public bool IsTouch => Touch;

    public float HandSpeed { get; private set; }

    public Transform? VisualHandTarget => visualHandTarget;

    /// <summary>Raised when the hand reports a move; never raised in the flat-screen game.</summary>
    public event Action<LocomotionHand>? OnHandMove;

    /// <summary>Raised when the hand hits a surface; never raised in the flat-screen game.</summary>
    public event Action<LocomotionHand>? OnHandHit;

    /// <summary>Clears the hand's contact and speed state.</summary>
    public void ResetHand()
    {
        Touch = false;
        ResetVelocities();
    }

    public void ResetVelocities() => HandSpeed = 0f;

    internal void RaiseMove() => OnHandMove?.Invoke(this);

    internal void RaiseHit() => OnHandHit?.Invoke(this);
}
