/*
 * Copies the raw head's local position and rotation to the stabilised head every frame, without
 * smoothing, and leaves it untouched while the rig or either transform is missing.
 */
using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>Keeps the stabilised head on the raw head pose.</summary>
public sealed class LocomotionHeadStabilizer : Component
{
    public LocomotionRig? locomotionRig;

    protected override void OnUpdate()
    {
        var rig = locomotionRig;
        var raw = rig?.controllerInput.Head;
        var head = rig?.headTransform;
        if (raw == null || head == null)
        {
            return;
        }

        head.LocalPosition = raw.LocalPosition;
        head.LocalRotation = raw.LocalRotation;
    }
}
