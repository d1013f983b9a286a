using Veltrane.VR;
using Zoo.Engine.Physics;

namespace Interaction;

/// <summary>Switching a pickup's body between physics-driven and code-driven.</summary>
internal static class PickupBodies
{
    public static Rigidbody? BodyOf(Pickup pickup) => pickup.RigidbodyRoot ?? pickup.Rigidbody;

    /// <summary>Makes the pickup's body kinematic or not (the physics world ends the contacts this ends).</summary>
    public static void SetKinematic(Pickup pickup, bool kinematic)
    {
        var body = BodyOf(pickup);
        if (body == null || body.IsDestroyed)
        {
            return;
        }

        body.IsKinematic = kinematic;
    }
}
