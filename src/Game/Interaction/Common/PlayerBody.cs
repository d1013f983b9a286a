using System.Numerics;
using Veltrane.VR.Locomotion;
using Zoo.Engine.Physics;

namespace Interaction;

/// <summary>What the interaction core reads of the player's body.</summary>
internal static class PlayerBody
{
    /// <summary>The body's belly and body capsules (either may be missing).</summary>
    public static (Collider? Belly, Collider? Body) GetBodyColliders(ILocomotion? locomotion) =>
        locomotion is NonVrLocomotion body && !body.IsDestroyed ? (body.BellyCollider, body.BodyCollider) : (null, null);

    /// <summary>The body's current velocity.</summary>
    public static Vector3 GetVelocity(NonVrLocomotion? locomotion) =>
        locomotion != null && !locomotion.IsDestroyed && locomotion._rigidbody is { IsDestroyed: false } rigidbody ? rigidbody.Velocity : Vector3.Zero;
}
