using System.Numerics;
using Veltrane.VR.Locomotion.States;
using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>Watches the head and both hands for a stuck hand; only its limits are set, the check itself is not built.</summary>
public sealed class AntiStuckController : Component
{
    public BaseLocomotion? locomotion;

    public float stuckedMaxSpeed = 0.025f;

    public float stuckedMaxDistance = 0.9f;

    public int collisionMask = ~0;

    private ScrambleState? _scrambleState;

    public Vector3 HeadPosition { get; private set; }

    public Vector3 LeftHandPosition { get; private set; }

    public Vector3 RightHandPosition { get; private set; }

    protected override void OnStart() => _scrambleState = locomotion?.GetState<ScrambleState>();

    protected override void OnUpdate()
    {
        var rig = locomotion?.Rig;
        if (rig == null)
        {
            return;
        }

        HeadPosition = rig.HeadTransform.Position;
        LeftHandPosition = rig.LeftHand?.Transform.Position ?? HeadPosition;
        RightHandPosition = rig.RightHand?.Transform.Position ?? HeadPosition;
    }
}
