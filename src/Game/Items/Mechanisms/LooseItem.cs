using System.Numerics;
using Veltrane.VR;

namespace Veltrane.Zoo;

/// <summary>
/// Puts a claimed pooled item back into the state of a loose item: an item that went back to its pool from a socket
/// (a mouth, a hand) may still have trigger colliders on the attached items' layer and a kinematic body, and would
/// fall through the floor where it is laid out.
/// </summary>
public static class LooseItem
{
    public static void Reset(PickupPoolingItem item)
    {
        if (item.Socketable is { } socketable)
        {
            socketable.IsAttached = false;
            socketable.UnmakeCollidersTrigger();
            socketable.ChangeLayerToDefault();
        }

        if (item.Pickup is { } pickup && pickup.Rigidbody is { } body)
        {
            body.IsKinematic = pickup._isKinematic;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
