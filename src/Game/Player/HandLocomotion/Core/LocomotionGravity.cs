using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion;

/// <summary>
/// Pulls the hand-driven body with its controller's gravity setting each physics step, so the states' gravity
/// changes (heavier falls, the lighter flight of a jump) are what the body feels. The body's rigid body itself
/// takes no world gravity.
/// </summary>
public sealed class LocomotionGravity : Component
{
    public Locomotion locomotion = null!;

    protected override void OnFixedUpdate()
    {
        if (locomotion is { IsActive: true, Rigidbody: { IsKinematic: false } body })
        {
            body.AddForce(locomotion.Gravity, ForceMode.Acceleration);
        }
    }
}
