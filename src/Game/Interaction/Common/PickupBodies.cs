using Veltrane.VR;
using Zoo.Engine.Physics;

namespace Interaction;

/// <summary>Switching a pickup's body between physics-driven and code-driven.</summary>
internal static class PickupBodies
{
    public static Rigidbody? BodyOf(Pickup pickup) => pickup.RigidbodyRoot ?? pickup.Rigidbody;

    /// <summary>
    /// Makes the pickup's body kinematic or not. When a resting body turns kinematic its contacts with static
    /// colliders are ended first (its colliders leave and rejoin the world), because the physics engine drops
    /// those contacts without ending them and would trip over them on the next step.
    /// </summary>
    public static void SetKinematic(Pickup pickup, bool kinematic)
    {
        var body = BodyOf(pickup);
        if (body == null || body.IsDestroyed || body.IsKinematic == kinematic)
        {
            return;
        }

        body.IsKinematic = kinematic;
        if (!kinematic)
        {
            return;
        }

        foreach (var collider in pickup.Colliders)
        {
            if (collider != null && !collider.IsDestroyed && collider.Enabled)
            {
                collider.Enabled = false;
                collider.Enabled = true;
            }
        }
    }
}
