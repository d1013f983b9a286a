using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion;

/// <summary>Component base through which the player's body controllers implement <see cref="ILocomotion"/>.</summary>
public abstract class BaseLocomotion : Component, ILocomotion
{
    public abstract event Action<Collision> OnCollision;

    public abstract LocomotionRig Rig { get; }

    public abstract Rigidbody Rigidbody { get; }

    public abstract CapsuleCollider? BodyCollider { get; }

    public abstract CapsuleCollider? BellyCollider { get; }

    /// <summary>2 divided by the body's world scale on y.</summary>
    public abstract float ScaleFactor { get; }

    public abstract DistanceCheckAgent? DistanceCheckAgent { get; }

    public abstract bool IsActive { get; set; }

    public abstract bool IsGrounded { get; }

    public abstract Vector3 GroundNormal { get; set; }

    public abstract float HandsRadiusMultiplier { get; set; }

    public abstract SpeedometerLocal? Speedometer { get; }

    public abstract bool IsMoving { get; }

    public abstract void SetLocomotionActivity(bool active);

    public abstract T? GetState<T>() where T : Component;

    public abstract void IgnoreBodyCollider(Collider collider);

    public abstract void SetGravity(Vector3 gravity);

    public abstract void RestoreGravity();

    /// <summary>Called by the teleport once the rig stands at its new pose.</summary>
    internal virtual void OnRigMoved()
    {
    }
}
